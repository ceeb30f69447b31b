using Braidly.Engine;
using Braidly.Game;

namespace Braidly.Desktop;

/// <summary>
/// Opens one screen of the game shortly after the first level frame, as a player would reach it, so a screenshot can
/// show it (<c>--open NAME</c>).
/// </summary>
public sealed class ScreenOpener
{
    /// <summary>Seconds after the first level frame before the screen opens, so the home face has settled.</summary>
    private const float SettleSeconds = 0.6f;
    /// <summary>Seconds a screen waits for the reward layer to log in before it opens anyway.</summary>
    private const float LoginWaitSeconds = 6f;
    /// <summary>Seconds after the login before a screen opens, so the packets the login hands out are there to be closed.</summary>
    private const float AfterLoginSeconds = 1f;
    /// <summary>Seconds before the second step of a screen: the tab chosen in "skin-pins" and "skin-charms", the hint pressed.</summary>
    private const float SecondStepSeconds = 0.5f;
    /// <summary>
    /// Seconds before the tour looks (<see cref="ScreenTour.SettleSeconds"/> after the screen opened) at which a notice
    /// that fades is brought up ("hint-none") and a lifted pin is sent to its bottom ("move"), so the tour sees the
    /// notice and the pin on its way.
    /// </summary>
    private const float NoticeLeadSeconds = 0.6f, TravelLeadSeconds = 0.25f;

    /// <summary>The main screen; the opener acts only once it stands (<see cref="Tick"/> waits for it).</summary>
    private static MainUI Main => MainUI.instance ?? throw new InvalidOperationException("the main screen is not up");

    private static readonly Dictionary<string, Action<ScreenOpener>> Screens = new()
    {
        ["home"] = _ => CloseRewardPages(),
        ["level"] = _ => StartLevel(),
        // the "How to play" guide a first-level player meets, over the level face
        ["guide"] = _ => OverLevel(() => Main.showGuideUI()),
        ["move"] = o => o.StartMove(),
        // The hint of a started level; "hint-none" with no step left, so that no win fits.
        ["hint"] = o => o.PressHint(stepsLeft: null),
        ["hint-none"] = o => o.PressHint(stepsLeft: 0),
        // The windows of a level in play open over the level face, as they do in the game.
        ["result"] = _ => OverLevel(() => Main.showResultWinUI()),
        ["fail"] = _ => OverLevel(() => Main.showFailUI()),
        ["pause"] = _ => OverLevel(() => Main.showPauseUI()),
        ["chest"] = _ => OverLevel(() => Main.showChestWndUI()),
        ["chest-opened"] = o => o.OpenFirstChest(),
        ["settings"] = _ => Main.showSettingUI(),
        ["skin"] = _ => Main.showSkinUI(),
        ["skin-pins"] = o => o.OpenSkinTab(ui => ui.changeSkin2()),
        ["skin-charms"] = o => o.OpenSkinTab(ui => ui.changeSkin3()),
        ["challenge"] = _ => Main.showChallengeUI(),
        ["challenge-rows"] = _ => ShowChallengeRows(),
        ["challenge-request"] = _ => Main.showSuperUI(FirstChallenge),
        // The challenge's own win and fail windows come over the challenge level, entered as specialN does.
        ["challenge-win"] = o => o.OverChallenge(() => Main.showSpecialWinUI()),
        ["challenge-fail"] = o => o.OverChallenge(() => Main.showSpecialFailUI()),
        ["rating"] = _ => Main.showFiveStarUI(),
        ["gift"] = _ => Main.showGiftUI(),
        ["packet"] = _ => UIMgr.Ins.OpenPage<UIOpenedPacket>(BonusType.WIN, 35.0, true),
        ["sign"] = _ => UIMgr.Ins.OpenPage<UISignView>(),
        ["withdraw"] = _ => UIMgr.Ins.OpenPage<UIWithDraw>(true),
        ["prize"] = _ => UIMgr.Ins.OpenPage<UIPrizeCenter>(),
        ["rain-prepare"] = _ => UIMgr.Ins.OpenPage<UIBRainPrepare>(),
        ["rain-game"] = _ => UIMgr.Ins.OpenPage<UIBRainGame>(),
        // The desktop host's own panels, as the game asks for them.
        ["video"] = _ => OverLevel(() => AdMgr.Ins.ShowVideoAd("100001", () => { })),
        ["agreement"] = o => o.OpenThen(Main.showSettingUI, () => SceneObject.FindObjectOfType<SettingUI>()?.ClickService()),
        ["privacy"] = o => o.OpenThen(Main.showSettingUI, () => SceneObject.FindObjectOfType<SettingUI>()?.ClickPrivacy()),
        ["store-rating"] = o => o.OpenThen(Main.showFiveStarUI, () => SceneObject.FindObjectOfType<FiveStarUI>()?.OnClickSkipBtn()),
    };

