using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The main screen's template "Prefab/UI/MainWnd" with its home face, level face, key bar and level strip.</summary>
public static class MainWindowTemplates
{
    public static readonly Template MainWnd = new(UiControl.MainWndPath, Build);

    private static SceneObject Build(Transform? parent)
    {
        var root = new SceneObject("MainWnd", parent);
        RectTransform.Of(root).Stretch();
        var t = root.Transform;
        var ui = root.AddComponent<MainUI>();

        BuildHeader(t);
        BuildTopBar(t, ui);
        BuildCaption(t, ui);
        BuildKeyBar(t, ui);
        BuildBottom(t, ui);
        BuildHint(t);
        BuildRewardButtons(t, ui);

        // The not-enough-coins tip: a dark pill with its text, high on the screen, clear of the windows' titles and of
        // the skin panel, which rises from the bottom.
        var tip = UiKit.Panel("tip", t, UiKit.Top, new Vector2(0, -330), new Vector2(520, 96), UiKit.Shade.WithAlpha(0.88f), 48);
        tip.SceneObject.AddComponent<CanvasGroup>();
        UiKit.Caption("Text", tip.Transform, UiKit.Middle, Vector2.Zero, new Vector2(480, 80), "MainWnd.tip", 44, Color.White, outline: true);
        tip.SceneObject.AddComponent<FadeAct>().time = 1.2f;
        tip.SceneObject.SetActive(false);
        ui.tip = tip.SceneObject;
        return root;
    }

    /// <summary>A shaded band behind the top bar; taller on a 1:2 screen.</summary>
    private static void BuildHeader(Transform t)
    {
        var header = UiKit.Rect("topMask", t, UiKit.Top, Vector2.Zero, new Vector2(750, 0));
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.SizeDelta = Vector2.Zero;
        header.SceneObject.AddComponent<UIMaskLayer>();
        foreach (var (name, h) in new[] { ("bg1", 128f), ("bg2", 168f) })
        {
            var band = UiKit.Rect(name, header.Transform, UiKit.Top, new Vector2(0, -h / 2), new Vector2(0, h), active: false);
            band.AnchorMin = new Vector2(0, 1);
            band.AnchorMax = new Vector2(1, 1);
            band.SizeDelta = new Vector2(0, h);
            UiKit.Image(band, "header", new Color(0.1f, 0.07f, 0.2f, 0.28f));
        }
    }

    private static void BuildTopBar(Transform t, MainUI ui)
    {
        var money = UiKit.Panel("money", t, UiKit.TopLeft, new Vector2(150, -66), new Vector2(236, 68), UiKit.Paper, 34, "pill");
        UiKit.Icon("coin", money.Transform, UiKit.Left, new Vector2(36, 0), 60, "icon_coin", UiKit.Gold, "$");
        ui.moneyTxt = UiKit.Label("moneyTxt", money.Transform, UiKit.Left, new Vector2(140, 0), new Vector2(150, 60), "0", 38, UiKit.Ink);
        ui.moneyTxt.SceneObject.AddComponent<NumberActUI>();

        var withdraw = UiKit.Button("withdrawBtn", t, UiKit.TopLeft, WithdrawAt, WithdrawSize, UiKit.Green, () => { }, active: false);
        UiKit.Icon("cash", withdraw.Transform, UiKit.Left, new Vector2(34, 0), 52, "icon_cash", UiKit.Gold, "$").RaycastTarget = false;
        ui.withdrawNumber = UiKit.Label("number", withdraw.Transform, UiKit.Middle, new Vector2(24, 0), new Vector2(150, 56), "$0.00", 32, Color.White, outline: true);
        ui.withdrawBtn = withdraw.SceneObject;

        var setting = UiKit.Button("settingBtn", t, UiKit.TopRight, new Vector2(-66, -66), new Vector2(84, 84), UiKit.Purple, () => MainUI.instance?.showSettingUI(), "btn_settings");
        Glyph(setting, "gear", "≡");
        var pause = UiKit.Button("pauseBtn", t, UiKit.TopRight, new Vector2(-166, -66), new Vector2(84, 84), UiKit.Blue, () => MainUI.instance?.showPauseUI(), "btn_pause", active: false);
        Glyph(pause, "pause", "II");
        ui.pauseBtn = pause.SceneObject;
    }

