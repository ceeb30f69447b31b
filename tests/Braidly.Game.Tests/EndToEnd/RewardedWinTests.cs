using Braidly.Desktop.Host;
using Braidly.Engine;
using Braidly.Game.Tests.Rewards;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.EndToEnd;

/// <summary>
/// A won level with the reward layer live: the SDK logs in to the reward service on loopback at launch, the win red
/// packet comes from the service, is taken after the desktop host's test video, and the result window waits for the
/// packet page to close before it pays the coins and moves on.
/// </summary>
public class RewardedWinTests : WholeGameTestBase, IClassFixture<RewardServiceFixture>
{
    private static int loginSecond;
    private readonly RewardServiceFixture service;

    public RewardedWinTests(RewardServiceFixture service) => this.service = service;

    private static HostPanel? Video => DesktopHost.Current?.Panels.FirstOrDefault(p => p.Kind == HostPanelKind.RewardedVideo);

    /// <summary>The balance shown on a withdraw button.</summary>
    private static string Balance(SceneObject? withdrawButton) =>
        TextOf((withdrawButton ?? throw new InvalidOperationException("no withdraw button")).Transform.RequireDeep("number").SceneObject);

    private long ServerBalance()
    {
        var account = service.Host.Store.GetAccountAsync(GameSDK.GamePlat.UserID).GetAwaiter().GetResult();
        Assert.True(account != null, "the service has no account for user " + GameSDK.GamePlat.UserID);
        return account.Balance;
    }

    /// <summary>
    /// Boots at <paramref name="level"/> with the SDK logged in to the service and the fixture on each of the levels
    /// named, for a returning player who had the new-player and the day's login packets before.
    /// </summary>
    private GameStage BootOnline(int level, params int[] fixtureLevels) => BootOnline(true, level, fixtureLevels);

    private GameStage BootOnline(bool returningPlayer, int level, params int[] fixtureLevels)
    {
        var stage = Boot(level, data =>
        {
            foreach (int l in fixtureLevels) PlaceFixture(data.RequireLevel(l));
        }, startSdk: true, beforeLaunch: () =>
        {
            // A guest login is signed with the time in seconds and each sign is taken once: each test signs with its own second.
            int offset = 120 + Interlocked.Increment(ref loginSecond);
            Timer.UtcNow = () => DateTime.UtcNow.AddSeconds(-offset);
            SdkSettings.Current = service.ClientSettings();
            if (!returningPlayer) return;
            BonusMgr.Ins.IsNewPlayer = 1;
            BonusMgr.Ins.IsLoginedToday();
        });
        Pump(() => SwMgr.Ins.ShowBonus && Shown(Main.withdrawBtn), "the reward layer comes on");
        if (!returningPlayer) return stage;
        EngineLoop.Step(10);
        Assert.Null(Window<UIOpenedPacket>());
        Assert.Equal(BonusMgr.Ins.myMoney(), ServerBalance());
        Assert.Equal(BonusPages.Dollars(BonusMgr.Ins.myMoney()), Balance(Main.withdrawBtn));
        return stage;
    }

    /// <summary>How the player leaves the win packet page.</summary>
    public enum Packet
    {
        /// <summary>Closed at once: nothing is taken.</summary>
        Closed,
        /// <summary>Taken after its video, then the page closed.</summary>
        Taken,
        /// <summary>Taken after its video, then one more packet after a second video; the page closes itself.</summary>
        TakenAndMore,
    }

