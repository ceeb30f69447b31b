/*
 * Opens the packet, sign-in and withdrawal pages over a running main screen and follows them
 * through presses, videos and closing. Amounts are passed in hundredths of a dollar and compared
 * with the text on the page. Granting a packet involves the reward service, so those steps wait in
 * Pump for a visible result instead of asserting at once. Util.CallFuncLater parks one follow-up
 * action that a page later runs or drops, and a stub of the result window records which of the two
 * happened. GameControl.Instance.isShowSet is set while a packet page is open and cleared once it
 * has closed.
 */
using Braidly.Engine;
using Braidly.Game.Tests.Rewards;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Rewards;

/// <summary>The opened-packet, sign-in and withdrawal pages against the reward service.</summary>
public class PacketPageTests : RewardScreenTestBase
{
    public PacketPageTests(RewardServiceFixture service) : base(service) { }

    [Fact]
    public void A_win_packet_shows_its_amount_with_the_get_button_then_turns_into_the_more_offer_after_the_video()
    {
        OpenRewardScreen(p => p.currLevel = 5);
        bool created = false;
        // The packet has to exist before the page opens, since its amount is what the video pays
        // out later; the callback reports it some time after the call.
        BonusMgr.Ins.CreateRedPacket(BonusMgr.SceneOther, ok => created = ok);
        Pump(() => created);
        Assert.NotNull(BonusMgr.Ins.redPackInfo);
        // Read now, because watching the video changes the balance these figures are compared
        // with.
        double balance = BonusMgr.Ins.myMoney(), amount = BonusMgr.Ins.redPackInfo.amount;

        // The arguments are the kind, the amount and whether it is a more offer: 35.0 shows as
        // "$0.35" and true selects the winmoreAd panel.
        var page = UIMgr.Ins.OpenPage<UIOpenedPacket>(BonusType.WIN, 35.0, true);
        Assert.NotNull(page);
        Assert.True(page.winmoreAd.Required().SceneObject.ActiveSelf);
        Assert.False(page.winAd.Required().SceneObject.ActiveSelf || page.freeAd.Required().SceneObject.ActiveSelf || page.newAd.Required().SceneObject.ActiveSelf);
        Assert.Equal("$0.35", Content(page.winmoreAd.Required(), "nums"));
        Assert.Equal(BonusPages.Dollars(balance), Content(page.winmoreAd.Required(), "balanceRow/banlance"));
        // Get is the only one of the three buttons at first; the close button joins it after the
        // delay.
        Assert.Equal((true, false, false), (page.getBounsBtn.Required().ActiveSelf, page.moreBtn.Required().ActiveSelf, page.closeBtn.Required().ActiveSelf));
        Assert.Equal("100008", page.videoId);
        Assert.True(GameControl.Instance.isShowSet);

        EngineLoop.StepSeconds(UIOpenedPacket.CloseDelaySeconds + 0.1f);
        Assert.True(page.closeBtn.Required().ActiveSelf); // the close button is always offered after two seconds

        Click(page.getBounsBtn.Required());
        WatchVideo();
        // The panel changes only after the packet has been taken, so the wait is on the panel and
        // not on the end of the video.
        Pump(() => page.winAd.Required().SceneObject.ActiveSelf);
        Assert.False(page.winmoreAd.Required().SceneObject.ActiveSelf);
        Assert.Equal((false, true), (page.getBounsBtn.Required().ActiveSelf, page.moreBtn.Required().ActiveSelf));
        // The two offers use different video ids, so the id has to change together with the panel.
        Assert.Equal("100009", page.videoId);
        // The panel now shows the amount of the packet created above, rounded to a whole cent, and
        // no longer the 35 the page was opened with.
        Assert.Equal(BonusPages.Dollars(Math.Round(amount)), Content(page.winAd.Required(), "nums"));
        // The balance grows by the unrounded amount; rounding is for display alone.
        Assert.Equal(balance + amount, BonusMgr.Ins.myMoney());
        Assert.Equal(BonusPages.Dollars(balance + amount), Content(page.winAd.Required(), "balanceRow/banlance"));
        // The more offer must let the player leave too, so the same delay is waited out again.
        EngineLoop.StepSeconds(UIOpenedPacket.CloseDelaySeconds + 0.1f);
        Assert.True(page.closeBtn.Required().ActiveSelf);
    }

