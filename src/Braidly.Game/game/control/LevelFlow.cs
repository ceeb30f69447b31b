using System.Collections;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Where a level's course stands.</summary>
public enum FlowState
{
    /// <summary>The home face waits for the tap that starts the loaded level.</summary>
    Home,
    /// <summary>The level runs; only here does its clock count.</summary>
    Playing,
    /// <summary>Every rope came free: the victory effect has played and what follows the win is chosen.</summary>
    Won,
    /// <summary>The key chest, when the win filled the key bar.</summary>
    Chest,
    /// <summary>The win red packet page; the result window is the deferred action its closing runs.</summary>
    Packet,
    /// <summary>A rewarded video over the state it was asked from, which it returns to.</summary>
    Video,
    /// <summary>The result window, before its coins are taken.</summary>
    Result,
    /// <summary>The level's coins fly to the counter; the next level follows their arrival.</summary>
    Coins,
    /// <summary>The fail window: a revive for a video or a restart.</summary>
    Failed,
    ChallengeWon,
    ChallengeFailed,
}

/// <summary>
/// The one owner of a level's course: playing; won, then the key chest when due, the win red packet and its video,
/// the result window, the coins and the next level; failed, then a revive or a restart; a skip (video, packet, result);
/// a replay; a challenge won or failed. It holds the level clock (<see cref="ClockRuns"/>), the deferred action that
/// opens the result window, the record's save points on the way, and which window may open over which. The screens
/// show its state and report their buttons to it; none of them moves the level on by itself. Every change of state
/// is one log line "flow: A -> B (why)".
/// </summary>
public sealed class LevelFlow
{
    public const string SkipVideoId = "100001", ReviveVideoId = "100002", TripleCoinsVideoId = "100003";
    public const float NextLevelDelay = 0.1f;

    readonly List<FlowState> history = new List<FlowState> { FlowState.Home };
    FlowState beforeVideo;
    /// <summary>A replay or a revive goes through the level's set-up straight back to playing, not to the home face.</summary>
    bool backToPlaying;

    /// <summary>The flow of the running game, or null before the game controller exists.</summary>
    public static LevelFlow? Current => GameControl.HasInstance ? GameControl.Instance.flow : null;

    public FlowState State { get; private set; } = FlowState.Home;

    /// <summary>Every state the flow went through, in order, starting with <see cref="FlowState.Home"/>.</summary>
    public IReadOnlyList<FlowState> History => history;

    /// <summary>Raised after each change of state with the state left, the state entered and why.</summary>
    public event Action<FlowState, FlowState, string>? Changed;

    /// <summary>The level clock (a time budget) counts only while the level is played.</summary>
    public bool ClockRuns => State == FlowState.Playing;

    /// <summary>The rating window opens only over the home face of a loaded level.</summary>
    public bool MayOpenRating => State == FlowState.Home && !backToPlaying;

    static GameControl Game => GameControl.Instance;
    static MainUI? Main => WindowLinks.Main;
    static DataControl Data => DataControl.Instance;

    void To(FlowState next, string why)
    {
        if (next == State) return;
        var from = State;
        State = next;
        history.Add(next);
        Debuger.LogDebug($"flow: {from} -> {next} ({why})");
        Changed?.Invoke(from, next, why);
    }

    // ---- the level starts ----

    /// <summary>A level was loaded and its home face is up (<c>GameControl.initGame</c>).</summary>
    public void LevelLoaded(string why)
    {
        if (backToPlaying) return;
        To(FlowState.Home, why);
    }

    /// <summary>The level starts (<c>GameControl.StartGame</c>): the tap on the home face, a replay or a revive.</summary>
    public void Started(string why)
    {
        backToPlaying = false;
        To(FlowState.Playing, why);
    }

