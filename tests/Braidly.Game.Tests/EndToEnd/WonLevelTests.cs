using Braidly.Desktop.Host;
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.EndToEnd;

/// <summary>A normal level won by taps, through the result window and its coins, to the next level on the home face.</summary>
public class WonLevelTests : WholeGameTestBase
{
    [Theory]
    [InlineData("normalbtn", 1)]
    [InlineData("doublebtn", 3)] // after the rewarded video, played to its end by the desktop host
    public void A_level_won_by_taps_pays_its_coins_in_the_result_window_and_the_next_level_starts_from_the_home_face(string button, int times)
    {
        int level = PlainLevel();
        SceneVo? row = null;
        var stage = Boot(level, data => PlaceFixture(row = data.RequireLevel(level)));
        Assert.NotNull(row);
        var next = Data.RequireLevel(level + 1);
        int needed = Data.KeysForNextChest(Player);
        Assert.True(Player.currKeys + KeysForTwoRopes < needed, "the win would fill the key bar and open the chest");

        // The home face of the level the game booted to.
        Assert.Equal(level, Player.currLevel);
        Assert.Equal(FixtureScene, SceneManager.ActiveSceneName);
        Assert.Same(row, Game.currSceneVo);
        Assert.True(Shown(Main.startBtn));
        Assert.False(Shown(Main.replayBtn));
        Assert.Contains(level.ToString(), Main.currLvTxt?.Content);
        int money = Player.money;

        TapToStart();
        Assert.True(Shown(Main.rewardKey));
        Assert.Equal(FixtureSteps.ToString(), Main.snumtxt?.Content);
        WinByUntangling();
        Assert.Equal((FixtureSteps - 1).ToString(), Main.snumtxt?.Content);
        Assert.Equal(new[] { KeysForTwoRopes }, KeysAdded);
        Assert.Equal(KeysForTwoRopes, Player.currKeys);

        // The result window: the level's coins, once, and the gift bar grown to the row's progress.
        var result = Window<WinResultUI>();
        Assert.True(result != null, "no result window after the win");
        Assert.Same(result.SceneObject, Main.resultUI);
        Assert.Equal(0, Windows("ChestWnd"));
        Until(() => Shown(result.normalbtn), 4, "the result window's normal button shows");
        Assert.Equal(row.Reward.ToString(), TextOf(result.moneytxt.SceneObject));
        Assert.Equal((row.Reward * 3).ToString(), TextOf(result.maxmoneytxt.SceneObject));
        Assert.Equal(row.GiftProgress, Player.giftProgress);
        Assert.Equal(money, Player.money);
        Assert.Equal(level, Player.currLevel);

        var pressed = Descendant(result, button);
        Press(pressed);
        if (times > 1)
        {
            Assert.Equal(money, Player.money); // nothing before the video's end
            EngineLoop.StepSeconds(DesktopHost.VideoSeconds + 0.5f);
        }
        int paid = row.Reward * times;
        Assert.Equal(money + paid, Player.money);
        Assert.Equal(money + paid, Saved().money);
        Assert.Single(pressed.SelfAndDescendants(), o => o.Name == MoneyFlight.CoinName);
        Press(result.normalbtn); // a further press pays nothing more
        Assert.Equal(money + paid, Player.money);

        // The coin lands: the next level is saved, raised and loaded behind the home face.
        LandCoin();
        var nextStage = NextStage(stage);
        Assert.Equal(level + 1, Player.currLevel);
        var saved = Saved();
        Assert.Equal((level + 1, money + paid, row.GiftProgress), (saved.currLevel, saved.money, saved.giftProgress));
        Assert.Equal(1, LevelStarts);
        Assert.Equal(next.Scene, SceneManager.ActiveSceneName);
        Assert.Same(next, Game.currSceneVo);
        Assert.Equal(next.RopeNum, nextStage.solver.Actors.Count);
        Assert.False(Shown(result.SceneObject));
        Assert.Equal(GameStatus.INIT, Game.currStatus);
        Assert.False(Game.isShowSet);
        Assert.True(Shown(Main.startBtn));
        Assert.False(Shown(Main.replayBtn));
        Assert.False(Shown(Main.rewardKey));
        Assert.Contains((level + 1).ToString(), Main.currLvTxt?.Content);
        Until(() => Main.moneyTxt?.Content == Player.money.ToString(), 3, "the coin counter shows the new coins");

        // The next level starts with a tap like the first.
        TapToStart();
        EngineLoop.Step(5);
        Assert.True(nextStage.gaming);
    }
}
