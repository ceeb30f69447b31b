using Braidly.Engine;
using Braidly.Engine.Localization;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.SkinsChestChallenges;


public class ChallengeWindowTests : Screens2TestBase
{
    private StageSpecialVo Row(int id) => Data.getSpecialById(id);

    private ChallengeUI OpenList(Action<PlayerVo> prepare)
    {
        var main = Main(prepare);
        main.showChallengeUI();
        EngineLoop.Step();
        return main.specialUI.GetComponent<ChallengeUI>();
    }

    private static SceneObject ItemOf(ChallengeUI list, int id) => list.content.Transform.Find(id.ToString()).SceneObject;

    public static IEnumerable<object[]> States() => new[]
    {
        new object[] { 5001, null, "locked", "Locked" },
        new object[] { 5001, -1, "new", "Fewest moves" },
        new object[] { 5001, 12, "failed", "Fewest moves" },
        new object[] { 5001, 7, "won", "Fewest moves" },
        new object[] { 5002, 45, "won", "Fastest time" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void An_item_shows_the_state_its_record_gives_it(int id, int? record, string state, string title)
    {
        var list = OpenList(p =>
        {
            p.currLevel = 40; // a locked row stays locked whatever the level
            if (record != null) p.specialMap.AddRange(new[] { id, record.Value });
        });
        var item = ItemOf(list, id);
        var row = Row(id);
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
            Assert.Equal(record + (row.Type == 1 ? "步" : "秒"), TextOf(Child(item, "record/score/number")));
            Assert.Equal("Best", TextOf(Child(item, "record/score/Text")));
        }
        Assert.Equal(Data.specialMap.data.Select(r => r.ID.ToString()), list.content.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Item_texts_follow_the_language()
    {
        var list = OpenList(p => p.specialMap.AddRange(new[] { 5002, 45 }));
        Assert.True(Localizer.SetLanguage("ChineseSimplified"));
        Assert.Equal("第9关解锁", TextOf(Child(ItemOf(list, 5003), "btn_lock/txt")));
        Assert.Equal("最快时间", TextOf(Child(ItemOf(list, 5002), "title")));
        Assert.Equal("最佳", TextOf(Child(ItemOf(list, 5002), "record/score/Text")));
    }

    [Fact]
    public void A_challenge_costing_exactly_the_coins_can_be_bought_from_the_list()
    {
        var list = OpenList(p => { p.money = 100; p.specialMap.AddRange(new[] { 5001, -1 }); });
        int times = Data.ChallengeTimes;
        Click(Child(ItemOf(list, 5001), "openBtn"));
        EngineLoop.Step();
        var game = GameControl.Instance;
        Assert.Equal(0, Player.money);
        Assert.Equal(12, Player.GetSpecialRecord(5001));
        Assert.Equal(times + 1, Data.ChallengeTimes);
        Assert.True(game.isSpecialLevel);
        Assert.Same(Row(5001), game.currSpecialVo);
        Assert.Equal("special1", game.currScene);
        Assert.Equal(GameStatus.START, game.currStatus);
        Assert.False(game.isShowSet);
        Assert.True(list.IsDestroyed);
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void Without_the_price_neither_window_sells(int coins, bool fromListOnly)
    {
        var main = Main(p => { p.money = coins; p.specialMap.AddRange(new[] { 5001, -1 }); });
        main.showSuperUI(Row(5001));
        EngineLoop.Step();
        var offer = main.Transform.Find("CLRWnd").SceneObject.GetComponent<SuperUI>();
        main.tip.SetActive(false);
        offer.accept();
        Assert.Equal(coins, Player.money);
        Assert.True(main.tip.ActiveSelf);
        Assert.False(GameControl.Instance.isSpecialLevel);

        main.showChallengeUI();
        EngineLoop.Step();
        var item = ItemOf(main.specialUI.GetComponent<ChallengeUI>(), 5001).GetComponent<ChallengeItem>();
        item.openLevel();
        Assert.Equal(fromListOnly, GameControl.Instance.isSpecialLevel);
        Assert.Equal(fromListOnly ? 0 : coins, Player.money);
    }

    [Fact]
    public void The_request_window_shows_the_offer_and_sells_for_more_than_the_price()
    {
        var main = Main(p => p.money = 101);
        main.showSuperUI(Row(5002));
        EngineLoop.Step();
        var offer = main.Transform.Find("CLRWnd").SceneObject.GetComponent<SuperUI>();
        Assert.Equal("Beat the clock", offer.titleTxt.Content);
        Assert.Equal("Untangle every rope within 90 seconds", offer.passTxt.Content);
        Assert.Equal("600", offer.rewardTxt.Content);
        Assert.Equal("200", offer.payTxt.Content);

        offer.data = Row(5001);
        offer.accept();
        EngineLoop.Step();
        Assert.Equal(1, Player.money);
        Assert.Equal("special1", GameControl.Instance.currScene);
        Assert.Equal(GameStatus.START, GameControl.Instance.currStatus);
        Assert.True(offer.IsDestroyed);
    }

    [Fact]
    public void Declining_the_request_goes_back_to_the_normal_level()
    {
        var main = Main(p => p.money = 1000);
        main.showSuperUI(Row(5001));
        EngineLoop.Step();
        main.Transform.Find("CLRWnd").SceneObject.GetComponent<SuperUI>().close();
        EngineLoop.Step();
        Assert.False(GameControl.Instance.isSpecialLevel);
        Assert.Equal(Data.getMapVoByLevel(-1).Scene, GameControl.Instance.currScene);
        Assert.Equal(1000, Player.money);
        Assert.Null(main.Transform.Find("CLRWnd"));
    }

    /// <summary>Wins the current challenge with <paramref name="left"/> steps left and takes the reward.</summary>
    private void Win(MainUI main, int left)
    {
        var stage = IdleStage.Create();
        stage.currStep = left;
        GameControl.Instance.currGameStage = stage;
        main.showSpecialWinUI();
        EngineLoop.Step();
        var win = main.Transform.Find("CLWinWnd").SceneObject.GetComponent<ClWinUI>();
        win.accept();
        win.accept();
        LandCoin();
        EngineLoop.Step();
        Assert.True(win.IsDestroyed);
    }

    [Fact]
    public void Winning_a_twenty_step_challenge_keeps_the_best_result_15_then_12_then_12()
    {
        var main = Main(p => p.specialMap.AddRange(new[] { 5001, 21 }));
        var row = Row(5001);
        row.Value = 20;
        var results = new List<int?>();
        foreach (int left in new[] { 5, 8, 2 })
        {
            GameControl.Instance.currSpecialVo = row;
            GameControl.Instance.isSpecialLevel = true;
            Win(main, left);
            results.Add(Player.GetSpecialRecord(5001));
            Assert.False(GameControl.Instance.isSpecialLevel);
        }
        Assert.Equal(new int?[] { 15, 12, 12 }, results);
        Assert.Equal(3 * row.Reward, Player.money);
        Assert.Equal(Data.getMapVoByLevel(-1).Scene, GameControl.Instance.currScene);
        Data.LoadGame();
        Assert.Equal(12, Data.playerVo.GetSpecialRecord(5001));
    }

    [Fact]
    public void The_win_window_names_the_challenge_kind_and_reports_the_result()
    {
        var main = Main(p => p.specialMap.AddRange(new[] { 5002, 91 }));
        GameControl.Instance.currSpecialVo = Row(5002);
        main.showSpecialWinUI();
        EngineLoop.Step();
        var win = main.Transform.Find("CLWinWnd").SceneObject.GetComponent<ClWinUI>();
        Assert.Equal("Time challenge won!", win.title.Content);
        Assert.Equal("Next challenge unlocks at level 6", win.tip.Content);
        Assert.Equal("600", win.rewardTxt.Content);
        Assert.True(GameControl.Instance.isShowSet);
    }

    [Fact]
    public void A_lost_challenge_is_marked_entered_and_can_be_restarted_or_left()
    {
        var main = Main(p => p.specialMap.AddRange(new[] { 5001, 4 }));
        var game = GameControl.Instance;
        game.currSpecialVo = Row(5001);
        game.isSpecialLevel = true;
        main.showSpecialFailUI();
        EngineLoop.Step();
        var fail = main.Transform.Find("CLFailWnd").SceneObject.GetComponent<ClFailUI>();
        Assert.Equal(12, Player.GetSpecialRecord(5001));
        Assert.Equal("300", TextOf(fail.Transform.FindDeep("reward").Find("number").SceneObject));
        int times = Data.ChallengeTimes;
        fail.restart();
        EngineLoop.Step();
        Assert.Equal(times + 1, Data.ChallengeTimes);
        Assert.True(game.isSpecialLevel);
        Assert.Equal("special1", game.currScene);
        Assert.Equal(GameStatus.INIT, game.currStatus);
        Assert.False(game.isShowSet);

        main.showSpecialFailUI();
        EngineLoop.Step();
        main.Transform.Find("CLFailWnd").SceneObject.GetComponent<ClFailUI>().close();
        EngineLoop.Step();
        Assert.False(game.isSpecialLevel);
        Assert.Equal(Data.getMapVoByLevel(-1).Scene, game.currScene);
    }

    [Fact]
    public void A_won_challenge_is_played_again_for_free_and_a_failed_one_after_a_video()
    {
        var list = OpenList(p => { p.money = 5; p.specialMap.AddRange(new[] { 5001, 7, 5002, 91 }); });
        ItemOf(list, 5001).GetComponent<ChallengeItem>().playAgain();
        EngineLoop.Step();
        Assert.Equal("special1", GameControl.Instance.currScene);
        Assert.Equal(5, Player.money);

        var main = MainUI.instance;
        main.initMainUI();
        GameControl.Instance.currStatus = GameStatus.INIT;
        main.showChallengeUI();
        EngineLoop.Step();
        int times = Data.ChallengeTimes;
        ItemOf(main.specialUI.GetComponent<ChallengeUI>(), 5002).GetComponent<ChallengeItem>().playAgainByVideo();
        WatchVideo();
        Assert.Equal(times + 1, Data.ChallengeTimes);
        Assert.Equal("special2", GameControl.Instance.currScene);
        Assert.Same(Row(5002), GameControl.Instance.currSpecialVo);
    }
}
