using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.EndToEnd;

/// <summary>A win that fills the key bar opens the key chest; a chest opened and the window closed lead to the result window.</summary>
public class KeyChestFlowTests : WholeGameTestBase
{
    [Fact]
    public void A_win_that_fills_the_key_bar_opens_the_chest_and_closing_it_leads_through_the_result_window_to_the_next_level()
    {
        int level = PlainLevel();
        SceneVo? row = null;
        int needed = 0;
        var stage = Boot(level, data =>
        {
            PlaceFixture(row = data.RequireLevel(level));
            needed = data.KeysForNextChest(data.Player);
            data.Player.currKeys = needed - KeysForTwoRopes; // the two ropes freed together fill the bar
        });
        Assert.NotNull(row);
        int keynum = Player.keynum, money = Player.money;
        var skins = Player.skinBag.ToList();

        TapToStart();
        WinByUntangling();
        Assert.Equal(needed, Player.currKeys);

        // The chest instead of the result window; the next chest needs the next key row.
        Assert.Equal(1, Windows("ChestWnd"));
        Assert.Null(Window<WinResultUI>());
        Assert.True(Game.isShowSet);
        Assert.Equal(keynum + 1, Player.keynum);
        Assert.Equal(keynum + 1, Saved().keynum);
        EngineLoop.Step();
        var chest = OpenFirstChest();
        Assert.Equal(0, Player.currKeys);
        int coins = Player.money - money;
        var newSkins = Player.skinBag.Except(skins).ToList();
        Assert.True(
            (new[] { RewardLuckUI.SmallCoins, RewardLuckUI.MiddleCoins, RewardLuckUI.BestCoins }.Contains(coins) && newSkins.Count == 0)
            || (coins == 0 && newSkins.Count == 1 && Data.getSkinInfoById(newSkins[0])!.Type == 3),
            $"the chest paid {coins} coins and skins {string.Join(",", newSkins)}");
        Assert.Equal((Player.money, Player.skinBag.Count), (Saved().money, Saved().skinBag.Count));

        // Closing the chest empties the key bar and opens the result window, which pays the level's coins once.
        Press(Descendant(chest, "btn_close"));
        EngineLoop.Step(2);
        Assert.True(chest.IsDestroyed);
        Assert.Equal(0, Saved().currKeys);
        var result = Window<WinResultUI>();
        Assert.True(result != null, "no result window after the chest closed");
        Until(() => Shown(result.normalbtn), 4, "the normal button shows");
        Press(result.normalbtn);
        Assert.Equal(money + coins + row.Reward, Player.money);
        LandCoin();

        var next = NextStage(stage);
        Assert.Equal(level + 1, Player.currLevel);
        Assert.Equal(Data.RequireLevel(level + 1).Scene, SceneManager.ActiveSceneName);
        Assert.Equal(Data.RequireLevel(level + 1).RopeNum, next.solver.Actors.Count);
        Assert.Equal(0, Windows("ChestWnd"));
        Assert.False(Game.isShowSet);
        Assert.True(Shown(Main.startBtn));
        Assert.Equal((level + 1, 0, keynum + 1), (Saved().currLevel, Saved().currKeys, Saved().keynum));
    }
}
