/*
 * Builds the windows shown when a level is won, lost or paused. Each builder creates the root and
 * its behaviour component, then binds buttons and toggles to that component's methods and stores
 * in its fields the widgets it has to change. Parts that belong to a later step are built at once
 * but inactive, so the component moves between steps by switching objects on and off. Positions
 * are worked out by hand against their neighbours, so a size or offset should not be changed
 * alone.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using static Braidly.Game.WindowKit;

namespace Braidly.Game;

/// <summary>The templates of the windows that end a level: result, fail and pause.</summary>
public static class ResultTemplates
{
    public static readonly Template ResultWnd = new("Prefab/UI/ResultWnd", BuildResult);
    public static readonly Template FailWnd = new("Prefab/UI/FailWnd", BuildFail);
    public static readonly Template PauseWnd = new("Prefab/UI/PauseWnd", BuildPause);

    private static SceneObject BuildResult(Transform? parent)
    {
        var root = Root("ResultWnd", parent);
        var ui = root.AddComponent<WinResultUI>();
        var t = root.Transform;

        // The middle star (i = 1) is larger and higher: 150 wide at y 480, against 120 at 452 and
        // x = -130 and 130 for the side ones. The side tops are 452 + 60 = 512, the number used
        // for the fit below.
        for (int i = 0; i < 3; i++) Star("star" + (i + 1), t, new Vector2((i - 1) * 130, i == 1 ? 480 : 452), i == 1 ? 150 : 120);
        // the side stars (their tops 512 above the middle) stay below the money bar and the withdraw button, which
        // reach 103 down from the top edge; the claim buttons below reach less far from the middle
        const float starsTop = 512, topBarDepth = 103, gap = 10;
        // The area is centred on the middle of the window, so the height needed above it is
        // doubled: 2 * (512 + 103 + 10) = 1250. If the stars or the top bar move, the constants
        // must follow.
        UiKit.FitWindow(root).Include(Vector2.Zero, new Vector2(580, 2 * (starsTop + topBarDepth + gap)));
        var ribbon = UiKit.Panel("title", t, UiKit.Middle, new Vector2(0, 352), new Vector2(580, 112), UiKit.Accent, 40);
        Caption("txt", ribbon.Transform, Vector2.Zero, new Vector2(580, 112), "ResultWnd.title", 54, Color.White, outline: true);

        // Anchored to the top left corner. Its lower edge lies 65 + 38 = 103 below the top, which
        // is where topBarDepth comes from; the withdraw button reaches 70 + 32 = 102.
        var money = UiKit.Panel("money", t, new Vector2(0, 1), new Vector2(160, -65), new Vector2(250, 76), UiKit.Ink, 38);
        Coin("coin", money.Transform, new Vector2(-78, 0), 56);
        // This plain label in the top bar is moneyTxt; the animated number on the normal button is
        // moneytxt. The two fields differ only in the case of one letter.
        ui.moneyTxt = UiKit.Label("moneyTxt", money.Transform, UiKit.Middle, new Vector2(24, 0), new Vector2(140, 60), "0", 34, Color.White, TextAnchor.MiddleLeft);

        var withdraw = UiKit.Button("withdrawBtn", t, new Vector2(1, 1), new Vector2(-120, -70), new Vector2(200, 64), UiKit.Green, ui.ClickWithdraw, active: false);
        ui.withdrawNumber = UiKit.Label("number", withdraw.Transform, UiKit.Middle, Vector2.Zero, new Vector2(200, 64), "$0.00", 32, Color.White, outline: true);
        ui.withdrawBtn = withdraw.SceneObject;

        var bar = UiKit.Panel("rightBar", t, UiKit.Middle, new Vector2(0, 66), new Vector2(580, 420), UiKit.Paper, 40, "panel", active: false);
        // The panel takes raycasts, so presses on it do not reach what lies behind.
        bar.RaycastTarget = true;
        ui.rightBar = bar.SceneObject;
        var b = bar.Transform;
        Caption("caption", b, new Vector2(-80, 150), new Vector2(380, 60), "ResultWnd.gift", 34, UiKit.Ink);
        GiftBox("giftIcon", b, new Vector2(-80, -5), 170);
        var pct = UiKit.Label("progresstxt", b, UiKit.Middle, new Vector2(-80, -150), new Vector2(300, 80), "0%", 58, UiKit.Accent, outline: true, active: false);
        // The label's text is driven by the NumberActUI on the same object, with "%" as its tag.
        // The label starts hidden, so its "0%" is not seen until WinResultUI shows it.
        ui.progresstxt = pct.SceneObject.AddComponent<NumberActUI>();
        ui.progresstxt.btag = "%";
        var track = UiKit.Panel("track", b, UiKit.Middle, new Vector2(190, -30), new Vector2(76, 280), UiKit.Soft, 22);
        var fill = UiKit.Rect("mask", track.Transform, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(76, 0), active: false);
        // With the pivot at the bottom and a height of 0, the bar grows upwards from the foot of
        // the track when its height is raised; a full track is 280. The position is set again
        // after the pivot, to keep the foot on the track's lower edge.
        fill.Pivot = new Vector2(0.5f, 0);
        fill.AnchoredPosition = Vector2.Zero;
        ui.mask = UiKit.Image(fill, null, UiKit.Gold, 10);
        // Stands just above the track: the track's top is at -30 + 140 = 110 and this box starts
        // at 148 - 35 = 113.
        ui.giftOutline = GiftBox("gift_outline", b, new Vector2(190, 148), 70, active: false).SceneObject;

        // The larger claim button, marked with the video tag, calls getReward, while "normalbtn"
        // below calls goNextGame. Both start hidden, and 26 units separate them (-300 to -326).
        var dbl = UiKit.Button("doublebtn", t, UiKit.Middle, new Vector2(0, -240), new Vector2(480, 120), UiKit.Green, ui.getReward, active: false);
        ui.doubleCoin = Coin("coin", dbl.Transform, new Vector2(-170, 0), 68).Transform;
        var maxTxt = UiKit.Label("maxmoneytxt", dbl.Transform, UiKit.Middle, new Vector2(-60, 0), new Vector2(140, 80), "0", 50, Color.White, TextAnchor.MiddleLeft, true);
        ui.maxmoneytxt = maxTxt.SceneObject.AddComponent<NumberActUI>();
        Caption("label", dbl.Transform, new Vector2(120, 0), new Vector2(200, 80), "ResultWnd.triple", 36, Color.White, outline: true);
        VideoTag(dbl.Transform);
        ui.doublebtn = dbl.SceneObject;

        var nrm = UiKit.Button("normalbtn", t, UiKit.Middle, new Vector2(0, -372), new Vector2(360, 92), UiKit.Blue, ui.goNextGame, active: false);
        ui.normalCoin = Coin("coin", nrm.Transform, new Vector2(-120, 0), 54).Transform;
        var moneyTxt = UiKit.Label("moneytxt", nrm.Transform, UiKit.Middle, new Vector2(-30, 0), new Vector2(110, 70), "0", 40, Color.White, TextAnchor.MiddleLeft, true);
        ui.moneytxt = moneyTxt.SceneObject.AddComponent<NumberActUI>();
        Caption("label", nrm.Transform, new Vector2(95, 0), new Vector2(150, 70), "ResultWnd.claim", 34, Color.White, outline: true);
        ui.normalbtn = nrm.SceneObject;
        return root;
    }

    /// <summary>
    /// Lays out two views on one card: the revive offer, shown first, and the restart view, hidden
    /// at first. They use the same space, so only one may be active at a time.
    /// </summary>
    private static SceneObject BuildFail(Transform? parent)
    {
        var root = Root("FailWnd", parent);
        var ui = root.AddComponent<FailUI>();
        var card = Card(root.Transform, new Vector2(0, 20), new Vector2(600, 760));

        var title = Caption("title", card, new Vector2(0, 300), new Vector2(540, 90), "FailWnd.title", 56, UiKit.Accent, outline: true);
        var revive = Caption("Text", card, new Vector2(0, 215), new Vector2(540, 60), "FailWnd.revive", 34, UiKit.Ink);

        // the revive offer: its bonus and the countdown bar running down
        var circle = UiKit.Panel("circle", card, UiKit.Middle, new Vector2(0, 50), new Vector2(460, 220), UiKit.Soft, 32);
        // Starts empty; FailUI holds the label to write the bonus into it.
        ui.des = UiKit.Label("des", circle.Transform, UiKit.Middle, new Vector2(0, 40), new Vector2(420, 90), "", 48, UiKit.Ink);
        var track = UiKit.Panel("track", circle.Transform, UiKit.Middle, new Vector2(0, -55), new Vector2(380, 34), new Color(0.2f, 0.15f, 0.35f, 0.18f), 17);
        ui.circleImg = UiKit.Image(UiKit.Fill("ring", track.Transform), null, UiKit.Green, 17);
        // As a filled image the bar is cut off horizontally by its fill amount, so the countdown
        // can run without resizing the rectangle or squashing its rounded ends.
        ui.circleImg.Type = ImageType.Filled;
        ui.circleImg.FillMethod = FillMethod.Horizontal;
        // The bonus text shrinks from 48 down to 18 at the least to stay inside its 420 by 90 box.
        ui.des.BestFit = true;
        ui.des.MaxSize = 48;
        ui.des.MinSize = 18;

        var pay = CaptionButton("btn_pay", card, new Vector2(0, -175), new Vector2(440, 112), UiKit.Green, "FailWnd.pay", 42, ui.ShowRestartInit);
        VideoTag(pay.Transform);
        var decline = CaptionButton("btn_close", card, new Vector2(0, -295), new Vector2(320, 70), Color.Clear, "FailWnd.no", 32, ui.ShowNextInit, textColor: UiKit.Muted);
        // The list holds each part of the offer directly on the card, including the title. A new
        // widget for this view must be added here, or it would stay on screen behind the restart
        // view.
        ui.reviveOffer.AddRange(new[] { circle.SceneObject, revive.SceneObject, pay.SceneObject, decline.SceneObject, title.SceneObject });

        // Spans y from -60 to 320, across the offer's title, text and circle, which is why it
        // starts inactive.
        var top = UiKit.Rect("bgtop", card, UiKit.Middle, new Vector2(0, 130), new Vector2(540, 380), active: false);
        Caption("txt", top.Transform, new Vector2(0, 110), new Vector2(540, 90), "FailWnd.again", 56, UiKit.Accent, outline: true);
        Caption("des", top.Transform, new Vector2(0, -40), new Vector2(460, 150), "FailWnd.hint", 32, UiKit.Ink, wrap: true);
        var rest = CaptionButton("btn_rest", card, new Vector2(0, -200), new Vector2(440, 112), UiKit.Blue, "FailWnd.restart", 42, ui.restart, active: false);
        // The counterpart of reviveOffer. The restart button overlaps "btn_pay" (-256 to -144
        // against -231 to -119), so the two lists have to be switched in opposite directions.
        ui.restartView.AddRange(new[] { top.SceneObject, rest.SceneObject });
        return root;
    }

    private static SceneObject BuildPause(Transform? parent)
    {
        var root = Root("PauseWnd", parent);
        var ui = root.AddComponent<PauseUI>();
        var card = Card(root.Transform, new Vector2(0, 20), new Vector2(600, 880));
        Caption("title", card, new Vector2(0, 358), new Vector2(540, 90), "PauseWnd.title", 56, UiKit.Ink);

        (Toggle, SceneObject) Row(int n, string key, Action<bool> changed)
        {
            // Rows count from 1 and stand 105 apart: 235, 130, 25 and -80. A fifth would stand at
            // -185 and run into the resume button, whose top is at -180.
            float y = 235 - (n - 1) * 105;
            Caption("label" + n, card, new Vector2(-110, y), new Vector2(300, 70), key, 36, UiKit.Ink, align: TextAnchor.MiddleLeft);
            var sw = UiKit.Rect("tog" + n, card, UiKit.Middle, new Vector2(170, y), new Vector2(150, 72));
            // The background takes the presses for the toggle, so the whole 150 by 72 face works,
            // not only the knob.
            UiKit.Image(sw, null, UiKit.Green, 36).RaycastTarget = true;
            var toggle = sw.SceneObject.AddComponent<Toggle>();
            // The off face covers the green background and carries a knob of its own at the left.
            // It starts hidden, so a row looks on until its value changes or PauseUI sets it.
            var off = UiKit.Panel("tbar" + n, sw.Transform, UiKit.Middle, Vector2.Zero, new Vector2(150, 72), UiKit.Muted, 36, active: false);
            UiKit.Panel("knob", off.Transform, UiKit.Middle, new Vector2(-38, 0), new Vector2(60, 60), Color.White, 30);
            // The toggle's own graphic is the right-hand knob, which stands for the on state; the
            // left one belongs to the off face.
            toggle.Graphic = UiKit.Panel("on", sw.Transform, UiKit.Middle, new Vector2(38, 0), new Vector2(60, 60), Color.White, 30);
            // The off face (its knob at the left) follows the switch itself, also where the window keeps no flag.
            toggle.ValueChanged += on => off.SceneObject.SetActive(!on);
            // Added second, so the off face already matches the new value when the window's
            // handler runs.
            toggle.ValueChanged += changed;
            return (toggle, off.SceneObject);
        }
        (ui.tog1, ui.tbar1) = Row(1, "PauseWnd.music", ui.changeMusic);
        (ui.tog2, ui.tbar2) = Row(2, "PauseWnd.sound", ui.changeMefect);
        (ui.tog3, ui.tbar3) = Row(3, "PauseWnd.vibrate", ui.changeShake);
        (ui.tog4, ui.tbar4) = Row(4, "PauseWnd.auto", ui.changeAutoTarget);

        // Resume closes this window and home calls backToMain; neither button is stored, since
        // PauseUI only needs the toggles and their off faces.
        CaptionButton("btn_resume", card, new Vector2(0, -232), new Vector2(440, 104), UiKit.Green, "PauseWnd.resume", 40, ui.close);
        CaptionButton("btn_home", card, new Vector2(0, -338), new Vector2(440, 84), UiKit.Blue, "PauseWnd.home", 34, ui.backToMain);
        return root;
    }
}
