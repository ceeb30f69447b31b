/*
 * Boots the whole game for each test, drives it by taps and stepped engine time, and reads the
 * outcome from the flow state, the stage's clock and the open windows. A test first shapes the
 * level row or the player inside the callback given to Boot, then starts the level and either
 * skips, replays or wins it. The two skip tests follow the clock through a video watched to its
 * end and one closed early. The two coin tests start from a win and look for coin objects left
 * over in the scene or in the chest window. Time moves on through the engine steps, so each wait
 * has to outlast the delay, video or flight it covers.
 */
using Braidly.Desktop.Host;
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.EndToEnd;

/// <summary>
/// The course of a level around its end, played by taps: a skip on a timed level, a replay on the rating level, the
/// coins of the result window and of the key chest. The level flow's states are read as the screens show them.
/// </summary>
public class LevelFlowTests : WholeGameTestBase
{
    private static LevelFlow Flow => Game.flow;

    [Fact]
    public void A_skip_on_a_timed_level_stops_the_clock_through_its_video_and_the_result_window_and_no_fail_window_comes()
    {
        int level = PlainLevel();
        const int seconds = 8; // runs out before the skip's video ends: the skip slides in after 5 s + 1 s, the video lasts 5 s
        Boot(level, data =>
        {
            // RequireType 2 makes Value a limit in seconds, here the 8 above.
            var row = data.RequireLevel(level);
            PlaceFixture(row);
            (row.RequireType, row.Value) = (2, seconds);
        });
        TapToStart();
        Assert.Equal(FlowState.Playing, Flow.State);
        // A tap point alone is not enough: the button must also be within one unit of its resting
        // place, so the press does not hit it while it slides.
        Until(() => TapPoints.Of(Main.skipBtn) != null && Main.skipPos.Required().Transform.Position.X - Main.skipBtn.Required().Transform.Position.X is > -1 and < 1,
            MainUI.SkipDelay + MainUI.SkipSlideSeconds + 1, "the skip button slides in");
        // The button arrives about 6 s into the 8, so 1 to 3 s may be left: at least 1 shows the
        // level has not timed out, at most 3 that the clock really ran.
        int left = Stage.currTime;
        Assert.InRange(left, 1, seconds - 5);

        Press(Main.skipBtn);
        EngineLoop.Step(2);
        Assert.Equal(FlowState.Video, Flow.State);
        EngineLoop.StepSeconds(DesktopHost.VideoSeconds + 0.5f);

        // Watched: the level counts as won; offline the result window follows at once.
        Assert.Equal(FlowState.Result, Flow.State);
        var result = Window<WinResultUI>();
        Assert.True(result != null, "no result window after the skip");
        // Another 8 s is more than the 3 s that can be left, so a clock still running would reach
        // zero here and bring the fail window.
        EngineLoop.StepSeconds(seconds);
        Assert.Equal(left, Stage.currTime);
        Assert.Null(Window<FailUI>());
        Assert.Equal(FlowState.Result, Flow.State);
        Press(result.normalbtn);
        LandCoin();
        Assert.Equal(level + 1, Player.currLevel);
        // Playing stands twice because the flow returns from the video to the level before the
        // result opens; the last Home is the next level's.
        Assert.Equal(new[] { FlowState.Home, FlowState.Playing, FlowState.Video, FlowState.Playing, FlowState.Result, FlowState.Coins, FlowState.Home },
            Flow.History);
    }