    /// <summary>
    /// Bubble and sign-in packets share the freeAd panel, while a rain packet uses winAd although
    /// isMore is false in all three rows.
    /// </summary>
    [Theory]
    [InlineData(BonusType.BUBBLE, "freeAd")]
    [InlineData(BonusType.SIGN, "freeAd")]
    [InlineData(BonusType.RAIN, "winAd")]
    public void The_more_button_of_a_free_packet_takes_a_further_packet_without_a_video_and_closes(BonusType type, string panel)
    {
        var main = OpenRewardScreen(p => p.currLevel = 5);
        double before = BonusMgr.Ins.myMoney();
        var page = UIMgr.Ins.OpenPage<UIOpenedPacket>(type, 20.0, false);
        Assert.NotNull(page);
        Assert.True(page.SceneObject.Transform.Require("packet/" + panel).SceneObject.ActiveSelf);
        Assert.Equal("$0.20", Content(page.SceneObject.Transform, $"packet/{panel}/nums"));
        page.ClickMore();
        // Checked right after the press: no video may be asked for when the packet was opened as a
        // free one.
        Assert.Null(Video);
        Pump(() => page.IsDestroyed);
        // The size of the further packet is not fixed by the test, so a rise of the balance is
        // enough.
        Assert.True(BonusMgr.Ins.myMoney() > before);
        Assert.False(GameControl.Instance.isShowSet);
        Assert.NotNull(main.Transform.Find("bonusAni")); // the coin burst after a taken packet
    }

    [Fact]
    public void A_packet_page_closed_at_once_still_opens_the_result_window()
    {
        var results = StubWindow(MainUI.ResultWnd);
        var main = OpenRewardScreen(p => p.currLevel = 5);
        // A win opens the packet page first and holds the result window back until that page
        // closes.
        main.showResultAfterWin();
        Assert.Empty(results);
        Pump(() => Page<UIOpenedPacket>() != null);
        var page = Page<UIOpenedPacket>();
        Assert.NotNull(page);
        Assert.Equal((BonusType.WIN, true), (page.bonusType, page.isMore));
        page.OnClickClose();
        // The page is closed in the same moment it was found; one frame lets its destruction
        // finish before the checks.
        EngineLoop.Step();
        Assert.True(page.IsDestroyed);
        // Exactly one window: zero would leave the player stuck after the packet, two would mean
        // the follow-up ran twice.
        Assert.True(results.Count == 1, $"result windows opened: {results.Count}");
    }

    [Fact]
    public void Before_the_login_a_win_opens_the_result_window_at_once_without_a_packet()
    {
        var results = StubWindow(MainUI.ResultWnd);
        // The SDK is not started, so no login can land while the screen opens: the reward layer stays off.
        SdkSettings.Current = Service.ClientSettings();
        var main = OpenMainScreen(p => p.currLevel = 5);
        // Guards the premise of the test: with the layer on, the win would take the packet route
        // instead.
        Assert.False(SwMgr.Ins.ShowBonus);
        main.showResultAfterWin();
        // No frame is stepped in between, so the result window has to open within the call itself.
        Assert.Single(results);
        Assert.Null(Page<UIOpenedPacket>());
    }

    /// <summary>
    /// An IsSign of 1 means that today's reward is still to be taken, 0 that it is gone.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_sign_in_card_ticks_the_signed_days_and_frames_today(int isSign, bool offered)
    {
        OpenRewardScreen();
        // Both values are set before the page opens, because the cells are drawn from them at
        // opening.
        BonusMgr.Ins.SignDay = 3;
        BonusMgr.Ins.IsSign = isSign;
        var page = UIMgr.Ins.OpenPage<UISignView>();
        Assert.NotNull(page);
        var cells = page.Container.Required().Transform.Children;
        Assert.Equal(UISignView.CardDays, cells.Count);
        for (int i = 0; i < cells.Count; i++)
        {
            Assert.Equal(i < 3, cells[i].Require("signed").SceneObject.ActiveSelf);
            // With 3 signed days the cells 0 to 2 are framed; cell 3, today's, is framed as well
            // only while it is still offered.
            Assert.Equal(i < 3 || (offered && i == 3), cells[i].Require("kuang").SceneObject.ActiveSelf);
        }
        Assert.Equal((offered, !offered), (page.GetAwardBtn.Required().ActiveSelf, page.UnGetAwardBtn.Required().ActiveSelf));
        if (!offered) return;

        // The day is taken at the press; the packet follows the video.
        Util.CallFuncLater(() => throw new InvalidOperationException("the parked action must be dropped"));
        // The press moves SignDay from 3 to 4 and IsSign from 1 to 0 before any video, so the open
        // card and the main screen's new mark must already agree with that.
        Click(page.GetAwardBtn.Required());
        Assert.Equal((4, 0), (BonusMgr.Ins.SignDay, BonusMgr.Ins.IsSign));
        Assert.True(cells[3].Require("signed").SceneObject.ActiveSelf);
        Assert.Equal((false, true), (page.GetAwardBtn.Required().ActiveSelf, page.UnGetAwardBtn.Required().ActiveSelf));
        Assert.False(MainUI.instance.Required().SignBtn.Required().Transform.Require("new").SceneObject.ActiveSelf);
        WatchVideo();
        Pump(() => Page<UIOpenedPacket>() != null);
        var packet = Page<UIOpenedPacket>();
        Assert.NotNull(packet);
        Assert.Equal((BonusType.SIGN, false), (packet.bonusType, packet.isMore));
        packet.OnClickClose();
    }

