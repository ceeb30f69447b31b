/*
 * Checks the challenge list and the request, win and fail windows: what they show, what they
 * charge and what they store. A record pair in Player.specialMap drives the list: no pair means
 * locked, the New record means for sale, a value above the row's Value means entered but not won,
 * and a value up to it is the best result. Each test prepares these pairs and the coins before the
 * main screen opens, then drives the windows and steps the engine so that they are built or
 * destroyed. GameControl holds the state the windows share: the current challenge, the special
 * level flag, the scene and the status.
 */
using Braidly.Engine;
using Braidly.Engine.Localization;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.SkinsChestChallenges;


public class ChallengeWindowTests : Screens2TestBase
{
    /// <summary>
    /// Opens the list over a prepared player; the step runs a frame before the window is read from
    /// specialUI.
    /// </summary>
    private ChallengeUI OpenList(Action<PlayerVo> prepare)
    {
        var main = Main(prepare);
        main.showChallengeUI();
        EngineLoop.Step();
        return main.specialUI.Required().Require<ChallengeUI>();
    }

    /// <summary>
    /// Items are found by name, since each child of the content is named after its row's ID.
    /// </summary>
    private static SceneObject ItemOf(ChallengeUI list, int id) => list.content.Required().Transform.Require(id.ToString()).SceneObject;