    private static readonly HashSet<string> RewardPages = new() { "home", "packet", "sign", "withdraw", "prize", "rain-prepare", "rain-game" };

    public static IEnumerable<string> Names => Screens.Keys;

    /// <summary>Whether <paramref name="name"/> is a cash-out page (or the home face bared of them).</summary>
    public static bool IsRewardPage(string name) => RewardPages.Contains(name);

    /// <summary>True once the screen has been asked to open.</summary>
    public bool Opened => opened;

    public static bool Knows(string name) => Screens.ContainsKey(name) || ChallengeLevel(name) != null;

    /// <summary>N of "specialN" (a challenge level, entered and started as the list's "play again" does), else null.</summary>
    private static int? ChallengeLevel(string name) =>
        LevelName.TryParse(name, out var level) && level.IsSpecial ? level.Number : null;

    private readonly string name;
    private readonly bool online;
    private double? levelSeenAt, bonusSeenAt, pagesClosedAt;
    private bool opened;
    private (double at, Func<bool> when, Action step)? secondStep;

    public ScreenOpener(string name, bool online)
    {
        this.name = name;
        this.online = online;
    }

    /// <summary>
    /// Runs after every frame; opens the screen once the level is up and the reward layer logged in, the pages that
    /// opened by themselves closed.
    /// </summary>
    public void Tick()
    {
        double now = Time.UnscaledElapsed;
        if (secondStep is var (at, when, step) && now >= at && when())
        {
            secondStep = null;
            step();
        }
        if (opened && name == "home") CloseRewardPages(); // the packets the login hands out open later
        if (opened || MainUI.instance == null || !GameControl.HasInstance || GameControl.Instance.currGameStage == null) return;
        levelSeenAt ??= now;
        if (now - levelSeenAt < SettleSeconds) return;
        if (online && now - levelSeenAt < LoginWaitSeconds)
        {
            if (!SwMgr.Ins.ShowBonus) return;
            bonusSeenAt ??= now;
            if (now - bonusSeenAt < AfterLoginSeconds) return;
        }
        // The pages that opened by themselves are closed, as a player does first, and their coin burst is let end.
        if (pagesClosedAt == null) pagesClosedAt = CloseRewardPages() ? now : now - MainUI.BonusAniSeconds;
        if (now - pagesClosedAt < MainUI.BonusAniSeconds) return;
        opened = true;
        Debuger.Log($"opening screen {name} at {now:F1} s");
        if (ChallengeLevel(name) is int level) EnterChallenge(level);
        else Screens[name](this);
    }

    private static void EnterChallenge(int level)
    {
        var row = DataControl.Instance.SpecialRows.FirstOrDefault(r => r.Level == level);
        if (row == null) Debuger.LogWarning("no challenge level " + level);
        else
        {
            // as the list's "play again" does: free, the record untouched, the level started at once
            ChallengeFlow.enter(row, initGame: true);
            ChallengeFlow.startGame();
        }
    }

    /// <summary>Opens the skin window, then (once it has shown its first tab) the tab <paramref name="choose"/> picks.</summary>
    private void OpenSkinTab(Action<SkinUI> choose)
    {
        Main.showSkinUI();
        Then(() =>
        {
            var ui = SceneObject.FindObjectOfType<SkinUI>();
            if (ui != null) choose(ui);
        });
    }

    /// <summary>Opens a window with <paramref name="open"/>, then presses one of its buttons with <paramref name="press"/>.</summary>
    private void OpenThen(Action open, Action press)
    {
        open();
        Then(press);
    }

    /// <summary>Runs <paramref name="step"/> once a little time has passed and <paramref name="when"/> (if given) holds.</summary>
    private void Then(Action step, Func<bool>? when = null, float delay = SecondStepSeconds) => secondStep = (Time.UnscaledElapsed + delay, when ?? (() => true), step);