    /// <summary>
    /// The level caption under the top row, the level strip (home face) below it and the step or time counter below that
    /// (shown on both faces of a level with a budget); the level camera keeps the stage below them (<see cref="LevelScene.TopMargin"/>).
    /// </summary>
    private static void BuildCaption(Transform t, MainUI ui)
    {
        ui.currLvTxt = UiKit.Label("currLvTxt", t, UiKit.Top, new Vector2(0, -144), new Vector2(560, 72), "", 56, Color.White, outline: true);

        var strip = UiKit.Rect("pross", t, UiKit.Top, new Vector2(0, -206), new Vector2(640, 60));
        LevelStripTemplate.Build(strip);
        ui.pross = strip.SceneObject;

        var sum = UiKit.Panel("sumCont", t, UiKit.Top, new Vector2(0, -268), new Vector2(290, 64), UiKit.Paper, 32, "pill", active: false);
        ui.needTxt = UiKit.Label("need", sum.Transform, UiKit.Left, new Vector2(82, 0), new Vector2(140, 44), "", 28, new Color(UiKit.Ink.R, UiKit.Ink.G, UiKit.Ink.B, 0.75f));
        ui.sumNumber = UiKit.Label("snum", sum.Transform, UiKit.Right, new Vector2(-76, 0), new Vector2(130, 56), "", 44, UiKit.Accent);
        ui.sumCont = sum.SceneObject;
    }

    /// <summary>The withdraw button under the coins (from the top left) and the replay button of the level face (from the bottom left).</summary>
    private static readonly Vector2 WithdrawAt = new(138, -150), WithdrawSize = new(212, 62), ReplayAt = new(112, 250), ReplaySize = new(140, 140);

    /// <summary>Canvas units of the level face kept above the key bar (down to under the withdraw button) and below it (up to over the replay button).</summary>
    private static readonly float KeyBandTop = -WithdrawAt.Y + WithdrawSize.Y / 2 + 14, KeyBandBottom = ReplayAt.Y + ReplaySize.Y / 2 + 15;
    private const float KeyBandX = 62;
    private static readonly Vector2 KeyBarSize = new(66, 530);

    /// <summary>
    /// The key bar down the left side, in a band between the withdraw button and the replay button: on a window of
    /// 9:16 and taller it stands where it always did (a little above the middle), on a shorter one it is shrunk to
    /// the band, as the reward column is, so that it never reaches under the replay button.
    /// </summary>
    private static void BuildKeyBar(Transform t, MainUI ui)
    {
        var band = UiKit.Rect("keyBand", t, UiKit.Left, Vector2.Zero, Vector2.Zero);
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(0, 1);
        band.OffsetMin = new Vector2(KeyBandX - 40, KeyBandBottom);
        band.OffsetMax = new Vector2(KeyBandX + 40, -KeyBandTop);
        var column = UiKit.Fill("keyColumn", band.Transform);
        var fit = column.SceneObject.AddComponent<FitToScreen>();
        // 20 above the window's middle, wherever the band's middle is
        var at = new Vector2(0, 20 - (KeyBandBottom - KeyBandTop) / 2);
        var holder = UiKit.Rect("rewardKey", column.Transform, UiKit.Middle, at, KeyBarSize, active: false);
        ui.keysBar = KeyBarTemplate.Build(holder);
        ui.rewardKey = holder.SceneObject;
        // the key icon stands out above the bar by KeyBarTemplate.IconAbove
        fit.Include(at + new Vector2(0, KeyBarTemplate.IconAbove / 2), KeyBarSize + new Vector2(KeyBarTemplate.IconSize - KeyBarSize.X, KeyBarTemplate.IconAbove));
    }