    /// <summary>The record <paramref name="kind"/> names for <paramref name="row"/>: none, new, or its budget with an offset.</summary>
    private static int? RecordFor(StageSpecialVo row, string? kind) => kind switch
    {
        null => null,
        "new" => ChallengeRecords.New,
        "Value+1" => row.Value + 1,
        "Value" => row.Value,
        "Value-1" => row.Value - 1,
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The cases sit on the edge between won and failed: with a Value of 20, a record of 20 is won
    /// and 21 is failed. Type 1 counts moves and type 2 counts seconds, and both use the same
    /// comparison.
    /// </summary>
    public static IEnumerable<object?[]> States() => new[]
    {
        // challenge type, record, state, title
        new object?[] { 1, null, "locked", "Locked" },
        new object[] { 1, "new", "new", "Fewest moves" },
        new object[] { 1, "Value+1", "failed", "Fewest moves" },
        new object[] { 1, "Value", "won", "Fewest moves" },
        new object[] { 2, "Value+1", "failed", "Fastest time" },
        new object[] { 2, "Value-1", "won", "Fastest time" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void An_item_shows_the_state_its_record_gives_it(int type, string? recordKind, string state, string title)
    {
        // The row is picked inside the callback, where Data is loaded, and kept here for the
        // checks that follow.
        StageSpecialVo? row = null;
        int? record = null;
        var list = OpenList(p =>
        {
            p.currLevel = Data.SceneRows().Max(r => r.Level); // a locked row stays locked whatever the level
            row = ChallengeOfType(type);
            record = RecordFor(row, recordKind);
            // A null record adds no pair at all, which is what makes the item locked.
            if (record != null) p.specialMap.AddRange(new[] { row.ID, record.Value });
        });
        Assert.NotNull(row);
        var item = ItemOf(list, row.ID);
        bool Shows(string path) => Shown(Child(item, path));
        Assert.Equal(title, TextOf(Child(item, "title")));
        Assert.Equal(state == "locked", Shows("lock"));
        Assert.Equal(state == "locked", Shows("btn_lock"));
        Assert.Equal(state == "new", Shows("openBtn"));
        Assert.Equal(state is "new" or "failed", Shows("reward"));
        Assert.Equal(state == "failed", Shows("btn_tryagain") && Shows("status/fail") && Shows("record/failed"));
        Assert.Equal(state == "won", Shows("btn_playagain") && Shows("status/complete") && Shows("record/score"));
        if (state == "locked") Assert.Equal("Unlock at level " + row.Unlock, TextOf(Child(item, "btn_lock/txt")));
        if (state == "new") Assert.Equal(row.CoinRequire.ToString(), TextOf(Child(item, "openBtn/number")));
        if (state is "new" or "failed") Assert.Equal(row.Reward.ToString(), TextOf(Child(item, "reward/number")));
        if (state == "won")
        {
            // The unit follows the type: a record of 20 reads "20 moves" for type 1 and "20 s"
            // otherwise.
            Assert.Equal(record + (row.Type == 1 ? " moves" : " s"), TextOf(Child(item, "record/score/number")));
            Assert.Equal("Best", TextOf(Child(item, "record/score/Text")));
        }
        // Besides the names, this checks that the list has one item per row, in table order.
        Assert.Equal(Data.SpecialRows.Select(r => r.ID.ToString()), list.content.Required().Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Item_texts_follow_the_language()
    {
        // One item is won and one is locked, so both the best result texts and the unlock text are
        // covered.
        StageSpecialVo? won = null, locked = null;
        var list = OpenList(p =>
        {
            won = TimeChallenge;
            locked = Data.SpecialRows.Last(r => r.ID != won.ID);
            p.specialMap.AddRange(new[] { won.ID, won.Value });
        });
        Assert.NotNull(won);
        Assert.NotNull(locked);
        // The language changes while the list is open, so the items must refresh their texts
        // without being built again.
        Assert.True(Localizer.SetLanguage("ChineseSimplified"));
        Assert.Equal("第" + locked.Unlock + "关解锁", TextOf(Child(ItemOf(list, locked.ID), "btn_lock/txt")));
        Assert.Equal("最快时间", TextOf(Child(ItemOf(list, won.ID), "title")));
        Assert.Equal("最佳", TextOf(Child(ItemOf(list, won.ID), "record/score/Text")));
    }

    [Fact]
    public void A_challenge_costing_exactly_the_coins_can_be_bought_from_the_list()
    {
        StageSpecialVo? row = null;
        var list = OpenList(p =>
        {
            row = StepChallenge;
            // The exact price is the lowest balance the list accepts, and it leaves zero coins.
            p.money = row.CoinRequire;
            p.specialMap.AddRange(new[] { row.ID, -1 });
        });
        Assert.NotNull(row);
        int times = Data.ChallengeTimes;
        Click(Child(ItemOf(list, row.ID), "openBtn"));
        EngineLoop.Step();
        var game = GameControl.Instance;
        Assert.Equal(0, Player.money);
        // Buying replaces the -1 record with Value + 1, for example 21 for a budget of 20, so the
        // challenge counts as entered and not won until a win lowers it.
        Assert.Equal(row.Value + 1, Player.GetSpecialRecord(row.ID));
        Assert.Equal(times + 1, Data.ChallengeTimes);
        Assert.True(game.isSpecialLevel);
        Assert.Same(row, game.currSpecialVo);
        Assert.Equal(row.Scene, game.currScene);
        Assert.Equal(GameStatus.START, game.currStatus);
        Assert.False(game.isShowSet);
        Assert.True(list.IsDestroyed);
    }

    /// <summary>
    /// The two windows have different limits: the request window needs more coins than the price,
    /// while the list accepts the exact price. One coin short, both refuse; at the price, the
    /// request window refuses and the list sells, leaving zero.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void Without_the_price_neither_window_sells(int coinsOverPrice, bool fromListOnly)
    {
        StageSpecialVo? row = null;
        int coins = 0;
        var main = Main(p =>
        {
            row = StepChallenge;
            coins = row.CoinRequire + coinsOverPrice;
            p.money = coins;
            p.specialMap.AddRange(new[] { row.ID, -1 });
        });
        Assert.NotNull(row);
        main.showSuperUI(row);
        EngineLoop.Step();
        var offer = main.Transform.Require("CLRWnd").SceneObject.Require<SuperUI>();
        // The tip is hidden first, so finding it active afterwards proves that the refused accept
        // showed it.
        main.tip.Required().SetActive(false);
        offer.accept();
        Assert.Equal(coins, Player.money);
        Assert.True(main.tip.Required().ActiveSelf);
        Assert.False(GameControl.Instance.isSpecialLevel);

        main.showChallengeUI();
        EngineLoop.Step();
        var item = ItemOf(main.specialUI.Required().Require<ChallengeUI>(), row.ID).Require<ChallengeItem>();
        item.openLevel();
        // The refused offer left the coins and the flag untouched, so the result here comes from
        // openLevel alone.
        Assert.Equal(fromListOnly, GameControl.Instance.isSpecialLevel);
        Assert.Equal(fromListOnly ? 0 : coins, Player.money);
    }

    [Fact]
    public void The_request_window_shows_the_offer_and_sells_for_more_than_the_price()
    {
        StageSpecialVo? timed = null, bought = null;
        var main = Main(p =>
        {
            timed = TimeChallenge;
            bought = StepChallenge;
            // One coin above the price is the smallest balance the request window accepts, so one
            // coin must remain.
            p.money = bought.CoinRequire + 1;
        });
        Assert.NotNull(timed);
        Assert.NotNull(bought);
        main.showSuperUI(timed);
        EngineLoop.Step();
        var offer = main.Transform.Require("CLRWnd").SceneObject.Require<SuperUI>();
        Assert.Equal("Beat the clock", offer.titleTxt.Required().Content);
        Assert.Equal($"Untangle every rope within {timed.Value} seconds", offer.passTxt.Required().Content);
        Assert.Equal(timed.Reward.ToString(), offer.rewardTxt.Required().Content);
        Assert.Equal(timed.CoinRequire.ToString(), offer.payTxt.Required().Content);

        // Swapping data on the open window makes accept sell the step challenge: the row is read
        // when accepting, not fixed when the window opens.
        offer.data = bought;
        offer.accept();
        EngineLoop.Step();
        Assert.Equal(1, Player.money);
        Assert.Equal(bought.Scene, GameControl.Instance.currScene);
        Assert.Equal(GameStatus.START, GameControl.Instance.currStatus);
        Assert.True(offer.IsDestroyed);
    }

    [Fact]
    public void Declining_the_request_goes_back_to_the_normal_level()
    {
        // The balance is well above zero so that any charge made by declining would show.
        var main = Main(p => p.money = 1000);
        main.showSuperUI(StepChallenge);
        EngineLoop.Step();
        main.Transform.Require("CLRWnd").SceneObject.Require<SuperUI>().close();
        EngineLoop.Step();
        Assert.False(GameControl.Instance.isSpecialLevel);
        Assert.Equal(Data.RequireLevel(-1).Scene, GameControl.Instance.currScene);
        Assert.Equal(1000, Player.money);
        Assert.Null(main.Transform.Find("CLRWnd"));
    }

    /// <summary>Wins the current challenge with <paramref name="left"/> steps left and takes the reward.</summary>
    private void Win(MainUI main, int left)
    {
        // The idle stage supplies the steps left, from which the win window works out the result.
        var stage = IdleStage.Create();
        stage.currStep = left;
        GameControl.Instance.currGameStage = stage;
        main.showSpecialWinUI();
        EngineLoop.Step();
        var win = main.Transform.Require("CLWinWnd").SceneObject.Require<ClWinUI>();
        win.accept();
        // The second accept imitates a double tap; the reward must still be paid once, which the
        // caller checks through the total of coins.
        win.accept();
        LandCoin();
        EngineLoop.Step();
        Assert.True(win.IsDestroyed);
    }

    [Fact]
    public void Winning_a_twenty_step_challenge_keeps_the_best_result_15_then_12_then_12()
    {
        // The record 21 is one above the budget of 20 set below, so the challenge starts as
        // entered but not won.
        var main = Main(p => p.specialMap.AddRange(new[] { StepChallenge.ID, 21 }));
        var row = StepChallenge;
        row.Value = 20;
        var results = new List<int?>();
        // With 20 steps, 5 left gives 15, 8 left improves it to 12, and 2 left gives 18, which is
        // worse, so 12 stays.
        foreach (int left in new[] { 5, 8, 2 })
        {
            GameControl.Instance.currSpecialVo = row;
            // Taking the reward clears the special level flag, so it has to be set again for each
            // round.
            GameControl.Instance.isSpecialLevel = true;
            Win(main, left);
            results.Add(Player.GetSpecialRecord(row.ID));
            Assert.False(GameControl.Instance.isSpecialLevel);
        }
        Assert.Equal(new int?[] { 15, 12, 12 }, results);
        // Every win pays the full reward, including the third, which does not improve the record.
        Assert.Equal(3 * row.Reward, Player.money);
        Assert.Equal(Data.RequireLevel(-1).Scene, GameControl.Instance.currScene);
        // The test never saves by itself, so the 12 read back here was saved while winning.
        Data.LoadGame();
        Assert.Equal(12, Data.Player.GetSpecialRecord(row.ID));
    }

    [Fact]
    public void The_win_window_names_the_challenge_kind_and_reports_the_result()
    {
        var main = Main(p => p.specialMap.AddRange(new[] { TimeChallenge.ID, TimeChallenge.Value + 1 }));
        var row = TimeChallenge;
        GameControl.Instance.currSpecialVo = row;
        main.showSpecialWinUI();
        EngineLoop.Step();
        var win = main.Transform.Require("CLWinWnd").SceneObject.Require<ClWinUI>();
        Assert.Equal("Time challenge won!", win.title.Required().Content);
        // The tip names the level that unlocks the challenge, not the challenge's ID.
        Assert.Equal($"The level {row.Unlock} challenge is beaten!", win.tip.Required().Content);
        Assert.Equal(row.Reward.ToString(), win.rewardTxt.Required().Content);
        Assert.True(GameControl.Instance.isShowSet);
    }

    [Fact]
    public void A_lost_challenge_is_marked_entered_and_can_be_restarted_or_left()
    {
        var main = Main(p => p.specialMap.AddRange(new[] { StepChallenge.ID, StepChallenge.Value - 1 })); // won before
        var row = StepChallenge;
        var game = GameControl.Instance;
        game.currSpecialVo = row;
        game.isSpecialLevel = true;
        main.showSpecialFailUI();
        EngineLoop.Step();
        var fail = main.Transform.Require("CLFailWnd").SceneObject.Require<ClFailUI>();
        // Showing the fail window already writes the record, before any button is used: a winning
        // Value - 1 becomes Value + 1.
        Assert.Equal(row.Value + 1, Player.GetSpecialRecord(row.ID));
        Assert.Equal(row.Reward.ToString(), TextOf(fail.Transform.RequireDeep("reward").Require("number").SceneObject));
        int times = Data.ChallengeTimes;
        // A restart counts as another attempt and stays on the challenge scene, but leaves the
        // status at INIT, whereas buying from the list goes straight to START.
        fail.restart();
        EngineLoop.Step();
        Assert.Equal(times + 1, Data.ChallengeTimes);
        Assert.True(game.isSpecialLevel);
        Assert.Equal(row.Scene, game.currScene);
        Assert.Equal(GameStatus.INIT, game.currStatus);
        Assert.False(game.isShowSet);

        // The window is opened a second time to try the other way out, which clears the flag and
        // returns to the scene of level -1.
        main.showSpecialFailUI();
        EngineLoop.Step();
        main.Transform.Require("CLFailWnd").SceneObject.Require<ClFailUI>().close();
        EngineLoop.Step();
        Assert.False(game.isSpecialLevel);
        Assert.Equal(Data.RequireLevel(-1).Scene, game.currScene);
    }

    [Fact]
    public void A_won_challenge_is_played_again_for_free_and_a_failed_one_after_a_video()
    {
        StageSpecialVo? won = null, failed = null;
        var list = OpenList(p =>
        {
            won = StepChallenge;
            failed = TimeChallenge;
            // The balance is small but not zero, so a charge for the replay of the won challenge
            // would be noticed.
            p.money = 5;
            p.specialMap.AddRange(new[] { won.ID, won.Value, failed.ID, failed.Value + 1 });
        });
        Assert.NotNull(won);
        Assert.NotNull(failed);
        ItemOf(list, won.ID).Require<ChallengeItem>().playAgain();
        EngineLoop.Step();
        Assert.Equal(won.Scene, GameControl.Instance.currScene);
        Assert.Equal(5, Player.money);

        var main = MainUI.instance.Required();
        // The replay left a challenge running, so the main screen and the status are put back
        // before the list is opened again.
        main.initMainUI();
        GameControl.Instance.currStatus = GameStatus.INIT;
        main.showChallengeUI();
        EngineLoop.Step();
        // Counted after the free replay, so the increase by one belongs to the video attempt
        // alone.
        int times = Data.ChallengeTimes;
        ItemOf(main.specialUI.Required().Require<ChallengeUI>(), failed.ID).Require<ChallengeItem>().playAgainByVideo();
        WatchVideo();
        Assert.Equal(times + 1, Data.ChallengeTimes);
        Assert.Equal(failed.Scene, GameControl.Instance.currScene);
        Assert.Same(failed, GameControl.Instance.currSpecialVo);
    }
}