    /// <summary>The replay button: the level loads again and goes on at once, without the home face's set-up.</summary>
    public void Replay()
    {
        var main = Main;
        if (main == null || main.stopRestart) return;
        if (State is not (FlowState.Playing or FlowState.Home))
        {
            Debuger.LogWarning("flow: no replay from " + State);
            return;
        }
        Debuger.LogDebug($"flow: {State} -> {FlowState.Playing} (replay: the level loads again)");
        backToPlaying = true;
        var game = Game;
        if (game.isSpecialLevel && game.currSpecialVo != null) game.loadSpecialScene(game.currSpecialVo.Scene);
        else game.loadCurrScene();
        game.initGame();
        main.startGame();
    }

    // ---- won ----

    /// <summary>Every rope is free (<c>GameControl.endGameWin</c>, status <c>END</c> set): the chest, the packet or the challenge result.</summary>
    public void Won()
    {
        if (State is not (FlowState.Home or FlowState.Playing or FlowState.Video))
        {
            Debuger.LogWarning("flow: a win ignored in " + State);
            return;
        }
        To(FlowState.Won, "every rope is free");
        GameManager.ToEndGame(1);
        FollowWin();
    }

    /// <summary>What follows a normal win (<c>MainUI.EndGameHandler</c>): the key chest when due, otherwise the win packet.</summary>
    public void FollowWin()
    {
        var main = Main;
        if (main == null) return;
        if (Game.isSpecialLevel)
        {
            // A won challenge records its result and pays its own reward, not the normal level's.
            To(FlowState.ChallengeWon, "a challenge");
            main.showSpecialWinUI();
            return;
        }
        var player = Data.playerVo;
        if (player == null) return;
        int needed = Data.KeysForNextChest(player);
        if (player.currKeys >= needed)
        {
            To(FlowState.Chest, "the key bar is full");
            main.showChestWndUI();
            player.keynum += 1;
            Data.SaveGame();
            return;
        }
        WinPacket();
    }

    /// <summary>The key chest closed: the key bar empties and the win packet follows.</summary>
    public void ChestClosed()
    {
        var player = Data.playerVo;
        if (player != null)
        {
            player.currKeys = 0;
            Data.SaveGame();
        }
        WinPacket();
    }

    /// <summary>
    /// The win red packet, with the result window parked as the deferred action its page runs when it closes; the
    /// result window at once when the reward layer is off or the packet cannot be made.
    /// </summary>
    public void WinPacket()
    {
        if (!SwMgr.Ins.ShowBonus)
        {
            ShowResult("the reward layer is off");
            return;
        }
        To(FlowState.Packet, "the win red packet");
        Util.CallFuncLater(() => ShowResult("the packet page closed"));
        BonusMgr.Ins.CreateRedPacket(BonusMgr.SceneOther, created =>
        {
            if (created) UIMgr.Ins.OpenPage<UIOpenedPacket>(BonusType.WIN, BonusPages.PendingAmount, true);
            else Util.CallFuncNow();
        });
    }

    void ShowResult(string why)
    {
        To(FlowState.Result, why);
        Main?.showResultWinUI();
    }

    /// <summary>The result window paid the level's coins; their flight is under way.</summary>
    public void CoinsTaken() => To(FlowState.Coins, "the coins were taken");

    /// <summary>
    /// The coins arrived at the counter: a burst of three vibration pulses, the counters count up, and after
    /// <see cref="NextLevelDelay"/> the player moves to the next level (never beyond the table's last) and it loads.
    /// </summary>
    public void CoinsArrived(WinResultUI window)
    {
        var player = PlayerControl.Instance;
        player.vibratetime = 0;
        player.currVNum = 3;
        GameManager.ToInitGame();
        Game.StartSequence(NextLevel(window));
    }

    IEnumerator NextLevel(WinResultUI window)
    {
        yield return new WaitSeconds(NextLevelDelay);
        var record = Data.Player;
        Data.SaveGame();
        var unlocked = ChallengeUnlock.unlockAfterWin(record.currLevel);
        int rows = Data.sceneMap?.data.Count ?? record.currLevel;
        record.currLevel = Math.Min(record.currLevel + 1, rows);
        Data.SaveGame();
        GameManager.ToStartGame();
        Game.isShowSet = false;
        Game.loadCurrScene();
        ChallengeUnlock.offer(unlocked);
        if (window != null && !window.IsDestroyed) window.SceneObject.SetActive(false);
    }