    [Fact]
    public void A_skip_video_closed_early_goes_back_to_the_running_level_and_its_clock()
    {
        int level = PlainLevel();
        Boot(level, data =>
        {
            var row = data.RequireLevel(level);
            PlaceFixture(row);
            (row.RequireType, row.Value) = (2, 60);
        });
        TapToStart();
        Until(() => TapPoints.Of(Main.skipBtn) != null && Main.skipPos.Required().Transform.Position.X - Main.skipBtn.Required().Transform.Position.X is > -1 and < 1,
            MainUI.SkipDelay + MainUI.SkipSlideSeconds + 1, "the skip button slides in");
        Press(Main.skipBtn);
        EngineLoop.Step(2);
        // Read with the video already up, so that seconds lost before it opened do not count
        // against the stopped clock.
        int left = Stage.currTime;
        EngineLoop.StepSeconds(2);
        Assert.Equal(left, Stage.currTime); // stopped while the video plays
        // Closed about 2 s into a 5 s video, hence not watched to the end; Single also demands
        // that exactly one such panel is open.
        DesktopHost.Current!.Close(DesktopHost.Current.Panels.Single(p => p.Kind == HostPanelKind.RewardedVideo));
        EngineLoop.Step();
        Assert.Equal(FlowState.Playing, Flow.State);
        // The clock reads in whole seconds, so the wait spans more than one of them to make a drop
        // certain to show.
        EngineLoop.StepSeconds(2.5f);
        Assert.True(Stage.currTime < left, "the clock did not go on after the video");
        Assert.Null(Window<WinResultUI>());
    }

    [Fact]
    public void A_replay_on_the_rating_level_restarts_the_level_without_the_rating_window()
    {
        int level = MainUI.RatingLevel;
        // The rating flag is cleared before launch, because the offer is expected as soon as the
        // home face is up.
        Boot(level, beforeLaunch: () => BonusMgr.Ins.IsFiveStar = 0);
        // The home face of level 3 offers the rating; the player closes it and starts the level.
        var rating = Window<FiveStarUI>();
        Assert.True(rating != null, "the home face of the rating level offers no rating");
        Press(Descendant(rating, "btn_close"));
        EngineLoop.Step();
        TapToStart();
        var first = Stage;

        Press(Main.replayBtn);
        var again = NextStage(first);
        // A few frames give a rating window the chance to open before its absence is checked.
        EngineLoop.Step(5);
        Assert.Null(Window<FiveStarUI>());
        Assert.False(Game.isShowSet);
        Assert.Equal(GameStatus.START, Game.currStatus);
        Assert.Equal(FlowState.Playing, Flow.State);
        Assert.True(Shown(Main.replayBtn));
        Assert.NotSame(first, again);
    }

    [Fact]
    public void The_result_window_shows_the_coins_after_a_claim_and_no_coin_stays_behind_after_its_flight()
    {
        int level = PlainLevel();
        Boot(level, data => PlaceFixture(data.RequireLevel(level)));
        TapToStart();
        WinByUntangling();
        var result = Window<WinResultUI>();
        Assert.NotNull(result);
        Until(() => Shown(result.normalbtn), 4, "the result window's normal button shows");
        // Taken after the win but before the claim, so the rise below comes from the claim alone.
        int before = Player.money;
        Assert.Equal(before.ToString(), result.moneyTxt.Required().Content);
        Press(result.normalbtn);
        Assert.Equal(Player.money.ToString(), result.moneyTxt.Required().Content);
        Assert.True(Player.money > before);
        EngineLoop.StepSeconds(MoneyFlight.Seconds + 0.05f);
        // Searches the whole scene by name, leaving out objects already marked destroyed.
        Assert.Empty(SceneObject.FindObjectsOfType<Transform>().Where(t => t.SceneObject.Name == MoneyFlight.CoinName && !t.SceneObject.IsDestroyed));
    }

    [Fact]
    public void The_key_chest_prize_coin_is_gone_once_it_reached_the_counter()
    {
        int level = PlainLevel();
        Boot(level, data =>
        {
            PlaceFixture(data.RequireLevel(level));
            // The bar starts short by just what two freed ropes pay, so this one win fills it and
            // opens the chest.
            int needed = data.KeysForNextChest(data.Player);
            data.Player.currKeys = needed - KeysForTwoRopes;
            foreach (var skin in data.SkinRows().Where(s => s.Type == 3)) // every decoration owned: the best prize pays coins
                if (!data.Player.skinBag.Contains(skin.ID)) data.Player.skinBag.Add(skin.ID);
        });
        TapToStart();
        WinByUntangling();
        Assert.Equal(FlowState.Chest, Flow.State);
        var chest = OpenFirstChest();
        Assert.DoesNotContain(chest.SceneObject.SelfAndDescendants(), o => o.Name == MoneyFlight.CoinName);
    }
}