    [Fact]
    public void After_the_last_day_of_the_card_a_new_card_begins_on_the_next_day()
    {
        OpenRewardScreen();
        // A full card with today's reward taken stays fully ticked; it must not be emptied on the
        // day it was completed.
        BonusMgr.Ins.SignDay = UISignView.CardDays;
        BonusMgr.Ins.IsSign = 0;
        var done = UIMgr.Ins.OpenPage<UISignView>();
        Assert.NotNull(done);
        Assert.True(done.UnGetAwardBtn.Required().ActiveSelf);
        Assert.All(done.Container.Required().Transform.Children, c => Assert.True(c.Require("signed").SceneObject.ActiveSelf));
        done.ClosePage();

        BonusMgr.Ins.IsSign = 1; // the daily reset of a new day
        var fresh = UIMgr.Ins.OpenPage<UISignView>();
        Assert.NotNull(fresh);
        // Only IsSign was changed above, so it is the opening of the page that turns a full card
        // back to day 0.
        Assert.Equal(0, BonusMgr.Ins.SignDay);
        Assert.True(fresh.GetAwardBtn.Required().ActiveSelf);
        Assert.True(fresh.Container.Required().Transform.GetChild(0).Require("kuang").SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_withdrawal_page_shows_the_balance_and_its_withdraw_button_only_shows_the_tip_for_two_seconds()
    {
        OpenRewardScreen();
        // The balance is held in hundredths, so 1234 reads "12.34".
        GameSDK.ModuleMgr.Module<GFW_Redpack>().UpdateMyMoney(1234);
        var results = StubWindow(MainUI.ResultWnd);
        Util.CallFuncLater(() => MainUI.instance.Required().showResultWinUI());
        var page = UIMgr.Ins.OpenPage<UIWithDraw>(true);
        Assert.NotNull(page);
        Assert.Equal("12.34", page.amountLbl.Required().Content);
        Click(page.SceneObject.Transform.Require("withdrawPanel/withdrawBtn").SceneObject);
        EngineLoop.Step();
        Assert.True(page.tip.Required().ActiveSelf);
        // Looks 0.3 seconds before the tip's end and then, after another 0.5, about 0.2 seconds
        // past it, which pins the duration from both sides.
        EngineLoop.StepSeconds(UIWithDraw.TipSeconds - 0.3f);
        Assert.True(page.tip.Required().ActiveSelf);
        EngineLoop.StepSeconds(0.5f);
        Assert.False(page.tip.Required().ActiveSelf);
        // The button pays nothing out: the balance is the same as before the press.
        Assert.Equal(1234, BonusMgr.Ins.myMoney());

        // Help and withdrawal panels replace each other, so one of the two is visible at each
        // step.
        page.OnClickHelp();
        Assert.Equal((false, true), (page.withdrawPanel.Required().ActiveSelf, page.helpPanel.Required().ActiveSelf));
        page.OnClickCloseHelp();
        Assert.Equal((true, false), (page.withdrawPanel.Required().ActiveSelf, page.helpPanel.Required().ActiveSelf));
        page.OnClickClose();
        Assert.Single(results); // opened from the win screen, the page runs the parked action
    }
}