    // ---- failed ----

    /// <summary>The steps or the time ran out: the fail window, only while the level is played.</summary>
    public void Lost()
    {
        var main = Main;
        if (State != FlowState.Playing || main == null)
        {
            Debuger.LogWarning("flow: a loss ignored in " + State);
            return;
        }
        if (Game.isSpecialLevel)
        {
            To(FlowState.ChallengeFailed, "the challenge's budget ran out");
            main.showSpecialFailUI();
            return;
        }
        To(FlowState.Failed, "the budget ran out");
        main.showFailUI();
    }

    /// <summary>The fail window's restart: the level loads again on its home face.</summary>
    public void Restart()
    {
        if (SwMgr.Ins.IsShowLoseInterAd(Data.Player.currLevel)) AdMgr.Ins.ShowInterstitialAd("400003");
        Game.isShowSet = false;
        GameManager.ToStartGame();
        Game.loadCurrScene();
    }

    /// <summary>The fail window's revive, its video watched and a second passed: the same stage goes on with 3 more steps or 5 more seconds.</summary>
    public void Revive(SceneVo? row)
    {
        backToPlaying = true;
        Game.isShowSet = false;
        GameManager.ToStartGame();
        var stage = Game.currGameStage;
        if (stage == null || stage.IsDestroyed) Debuger.LogWarning("no stage to revive");
        if (row?.RequireType == 1)
        {
            if (stage != null) stage.currStep = 3;
            Main?.updateSpecialTxt(3, 1);
        }
        else if (row?.RequireType == 2)
        {
            if (stage != null) stage.currTime = 5;
            Main?.updateSpecialTxt(5, 2);
        }
        if (stage != null) stage.gaming = true;
        Main?.startGame();
    }

    // ---- skip ----

    /// <summary>The skip button: a rewarded video, then the level counts as won, without the key chest.</summary>
    public void Skip()
    {
        var main = Main;
        if (main == null || main.stopRestart || State != FlowState.Playing) return;
        PlayVideo(SkipVideoId, () =>
        {
            if (State != FlowState.Playing) return; // the level ended another way while the video ran
            var stage = Game.currGameStage;
            if (stage != null && !stage.IsDestroyed) stage.gaming = false;
            WinPacket();
        });
    }

    // ---- videos ----

    /// <summary>
    /// Plays a rewarded video over the present state (the flow is in <see cref="FlowState.Video"/> meanwhile, the
    /// level clock stopped) and returns to that state when it ends; <paramref name="watched"/> runs only when it was
    /// watched to the end. False when the video was not asked for (a second tap within a second).
    /// </summary>
    public bool PlayVideo(string placement, Action watched)
    {
        if (AdMgr.Ins.clickedVideo) return false; // a second tap within a second: the advertising manager ignores it
        var from = State;
        beforeVideo = from;
        To(FlowState.Video, "video " + placement);
        bool asked = AdMgr.Ins.ShowVideoAd(placement, () =>
        {
            ReturnFromVideo(from, "video " + placement + " watched");
            watched?.Invoke();
        }, notWatched: () => ReturnFromVideo(from, "video " + placement + " not watched"));
        if (!asked) ReturnFromVideo(from, "video " + placement + " refused");
        return asked;
    }

    void ReturnFromVideo(FlowState to, string why)
    {
        if (State == FlowState.Video) To(to, why);
    }

    /// <summary>A rewarded video for a screen: through the flow when the game runs, straight to the advertising manager otherwise.</summary>
    public static void Video(string placement, Action watched)
    {
        if (Current is LevelFlow flow) flow.PlayVideo(placement, watched);
        else AdMgr.Ins.ShowVideoAd(placement, watched);
    }
}
