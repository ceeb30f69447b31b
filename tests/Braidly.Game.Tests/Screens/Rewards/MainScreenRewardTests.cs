/*
 * Presses the main screen's reward controls and checks the BonusMgr counters, the page that opens
 * and the objects left visible. A test opens the screen through the base class, sets the counters
 * it depends on, calls a MainUI method and then asserts. Pages and toasts can arrive some frames
 * later, so EngineLoop or Pump runs before they are looked for. BonusMgr.Ins, Player and
 * GameControl.Instance are shared with the game code, so a value set here is what the next press
 * reads.
 */
using Braidly.Engine;
using Braidly.Game.Tests.Rewards;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Rewards;

/// <summary>The main screen's reward entry points with the bonus layer on.</summary>
public class MainScreenRewardTests : RewardScreenTestBase
{
    public MainScreenRewardTests(RewardServiceFixture service) : base(service) { }

    [Fact]
    public void The_first_start_gives_the_new_player_packet_then_the_login_packet_then_none_that_day()
    {
        // The main screen runs the reward start-up at creation, with the bonus layer already on here.
        var main = OpenRewardScreen(dayOffered: true);
        // The words after the dashes name the trigger of the start-up: screen creation here, the
        // argument of InitSdkFun at the end of the test.
        Assert.True(Logged("红包相关方法开始执行------------界面初始化"));
        Assert.Equal(1, BonusMgr.Ins.IsNewPlayer);
        Pump(() => Page<UIOpenedPacket>() != null);
        var first = Page<UIOpenedPacket>();
        Assert.NotNull(first);
        Assert.Equal((BonusType.NEW, false), (first.bonusType, first.isMore));
        Assert.True(first.newAd.Required().SceneObject.ActiveSelf);
        Assert.True(BonusMgr.Ins.myMoney() > 0);
        // Both sides go through the live balance, so a button still showing the amount from before
        // the packet fails.
        Assert.Equal(BonusPages.Dollars(BonusMgr.Ins.myMoney()), Content(main.withdrawBtn.Required().Transform, "number"));
        first.OnClickClose();

        // The new player packet has to be closed by now, or the wait below would find that page at
        // once and never see the login packet.
        main.GameSdkInitComplete(true);
        Pump(() => Page<UIOpenedPacket>() != null);
        var login = Page<UIOpenedPacket>();
        Assert.NotNull(login);
        Assert.Equal((BonusType.LOGIN, true), (login.bonusType, login.isMore));
        Assert.True(login.winmoreAd.Required().SceneObject.ActiveSelf);
        login.OnClickClose();

        main.InitSdkFun("事件回调初始化");
        // Thirty frames give an unwanted third packet time to appear; without them the null check
        // would pass before the start-up had a chance to open one.
        EngineLoop.Step(30);
        Assert.Null(Page<UIOpenedPacket>());
        // Proves that the start-up did run this time, so the missing packet is a decision and not
        // a skipped call.
        Assert.True(Logged("红包相关方法开始执行------------事件回调初始化"));
    }

    [Fact]
    public void The_reward_buttons_hidden_by_the_level_face_come_back_with_the_next_home_face()
    {
        var main = OpenRewardScreen();
        // The references are taken once and reused for the three faces, so the same objects have
        // to come back, not replacements.
        var buttons = new[] { main.SignBtn, main.BubbleBtn, main.BonusRainBtn, main.challengeBtn };
        Assert.All(buttons, b => Assert.True(b.Required().ActiveSelf, b.Required().Name + " on the first home face"));
        main.hideMainUI();
        Assert.All(buttons, b => Assert.False(b.Required().ActiveSelf, b.Required().Name + " on the level face"));
        GameManager.ToStartGame();
        Assert.All(buttons, b => Assert.True(b.Required().ActiveSelf, b.Required().Name + " on the next home face"));
    }

