/*
 * Builds the four red-packet pages as object trees in code, one template per resource path. A
 * builder makes the page root, adds the page component to it, then creates the children, storing
 * those the page needs in its fields and binding the buttons to its methods. The builders set up
 * the starting state; which tips, panels and buttons show later is up to the page component. The
 * local Text and Caption wrap those of BonusArt to add a starting visibility, and calls that need
 * wrapping or format arguments go to BonusArt directly.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using static Braidly.Game.BonusArt;

namespace Braidly.Game;

/// <summary>The red-packet pages "UIBonus/UIOpenedPacket", "UIBonus/UIRedPacket", "UIBonus/UISignView" and "UIBonus/UIWithDraw".</summary>
public static class PacketTemplates
{
    /// <summary>
    /// The path is built from the page class's name, so renaming the class also changes the
    /// resource path. It is computed once, when this type is initialised, from the value
    /// pageResPath has then.
    /// </summary>
    public static readonly Template OpenedPacket = new(UIMgr.Ins.pageResPath + nameof(UIOpenedPacket), BuildOpened);
    public static readonly Template RedPacket = new(UIMgr.Ins.pageResPath + nameof(UIRedPacket), BuildRedPacket);
    public static readonly Template SignView = new(UIMgr.Ins.pageResPath + nameof(UISignView), BuildSignView);
    public static readonly Template WithDraw = new(UIMgr.Ins.pageResPath + nameof(UIWithDraw), BuildWithDraw);

    /// <summary>The opened packet: rays and the open packet, one of four amount panels below its flap, the buttons under it.</summary>
    private static SceneObject BuildOpened(Transform? parent)
    {
        var root = PageRoot(nameof(UIOpenedPacket), parent);
        // The component comes before the children because the lines below fill its fields and bind
        // its methods to buttons.
        var page = root.SceneObject.AddComponent<UIOpenedPacket>();
        var t = root.Transform;

        var glow = Picture("glow", t, UiKit.Middle, new Vector2(0, 120), new Vector2(760, 760), "spark", new Color(1f, 0.85f, 0.3f, 0.35f));
        // Art applies the fallback colour just when the picture is missing, so the tint is set
        // again here to hold in both cases.
        glow.Color = new Color(1f, 0.86f, 0.4f, 0.55f);
        glow.SceneObject.AddComponent<RotationUI>().speed = 20;
        var packet = Picture("packet", t, UiKit.Middle, new Vector2(0, 110), new Vector2(510, 680), "redpacket_opened", UiKit.Red);

        // The four panels share one place on the card and start hidden, so showing two at once
        // would print their amounts over each other.
        page.freeAd = AmountPanel(page, "freeAd", packet.Transform, "nums", "UIOpenedPacket.free");
        page.winAd = AmountPanel(page, "winAd", packet.Transform, "nums", "UIOpenedPacket.win");
        page.winmoreAd = AmountPanel(page, "winmoreAd", packet.Transform, "nums", "UIOpenedPacket.winmore");
        page.newAd = AmountPanel(page, "newAd", packet.Transform, "num", "UIOpenedPacket.new");

        var get = Button("getBounsBtn", t, UiKit.Middle, new Vector2(0, -330), new Vector2(400, 120), "btn_yellow", UiKit.PacketGold, "UIOpenedPacket.claim", page.ClickGet);
        VideoBadge(get.Transform);
        page.getBounsBtn = get.SceneObject;
        // Lies exactly where getBounsBtn does and starts hidden; the page has to hide one when it
        // shows the other.
        var more = Button("moreBtn", t, UiKit.Middle, new Vector2(0, -330), new Vector2(400, 120), "btn_green", UiKit.Green, "UIOpenedPacket.more", page.ClickMore, active: false);
        VideoBadge(more.Transform);
        page.moreBtn = more.SceneObject;
        page.closeBtn = Close(t, page.OnClickClose, new Vector2(-90, -236), active: false).SceneObject;
        return root.SceneObject;
    }

    /// <summary>An amount panel on the packet's card: the caption of <paramref name="captionKey"/>, the amount in large gold and the balance.</summary>
    private static Transform AmountPanel(UIOpenedPacket page, string name, Transform packet, string amountName, string captionKey)
    {
        // Parented to the packet, so the panel moves and scales with the card. Being created
        // inactive, it hides its caption, amount and balance with it.
        var panel = UiKit.Rect(name, packet, UiKit.Middle, new Vector2(0, -80), new Vector2(420, 300), active: false);
        // Below the flap's edge, just over the amount.
        Caption("caption", panel.Transform, UiKit.Top, new Vector2(0, -46), new Vector2(400, 44), captionKey, 32, UiKit.Cream, outline: true);
        // A plain text rather than a caption: the amount is a value for the page to write, not a
        // phrase looked up by key.
        var amount = Text(amountName, panel.Transform, UiKit.Middle, new Vector2(0, 10), new Vector2(420, 120), "$0.00", 96, UiKit.PacketGold, outline: true);
        // The row's 340 units are shared out without overlap: the cash icon takes 14 to 58, the
        // label 60 to 200 and the balance 205 to 335. A wider label or amount has to take its room
        // from a neighbour.
        var row = UiKit.Rect("balanceRow", panel.Transform, UiKit.Bottom, new Vector2(0, 40), new Vector2(340, 56));
        Art(row, "panel_inner", new Color(0.45f, 0.05f, 0.1f, 0.8f), true, 24);
        Picture("cash", row.Transform, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(44, 44), "icon_cash", UiKit.PacketGold);
        Caption("label", row.Transform, new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(140, 44), "UIOpenedPacket.balance", 26, UiKit.DeepRed);
        var balance = Text("banlance", row.Transform, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(130, 44), "$0.00", 30, UiKit.DeepRed);
        // The key is the same transform that is returned and kept in freeAd, winAd, winmoreAd or
        // newAd, so the page can go from the panel it shows to that panel's two texts.
        page.panelTexts[panel.Transform] = new PacketTexts(amount, balance);
        return panel.Transform;
    }

    /// <summary>
    /// Builds the closed packet, which opens from a tap on the packet itself or on the button below
    /// it, both bound to ClickOpenPacket.
    /// </summary>
    private static SceneObject BuildRedPacket(Transform? parent)
    {
        var root = PageRoot(nameof(UIRedPacket), parent);
        var page = root.SceneObject.AddComponent<UIRedPacket>();
        var t = root.Transform;
        var packetRt = UiKit.Rect("packet", t, UiKit.Middle, new Vector2(0, 80), new Vector2(510, 680));
        // Art leaves raycasts off by default; without this flag the packet's image would not take
        // the taps its button needs.
        Art(packetRt, "redpacket_closed", UiKit.Red, false, 48, raycast: true);
        packetRt.SceneObject.AddComponent<Button>().Clicked += page.ClickOpenPacket;
        var p = packetRt.Transform;
        // The three tips occupy the same line at the top of the packet and start hidden; the page
        // picks the one that fits the occasion.
        page.loginTip = Caption("loginTip", p, UiKit.Top, new Vector2(0, -90), new Vector2(440, 60), "UIRedPacket.login", 38, UiKit.Cream, outline: true, active: false).SceneObject;
        page.winTip = Caption("winTip", p, UiKit.Top, new Vector2(0, -90), new Vector2(440, 60), "UIRedPacket.win", 38, UiKit.Cream, outline: true, active: false).SceneObject;
        page.newTip = Caption("newTip", p, UiKit.Top, new Vector2(0, -90), new Vector2(440, 60), "UIRedPacket.new", 38, UiKit.Cream, outline: true, active: false).SceneObject;
        var open = Button("openBtn", t, UiKit.Middle, new Vector2(0, -340), new Vector2(400, 120), "btn_yellow", UiKit.PacketGold, "UIRedPacket.open", page.ClickOpenPacket);
        VideoBadge(open.Transform);
        // "Only $" ends where the amount begins, so the line reads as one: "Only $28.03".
        Caption("missing", t, UiKit.Middle, new Vector2(-190, -450), new Vector2(360, 50), "UIRedPacket.missing", 32, UiKit.Cream, align: TextAnchor.MiddleRight);
        // The left edge is at 68 - 70 = -2 and the caption's right edge at -190 + 180 = -10, which
        // leaves a gap of 8. Moving or resizing either text changes that gap. The content carries
        // no dollar sign because the caption ends with it.
        page.banlanceText = Text("banlanceText", t, UiKit.Middle, new Vector2(68, -450), new Vector2(140, 50), "30.00", 36, UiKit.PacketGold, outline: true, align: TextAnchor.MiddleLeft);
        Caption("missing2", t, UiKit.Middle, new Vector2(0, -500), new Vector2(600, 50), "UIRedPacket.missing2", 30, UiKit.Cream);
        // Starts hidden and is kept in closeBtn, so the page decides when the player may leave.
        page.closeBtn = Close(t, page.OnClickClose, new Vector2(-90, -236), active: false).SceneObject;
        return root.SceneObject;
    }

    /// <summary>
    /// Takes precedence over the Text imported from BonusArt for unqualified calls in this class.
    /// It trades the wrap option for a starting visibility.
    /// </summary>
    private static Text Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string content, int fontSize, Color color,
        bool outline = false, bool active = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = BonusArt.Text(name, parent, anchor, pos, size, content, fontSize, color, outline, false, align);
        // BonusArt.Text has no visibility parameter, so the object is hidden after it has been
        // built.
        if (!active) t.SceneObject.SetActive(false);
        return t;
    }

    /// <summary>
    /// Like Text above, for captions. The key is already set when the object is hidden, so a hidden
    /// tip has its phrase ready when it is shown. Format arguments cannot be passed through here.
    /// </summary>
    private static Text Caption(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string key, int fontSize, Color color,
        bool outline = false, bool active = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = BonusArt.Caption(name, parent, anchor, pos, size, key, fontSize, color, outline, false, align);
        if (!active) t.SceneObject.SetActive(false);
        return t;
    }

    /// <summary>The sign-in card: fifteen day cells in rows of five, each with a packet, a tick ("signed") and today's frame ("kuang").</summary>
    private static SceneObject BuildSignView(Transform? parent)
    {
        var root = PageRoot(nameof(UISignView), parent);
        var page = root.SceneObject.AddComponent<UISignView>();
        var panel = Panel("panel", root.Transform, new Vector2(0, 40), new Vector2(690, 900));
        Title(panel.Transform, "UISignView.title");
        Caption("hint", panel.Transform, UiKit.Top, new Vector2(0, -120), new Vector2(620, 50), "UISignView.hint", 30, UiKit.Ink);

        // The size follows from the cells: five columns need 5 * 112 + 4 * 14 = 616 of the 620
        // width, and fifteen days make three rows, 3 * 160 + 2 * 20 = 520. Changing the cell size,
        // spacing or number of days means changing this rectangle too.
        var grid = UiKit.Rect("Container", panel.Transform, UiKit.Top, new Vector2(0, -420), new Vector2(620, 520));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(112, 160);
        layout.Spacing = new Vector2(14, 20);
        layout.ConstraintCount = 5;
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Cells are added in day order, so cells[i] belongs to day i + 1.
        for (int i = 0; i < UISignView.CardDays; i++) page.cells.Add(Cell(grid.Transform, i));
        page.Container = grid.SceneObject;

        var get = Button("GetAwardBtn", panel.Transform, UiKit.Bottom, new Vector2(0, 110), new Vector2(400, 116), "btn_yellow", UiKit.PacketGold, "UISignView.sign", page.ClickSignBtn);
        VideoBadge(get.Transform);
        page.GetAwardBtn = get.SceneObject;
        // Takes the place of GetAwardBtn when there is nothing to sign. The null action means
        // Button attaches no handler, so a tap on it does nothing.
        page.UnGetAwardBtn = Button("UnGetAwardBtn", panel.Transform, UiKit.Bottom, new Vector2(0, 110), new Vector2(400, 116), "btn_grey", Color.FromBytes(0x99, 0x99, 0xA6),
            "UISignView.tomorrow", null, active: false, fontSize: 32).SceneObject;
        Close(panel.Transform, page.OnClickClose, new Vector2(-10, -10));
        return root.SceneObject;
    }

    /// <summary>
    /// Builds one day cell and returns the two objects the page switches: the signed overlay and
    /// today's frame. Child order matters, as later children lie over earlier ones: frame, packet,
    /// signed overlay, then the day caption, which therefore stays clear of the overlay's veil.
    /// </summary>
    private static SignCell Cell(Transform grid, int index)
    {
        // The zero position is a placeholder, since the grid layout places the cell; the size
        // repeats the layout's CellSize so the children fit.
        var cell = UiKit.Rect("day" + (index + 1), grid, UiKit.Middle, Vector2.Zero, new Vector2(112, 160));
        Art(cell, "signin_cell", UiKit.Cream, true, 18);
        // Today's card is opaque: it lies under the packet and the day caption, which stay readable on every cell.
        var kuang = UiKit.Rect("kuang", cell.Transform, UiKit.Middle, Vector2.Zero, new Vector2(112, 160), active: false);
        Art(kuang, "signin_cell_today", new Color(1f, 0.82f, 0.2f, 0.5f), true, 18);
        Picture("packet", cell.Transform, UiKit.Middle, new Vector2(0, -12), new Vector2(54, 72), "redpacket_closed", UiKit.Red);
        // Groups the veil and the tick under one object, so a single switch marks the day as
        // signed.
        var signed = UiKit.Rect("signed", cell.Transform, UiKit.Middle, new Vector2(0, -18), new Vector2(104, 118), active: false);
        var veil = signed.SceneObject.AddComponent<Image>();
        veil.Color = new Color(0.15f, 0.1f, 0.25f, 0.45f);
        veil.CornerRadius = 16;
        Picture("tick", signed.Transform, UiKit.Middle, new Vector2(0, 6), new Vector2(64, 64), "icon_star", UiKit.Green);
        // The index counts from zero and the caption from one, so cell 0 reads as day 1.
        // BonusArt.Caption is called directly because the local one takes no format arguments.
        BonusArt.Caption("day", cell.Transform, UiKit.Top, new Vector2(0, -22), new Vector2(110, 36), "UISignView.day", 24, Color.White, outline: true, args: index + 1);
        return new SignCell(signed.SceneObject, kuang.SceneObject);
    }

    /// <summary>
    /// Builds the withdraw panel, a help panel over it and a tip below, the last two hidden at
    /// first. The buttons are bound to the page's methods, which do the switching.
    /// </summary>
    private static SceneObject BuildWithDraw(Transform? parent)
    {
        var root = PageRoot(nameof(UIWithDraw), parent);
        var page = root.SceneObject.AddComponent<UIWithDraw>();
        var panel = Panel("withdrawPanel", root.Transform, new Vector2(0, 40), new Vector2(660, 760));
        page.withdrawPanel = panel.SceneObject;
        Title(panel.Transform, "UIWithDraw.title");
        Picture("cash", panel.Transform, UiKit.Top, new Vector2(0, -210), new Vector2(150, 150), "icon_withdraw", UiKit.PacketGold);
        Caption("label", panel.Transform, UiKit.Top, new Vector2(0, -320), new Vector2(500, 44), "UIWithDraw.balance", 32, UiKit.Ink);
        // Kept by the page, which writes the balance into it; the "0.00" is what shows until then.
        page.amountLbl = Text("amountLbl", panel.Transform, UiKit.Top, new Vector2(0, -400), new Vector2(500, 110), "0.00", 92, UiKit.Red, outline: false);
        Caption("rule", panel.Transform, UiKit.Top, new Vector2(0, -480), new Vector2(560, 44), "UIWithDraw.rule", 28, new Color(UiKit.Ink.R, UiKit.Ink.G, UiKit.Ink.B, 0.7f));
        Button("withdrawBtn", panel.Transform, UiKit.Bottom, new Vector2(0, 110), new Vector2(400, 116), "btn_green", UiKit.Green, "UIWithDraw.withdraw", page.OnClickWithdraw);
        Help(panel.Transform, UiKit.TopRight, new Vector2(-66, -140), 72, page.OnClickHelp);
        Close(panel.Transform, page.OnClickClose, new Vector2(-10, -10));

        // Has the withdraw panel's position and size and is created after it, so it covers that
        // panel fully when shown, even if both are active.
        var help = Panel("helpPanel", root.Transform, new Vector2(0, 40), new Vector2(660, 760), active: false);
        page.helpPanel = help.SceneObject;
        Title(help.Transform, "UIWithDraw.helpTitle");
        BonusArt.Caption("helpText", help.Transform, UiKit.Middle, new Vector2(0, 10), new Vector2(560, 440), "UIWithDraw.help",
            30, UiKit.Ink, wrap: true, align: TextAnchor.UpperLeft);
        Button("closeHelpBtn", help.Transform, UiKit.Bottom, new Vector2(0, 100), new Vector2(360, 110), "btn_yellow", UiKit.PacketGold, "UIWithDraw.ok", page.OnClickCloseHelp);

        // Placed clear of the panels: they end at 40 - 380 = -340 and the tip begins at -470 + 48
        // = -422.
        var tip = UiKit.Rect("tip", root.Transform, UiKit.Middle, new Vector2(0, -470), new Vector2(620, 96), active: false);
        Art(tip, "bubble", new Color(0.1f, 0.06f, 0.2f, 0.9f), true, 30);
        BonusArt.Caption("text", tip.Transform, UiKit.Middle, new Vector2(0, 6), new Vector2(580, 80), "UIWithDraw.tip", 32, UiKit.Ink);
        page.tip = tip.SceneObject;
        return root.SceneObject;
    }
}
