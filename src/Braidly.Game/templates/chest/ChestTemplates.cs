/*
 * Builds the window in which the player opens three chests, and wires it to RewardLuckUI. Each
 * chest slot holds its possible prizes, hidden, beneath a closed chest that is itself the button.
 * The component receives the prize parts as slots, the chests as animators, and the tips and lower
 * buttons as objects to switch on and off. Several of these share a position, so the component
 * must keep to one of them at a time.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using static Braidly.Game.WindowParts;

namespace Braidly.Game;

/// <summary>The key chest window "Prefab/UI/ChestWnd": three chests in "list", the key tips and the video, close and back buttons.</summary>
public static class ChestTemplates
{
    public const string ChestWndPath = "Prefab/UI/ChestWnd";

    public static readonly Template ChestWnd = new(ChestWndPath, Build);

    private static readonly Color Wood = Color.FromBytes(0xB0, 0x6A, 0x2E);

    private static SceneObject Build(Transform? parent)
    {
        var root = UiKit.Root("ChestWnd", parent);
        var ui = root.AddComponent<RewardLuckUI>();
        var t = root.Transform;
        Shade(t);
        // From the key's glow (y 540) down to the close button (y -420): shrunk to fit a shorter window or the banner.
        UiKit.FitWindow(root).Include(Vector2.Zero, new Vector2(720, 1080), UiKit.WindowMargin);
        // The key in a warm glow, so it stands out from the dimmed level face behind it.
        UiKit.Image(UiKit.Rect("keyGlow", t, UiKit.Middle, new Vector2(0, 420), new Vector2(240, 240)), "spark", Color.Clear).Color = new Color(1f, 0.85f, 0.4f, 0.7f);
        UiKit.Icon("key", t, UiKit.Middle, new Vector2(0, 420), 120, "icon_key", UiKit.Gold, "KEY");
        UiKit.Caption("title", t, UiKit.Middle, new Vector2(0, 300), new Vector2(700, 90), "ChestWnd.title", 60, Color.White, outline: true);

        var list = UiKit.Rect("list", t, UiKit.Middle, new Vector2(0, 40), new Vector2(720, 300));
        // The order ties each chest to its method: index 0 calls showReward1, index 2 calls
        // showReward3. The same index picks the slot and the animator, so all three must keep the
        // same order.
        var openers = new Action[] { ui.showReward1, ui.showReward2, ui.showReward3 };
        var chests = new Animator[3];
        for (int i = 0; i < 3; i++)
        {
            // The centres fall at -236, 0 and 236. With a slot width of 216 that leaves gaps of
            // 20, and the row spans 688 of the list's 720 units.
            var slot = UiKit.Rect("item_chest" + i, list.Transform, UiKit.Middle, new Vector2(-236 + 236 * i, 0), new Vector2(216, 280));
            // An opaque slot with a lighter rim, so the level behind does not show through around the chest.
            UiKit.Image(slot, null, Color.FromBytes(0x8A, 0x6C, 0xD8), 32);
            // Smaller than the slot by 12 in each direction, so 6 units of the lighter colour
            // remain visible as the rim.
            UiKit.Panel("inner", slot.Transform, UiKit.Middle, Vector2.Zero, new Vector2(204, 268), Color.FromBytes(0x3C, 0x2C, 0x6E), 28).RaycastTarget = false;
            var s = slot.Transform;
            // Comes before the chest button, which therefore covers it: the closed chest is 196 by
            // 196, the open one 168 by 140. It becomes visible only when the closed chest gets out
            // of the way.
            UiKit.Image(UiKit.Rect("open", s, UiKit.Middle, new Vector2(0, -8), new Vector2(168, 140)), "chest_open", Color.Clear);
            var coin = UiKit.Icon("gicon", s, UiKit.Middle, new Vector2(0, 36), 110, "icon_coin", UiKit.Gold, "$");
            coin.SceneObject.SetActive(false);
            var amount = UiKit.Label("gtxt", s, UiKit.Middle, new Vector2(0, -70), new Vector2(200, 70), "", 56, Color.White, outline: true, active: false);
            var skin = UiKit.Panel("icon", s, UiKit.Middle, new Vector2(0, 10), new Vector2(150, 150), UiKit.Purple, 30, active: false);
            // Written by index, so the component must already have an array with at least three
            // places when it is added. The coin, amount and skin start hidden, as the kind of
            // prize is not decided here.
            ui.slots[i] = new ChestSlot(s, coin.Transform, amount, skin.SceneObject);

            var chest = UiKit.Button("chest", s, UiKit.Middle, Vector2.Zero, new Vector2(196, 196), Wood, openers[i], "chest_closed", 30);
            var c = chest.Transform;
            // Without a closed chest picture the button is just a plain wooden box, so a gold band
            // and a lock plate are drawn on it to make it look like a chest. They are not raycast
            // targets and leave the touches to the button.
            if (chest.GetComponent<Image>() is { Sprite: null })
            {
                UiKit.Panel("band", c, UiKit.Middle, new Vector2(0, 20), new Vector2(196, 26), UiKit.Gold, 6).RaycastTarget = false;
                UiKit.Panel("lockplate", c, UiKit.Middle, new Vector2(0, 4), new Vector2(50, 60), UiKit.Gold, 12).RaycastTarget = false;
            }
            chests[i] = chest.SceneObject.AddComponent<Animator>();
        }
        (ui.ani1, ui.ani2, ui.ani3) = (chests[0], chests[1], chests[2]);

        // Both tips stand at (0, -190). The first starts visible and the second hidden, so
        // changing tips means switching one off and the other on.
        ui.tips1 = UiKit.Caption("tips1", t, UiKit.Middle, new Vector2(0, -190), new Vector2(700, 56), "ChestWnd.tips1", 36, Color.White, outline: true).SceneObject;
        var tips2 = UiKit.Caption("tips2", t, UiKit.Middle, new Vector2(0, -190), new Vector2(700, 56), "ChestWnd.tips2", 36, Color.White, outline: true);
        tips2.SceneObject.SetActive(false);
        ui.tips2 = tips2.SceneObject;

        // The video and back buttons share (0, -330) and, like the close button, start hidden. At
        // first only the chests can be pressed, and the component decides which button follows.
        var video = TextButton("videoBtn", t, UiKit.Middle, new Vector2(0, -330), new Vector2(380, 112), UiKit.Green, null, "ChestWnd.video", () => ui.getVedioKey(), active: false);
        AdTag(video.Transform);
        ui.videoBtn = video.SceneObject;
        ui.btnBack = TextButton("btn_back", t, UiKit.Middle, new Vector2(0, -330), new Vector2(380, 112), UiKit.Accent, null, "ChestWnd.back", () => ui.close(), active: false).SceneObject;
        // The background has zero alpha, so only the caption is seen, while the button still
        // covers 300 by 70 units. It calls the same close method as the back button.
        var close = UiKit.Button("btn_close", t, UiKit.Middle, new Vector2(0, -470), new Vector2(300, 70), new Color(1, 1, 1, 0.0f), () => ui.close(), null, active: false);
        UiKit.Caption("label", close.Transform, UiKit.Middle, Vector2.Zero, new Vector2(300, 60), "ChestWnd.close", 32, new Color(1, 1, 1, 0.85f), outline: true);
        ui.btnClose = close.SceneObject;
        return root;
    }
}
