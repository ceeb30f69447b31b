using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The main screen, always present over the level scene: the home face before a level starts (level caption, coins, level
/// strip, skin and challenge buttons) and the level face while it runs (replay, skip, the step or time counter). It starts
/// and restarts levels, decides what follows a won level, and is the parent of every window.
/// </summary>
public partial class MainUI : Behaviour
{
    public const string ResultWnd = "Prefab/UI/ResultWnd", ChestWnd = "Prefab/UI/ChestWnd", FailWnd = "Prefab/UI/FailWnd",
        CLFailWnd = "Prefab/UI/CLFailWnd", CLWinWnd = "Prefab/UI/CLWinWnd", CLRWnd = "Prefab/UI/CLRWnd", GiftWnd = "Prefab/UI/GiftWnd",
        GuideWnd = "Prefab/UI/GuideWnd", FiveStarWnd = "Prefab/UI/FiveStarWnd", SettingWnd = "Prefab/UI/SettingWnd",
        SkinWnd = "Prefab/UI/SkinWnd", ChallengeWnd = "Prefab/UI/ChallengeWnd", PauseWnd = "Prefab/UI/PauseWnd";
    public const string SkipVideoId = LevelFlow.SkipVideoId;
    public const float SkipDelay = 5f, SkipSlideSeconds = 1f;

    public static MainUI? instance { get => GameSession.Current.MainUI; set => GameSession.Current.MainUI = value; }

    public Text? bubbleTime;
    public SceneObject? startBtn;
    public SceneObject? rewardKey;
    public SceneObject? replayBtn;
    public SceneObject? skipBtn;
    public SceneObject? challengeBtn;
    public SceneObject? skinBtn;
    public SceneObject? withdrawBtn, BubbleBtn, BonusRainBtn, SignBtn, PrizeCenterBtn;
    public Text? moneyTxt;
    public Text? currLvTxt;
    public SceneObject? pross;
    public SceneObject? sumCont;
    public SceneObject? resultUI;
    public Text? snumtxt;
    public SceneObject? skipPos;
    public SceneObject? skinUI;
    public SceneObject? specialUI;
    public SceneObject? tip;
    public Material ImageGrey = UiMaterials.Grey;
    public bool stopRestart;

    /// <summary>The pause button of the level face; the settings button shows on both faces.</summary>
    public SceneObject? pauseBtn;
    /// <summary>The key bar inside <see cref="rewardKey"/>; the stage aims the flying keys at it.</summary>
    public KeysBar? keysBar;

    // The parts of the buttons above, set by the template: the badges, the counter's caption and number (the number
    // becomes snumtxt when the counter first shows), the balance, the rain's plays, the bubble's faces, the prize button's picture.
    public SceneObject? skinNew, challengeDot, signNew, bubbleGet, bubbleUnget, bubbleAd, prizeGuide, prizeIcon, rewardBand;
    public Text? challengeCount, needTxt, sumNumber, withdrawNumber, rainNum;
    public Transform? prizeBg;

    private static GameControl Game => GameControl.Instance;
    private static PlayerVo? Player => DataControl.Instance.playerVo;

    protected override void Awake()
    {
        instance = this;
        GameManager.startHandler += StartGameHandler;
        GameManager.handler += initGameHanlder;
        GameLanguage.ApplyStored();
        SceneObject.DontDestroyOnLoad(SceneObject);
        AdMgr.Ins.ShowBanner(AdMgr.BannerId);
        InitRewards();
    }

    protected override void Start()
    {
        initMainUI();
        initGameHanlder();
    }

    protected override void OnDestroy()
    {
        GameManager.startHandler -= StartGameHandler;
        GameManager.handler -= initGameHanlder;
        ReleaseRewards();
        if (instance == this) instance = null;
    }

    // ---- the two faces ----

    /// <summary>The home face: start prompt, skin and challenge buttons, the level strip; the skip button leaves the screen.</summary>
    public void initMainUI()
    {
        if (skipBtn != null) Tween.StopAll(skipBtn);
        stopRestart = false;
        if (snumtxt != null) sumCont?.SetActive(false);
        startBtn?.SetActive(true);
        rewardKey?.SetActive(false);
        replayBtn?.SetActive(false);
        pauseBtn?.SetActive(false);
        if (skipBtn != null)
        {
            var p = skipBtn.Transform.Position;
            Tween.Move(skipBtn, new Vector3(Screen.Width + 300, p.Y, p.Z), 0.01f).SetEase(Ease.Linear).OnComplete(skipActComp);
        }
        skinBtn?.SetActive(true);
        // The level face hides the challenge and bonus rain buttons too: the home face brings them back with the
        // others, or the challenges and the rain could not be reached again after the first level.
        challengeBtn?.SetActive(true);
        if (SwMgr.Ins.ShowBonus)
        {
            SignBtn?.SetActive(true);
            BubbleBtn?.SetActive(true);
            BonusRainBtn?.SetActive(true);
            if (SwMgr.Ins.phoneOpen == 1) PrizeCenterBtn?.SetActive(true);
        }
        pross?.SetActive(true);
        RefreshSkinBadge();
        RefreshChallengeBadge();
        RenderPrizeCenter();
    }

    private void skipActComp() => skipBtn?.SetActive(false);

    /// <summary>The level face: replay, skip (sliding in after 5 s), the key bar; the home buttons hide.</summary>
    public void hideMainUI()
    {
        if (skipBtn != null) Tween.StopAll(skipBtn);
        startBtn?.SetActive(false);
        rewardKey?.SetActive(true);
        replayBtn?.SetActive(true);
        pauseBtn?.SetActive(true);
        if (skipBtn != null && skipPos != null)
            Tween.Move(skipBtn, skipPos.Transform.Position, SkipSlideSeconds).SetDelay(SkipDelay).SetEase(Ease.Linear);
        foreach (var o in new[] { challengeBtn, skinBtn, SignBtn, PrizeCenterBtn, BubbleBtn, BonusRainBtn, pross }) o?.SetActive(false);
        bool challenge = Game.isSpecialLevel;
        skipBtn?.SetActive(!challenge);
        rewardKey?.SetActive(!challenge);
    }

    /// <summary>Switches to the level face and starts the level.</summary>
    public void startGame()
    {
        hideMainUI();
        Game.StartGame();
    }

    /// <summary>Refresh on <c>ToInitGame</c>: the skin badge, the coin count and the level caption.</summary>
    public void initGameHanlder()
    {
        if (!SceneObject.ActiveSelf) return;
        RefreshSkinBadge();
        var player = Player;
        var counter = moneyTxt?.GetComponent<NumberActUI>();
        if (counter != null && player != null)
        {
            counter.min = counter.max;
            counter.max = player.money;
            counter.updateChange();
        }
        if (currLvTxt == null) return;
        if (Game.isSpecialLevel)
        {
            currLvTxt.SceneObject.SetActive(false);
            return;
        }
        currLvTxt.SceneObject.SetActive(true);
        Localized(currLvTxt).SetKey("MainWnd.chapter", player?.currLevel ?? 1);
    }

    /// <summary>On <c>ToStartGame</c>: back to the home face for the level being loaded.</summary>
    public void StartGameHandler()
    {
        Game.initGame();
        initMainUI();
        AdMgr.Ins.ShowBanner(AdMgr.BannerId);
    }

    private void RefreshSkinBadge()
    {
        var player = Player;
        if (skinNew == null || player == null) return;
        skinNew.SetActive(player.money >= DataControl.Instance.getGlobalInt(GlobalVo.SkinDrawPrice));
    }

    private void RefreshChallengeBadge()
    {
        var player = Player;
        if (challengeBtn == null || player == null) return;
        int fresh = player.specialMap.Count(v => v == -1);
        challengeDot?.SetActive(fresh > 0);
        challengeCount?.SceneObject.SetActive(fresh > 0);
        if (challengeCount != null && fresh > 0) challengeCount.Content = fresh.ToString();
    }

    // ---- level control ----

    /// <summary>The replay button: the level's course reloads it and goes on (refused after several ropes came free at once).</summary>
    public void restart() => Game.flow.Replay();

    /// <summary>The skip button: the level's course plays a rewarded video, then counts the level as won without the key chest.</summary>
    public void nextLevel() => Game.flow.Skip();

    /// <summary>What follows a win, chosen by the level's course: the key chest when due, the challenge result, the win packet.</summary>
    public void EndGameHandler(int sta)
    {
        if (sta == 1) Game.flow.FollowWin();
    }

    /// <summary>Shows the step (<paramref name="type"/> 1) or time (2) counter of the level face.</summary>
    public void updateSpecialTxt(int num, int type)
    {
        if (sumCont == null) return;
        snumtxt ??= sumNumber;
        sumCont.SetActive(true);
        var need = needTxt;
        switch (type)
        {
            case 2:
                if (need != null) Localized(need).SetKey("MainWnd.require2");
                if (snumtxt != null) snumtxt.Content = string.Format("{0:D2}:{1:D2}", num / 60, num % 60);
                break;
            case 1:
                if (need != null) Localized(need).SetKey("MainWnd.require1");
                if (snumtxt != null) snumtxt.Content = num.ToString();
                break;
        }
    }

    /// <summary>
    /// Screen position of the key bar's filled top: <see cref="GameManager.INV_LEN"/> × the player's keys above its base,
    /// where the flying keys land.
    /// </summary>
    public Vector2 keyBarScreenPos()
    {
        var bar = keysBar?.bar;
        if (bar == null) return Vector2.Zero;
        var rt = bar.RectTransform;
        int keys = DataControl.Instance.playerVo?.currKeys ?? 0;
        return rt.LocalToScreenPoint(new Vector2(rt.Rect.Center.X, rt.Rect.Y + GameManager.INV_LEN * keys));
    }

    // ---- windows ----

    private SceneObject? OpenWindow(string path, bool holdsStart)
    {
        var wnd = UiWindow.Open(path, Transform);
        if (wnd != null && holdsStart) Game.isShowSet = true;
        return wnd;
    }

    public void showResultWinUI()
    {
        if (UiWindow.IsOpen(resultUI))
        {
            resultUI.SetActive(true);
            resultUI.Transform.SetAsLastSibling();
            return;
        }
        resultUI = OpenWindow(ResultWnd, false);
    }

    public void showChestWndUI() => OpenWindow(ChestWnd, true);
    public void showFailUI() => OpenWindow(FailWnd, true);
    public void showSpecialFailUI() => OpenWindow(CLFailWnd, true);
    public void showSpecialWinUI() => OpenWindow(CLWinWnd, true);
    public void showGiftUI() => OpenWindow(GiftWnd, true);
    public void showGuideUI() => OpenWindow(GuideWnd, true);
    public void showFiveStarUI() => OpenWindow(FiveStarWnd, true);
    public void showPauseUI() => OpenWindow(PauseWnd, true);

    /// <summary>
    /// The challenge offer for <paramref name="row"/>; the window gets the row before it is placed. It comes up over the
    /// home face after an unlock, so like the other windows there it holds the level's start until it is accepted or closed.
    /// </summary>
    public void showSuperUI(StageSpecialVo? row)
    {
        var template = Resources.Load<Template>(CLRWnd);
        if (template == null)
        {
            Debuger.LogError("window template missing: " + CLRWnd);
            return;
        }
        var wnd = SceneObject.Instantiate(template, Transform);
        wnd.GetComponent<SuperUI>()?.initCurrLevel(row);
        UiWindow.Place(wnd);
        Game.isShowSet = true;
    }

    public void showSettingUI()
    {
        if (stopRestart) return;
        OpenWindow(SettingWnd, true);
    }

    /// <summary>The column of reward buttons on the right of the home face.</summary>
    public SceneObject? RewardColumn => rewardBand;

    public void showSkinUI()
    {
        if (Game.currStatus == GameStatus.START || UiWindow.IsOpen(skinUI)) return;
        pross?.SetActive(false);
        skinNew?.SetActive(false);
        challengeBtn?.SetActive(false);
        RewardColumn?.SetActive(false); // the skin panel rises over the column; the window shows it again when it closes
        skinUI = OpenWindow(SkinWnd, true);
    }

    public void showChallengeUI()
    {
        if (Game.currStatus == GameStatus.START || UiWindow.IsOpen(specialUI)) return;
        pross?.SetActive(false);
        skinBtn?.SetActive(false);
        specialUI = OpenWindow(ChallengeWnd, true);
    }

    /// <summary>The start button of the home face: the same as a tap on the empty screen.</summary>
    public void clickStart()
    {
        var game = Game;
        if (game.currStatus != GameStatus.INIT || game.isShowSet) return;
        startGame();
    }

    /// <summary>Receiver of the unused balance-tip notification.</summary>
    public void RefreshWithDrawTip() { }

    /// <summary>The sign-in badge: shown exactly while today's sign-in is still to do (the check starts a new sign-in day).</summary>
    public void CheckSignView()
    {
        BonusMgr.Ins.IsSignToday();
        signNew?.SetActive(BonusMgr.Ins.IsSign == 1);
    }

    public const string BonusAniPath = "UIBonus/bonusAni";
    public const float BonusAniSeconds = 1.5f;

    /// <summary>The coin burst after a packet was taken: the coin sound and "UIBonus/bonusAni" for 1.5 s.</summary>
    public void playGetBonusAni()
    {
        Game.playSoundEffect("au_getcoin");
        var burst = UiWindow.Open(BonusAniPath, Transform);
        if (burst != null) SceneObject.Destroy(burst, BonusAniSeconds);
    }

    private static LocalizedText Localized(Text text) =>
        text.GetComponent<LocalizedText>() ?? text.SceneObject.AddComponent<LocalizedText>();
}