    /// <summary>
    /// Plays the fixture level on the screen to its win, (when the win fills the key bar, opens a chest and closes the
    /// chest window,) leaves the win packet page as <paramref name="choice"/> says, takes the level's coins in the
    /// result window that follows and returns the next level's stage.
    /// </summary>
    private GameStage WinWithPacket(Packet choice, bool fillsKeyBar = false)
    {
        var stage = Stage;
        int level = Player.currLevel;
        var row = Data.RequireLevel(level);
        Assert.Equal(FixtureScene, row.Scene);
        double before = BonusMgr.Ins.myMoney();
        TapToStart();
        WinByUntangling();
        if (fillsKeyBar)
        {
            Assert.Equal(1, Windows("ChestWnd"));
            Assert.Null(Window<UIOpenedPacket>());
            Press(Descendant(OpenFirstChest(), "btn_close"));
        }
        int money = Player.money;

        // The win packet from the service, shown with its amount before any result window.
        Pump(() => Window<UIOpenedPacket>() != null, "the win packet page opens");
        var page = Window<UIOpenedPacket>();
        Assert.NotNull(page);
        Assert.NotNull(page.winAd);
        Assert.NotNull(page.winmoreAd);
        Assert.False(Shown(Main.resultUI));
        Assert.Equal((BonusType.WIN, true), (page.bonusType, page.isMore));
        double amount = BonusPages.PendingAmount;
        Assert.True(amount > 0, "the service created an empty packet");
        Assert.True(Shown(page.winmoreAd.SceneObject));
        Assert.Equal(BonusPages.Dollars(Math.Round(amount)), TextOf(page.winmoreAd.Require("nums").SceneObject));
        Assert.Equal(BonusPages.Dollars(before), TextOf(page.winmoreAd.Require("balanceRow/banlance").SceneObject));
        Assert.True(Game.isShowSet);
        Assert.Equal(before, ServerBalance()); // created, not yet received

        double after = before;
        if (choice != Packet.Closed)
        {
            Press(page.getBounsBtn);
            Pump(() => Video != null, "the test video shows");
            Assert.Equal(page.videoId, Video?.PlacementId);
            EngineLoop.StepSeconds(DesktopHost.VideoSeconds + 0.5f);
            Pump(() => Shown(page.winAd.SceneObject), "the packet is received and the page turns into the more offer");
            after = before + amount;
            Assert.Equal(after, BonusMgr.Ins.myMoney());
            Assert.Equal(after, ServerBalance());
            Assert.Equal(BonusPages.Dollars(after), Balance(Main.withdrawBtn));
            Assert.Equal(BonusPages.Dollars(after), TextOf(page.winAd.Require("balanceRow/banlance").SceneObject));
            Assert.False(Shown(page.winmoreAd.SceneObject));
            Assert.Equal((false, true), (Shown(page.getBounsBtn), Shown(page.moreBtn)));
            Assert.False(Shown(Main.resultUI));
        }

        if (choice == Packet.TakenAndMore)
        {
            Assert.Null(Video);
            Press(page.moreBtn);
            Pump(() => Video != null, "the second test video shows");
            Assert.Equal(page.videoId, Video?.PlacementId);
            EngineLoop.StepSeconds(DesktopHost.VideoSeconds + 0.5f);
            Pump(() => page.IsDestroyed, "the further packet is created and received and the page closes");
            Assert.True(BonusMgr.Ins.myMoney() > after, "the further packet paid nothing");
            after = BonusMgr.Ins.myMoney();
            Assert.Equal(after, ServerBalance());
            Assert.Equal(BonusPages.Dollars(after), Balance(Main.withdrawBtn));
        }
        else
        {
            // Closing the page runs the parked result window.
            Until(() => Shown(page.closeBtn), UIOpenedPacket.CloseDelaySeconds + 0.5f, "the close button shows");
            Press(page.closeBtn);
        }
        EngineLoop.Step(2);
        Assert.True(page.IsDestroyed);
        Assert.Equal(choice == Packet.Closed ? 0 : 1, Windows("bonusAni"));
        var result = Window<WinResultUI>();
        Assert.True(result != null, "no result window after the packet page closed");
        Assert.True(Shown(result.withdrawBtn));
        Assert.Equal(BonusPages.Dollars(after), Balance(result.withdrawBtn));
        Until(() => Shown(result.normalbtn), 4, "the normal button shows");
        Assert.Equal(row.Reward.ToString(), TextOf(result.moneytxt.SceneObject));
        Press(result.normalbtn);
        Assert.Equal(money + row.Reward, Player.money);
        LandCoin();

        var next = NextStage(stage);
        Assert.Equal(level + 1, Player.currLevel);
        Assert.Equal(level + 1, Saved().currLevel);
        Assert.Equal(Data.RequireLevel(level + 1).Scene, SceneManager.ActiveSceneName);
        Assert.Equal(Data.RequireLevel(level + 1).RopeNum, next.solver.Actors.Count);
        Assert.False(Shown(result.SceneObject));
        Assert.True(Shown(Main.startBtn));
        Assert.False(Game.isShowSet);
        Assert.Equal(after, BonusMgr.Ins.myMoney());
        Assert.Equal(after, ServerBalance());
        Assert.Null(Window<UIOpenedPacket>());
        return next;
    }