    private static void BuildBottom(Transform t, MainUI ui)
    {
        // Between the skin and challenge buttons, below the board.
        var start = UiKit.Button("startBtn", t, UiKit.Bottom, new Vector2(0, 262), new Vector2(310, 116), UiKit.Accent, () => MainUI.instance?.clickStart(), "btn_yellow");
        UiKit.Caption("label", start.Transform, UiKit.Middle, new Vector2(0, 4), new Vector2(290, 80), "MainWnd.start", 44, Color.White, outline: true);
        ui.startBtn = start.SceneObject;

        var skin = UiKit.Button("skinBtn", t, UiKit.BottomLeft, new Vector2(118, 262), new Vector2(156, 156), UiKit.Blue, () => MainUI.instance?.showSkinUI(), "btn_blue", 44);
        Glyph(skin, "skin", "♦");
        UiKit.Caption("label", skin.Transform, UiKit.Bottom, new Vector2(0, 26), new Vector2(150, 40), "MainWnd.skin", 30, Color.White, outline: true);
        ui.skinNew = UiKit.Dot("skinnew", skin.Transform, new Vector2(-14, -14)).SceneObject;
        ui.skinBtn = skin.SceneObject;

        var challenge = UiKit.Button("challengeBtn", t, UiKit.BottomRight, new Vector2(-118, 262), new Vector2(156, 156), UiKit.Purple, () => MainUI.instance?.showChallengeUI(), "btn_purple", 44);
        Glyph(challenge, "challenge", "★");
        UiKit.Caption("label", challenge.Transform, UiKit.Bottom, new Vector2(0, 26), new Vector2(150, 40), "MainWnd.challenge", 30, Color.White, outline: true);
        ui.challengeDot = UiKit.Dot("bg", challenge.Transform, new Vector2(-14, -14), 40).SceneObject;
        ui.challengeCount = UiKit.Label("txt", challenge.Transform, UiKit.TopRight, new Vector2(-14, -14), new Vector2(40, 40), "", 26, Color.White, active: false);
        ui.challengeBtn = challenge.SceneObject;

        var replay = UiKit.Button("replayBtn", t, UiKit.BottomLeft, ReplayAt, ReplaySize, UiKit.Green, () => MainUI.instance?.restart(), "btn_restart", 40, active: false);
        Glyph(replay, "replay", "↻");
        UiKit.Caption("label", replay.Transform, UiKit.Bottom, new Vector2(0, 24), new Vector2(136, 40), "MainWnd.replay", 28, Color.White, outline: true);
        ui.replayBtn = replay.SceneObject;

        var skipAt = new Vector2(-112, 250);
        var skip = UiKit.Button("skipBtn", t, UiKit.BottomRight, skipAt, new Vector2(140, 140), UiKit.Accent, () => MainUI.instance?.nextLevel(), "btn_skip", 40);
        Glyph(skip, "skip", "»");
        UiKit.Caption("label", skip.Transform, UiKit.Bottom, new Vector2(0, 24), new Vector2(136, 40), "MainWnd.skip", 28, Color.White, outline: true);
        UiKit.Panel("ad", skip.Transform, UiKit.TopRight, new Vector2(-10, -10), new Vector2(44, 30), UiKit.Badge, 10);
        UiKit.Label("adTxt", skip.Transform, UiKit.TopRight, new Vector2(-10, -10), new Vector2(44, 30), "AD", 20, Color.White);
        ui.skipBtn = skip.SceneObject;
        ui.skipPos = UiKit.Rect("skipPos", t, UiKit.BottomRight, skipAt, new Vector2(10, 10)).SceneObject;
    }