    /// <summary>Starts the level, opens the key chest window and then its first chest, whose prize shows and flies.</summary>
    private void OpenFirstChest()
    {
        OverLevel(() => Main.showChestWndUI());
        Then(() => SceneObject.FindObjectOfType<RewardLuckUI>()?.showReward1());
    }

    private static StageSpecialVo? FirstChallenge => DataControl.Instance.SpecialRows.OrderBy(r => r.Level).FirstOrDefault();

    /// <summary>Enters the first challenge level and, once it stands, opens <paramref name="open"/> over it.</summary>
    private void OverChallenge(Action open)
    {
        if (FirstChallenge is not { } row)
        {
            Debuger.LogWarning("no challenge levels");
            return;
        }
        var normal = GameControl.Instance.currGameStage;
        EnterChallenge(row.Level);
        Then(open, when: () => GameControl.Instance.currGameStage is { ropeInited: true } stage && stage != normal);
    }

    /// <summary>
    /// Gives the player's challenge list one row of each kind: the first challenge won with a record, the second
    /// failed, the third new; the rest stay locked. The record is saved, so this wants a spare data folder.
    /// </summary>
    private static void ShowChallengeRows()
    {
        var data = DataControl.Instance;
        var rows = data.SpecialRows.OrderBy(r => r.Level).ToList();
        var records = data.Player.specialMap;
        records.Clear();
        if (rows.Count >= 3)
        {
            records.AddRange(new[] { rows[0].ID, Math.Max(0, rows[0].Value - 2) }); // won, two steps or seconds to spare
            records.AddRange(new[] { rows[1].ID, ChallengeRecords.entered(rows[1]) });
            records.AddRange(new[] { rows[2].ID, ChallengeRecords.New });
        }
        data.SaveGame();
        Main.initMainUI(); // the challenge button's badge counts the new row
        Main.showChallengeUI();
    }

    /// <summary>Starts the level as a player does: a first-level player reads the "How to play" guide and closes it, as the walk does.</summary>
    private static void StartLevel()
    {
        Main.clickStart();
        SceneObject.FindObjectOfType<GuideUI>()?.CloseView();
    }

    private static void OverLevel(Action open)
    {
        StartLevel();
        open();
    }

    /// <summary>Closes the cash-out pages that opened by themselves (the new-player and login packets), baring the home face; whether there were any.</summary>
    public static bool CloseRewardPages()
    {
        bool closed = false;
        foreach (var page in SceneObject.FindObjectsOfType<IPage>())
            if (!page.IsDestroyed)
            {
                page.ClosePage();
                closed = true;
            }
        return closed;
    }

    /// <summary>
    /// Starts the level and presses the hint button: with <paramref name="stepsLeft"/> given, on a step level with that
    /// many steps left. The hint is paid with coins, as by a player who has them (a player without watches the video
    /// first); a press that finds no win comes late enough that its notice, which fades within two seconds, still shows
    /// when the tour looks.
    /// </summary>
    private void PressHint(int? stepsLeft)
    {
        StartLevel();
        Then(() =>
        {
            var stage = GameControl.Instance.currGameStage;
            if (stage != null && stepsLeft != null)
            {
                stage.currStageType = StageRequestType.STEP;
                stage.currStep = stepsLeft.Value;
            }
            HintButton.PaysWithVideo(out int coins); // the price in coins, when the row asks for coins
            if (DataControl.Instance.playerVo is { } player && player.money < coins) player.money = coins;
            Main.GetComponentInChildren<HintButton>()?.OnPress();
        }, delay: stepsLeft == 0 ? ScreenTour.SettleSeconds - NoticeLeadSeconds : SecondStepSeconds);
    }

    private void StartMove()
    {
        StartLevel();
        var game = GameControl.Instance;
        var scene = game.isSpecialLevel ? game.currSpecialVo?.Scene : game.currSceneVo?.Scene;
        var first = (scene == null ? null : LevelSolution.Shipped(scene))?.Moves.FirstOrDefault();
        if (first == null)
        {
            Debuger.LogWarning("no stored move for scene " + scene);
            return;
        }
        if (game.currGameStage is not { } stage)
        {
            Debuger.LogWarning("no stage on screen for scene " + scene);
            return;
        }
        stage.pinClickHandler(first.Pin, GameStage.PinClick);
        Then(() => GameControl.Instance.currGameStage?.pinClickHandler(first.Bottom, GameStage.BottomClick), delay: ScreenTour.SettleSeconds - TravelLeadSeconds);
    }
}
