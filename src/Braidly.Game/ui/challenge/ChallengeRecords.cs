using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The player's challenge list (<see cref="PlayerVo.specialMap"/>): flat pairs of challenge ID and record, where -1 is new,
/// Value + 1 entered and not won, and 0 to Value the best result of a win.
/// </summary>
public static class ChallengeRecords
{
    public const int New = -1;

    private static PlayerVo? Player => DataControl.Instance.playerVo;

    /// <summary>Whether <paramref name="id"/> is in the player's list (the challenge is unlocked).</summary>
    public static bool isUnlocked(int id) => Player?.GetSpecialRecord(id) != null;

    /// <summary>Overwrites the record of the first pair of <paramref name="id"/>; false when the ID is not in the list.</summary>
    public static bool setRecord(int id, int record)
    {
        var map = Player?.specialMap;
        if (map == null) return false;
        for (int i = 0; i + 1 < map.Count; i += 2)
        {
            if (map[i] != id) continue;
            map[i + 1] = record;
            return true;
        }
        return false;
    }

    /// <summary>Record of a challenge that was entered (bought or lost) and not won.</summary>
    public static int entered(StageSpecialVo row) => row.Value + 1;

    /// <summary>Whether <paramref name="record"/> is a win of <paramref name="row"/>.</summary>
    public static bool isWon(StageSpecialVo row, int record) => record >= 0 && record <= row.Value;

    /// <summary>The localisation key of a record: steps for a step challenge, seconds for any other; {0} is the record.</summary>
    public static string recordKey(StageSpecialVo row) => row.Type == 1 ? "citem.steps" : "citem.seconds";
}

/// <summary>
/// Unlocking a challenge by winning the normal level its row names in <c>Unlock</c>, and offering it once on the main
/// screen. The result window's next-level step calls <see cref="unlockAfterWin"/> with the finished level before it
/// advances, and <see cref="offer"/> with the answer once the next level is loading.
/// </summary>
public static class ChallengeUnlock
{
    /// <summary>
    /// Adds the pair (ID, -1) for the challenge unlocked at <paramref name="finishedLevel"/> when its ID is not in the
    /// player's list yet, and saves. Returns the newly unlocked row, or null when nothing was added.
    /// </summary>
    public static StageSpecialVo? unlockAfterWin(int finishedLevel)
    {
        var data = DataControl.Instance;
        var row = data.getCurrSpecialLevel(finishedLevel);
        var player = data.playerVo;
        if (row == null || player == null || ChallengeRecords.isUnlocked(row.ID)) return null;
        player.specialMap.Add(row.ID);
        player.specialMap.Add(ChallengeRecords.New);
        data.SaveGame();
        Debuger.Log("challenge unlocked: " + row.ID);
        return row;
    }

    /// <summary>Opens the challenge request window for a row just unlocked; nothing for null.</summary>
    public static void offer(StageSpecialVo? unlocked)
    {
        if (unlocked == null) return;
        WindowLinks.Main?.showSuperUI(unlocked);
    }
}

/// <summary>Entering and leaving challenge levels, shared by the challenge windows.</summary>
public static class ChallengeFlow
{
    private static GameControl Game => GameControl.Instance;

    /// <summary>
    /// Makes <paramref name="row"/> the current challenge, raises the level events (<c>ToInitGame</c> first when
    /// <paramref name="initGame"/>), releases the level start and loads the challenge scene.
    /// </summary>
    public static void enter(StageSpecialVo row, bool initGame)
    {
        var game = Game;
        game.currSpecialVo = row;
        game.isSpecialLevel = true;
        if (initGame) GameManager.ToInitGame();
        GameManager.ToStartGame();
        game.isShowSet = false;
        game.loadSpecialScene(row.Scene);
    }

    /// <summary>Back to the normal levels: the current level is loaded again on the home face.</summary>
    public static void leave()
    {
        var game = Game;
        game.isSpecialLevel = false;
        GameManager.ToInitGame();
        GameManager.ToStartGame();
        game.isShowSet = false;
        game.loadCurrScene();
    }

    /// <summary>Launches the loaded level from the main screen.</summary>
    public static void startGame() => WindowLinks.Main?.startGame();

    /// <summary>Reports a challenge result: ("challenge", the ID, [ChallengeTimes, 0]).</summary>
    public static void report(StageSpecialVo row) =>
        SDKMgr.SendMutiParamEvent("challenge", row.ID.ToString(), new List<object> { DataControl.Instance.ChallengeTimes, 0 });

    /// <summary>The stage's remaining budget for <paramref name="row"/>: steps left for a step challenge, seconds left otherwise.</summary>
    public static int remainingBudget(StageSpecialVo row)
    {
        var stage = Game.currGameStage;
        if (stage == null || stage.IsDestroyed)
        {
            Debuger.LogWarning("no stage for the challenge result");
            return 0;
        }
        return row.Type == 1 ? stage.currStep : stage.currTime;
    }
}