    /// <summary>
    /// The hint button between the replay and skip buttons of the level face, with its price, and the notice shown
    /// when no win fits what the level has left. <see cref="HintButton"/> shows the button while a level is played.
    /// </summary>
    private static void BuildHint(Transform t)
    {
        var holder = UiKit.Rect("hint", t, UiKit.Bottom, new Vector2(0, 250), new Vector2(140, 140));
        var hint = holder.SceneObject.AddComponent<HintButton>();
        var button = UiKit.Button("hintBtn", holder.Transform, UiKit.Middle, Vector2.Zero, new Vector2(140, 140), UiKit.Purple, () => hint.OnPress(), "btn_hint", 40, active: false);
        Glyph(button, "hint", "?");
        UiKit.Caption("label", button.Transform, UiKit.Bottom, new Vector2(0, 24), new Vector2(136, 40), "MainWnd.hint", 28, Color.White, outline: true);
        UiKit.Panel("price", button.Transform, UiKit.TopRight, new Vector2(-12, -12), new Vector2(56, 30), UiKit.Gold, 12);
        hint.price = UiKit.Label("priceTxt", button.Transform, UiKit.TopRight, new Vector2(-12, -12), new Vector2(56, 30), "", 22, UiKit.Ink);
        hint.button = button.SceneObject;

        // the notice that no hint is given: a dark pill edged in the hint's violet, over the ropes
        var noWin = UiKit.Panel("hintNone", t, UiKit.Middle, new Vector2(0, 40), new Vector2(640, 100), HintMarker.Colour, 50);
        noWin.SceneObject.AddComponent<CanvasGroup>();
        UiKit.Panel("shade", noWin.Transform, UiKit.Middle, Vector2.Zero, new Vector2(632, 92), UiKit.Ink.WithAlpha(0.92f), 46);
        var says = UiKit.Caption("Text", noWin.Transform, UiKit.Middle, Vector2.Zero, new Vector2(600, 80), "MainWnd.hintNone", 38, Color.White);
        noWin.SceneObject.AddComponent<FadeAct>().time = 1.6f;
        noWin.SceneObject.SetActive(false);
        hint.noWin = noWin.SceneObject;
        hint.noWinText = says.GetComponent<Braidly.Engine.Localization.LocalizedText>();
    }


    /// <summary>Canvas units of the home face kept above the reward column (top bar, caption, level strip) and below it (skin and challenge buttons).</summary>
    public const float RewardColumnTop = 250, RewardColumnBottom = 372;
    private const float SideButton = 104, SideCaption = 40;

