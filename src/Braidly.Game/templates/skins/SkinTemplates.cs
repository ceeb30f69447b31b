/*
 * Builds the skin window and its list item in code, as templates that run a builder for the parent
 * they are given. The window builder attaches SkinUI to the root first, then creates the tabs,
 * list, scrollbar and two action buttons, wiring clicks to that SkinUI and storing in its fields
 * the objects it works with later. The list is left empty here: its cells come from the item
 * template, whose SkinItem receives its three layers the same way.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using static Braidly.Game.WindowParts;

namespace Braidly.Game;

/// <summary>The skin window "Prefab/UI/SkinWnd" (tabs, list, draw and video buttons) and its item "Prefab/iconitem".</summary>
public static class SkinTemplates
{
    public const string SkinWndPath = "Prefab/UI/SkinWnd";
    public const float PanelHeight = 860;

    /// <summary>
    /// Only the delegate is passed here. TabKeys and TabIcons are initialised after this field, so
    /// BuildWindow must not run until the static initialisers have finished.
    /// </summary>
    public static readonly Template SkinWnd = new(SkinWndPath, BuildWindow);
    public static readonly Template IconItem = new(SkinUI.ItemPath, BuildItem);

    private static readonly string[] TabKeys = { "SkinWnd.tab1", "SkinWnd.tab2", "SkinWnd.tab3" };
    /// <summary>Pictures of the tabs: the first skin of each kind.</summary>
    private static readonly string[] TabIcons = { "rope_icon1", "pin_icon1", "hang_icon1" };

    private static SceneObject BuildWindow(Transform? parent)
    {
        var root = UiKit.Root("SkinWnd", parent);
        // Attached before any child exists, because the click handlers below capture it; nothing
        // it does on being added can rely on the fields filled in later.
        var ui = root.AddComponent<SkinUI>();
        var t = root.Transform;

        // The level scene stays visible above the panel, which fills the lower part of the screen; a window shorter
        // than 9:16 lays the window out at 9:16 and shrinks it, so the panel keeps its share of the height.
        UiKit.FitWindow(root).Include(Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var panelRt = UiKit.Rect("panel", t, UiKit.Bottom, new Vector2(0, PanelHeight / 2 - 30), new Vector2(0, PanelHeight));
        // With the anchors spread from 0 to 1 across, width is the parent's width plus
        // SizeDelta.X, so 0 means full width. The anchors share one Y, so the height is
        // PanelHeight itself.
        panelRt.AnchorMin = new Vector2(0, 0);
        panelRt.AnchorMax = new Vector2(1, 0);
        panelRt.SizeDelta = new Vector2(0, PanelHeight);
        UiKit.Image(panelRt, null, UiKit.Paper, 44, raycast: true);
        var p = panelRt.Transform;

        UiKit.Caption("title", p, UiKit.Top, new Vector2(0, -54), new Vector2(500, 70), "SkinWnd.title", 46, UiKit.Ink);
        Cross("btn_back", p, UiKit.TopRight, new Vector2(-64, -54), () => ui.backScene());

        // Index i pairs a handler with TabKeys, TabIcons and SkinUI's tab arrays, so a reordering
        // has to be made in all of them.
        var actions = new Action[] { ui.changeSkin1, ui.changeSkin2, ui.changeSkin3 };
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at -226, 0 and 226; a width of 210 leaves gaps of 16.
            var tab = UiKit.Button("tab" + (i + 1), p, UiKit.Top, new Vector2(-226 + 226 * i, -150), new Vector2(210, 96), UiKit.Lilac, actions[i], null, 26);
            // Covers the whole tab, so it is created before the icon and label to lie beneath
            // them, and takes no raycasts so the button's own image stays the pointer target.
            var press = UiKit.Panel("press", tab.Transform, UiKit.Middle, Vector2.Zero, new Vector2(210, 96), UiKit.Accent, 26, null, active: false);
            press.RaycastTarget = false;
            ui.tabPress[i] = press.SceneObject;
            var icon = UiKit.Image(UiKit.Rect("icon", tab.Transform, UiKit.Left, new Vector2(48, 0), new Vector2(64, 64)), null, Color.White, 14);
            icon.Sprite = Sprite.Load(SkinUI.IconPath + TabIcons[i]);
            // Sprite stays null when no picture is found, and then there is no aspect to preserve.
            icon.PreserveAspect = icon.Sprite != null;
            ui.tabIcons[i] = icon;
            UiKit.Caption("label", tab.Transform, UiKit.Middle, new Vector2(26, 0), new Vector2(130, 60), TabKeys[i], 30, UiKit.Ink);
            ui.tabBtns[i] = tab.SceneObject;
        }

        // Spans the same strip as the draw and video buttons, so it starts hidden; showing it
        // together with them would overlap.
        var tips = UiKit.Caption("tips", p, UiKit.Bottom, new Vector2(0, 108), new Vector2(660, 50), "SkinWnd.tips", 32, UiKit.Purple);
        tips.SceneObject.SetActive(false);
        ui.tips = tips.SceneObject;

        var (scroll, content) = ScrollList(p, new Vector2(-10, 20), new Vector2(660, 430));
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        // Matches the item's own 146 square. Four columns need 4 * 146 + 3 * 18 + 16 of padding =
        // 654, which just fits the 660 wide list.
        grid.CellSize = new Vector2(146, 146);
        grid.Spacing = new Vector2(18, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.Padding = new Padding(8, 8, 8, 8);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        ui.listContent = content.SceneObject;

        // Same height and Y as the list, whose right edge is at -10 + 330 = 320; the bar starts at
        // 328.
        var barRt = UiKit.Rect("scrollbar", p, UiKit.Middle, new Vector2(334, 20), new Vector2(12, 430));
        UiKit.Image(barRt, null, new Color(0.23f, 0.18f, 0.36f, 0.15f), 6, raycast: true);
        var handle = UiKit.Rect("handle", barRt.Transform, UiKit.Middle, Vector2.Zero, new Vector2(12, 80));
        UiKit.Image(handle, null, UiKit.Purple, 6);
        var sbar = barRt.SceneObject.AddComponent<Scrollbar>();
        sbar.HandleRect = handle;
        sbar.Direction = ScrollbarDirection.TopToBottom; // the list opens at its start when the window sets the bar to 0
        scroll.VerticalScrollbar = sbar;
        ui.sbar = sbar;

        var draw = UiKit.Button("drawBtn", p, UiKit.Bottom, new Vector2(-170, 108), new Vector2(300, 116), UiKit.Accent, () => ui.GetSkinByMoney(), null);
        UiKit.Caption("label", draw.Transform, UiKit.Top, new Vector2(0, -34), new Vector2(280, 44), "SkinWnd.draw", 32, Color.White, outline: true);
        // CoinAmount sizes its number from this holder: 150 - 40 - 10 leaves 100 for the digits.
        var price = UiKit.Rect("price", draw.Transform, UiKit.Bottom, new Vector2(0, 34), new Vector2(150, 44));
        ui.drawPrice = CoinAmount(price.Transform, 40, 32, Color.White).Number;
        ui.drawBtn = draw.SceneObject;

        var video = UiKit.Button("videoBtn", p, UiKit.Bottom, new Vector2(170, 108), new Vector2(300, 116), UiKit.Green, () => ui.videoGetMoney(), null);
        UiKit.Caption("label", video.Transform, UiKit.Top, new Vector2(0, -34), new Vector2(280, 44), "SkinWnd.video", 32, Color.White, outline: true);
        ui.videoCoin = UiKit.Icon("coin", video.Transform, UiKit.Bottom, new Vector2(-40, 34), 40, "icon_coin", UiKit.Gold, "$").Transform;
        // Starts empty, so the amount shows only once it is written through ui.videoCoins.
        ui.videoCoins = UiKit.Label("number", video.Transform, UiKit.Bottom, new Vector2(30, 34), new Vector2(110, 44), "", 32, Color.White, TextAnchor.MiddleLeft, outline: true);
        AdTag(video.Transform);
        ui.videoBtn = video.SceneObject;
        return root;
    }

    private static SceneObject BuildItem(Transform? parent)
    {
        var rt = UiKit.Rect("iconitem", parent, UiKit.Middle, Vector2.Zero, new Vector2(146, 146));
        UiKit.Image(rt, null, UiKit.Lilac, 26, raycast: true);
        var t = rt.Transform;
        var item = rt.SceneObject.AddComponent<SkinItem>();
        // Lowest layer: the 112 icon above it leaves a gold rim of (146 - 112) / 2 = 17 on each
        // side when selected.
        item.select = UiKit.Panel("select", t, UiKit.Middle, Vector2.Zero, new Vector2(146, 146), UiKit.Gold, 26, null, active: false).SceneObject;
        item.icon = UiKit.Panel("icon", t, UiKit.Middle, Vector2.Zero, new Vector2(112, 112), UiKit.Blue, 22, active: false).SceneObject;
        // Created last to lie over the icon, and not built inactive as the other two layers are,
        // so an item's state has to be set after it is created.
        item.lockIcon = UiKit.Icon("lock", t, UiKit.Middle, Vector2.Zero, 72, "icon_lock", UiKit.Grey, "?").SceneObject;
        return rt.SceneObject;
    }
}
