/*
 * Checks that winning a normal level unlocks the challenge whose Unlock names that level, and that
 * winning a challenge itself follows its own path. Player.specialMap is a flat list of pairs,
 * challenge ID then record, and the tests prepare it in the Main callback, act through
 * ChallengeUnlock or GameControl, then compare the list. Where saving matters, the game is loaded
 * again and the list is read from the new Player.
 */
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.SkinsChestChallenges;

public class ChallengeUnlockTests : Screens2TestBase
{
    public static IEnumerable<object[]> Wins() => new[]
    {
        // Challenges are named by their place in the table. Finished level: the Unlock of that challenge (-1: a level
        // no challenge names); lists of (challenge, record) pairs before and after; the challenge unlocked (-1: none).
        new object[] { 0, new int[0], new[] { 0, -1 }, 0 },
        new object[] { 1, new[] { 0, 7 }, new[] { 0, 7, 1, -1 }, 1 },
        new object[] { 0, new[] { 0, 7 }, new[] { 0, 7 }, -1 },
        new object[] { 0, new[] { 0, -1 }, new[] { 0, -1 }, -1 },
        new object[] { -1, new int[0], new int[0], -1 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void Winning_the_unlock_level_adds_the_challenge_once_and_saves(int finished, int[] before, int[] after, int unlocked)
    {
        var rows = new List<StageSpecialVo>();
        // Turns table places into real IDs: even positions are looked up in rows, odd positions
        // are records and stay as they are. It must run after rows is filled, which happens in the
        // callback because Data throws until it is loaded.
        int[] Ids(int[] pairs) => pairs.Select((v, i) => i % 2 == 0 ? rows[v].ID : v).ToArray();
        Main(p =>
        {
            rows.AddRange(Data.SpecialRows);
            p.specialMap.AddRange(Ids(before));
        });
        // For -1 this searches for the first scene level that no challenge has as its Unlock.
        int level = finished >= 0
            ? rows[finished].Unlock
            : Data.SceneRows().Select(r => r.Level).First(lv => rows.All(r => r.Unlock != lv));
        // Saves the list as it was before the win, so the pair found after LoadGame must have been
        // saved by unlockAfterWin itself.
        Data.SaveGame();
        var row = ChallengeUnlock.unlockAfterWin(level);
        // A null row counts as ID 0, which stands for "nothing unlocked" on both sides.
        Assert.Equal(unlocked >= 0 ? rows[unlocked].ID : 0, row?.ID ?? 0);
        after = Ids(after);
        Assert.Equal(after, Player.specialMap);
        Data.LoadGame();
        Assert.Equal(after, Data.Player.specialMap);
    }

    [Fact]
    public void The_new_challenge_is_counted_on_the_badge_and_offered_once_with_its_row()
    {
        var main = Main();
        int level = StepChallenge.Unlock;
        var row = ChallengeUnlock.unlockAfterWin(level);
        Assert.Same(StepChallenge, row);
        ChallengeUnlock.offer(row);
        // The challenge is already in specialMap, so this second unlock gives null and offering it
        // must add no second CLRWnd.
        ChallengeUnlock.offer(ChallengeUnlock.unlockAfterWin(level));
        EngineLoop.Step();
        var offers = main.Transform.Children.Where(c => c.SceneObject.Name == "CLRWnd").ToList();
        Assert.Same(row, Assert.Single(offers).SceneObject.Require<SuperUI>().data);
        Assert.Equal("Fewest moves", offers[0].SceneObject.Require<SuperUI>().titleTxt.Required().Content);
        main.initMainUI();
        Assert.True(Shown(Child(main.challengeBtn, "bg")));
        Assert.Equal("1", TextOf(Child(main.challengeBtn, "txt")));
    }

    [Fact]
    public void A_won_challenge_level_opens_the_challenge_win_window_not_the_result_window()
    {
        var results = StubWindow("Prefab/UI/ResultWnd");
        StageSpecialVo? row = null;
        var main = Main(p =>
        {
            row = StepChallenge;
            p.specialMap.AddRange(new[] { row.ID, row.Value + 1 }); // bought, not won yet
            // Plenty of keys and a stubbed ResultWnd show that a challenge win opens neither the
            // chest nor the normal result.
            p.currKeys = 99;
            p.money = 0;
        });
        Assert.NotNull(row);
        var game = GameControl.Instance;
        int level = Player.currLevel;
        game.currSpecialVo = row;
        game.isSpecialLevel = true;
        var stage = IdleStage.Create();
        // The record is the steps used, not the steps left: a budget of 21 gives 10 left and a
        // record of 11.
        int stepsLeft = row.Value / 2;
        stage.currStep = stepsLeft;
        game.currGameStage = stage;
        game.currStatus = GameStatus.START;
        game.endGameWin();
        EngineLoop.Step();
        Assert.Empty(results);
        Assert.Null(main.Transform.Find("ChestWnd"));
        var win = main.Transform.Require("CLWinWnd").SceneObject.Require<ClWinUI>();
        win.accept();
        LandCoin();
        EngineLoop.Step();
        Assert.Equal(row.Value - stepsLeft, Player.GetSpecialRecord(row.ID));
        Assert.Equal(row.Reward, Player.money);
        Assert.Equal(level, Player.currLevel);
        Assert.False(game.isSpecialLevel);
        Assert.Equal(Data.RequireLevel(-1).Scene, game.currScene);
        Assert.Empty(results);
    }
}