    /// <summary>
    /// The reward buttons down the right side, each with its caption under it, hidden until the reward layer shows
    /// them. They stand in a column between the level strip and the challenge button, centred in that band and
    /// shrunk together when the window is too short for all four.
    /// </summary>
    private static void BuildRewardButtons(Transform t, MainUI ui)
    {
        var band = UiKit.Rect("rewardBand", t, UiKit.Right, Vector2.Zero, new Vector2(150, 0));
        ui.rewardBand = band.SceneObject;
        band.AnchorMin = new Vector2(1, 0);
        band.AnchorMax = new Vector2(1, 1);
        band.OffsetMin = new Vector2(-143, RewardColumnBottom);
        band.OffsetMax = new Vector2(7, -RewardColumnTop);
        var column = UiKit.Fill("rewardBtns", band.Transform);
        var fit = column.SceneObject.AddComponent<FitToScreen>();
        fit.DesignSize = new Vector2(150, 4 * SideButton + 4 * SideCaption);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = SideCaption;
        group.Padding = new Padding(0, 0, 0, SideCaption);
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var c = column.Transform;

        SceneObject Side(string name, string texture, Color color) =>
            UiKit.Button(name, c, UiKit.Middle, Vector2.Zero, new Vector2(SideButton, SideButton), color, null, texture, 32, active: false).SceneObject;

        ui.SignBtn = Side("SignBtn", "btn_sign", UiKit.Green);
        Glyph(ui.SignBtn.GetComponent<Button>(), "sign", "✓", "signin_cell_today");
        UiKit.Caption("label", ui.SignBtn.Transform, UiKit.Bottom, new Vector2(0, -14), new Vector2(130, 32), "MainWnd.sign", 24, Color.White, outline: true);
        ui.signNew = UiKit.Dot("new", ui.SignBtn.Transform, new Vector2(-10, -10), 28).SceneObject;

        ui.BubbleBtn = Side("BubbleBtn", "btn_bubble", UiKit.Blue);
        Glyph(ui.BubbleBtn.GetComponent<Button>(), "bubble", "◎", "icon_cash");
        var get = UiKit.Fill("get", ui.BubbleBtn.Transform);
        ui.bubbleGet = get.SceneObject;
        UiKit.Caption("label", get.Transform, UiKit.Bottom, new Vector2(0, -14), new Vector2(130, 32), "MainWnd.bubble", 24, Color.White, outline: true);
        ui.bubbleAd = UiKit.Panel("ad", get.Transform, UiKit.TopRight, new Vector2(-12, -12), new Vector2(40, 26), UiKit.Badge, 8, active: false).SceneObject;
        var unget = UiKit.Fill("unget", ui.BubbleBtn.Transform);
        ui.bubbleUnget = unget.SceneObject;
        ui.bubbleTime = UiKit.Label("time", unget.Transform, UiKit.Bottom, new Vector2(0, -14), new Vector2(108, 32), "00:00", 26, Color.White, outline: true);

        ui.BonusRainBtn = Side("BonusRainBtn", "btn_rain", UiKit.Gold);
        Glyph(ui.BonusRainBtn.GetComponent<Button>(), "rain", "●", "redpacket_closed");
        ui.rainNum = UiKit.Label("num", ui.BonusRainBtn.Transform, UiKit.Bottom, new Vector2(0, -14), new Vector2(120, 32), "", 22, Color.White, outline: true);

        ui.PrizeCenterBtn = Side("PrizeCenterBtn", "btn_prize", UiKit.Purple);
        UiKit.Caption("label", ui.PrizeCenterBtn.Transform, UiKit.Bottom, new Vector2(0, -14), new Vector2(130, 32), "MainWnd.prize", 24, Color.White, outline: true);
        var bg = UiKit.Fill("bg", ui.PrizeCenterBtn.Transform);
        ui.prizeBg = bg.Transform;
        // The first prize of the button's cycle shows from the start; the cycle turns to the next one after it.
        var prize = UiKit.Image(UiKit.Rect("Icon", bg.Transform, UiKit.Middle, Vector2.Zero, new Vector2(72, 72)), null, UiKit.Gold, 36);
        if (PrizeIcons.Sprite(MainUI.PrizeIconIds[0]) is { } first)
        {
            prize.Sprite = first;
            prize.Color = Color.White;
            prize.PreserveAspect = true;
        }
        ui.prizeIcon = prize.SceneObject;
        ui.prizeGuide = UiKit.Dot("guide", ui.PrizeCenterBtn.Transform, new Vector2(-10, -10), 28).SceneObject;
    }

    /// <summary>The button's picture: the texture "UI/<paramref name="texture"/>" (default "icon_<paramref name="icon"/>"), or a short caption.</summary>
    private static void Glyph(Button? b, string icon, string fallback, string? texture = null)
    {
        if (b == null) return;
        var size = RectTransform.Of(b.SceneObject).SizeDelta;
        var face = b.GetComponent<Image>();
        if (face?.Sprite != null && face.Type != ImageType.Sliced) return; // the button's own picture shows what it does
        bool captioned = b.Transform.Find("label") != null || size.X > 120;
        var at = new Vector2(0, captioned ? size.Y * 0.1f : 0);
        var img = UiKit.Image(UiKit.Rect("icon", b.Transform, UiKit.Middle, at, size * 0.5f), texture ?? "icon_" + icon, Color.Clear, sliced: false);
        if (img.Sprite == null && fallback != null)
            UiKit.Label("glyph", b.Transform, UiKit.Middle, at, size, fallback, (int)(size.Y * (captioned ? 0.36f : 0.44f)), Color.White, outline: true);
    }
}