    /// <summary>
    /// With 3 plays the page opens at once and 2 remain, with 1 play it waits for a video and 0
    /// remain, and with 0 plays the press is refused.
    /// </summary>
    [Theory]
    [InlineData(3, false, 2)]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 0)]
    public void The_bonus_rain_button_opens_the_first_play_free_and_the_others_after_a_video(int plays, bool video, int left)
    {
        var main = OpenRewardScreen();
        BonusMgr.Ins.BonusNum = plays;
        main.ShwoBonusRain();
        // The play is spent at the press: in the row with 1 play the counter is already 0 here,
        // before the video is watched.
        Assert.Equal(left, BonusMgr.Ins.BonusNum);
        // The label follows the counter after an accepted press, such as "2 free" from 3 plays,
        // but reads "3 free" after the refused press although BonusNum is 0.
        Assert.Equal(string.Format("{0} free", plays == 0 ? 3 : left), Content(main.BonusRainBtn.Required().Transform, "num"));
        if (plays == 0)
        {
            EngineLoop.Step(2);
            Assert.True(Toasted("No bonus rain left today"));
            Assert.Null(Page<UIBRainPrepare>());
            return;
        }
        // A free play has its page by now; a play that costs a video must not have one until
        // WatchVideo has run.
        Assert.Equal(!video, Page<UIBRainPrepare>() != null);
        if (video)
        {
            WatchVideo();
            Assert.NotNull(Page<UIBRainPrepare>());
        }
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_prize_center_unlocks_on_level_4_and_its_guide_mark_goes_once_opened(int level, bool locked)
    {
        var main = OpenRewardScreen(p => p.currLevel = level);
        BonusMgr.Ins.IsFiveStar = 1;
        var guide = main.PrizeCenterBtn.Required().Transform.Require("guide").SceneObject;
        Assert.Equal(!locked, guide.ActiveSelf);
        var icon = main.PrizeCenterBtn.Required().Transform.Require("bg/Icon").SceneObject.Require<Braidly.Engine.UI.Image>();
        // The lock is shown by swapping the icon's material, so comparing it with ImageGrey tells
        // the two looks apart.
        Assert.Equal(locked, icon.Material == main.ImageGrey);
        main.ClickPrizeCenter();
        EngineLoop.Step(2);
        Assert.Equal(locked, Toasted("get pass chapter 3 to unlock the event!"));
        Assert.Equal(!locked, Page<UIPrizeCenter>() != null);
        // Holds for both rows: on level 3 the mark was hidden from the start, on level 4 the click
        // has just removed it.
        Assert.False(guide.ActiveSelf);
        // A redraw must not bring the mark back, so having opened the center must be remembered
        // beyond the mark's own active flag.
        main.RenderPrizeCenter();
        Assert.False(guide.ActiveSelf);
    }

    [Fact]
    public void The_level_marker_and_the_prize_icon_hold_still_while_a_window_covers_them_and_move_again_after()
    {
        var main = OpenRewardScreen(p => p.currLevel = 7);
        var marker = main.pross.Required().Require<StageLevelBar>().currLevel.Required();
        var icon = main.PrizeCenterBtn.Required().Transform.Require("bg/Icon").SceneObject;
        var image = icon.Require<Braidly.Engine.UI.Image>();
        // What each shows, frame by frame, over a span of game time.
        (int Scales, int Sprites) Watch(float seconds)
        {
            var scales = new HashSet<float>();
            var sprites = new HashSet<object?>();
            // Time is counted in frames of a sixtieth of a second, one engine step each.
            for (float t = 0; t < seconds; t += 1f / 60)
            {
                EngineLoop.Step();
                // Packs both scales into one number so that a change in either adds an entry:
                // marker 1.05 and icon 0.9 give 1050.9. A marker step of 0.01 moves the sum by 10,
                // so icon scales below 10 cannot be mistaken for it. Rounding hides changes too
                // small to matter.
                scales.Add(MathF.Round(marker.Transform.LocalScale.X, 2) * 1000 + MathF.Round(icon.Transform.LocalScale.X, 2));
                sprites.Add(image.Sprite);
            }
            return (scales.Count, sprites.Count);
        }
        // The span covers two holds and four flips, enough for the icon to change its sprite; the
        // same span is used covered and uncovered so that the counts compare.
        var open = Watch(2 * (MainUI.IconHoldSeconds + 2 * MainUI.IconFlipSeconds));
        Assert.True(open.Scales > 10 && open.Sprites > 1, $"uncovered: {open}");

        main.showSettingUI();
        Watch(1f); // what was under way ends
        var covered = Watch(2 * (MainUI.IconHoldSeconds + 2 * MainUI.IconFlipSeconds));
        // One scale pair and one sprite over the whole span means that nothing moved, as even a
        // single change would make a count 2.
        Assert.Equal((1, 1), covered);

        // The window is destroyed directly, without its own close method, so the motion has to
        // resume from the window being gone.
        SceneObject.Destroy(main.Transform.Require("SettingWnd").SceneObject);
        var again = Watch(2 * (MainUI.IconHoldSeconds + 2 * MainUI.IconFlipSeconds));
        Assert.True(again.Scales > 10 && again.Sprites > 1, $"uncovered again: {again}");
    }

    [Fact]
    public void The_rating_window_is_offered_on_level_3_until_the_player_has_rated()
    {
        // The stub has to be in place before the screen opens, because opening on level 3 already
        // offers the window once.
        var rating = StubWindow(MainUI.FiveStarWnd);
        var main = OpenRewardScreen(p => p.currLevel = 3);
        Assert.Single(rating);
        main.initMainUI();
        // The list keeps growing over the test, so 2 means one more offer, and a count that stays
        // at 2 later means none.
        Assert.Equal(2, rating.Count);
        BonusMgr.Ins.IsFiveStar = 1;
        main.initMainUI();
        Assert.Equal(2, rating.Count);
        // Level 4 with the rating cleared again separates the two conditions: now only the level
        // can hold the window back.
        Player.currLevel = 4;
        BonusMgr.Ins.IsFiveStar = 0;
        main.initMainUI();
        Assert.Equal(2, rating.Count);
    }

    /// <summary>
    /// Both parts are padded to two digits: 95 is 1 minute 35 and 754 is 12 minutes 34, while 9
    /// still shows "00:09".
    /// </summary>
    [Theory]
    [InlineData(600, "10:00", false)]
    [InlineData(9, "00:09", false)]
    [InlineData(95, "01:35", false)]
    [InlineData(754, "12:34", false)]
    [InlineData(0, "00:00", true)]
    public void The_bubble_countdown_shows_minutes_and_seconds_and_the_bubble_opens_at_zero(long seconds, string text, bool ready)
    {
        var main = OpenRewardScreen();
        main.RefreshBubbleTimes(seconds);
        Assert.Equal(text, main.bubbleTime.Required().Content);
        Assert.Equal(ready, main.BubbleBtn.Required().Transform.Require("get").SceneObject.ActiveSelf);
        Assert.Equal(!ready, main.BubbleBtn.Required().Transform.Require("unget").SceneObject.ActiveSelf);
        Assert.Equal(ready, main.BubbleBtn.Required().Require<Braidly.Engine.UI.Button>().Interactable);
    }

    [Fact]
    public void A_free_bubble_plays_its_animation_then_shows_a_bubble_packet_without_opening_the_result_window()
    {
        var results = StubWindow(MainUI.ResultWnd);
        var main = OpenRewardScreen();
        // One free take is left; the press uses it up at once and the ad mark on the button comes
        // on for the next one.
        BonusMgr.Ins.BubbleAdTime = 1;
        // Parks an action that would open the result window, so the empty list at the end shows
        // that the bubble's packet does not run it.
        Util.CallFuncLater(() => main.showResultWinUI());
        main.ClickBubbleBtn();
        Assert.Equal(0, BonusMgr.Ins.BubbleAdTime);
        Assert.True(main.BubbleBtn.Required().Transform.Require("get/ad").SceneObject.ActiveSelf);
        Assert.NotNull(main.Transform.Find("clickbubbleAni"));
        Assert.True(GameControl.Instance.isShowSet);
        // The animation object removes itself when its time is up; the extra tenth of a second
        // keeps frame rounding from deciding the result.
        EngineLoop.StepSeconds(MainUI.BubbleAniSeconds + 0.1f);
        Assert.Null(main.Transform.Find("clickbubbleAni"));
        Pump(() => Page<UIOpenedPacket>() != null);
        var page = Page<UIOpenedPacket>();
        Assert.NotNull(page);
        Assert.Equal((BonusType.BUBBLE, false), (page.bonusType, page.isMore));
        page.OnClickClose();
        Assert.Empty(results);
    }
}
