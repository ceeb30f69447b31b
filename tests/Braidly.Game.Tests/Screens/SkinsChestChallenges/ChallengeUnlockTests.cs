using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.SkinsChestChallenges;

public class ChallengeUnlockTests : Screens2TestBase
{
    public static IEnumerable<object[]> Wins() => new[]
    {
        // finished level, list before, list after, unlocked ID (0: none)
        new object[] { 3, new int[0], new[] { 5001, -1 }, 5001 },
        new object[] { 6, new[] { 5001, 7 }, new[] { 5001, 7, 5002, -1 }, 5002 },
        new object[] { 3, new[] { 5001, 7 }, new[] { 5001, 7 }, 0 },
        new object[] { 3, new[] { 5001, -1 }, new[] { 5001, -1 }, 0 },
        new object[] { 4, new int[0], new int[0], 0 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void Winning_the_unlock_level_adds_the_challenge_once_and_saves(int level, int[] before, int[] after, int unlocked)
    {
        Main(p => p.specialMap.AddRange(before));
        Data.SaveGame();
        var row = ChallengeUnlock.unlockAfterWin(level);
        Assert.Equal(unlocked, row?.ID ?? 0);
        Assert.Equal(after, Player.specialMap);
        Data.LoadGame();
        Assert.Equal(after, Data.playerVo.specialMap);
    }

    [Fact]
    public void The_new_challenge_is_counted_on_the_badge_and_offered_once_with_its_row()
    {
        var main = Main();
        var row = ChallengeUnlock.unlockAfterWin(3);
        ChallengeUnlock.offer(row);
        ChallengeUnlock.offer(ChallengeUnlock.unlockAfterWin(3));
        EngineLoop.Step();
        var offers = main.Transform.Children.Where(c => c.SceneObject.Name == "CLRWnd").ToList();
        Assert.Same(row, Assert.Single(offers).SceneObject.GetComponent<SuperUI>().data);
        Assert.Equal("Fewest moves", offers[0].SceneObject.GetComponent<SuperUI>().titleTxt.Content);
        main.initMainUI();
        Assert.True(Shown(Child(main.challengeBtn, "bg")));
        Assert.Equal("1", TextOf(Child(main.challengeBtn, "txt")));
    }

    [Fact]
    public void A_won_challenge_level_opens_the_challenge_win_window_not_the_result_window()
    {
        var results = StubWindow("Prefab/UI/ResultWnd");
        var main = Main(p =>
        {
            p.specialMap.AddRange(new[] { 5001, 12 });
            p.currKeys = 99;
            p.money = 0;
        });
        var game = GameControl.Instance;
        int level = Player.currLevel;
        game.currSpecialVo = Data.getSpecialById(5001);
        game.isSpecialLevel = true;
        var stage = IdleStage.Create();
        stage.currStep = 4;
        game.currGameStage = stage;
        game.currStatus = GameStatus.START;
        game.endGameWin();
        EngineLoop.Step();
        Assert.Empty(results);
        Assert.Null(main.Transform.Find("ChestWnd"));
        var win = main.Transform.Find("CLWinWnd").SceneObject.GetComponent<ClWinUI>();
        win.accept();
        LandCoin();
        EngineLoop.Step();
        Assert.Equal(7, Player.GetSpecialRecord(5001));
        Assert.Equal(300, Player.money);
        Assert.Equal(level, Player.currLevel);
        Assert.False(game.isSpecialLevel);
        Assert.Equal(Data.getMapVoByLevel(-1).Scene, game.currScene);
        Assert.Empty(results);
    }
}