    [Fact]
    public void A_tap_while_the_test_video_plays_reaches_nothing_beneath_it_and_the_watched_video_pays_the_packet()
    {
        int level = PlainLevel();
        BootOnline(level, level);
        double before = BonusMgr.Ins.myMoney();
        TapToStart();
        WinByUntangling();
        Pump(() => Window<UIOpenedPacket>() != null, "the win packet page opens");
        var page = Window<UIOpenedPacket>();
        Assert.NotNull(page);
        Assert.NotNull(page.winAd);
        Assert.NotNull(page.winmoreAd);
        double amount = BonusPages.PendingAmount;
        Press(page.getBounsBtn);
        Pump(() => Video != null, "the test video shows");

        // Beneath the video the page offers its close button after two seconds; a tap where it lies reaches the video.
        EngineLoop.StepSeconds(UIOpenedPacket.CloseDelaySeconds + 0.2f);
        Assert.True(Shown(page.closeBtn));
        Assert.NotNull(Video);
        HeadlessInput.Tap(Braidly.Engine.UI.RectTransform.Of(page.closeBtn).ScreenRect.Center);
        EngineLoop.Step(2);
        Assert.False(page.IsDestroyed);
        Assert.False(Shown(Main.resultUI));
        Assert.Equal(FlowState.Video, Game.flow.State);

        EngineLoop.StepSeconds(DesktopHost.VideoSeconds);
        Pump(() => Shown(page.winAd.SceneObject), "the watched video pays the packet");
        Assert.Equal(before + amount, BonusMgr.Ins.myMoney());
        Assert.Equal(before + amount, ServerBalance());
        Assert.Equal(FlowState.Packet, Game.flow.State);
    }

    [Theory]
    [InlineData(Packet.Taken)]
    [InlineData(Packet.TakenAndMore)]
    [InlineData(Packet.Closed)] // no packet taken, the result window all the same
    public void A_won_level_shows_the_win_packet_then_the_result_window_pays_the_coins_and_the_next_level_loads(Packet choice)
    {
        int level = PlainLevel();
        BootOnline(level, level);
        WinWithPacket(choice);
    }

    [Fact]
    public void Two_levels_won_in_a_row_each_get_their_own_packet_the_second_after_the_key_chest_it_fills()
    {
        int level = PlainLevel(2);
        BootOnline(level, level, level + 1);
        int needed = Data.KeysForNextChest(Player);
        Assert.InRange(needed, KeysForTwoRopes + 1, 2 * KeysForTwoRopes); // the second win fills the key bar
        double start = BonusMgr.Ins.myMoney();
        WinWithPacket(Packet.Taken);
        double first = BonusMgr.Ins.myMoney() - start;
        WinWithPacket(Packet.Taken, fillsKeyBar: true);
        Assert.True(BonusMgr.Ins.myMoney() - start > first, "the second packet paid nothing");
        Assert.Equal(level + 2, Player.currLevel);
        Assert.Single(Main.Transform.Children, c => c.SceneObject.GetComponent<WinResultUI>() != null); // one window, shown again
    }

    [Fact]
    public void A_new_player_gets_the_new_player_packet_at_launch_which_holds_the_level_until_closed_then_wins_a_level_with_its_packet()
    {
        int level = PlainLevel();
        BootOnline(returningPlayer: false, level, level);

        // The new-player packet is received as it is created, and its page holds the level's start.
        Pump(() => Window<UIOpenedPacket>() != null, "the new-player packet page opens");
        var page = Window<UIOpenedPacket>();
        Assert.NotNull(page);
        Assert.NotNull(page.winAd);
        Assert.NotNull(page.winmoreAd);
        Assert.Equal((BonusType.NEW, false), (page.bonusType, page.isMore));
        Assert.Equal(1, BonusMgr.Ins.IsNewPlayer);
        double balance = BonusMgr.Ins.myMoney();
        Assert.True(balance > 0, "the new-player packet paid nothing");
        Assert.Equal(balance, ServerBalance());
        Assert.Equal(BonusPages.Dollars(balance), Balance(Main.withdrawBtn));
        Assert.True(Game.isShowSet);
        LevelPlayer.Tap(new Vector2(Screen.Width / 2f, Screen.Height * 0.45f));
        Assert.Equal(GameStatus.INIT, Game.currStatus);

        Until(() => Shown(page.closeBtn), UIOpenedPacket.CloseDelaySeconds + 0.5f, "the close button shows");
        Press(page.closeBtn);
        EngineLoop.Step(2);
        Assert.True(page.IsDestroyed);
        Assert.Equal(1, Windows("bonusAni"));
        Assert.False(Game.isShowSet);
        Assert.Null(Window<WinResultUI>()); // nothing was parked behind the page

        WinWithPacket(Packet.Taken);
    }

    public override void Dispose()
    {
        Timer.UtcNow = () => DateTime.UtcNow;
        base.Dispose();
    }
}
