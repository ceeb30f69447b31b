/*
 * Builds the prize center page and the smaller pieces it uses: prize items, claim rows and icon
 * textures. BuildPage creates the root with its UIPrizeCenter component and passes both to the
 * other Build methods, which add a section each and store in the component what it must reach
 * later. Order matters there: the component has to exist first, and the windows come last so that
 * they lie over the rest. RegisterIcons runs at registration, while an item looks up its sprite
 * when it is built, so the templates can be registered before the icons.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using static Braidly.Game.BonusArt;

namespace Braidly.Game;

/// <summary>
/// The prize center page "UIBonus/UIPrizeCenter", the prize items "Prefab/PrizeCenterItem/" + id, the claim row
/// "Prefab/PrizeCenterItem/clainPrizePrefab" and the prize icons "Prefab/PrizeIcon/" + id.
/// </summary>
public static class PrizeTemplates
{
    /// <summary>Every item id of both monthly sets.</summary>
    public static readonly int[] ItemIds = { 0, 1, 2, 3, 4, 5, 6, 7, 12, 13, 14, 15, 16 };

    /// <summary>
    /// Computed once, when the type is initialised, from the page class's name; renaming the class
    /// changes the path.
    /// </summary>
    public static readonly Template PrizeCenter = new(UIMgr.Ins.pageResPath + nameof(UIPrizeCenter), BuildPage);
    public static readonly Template ClaimRow = new(PrizeIcons.ClaimRowPath, BuildClaimRow);

    /// <summary>
    /// Evaluated lazily, so each enumeration creates new Template objects. The lambda captures its
    /// own id, which is how one builder serves all items: id 12 gets the path ItemPath + "12" and
    /// builds item 12.
    /// </summary>
    public static IEnumerable<Template> Items => ItemIds.Select(id => new Template(PrizeIcons.ItemPath + id, parent => BuildItem(parent, id)));

    /// <summary>Picture and tint of each item's icon where no icon of its own is shipped.</summary>
    private static (string texture, Color tint) IconArt(int id) => id switch
    {
        PrizeInfo.CashId => ("icon_cash", Color.White),
        PrizeInfo.CoinsId => ("icon_coin", Color.White),
        PrizeInfo.PuzzleId => ("icon_star", Color.White),
        2 or 12 => ("icon_gift", Color.FromBytes(0xB8, 0xD8, 0xFF)),
        3 or 13 => ("icon_gift", Color.FromBytes(0xFF, 0xD6, 0xA0)),
        4 or 14 => ("icon_gift", Color.FromBytes(0xC8, 0xFF, 0xC8)),
        5 or 15 => ("icon_gift", Color.FromBytes(0xFF, 0xC0, 0xE0)),
        _ => ("icon_gift", Color.FromBytes(0xE0, 0xC8, 0xFF)),
    };

    /// <summary>Registers the prize icon of each item that has no "Prefab/PrizeIcon/&lt;id&gt;.png" of its own: the nearest interface picture.</summary>
    public static void RegisterIcons()
    {
        foreach (int id in ItemIds)
        {
            // The same path serves for the file check and for the registration, so a registered
            // texture answers to the name a shipped icon would have.
            string path = PrizeIcons.IconPath + id;
            // A shipped icon wins and is left to normal loading. Resources.Root may be null, in
            // which case the application's own resources folder is searched.
            if (File.Exists(Path.Combine(Resources.Root ?? AppPaths.ResourcesPath, path + ".png"))) continue;
            // Several ids share a picture: 2 and 12 both register "UI/icon_gift". The tint that
            // sets the gifts apart is not part of the texture; BuildItem applies it.
            var texture = Resources.Load<Texture>("UI/" + IconArt(id).texture);
            // With no interface picture either, nothing is registered for this id and the loop
            // goes on to the next.
            if (texture != null) Resources.Register(path, texture);
        }
    }

    /// <summary>A prize item: its icon on a soft disc and its short name.</summary>
    private static SceneObject BuildItem(Transform? parent, int id)
    {
        var root = UiKit.Rect(id.ToString(), parent, UiKit.Middle, Vector2.Zero, new Vector2(110, 110));
        // The null texture sends Art down its fallback branch: a gold square with corners rounded
        // by 84 / 5 = 16.8. It remains as the icon if no sprite is found below.
        var icon = Picture("icon", root.Transform, UiKit.Middle, new Vector2(0, 8), new Vector2(84, 84), null, UiKit.PacketGold);
        var sprite = PrizeIcons.Sprite(id);
        if (sprite != null)
        {
            icon.Sprite = sprite;
            icon.PreserveAspect = true;
            // Replaces the gold of the fallback, which would otherwise colour the sprite; white
            // leaves the picture as it is.
            icon.Color = IconArt(id).tint;
        }
        return root.SceneObject;
    }

    /// <summary>
    /// Builds one row of the claim list: icon, name over a progress bar, and the count at the
    /// right. The parts go into the row component's fields, through which a row is filled in later.
    /// </summary>
    private static SceneObject BuildClaimRow(Transform? parent)
    {
        // The 630 by 80 size matches the CellSize of the claim list's layout in BuildPage; keep
        // the two the same.
        var root = UiKit.Rect("clainPrizePrefab", parent, UiKit.Middle, Vector2.Zero, new Vector2(630, 80));
        Art(root, "panel_inner", new Color(1f, 0.95f, 0.85f), true, 20);
        var row = root.SceneObject.AddComponent<clainPrizeRow>();
        var iconRt = UiKit.Rect("Icon", root.Transform, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(68, 68));
        // Raycasts are switched on because the icon doubles as a button. No click handler is
        // attached here.
        row.Icon = Art(iconRt, null, UiKit.PacketGold, false, 20, raycast: true);
        row.IconButton = iconRt.SceneObject.AddComponent<Button>();
        // Spans 110 to 470 from the row's left edge, between the icon, which ends at 86, and the
        // count, which begins at 630 - 130 = 500.
        row.Name = BonusArt.Text("Name", root.Transform, new Vector2(0, 0.5f), new Vector2(290, 16), new Vector2(360, 36), "", 26, UiKit.Ink, align: TextAnchor.MiddleLeft);
        // A plain rounded track: the sliced bar frame needs more height than a row has.
        var frame = UiKit.Rect("bar", root.Transform, new Vector2(0, 0.5f), new Vector2(290, -18), new Vector2(360, 24));
        Art(frame, null, new Color(0.45f, 0.3f, 0.2f, 0.3f), false, 12);
        // Smaller than the track by 8 in both directions, which leaves a rim of 4 units around it.
        var fill = UiKit.Rect("Progress", frame.Transform, UiKit.Middle, Vector2.Zero, new Vector2(352, 16));
        row.Progress = Art(fill, "bar_fill", UiKit.Gold, false, 10);
        // These settings follow Art because it sets up the image itself and keeps the aspect of an
        // unsliced picture. The bar has to stretch over the whole track, or the filled share would
        // not match the progress.
        row.Progress.Type = ImageType.Filled;
        row.Progress.FillMethod = FillMethod.Horizontal;
        row.Progress.PreserveAspect = false;
        row.Nums = BonusArt.Text("Nums", root.Transform, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(120, 40), "0 / 10", 26, UiKit.Red, align: TextAnchor.MiddleCenter);
        return root.SceneObject;
    }

    /// <summary>
    /// Puts the page together from the back to the front: background, title and corner buttons,
    /// bubbles, wheel, spin buttons, claim list, then the four windows.
    /// </summary>
    private static SceneObject BuildPage(Transform? parent)
    {
        var root = PageRoot(nameof(UIPrizeCenter), parent);
        var page = root.SceneObject.AddComponent<UIPrizeCenter>();
        var t = root.Transform;
        // The page covers the main screen: the gradient is stretched over it rather than kept in its narrow proportion.
        Art(UiKit.Fill("bg", t), "bg_gradient_warm", UiKit.DeepRed).PreserveAspect = false;
        Caption("title", t, UiKit.Top, new Vector2(0, -58), new Vector2(500, 76), "UIPrizeCenter.title", 52, UiKit.PacketGold, outline: true);
        // Close anchors to the top right corner, so the offset of -680 carries the cross to the
        // left side. On a page 750 wide it is 70 from the left edge, mirroring the help button.
        Close(t, () => page.CloseView(), new Vector2(-680, -70));
        Help(t, UiKit.TopRight, new Vector2(-70, -70), 80, page.OpenHelpWnd);

        // The bubbles go in before the wheel because their 750 by 640 area overlaps it; this way
        // the wheel lies on top.
        BuildBubbles(t, page);
        BuildWheel(t, page);
        BuildSpinButtons(t, page);

        // The claim list sits on the bottom edge, the wheel block hangs from the top; on a 9:16 screen they just meet,
        // so a shorter window (or one with the banner) lays the page out at 9:16 and shrinks it.
        UiKit.FitWindow(root.SceneObject).Include(Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        // Reaches from 256 - 248 = 8 to 504 units above the bottom edge. The time tip ends 784 +
        // 24 = 808 below the top, so the two blocks together need a height of 1312; growing either
        // one makes them collide.
        var claim = UiKit.Rect("claimList", t, UiKit.Bottom, new Vector2(0, 256), new Vector2(690, 496));
        Art(claim, "panel", UiKit.Cream, true, 30);
        Caption("caption", claim.Transform, UiKit.Top, new Vector2(0, -36), new Vector2(600, 44), "UIPrizeCenter.collect", 30, UiKit.Ink);
        // Holds five rows exactly: 5 * 80 + 4 * 6 = 424. It ends 488 below the list's top, just
        // inside the panel's 496.
        var content = UiKit.Rect("claimContent", claim.Transform, UiKit.Top, new Vector2(0, -276), new Vector2(630, 424));
        var layout = content.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(630, 80);
        layout.Spacing = new Vector2(0, 6);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 1;
        page.claimContent = content.SceneObject;
        // HelpContent receives the whole claim list, not the help window; that one is kept in
        // helpWnd and its text in helpText.
        page.HelpContent = claim.SceneObject;

        // Created after everything else so their veils cover the page and take its taps. They
        // start hidden, and among themselves a later one lies over an earlier one.
        BuildAwardWindow(t, page);
        BuildClaimWindow(t, page);
        BuildQuitWindow(t, page);
        BuildHelpWindow(t, page);
        return root.SceneObject;
    }

    /// <summary>
    /// Hides the Text imported from BonusArt for unqualified calls here. Callers that need wrapping
    /// or another alignment name BonusArt.Text directly.
    /// </summary>
    private static Text Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string content, int fontSize, Color color, bool outline = false) =>
        BonusArt.Text(name, parent, anchor, pos, size, content, fontSize, color, outline);

    /// <summary>
    /// The same for captions, with wrapping but without format arguments; the counter of remaining
    /// spins needs those and calls BonusArt.Caption itself.
    /// </summary>
    private static Text Caption(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string key, int fontSize, Color color,
        bool outline = false, bool wrap = false) =>
        BonusArt.Caption(name, parent, anchor, pos, size, key, fontSize, color, outline, wrap);

    /// <summary>The wheel of eight slots (slot 0 at the top, then clockwise) under a fixed pointer.</summary>
    private static void BuildWheel(Transform t, UIPrizeCenter page)
    {
        // Small enough that the pointer's tip stays under the page title.
        var holder = UiKit.Rect("wheelHolder", t, UiKit.Top, new Vector2(0, -372), new Vector2(600, 600));
        // Scales the finished block rather than its parts, so everything inside keeps its
        // full-size coordinates. On the page the 600 units become 456, from 144 to 600 below the
        // top.
        holder.Transform.LocalScale = new Vector3(0.76f, 0.76f, 1);
        // No picture is given, so this is a plain coloured shape. Picture would round it by 600 /
        // 5 = 120; half the width, 300, makes it a circle.
        Picture("rim", holder.Transform, UiKit.Middle, Vector2.Zero, new Vector2(600, 600), null, new Color(1f, 0.8f, 0.3f, 0.9f)).CornerRadius = 300;
        // The slots are children of this object while the rim, hub and pointer belong to the
        // holder, so turning it moves the prizes and leaves the pointer still.
        var wheel = UiKit.Rect("rotateBan", holder.Transform, UiKit.Middle, Vector2.Zero, new Vector2(560, 560));
        var disc = Art(wheel, "wheel", UiKit.Cream, false, 280);
        for (int i = 0; i < 8; i++)
        {
            // The angle counts clockwise from the top, hence sine for x and cosine for y. At 45
            // degrees a slot, slot 2 has a = π/2 and lands at (190, 0), right of the centre. The
            // eight slots must agree with SlotDegrees, or they would not close the circle evenly.
            float a = i * UIPrizeCenter.SlotDegrees * MathF.PI / 180f;
            var slot = UiKit.Rect("slot" + i, wheel.Transform, UiKit.Middle, new Vector2(MathF.Sin(a) * 190, MathF.Cos(a) * 190), new Vector2(110, 110));
            // A positive z angle turns counter-clockwise, so the minus sign makes the slot follow
            // its position and keeps its top facing outwards: slot 2 is turned by -90.
            slot.Transform.LocalEulerAngles = new Vector3(0, 0, -i * UIPrizeCenter.SlotDegrees);
            // Added in order, so wheelSlots[i] is the slot that i steps of SlotDegrees bring to
            // the pointer.
            page.wheelSlots.Add(slot.Transform);
        }
        page.rotateBan = wheel.SceneObject;
        Picture("hub", holder.Transform, UiKit.Middle, Vector2.Zero, new Vector2(110, 110), "icon_coin", UiKit.PacketGold);
        // Stands 46 units above the holder's top edge, about 35 after scaling. That puts its upper
        // end near 109 below the page's top, just under the title, which ends at 58 + 38 = 96.
        Picture("pointer", holder.Transform, UiKit.Top, new Vector2(0, -10), new Vector2(84, 112), "wheel_pointer", UiKit.Red);
    }

    /// <summary>
    /// Adds the free, video and used-up buttons in one spot, with the counter and the time tip
    /// below. The video button alone starts visible, and the page must keep just one of the three
    /// shown.
    /// </summary>
    private static void BuildSpinButtons(Transform t, UIPrizeCenter page)
    {
        var size = new Vector2(340, 100);
        var at = new Vector2(0, -665);
        // Both spin buttons call onClickDraw, and the string tells the page which one was pressed,
        // so it must match what that method compares with.
        page.freeBtn = Button("freeBtn", t, UiKit.Top, at, size, "btn_green", UiKit.Green, "UIPrizeCenter.free", () => page.onClickDraw("freeBtn"), active: false).SceneObject;
        var video = Button("videoBtn", t, UiKit.Top, at, size, "btn_yellow", UiKit.PacketGold, "UIPrizeCenter.spin", () => page.onClickDraw(UIPrizeCenter.VideoFlag));
        VideoBadge(video.Transform);
        page.videoBtn = video.SceneObject;
        // Gets no handler, so it is a notice in the shape of a button.
        page.unGetBtn = Button("unGetBtn", t, UiKit.Top, at, size, "btn_grey", Color.FromBytes(0x99, 0x99, 0xA6), "UIPrizeCenter.tomorrow", null, active: false, fontSize: 30).SceneObject;
        // The 10 is a starting value for the caption's format argument; the page holds the text in
        // order to update it.
        page.TurnableNumText = BonusArt.Caption("TurnableNumText", t, UiKit.Top, new Vector2(0, -738), new Vector2(400, 40), UIPrizeCenter.TimesLeftKey, 28, UiKit.Cream,
            outline: true, args: 10);
        var tip = UiKit.Rect("tip", t, UiKit.Top, new Vector2(0, -784), new Vector2(640, 48));
        Art(tip, "panel_inner", new Color(0.3f, 0.05f, 0.1f, 0.7f), true, 20);
        page.timeTip = Text("timeTip", tip.Transform, UiKit.Middle, Vector2.Zero, new Vector2(620, 44), "", 26, UiKit.DeepRed);
    }

    /// <summary>Five prize bubbles around the wheel, each taken once a day for a video.</summary>
    private static void BuildBubbles(Transform t, UIPrizeCenter page)
    {
        var content = UiKit.Rect("bubbleContent", t, UiKit.Top, new Vector2(0, -360), new Vector2(750, 640));
        // Positions are from the centre of the content area. The sides at ±300 leave the inner
        // edges at 242, clear of the scaled wheel's radius of 228. The fifth bubble has no partner
        // on the right.
        var spots = new[] { new Vector2(-300, 175), new Vector2(300, 175), new Vector2(-305, -55), new Vector2(305, -55), new Vector2(-300, -290) };
        for (int i = 0; i < spots.Length; i++)
        {
            var bubble = UiKit.Rect("bubble" + (i + 1), content.Transform, UiKit.Middle, spots[i], new Vector2(116, 116));
            var img = Art(bubble, null, new Color(0.7f, 0.9f, 1f, 0.55f), false, 60, raycast: true);
            // At a size of 116 any radius from 58 up makes a full circle.
            img.CornerRadius = 60;
            var button = bubble.SceneObject.AddComponent<Button>();
            var icon = UiKit.Rect("Icon", bubble.Transform, UiKit.Middle, Vector2.Zero, new Vector2(100, 100));
            // The page gets the button and an empty holder for the prize icon. No click handler is
            // attached here, and the list order follows the spots.
            page.bubbles.Add(new PrizeBubble(button, icon.Transform));
            Picture("ad", bubble.Transform, new Vector2(1, 0), new Vector2(-16, 14), new Vector2(44, 33), "badge_video", UiKit.Badge);
        }
        page.bubbleContent = content.SceneObject;
        var tip = Caption("bubbleTip", t, UiKit.Top, new Vector2(0, -128), new Vector2(620, 40), "UIPrizeCenter.bubbleTip", 26, UiKit.Cream);
        // The local Caption cannot create a hidden text, so it is switched off afterwards.
        tip.SceneObject.SetActive(false);
        page.bubbleTip = tip.SceneObject;
    }

    /// <summary>A window over the page: a veil that takes every tap, hidden until shown, with a panel in the middle.</summary>
    private static (SceneObject Window, RectTransform Panel) Window(string name, Transform t, Vector2 size)
    {
        var cover = UiKit.Fill(name, t);
        var veil = cover.SceneObject.AddComponent<Image>();
        veil.Color = UiKit.Cover;
        veil.RaycastTarget = true;
        // Hiding the cover hides the panel and whatever callers add below it, so a window is shown
        // or hidden through this one object.
        cover.SceneObject.SetActive(false);
        var panel = BonusArt.Panel("panel", cover.Transform, Vector2.Zero, size);
        return (cover.SceneObject, panel);
    }

    /// <summary>
    /// Builds the window that shows a won prize. The panel is centred in the window, so offsets
    /// from the middle mean the same under either parent.
    /// </summary>
    private static void BuildAwardWindow(Transform t, UIPrizeCenter page)
    {
        var (window, panel) = Window("getPrizeWnd", t, new Vector2(600, 620));
        page.getPrizeWnd = window;
        var wnd = window.Transform;
        Title(panel.Transform, "UIPrizeCenter.won");
        // The window's children sit directly under it ("bg/Icon", "desc", "claimBtn").
        var bg = UiKit.Rect("bg", wnd, UiKit.Middle, new Vector2(0, 90), new Vector2(300, 260));
        Picture("glow", bg.Transform, UiKit.Middle, new Vector2(0, 20), new Vector2(260, 260), "spark", UiKit.PacketGold).Color = new Color(1f, 0.85f, 0.35f, 0.8f);
        var icon = UiKit.Rect("Icon", bg.Transform, UiKit.Middle, new Vector2(0, 20), new Vector2(150, 150));
        // Enlarges what is put into the holder: a prize item, 110 wide, appears at 154.
        icon.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        page.awardIcon = icon.Transform;
        page.awardName = Text("name", bg.Transform, UiKit.Bottom, new Vector2(0, -10), new Vector2(520, 44), "", 32, UiKit.Ink);
        page.awardDesc = Text("desc", wnd, UiKit.Middle, new Vector2(0, -110), new Vector2(520, 50), "", 36, UiKit.Red, outline: false);
        // The page receives the Button itself and no action is bound here, which leaves the click
        // for the page to attach.
        page.awardClaim = Button("claimBtn", wnd, UiKit.Middle, new Vector2(0, -220), new Vector2(360, 110), "btn_yellow", UiKit.PacketGold, "UIPrizeCenter.claim", null);
    }

    /// <summary>
    /// Builds the window for claiming a collected prize. The panel is not needed by name, as the
    /// contents hang from "bg" and the window.
    /// </summary>
    private static void BuildClaimWindow(Transform t, UIPrizeCenter page)
    {
        var (window, _) = Window("claimWnd", t, new Vector2(600, 640));
        page.claimWnd = window;
        var wnd = window.Transform;
        var bg = UiKit.Rect("bg", wnd, UiKit.Middle, new Vector2(0, 40), new Vector2(560, 560));
        // claimNames collects two texts in this order: the heading at index 0 and the line under
        // the body at index 1.
        page.claimNames.Add(Text("name", bg.Transform, UiKit.Top, new Vector2(0, -60), new Vector2(520, 50), "", 38, UiKit.Red));
        // Shows a gold shape until the page gives it the sprite of the prize being claimed.
        page.claimIcon = Picture("Icon", bg.Transform, UiKit.Middle, new Vector2(0, 60), new Vector2(180, 180), null, UiKit.PacketGold);
        Caption("body", bg.Transform, UiKit.Middle, new Vector2(0, -90), new Vector2(500, 100), "UIPrizeCenter.claimBody", 30, UiKit.Ink, wrap: true);
        page.claimNames.Add(Text("name2", bg.Transform, UiKit.Middle, new Vector2(0, -150), new Vector2(500, 44), "", 32, UiKit.Ink));
        Button("okBtn", wnd, UiKit.Middle, new Vector2(0, -240), new Vector2(320, 100), "btn_green", UiKit.Green, "UIPrizeCenter.ok", page.CloseClaimWnd);
    }

    /// <summary>
    /// Builds the question shown on leaving. Its one button is bound to CloseQuitWnd and there is
    /// no close cross.
    /// </summary>
    private static void BuildQuitWindow(Transform t, UIPrizeCenter page)
    {
        var (window, panel) = Window("quitWnd", t, new Vector2(600, 520));
        page.quitWnd = window;
        Title(panel.Transform, "UIPrizeCenter.quitTitle");
        Caption("text", panel.Transform, UiKit.Middle, new Vector2(0, 40), new Vector2(520, 180), "UIPrizeCenter.quitText", 32, UiKit.Ink, wrap: true);
        Button("stayBtn", panel.Transform, UiKit.Bottom, new Vector2(0, 90), new Vector2(340, 110), "btn_yellow", UiKit.PacketGold, "UIPrizeCenter.stay", page.CloseQuitWnd, fontSize: 32);
    }

    private static void BuildHelpWindow(Transform t, UIPrizeCenter page)
    {
        var (window, panel) = Window("helpWnd", t, new Vector2(680, 1000));
        page.helpWnd = window;
        Title(panel.Transform, "UIPrizeCenter.rules");
        // Starts empty for the page to fill with the rules. It wraps and begins at the upper left,
        // as suits a long text, which is why BonusArt.Text is called directly.
        page.helpText = BonusArt.Text("helpText", panel.Transform, UiKit.Middle, new Vector2(0, -10), new Vector2(600, 780), "", 24, UiKit.Ink, wrap: true, align: TextAnchor.UpperLeft);
        Button("okBtn", panel.Transform, UiKit.Bottom, new Vector2(0, 80), new Vector2(300, 96), "btn_green", UiKit.Green, "UIPrizeCenter.ok", page.CloseHelpWnd);
    }
}
