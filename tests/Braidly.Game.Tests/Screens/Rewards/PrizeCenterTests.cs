/*
 * Runs the prize center page with a scripted random source and a fixed calendar day, so that the
 * wheel's contents, angles and prizes can be stated exactly. Open brings up the main screen on the
 * level that unlocks the center, sets the clock and then creates the page, which picks its prizes
 * by month. Tests enqueue the numbers a spin will draw, press, watch the video where one is due,
 * and step the engine until the wheel stops. Counters and collected pieces live in BonusMgr.Ins
 * and outlast a page, which is how the daily limits are checked across two openings.
 */
using Braidly.Engine;
using Braidly.Game.Tests.Rewards;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Rewards;

/// <summary>The prize center page: the month's wheel, spins, awards, bubbles, help and leave windows.</summary>
public class PrizeCenterTests : RewardScreenTestBase
{
    /// <summary>
    /// Numbers are drawn from its Ints queue in order, so they have to be enqueued in the order the
    /// game asks for them.
    /// </summary>
    private readonly ScriptedRandom random = new();

    /// <summary>
    /// Installed before any page exists. xUnit creates a new instance for each test, so no queued
    /// number is left over from another one.
    /// </summary>
    public PrizeCenterTests(RewardServiceFixture service) : base(service) => GameRandom.Use(random);

    /// <summary>
    /// The clock has to be set before the page is opened, because the month decides the prize set.
    /// The day is given in local time and converted, as Timer works in UTC; with null the clock is
    /// left alone.
    /// </summary>
    private UIPrizeCenter Open(DateTime? day = null)
    {
        OpenRewardScreen(p => p.currLevel = 4);
        if (day != null) Timer.UtcNow = () => day.Value.ToUniversalTime();
        return Assert.IsType<UIPrizeCenter>(UIMgr.Ins.OpenPage<UIPrizeCenter>());
    }

    /// <summary>
    /// Reads the item id from the name of the slot's first child, so that object has to stay first
    /// and keep a purely numeric name.
    /// </summary>
    private static int SlotItem(UIPrizeCenter page, int slot) =>
        int.Parse(page.rotateBan.Required().Transform.GetChild(slot).GetChild(0).SceneObject.Name);

    /// <summary>
    /// May takes set 0 and June set 1. Ids 7, 1 and 0 keep their slots in both months, and the
    /// other five are raised by 10, such as 3 to 13.
    /// </summary>
    [Theory]
    [InlineData(5, 0, new[] { 7, 3, 4, 1, 6, 5, 0, 2 })]
    [InlineData(6, 1, new[] { 7, 13, 14, 1, 16, 15, 0, 12 })]
    public void The_wheel_holds_the_odd_or_the_even_month_set(int month, int group, int[] items)
    {
        var page = Open(new DateTime(2021, month, 10, 12, 0, 0, DateTimeKind.Local));
        Assert.Equal(items, page.prizeList.Select(p => p.itemId));
        // The same order is checked twice, in the data and in the objects on the wheel, since a
        // spin picks by index but the player sees the objects.
        Assert.Equal(items, Enumerable.Range(0, 8).Select(i => SlotItem(page, i)));
        Assert.All(page.prizeList, p => Assert.Equal(group, p.group));
        Assert.Equal(Enumerable.Range(0, 8), page.prizeList.Select(p => p.turnableIndex));
        // Items with index 0 are not on the claim list; the other five must carry 1 to 5 without
        // gap or repeat.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, page.prizeList.Where(p => p.index != 0).Select(p => p.index).OrderBy(i => i));
        // The claim list names the five goods in claim order.
        var names = page.claimContent.Required().Transform.Children.Select(r => r.SceneObject.Require<clainPrizeRow>().Name.Required().Content).ToList();
        Assert.Equal(page.prizeList.Where(p => p.index != 0).OrderBy(p => p.index).Select(p => p.name), names);
    }

    [Fact]
    public void The_help_text_names_the_month_its_first_and_last_day_and_every_prize()
    {
        // February 2021 makes the last day 28, so a fixed month length would show up. The first
        // day is printed without padding, as "2021-02-1".
        var page = Open(new DateTime(2021, 2, 10, 12, 0, 0, DateTimeKind.Local));
        var text = page.helpText.Required().Content;
        Assert.StartsWith("1.This activity is valid from 2021-02-1 to 2021-02-28 . You have to use Quillora App Client", text);
        Assert.Contains("\r\n 1) Lucky Puzzle Puzzles for a Lucky Puzzle\r\n 2) huawei mate 40 pro Puzzles for a huawei mate 40 pro", text);
        Assert.EndsWith("\r\n 8) Samsung Note 20 Ultra Puzzles for a Samsung Note 20 Ultra", text);
        Assert.False(page.helpWnd.Required().ActiveSelf);
        // The help window has to be the last child of the page, and it stays hidden until asked
        // for.
        Assert.Same(page.helpWnd.Required().Transform, page.Transform.GetChild(page.Transform.ChildCount - 1));
    }

    [Fact]
    public void Spins_turn_four_times_plus_the_step_between_slots_and_the_fifth_video_spin_earns_a_free_one()
    {
        var page = Open(new DateTime(2021, 5, 10, 12, 0, 0, DateTimeKind.Local));
        // With 6 spins left, the next video spin is the one that earns the extra. Setting the
        // counter does not redraw the page, hence the explicit render.
        BonusMgr.Ins.TurntableNum = 6;
        page.RenderTurnableNums();
        Assert.Equal("spin 1 more time to get an extra free spin!", page.timeTip.Required().Content);
        Assert.True(page.videoBtn.Required().ActiveSelf);

        page.lastIndex = 3;
        // A spin draws the slot first and the amount second, so the two numbers cannot be swapped.
        random.Ints.Enqueue(1); // slot 1: the bag
        random.Ints.Enqueue(0); // its piece amount (0 pieces: exactly 1)
        page.onClickDraw(UIPrizeCenter.VideoFlag);
        // Both counters move at the press, before the video: one spin is spent and the free one is
        // already earned.
        Assert.Equal((5, 1), (BonusMgr.Ins.TurntableNum, BonusMgr.Ins.TurntableExtraNum));
        WatchVideo();
        // Four turns are 1440 degrees and a slot is 45. From slot 3 to slot 1 is two slots back,
        // so 1440 - 90 = 1350.
        Assert.Equal(1350f, page.lastTurn);
        Assert.True(page.isDrawing);
        Assert.True(page.freeBtn.Required().ActiveSelf);
        Assert.False(page.timeTip.Required().Transform.RequireParent().SceneObject.ActiveSelf);
        EngineLoop.StepSeconds(UIPrizeCenter.SpinSeconds);
        Assert.False(page.isDrawing);
        Assert.True(page.getPrizeWnd.Required().ActiveSelf);
        Assert.Equal("Louis Vuitton DAUPHINE*1", Content(page.getPrizeWnd.Required().Transform, "desc"));
        Click(page.getPrizeWnd.Required().Transform.Require("claimBtn").SceneObject);
        Assert.Equal(1f, BonusMgr.Ins.getPrizeNum(3));
        Assert.False(page.getPrizeWnd.Required().ActiveSelf);
        // The claim list is up to date only after the next frame.
        EngineLoop.Step();
        Assert.Equal("1 / 10", page.claimContent.Required().Transform.Children.Select(c => c.SceneObject.Require<clainPrizeRow>())
            .Single(r => r.mInfo.Required().itemId == 3).Nums.Required().Content);

        random.Ints.Enqueue(3); // slot 3: the coins
        random.Ints.Enqueue(1); // 200 of them
        int coins = Player.money;
        page.onClickDraw("freeBtn");
        // From slot 1 to slot 3 is two slots forward: 1440 + 90 = 1530. The value is this spin's
        // turn alone, not added to the 1350 before.
        Assert.Equal(1530f, page.lastTurn);
        Assert.Equal(0, BonusMgr.Ins.TurntableExtraNum);
        EngineLoop.StepSeconds(UIPrizeCenter.SpinSeconds + 0.1f);
        Assert.Equal("Lucky Coins*200", Content(page.getPrizeWnd.Required().Transform, "desc"));
        // Taken before the claim, to show that coins go to the player's money and leave the
        // collected pieces untouched.
        var pieces = PrizeTemplates.ItemIds.Select(id => BonusMgr.Ins.getPrizeNum(id)).ToList();
        Click(page.getPrizeWnd.Required().Transform.Require("claimBtn").SceneObject);
        Assert.Equal(coins + 200, Player.money);
        Assert.Equal(pieces, PrizeTemplates.ItemIds.Select(id => BonusMgr.Ins.getPrizeNum(id)));
    }

    /// <summary>
    /// Pairs the pieces already held with the amounts a spin may give. The values lie inside the
    /// bands, except 10, which is the full count of the claim list, where practically nothing is
    /// added any more.
    /// </summary>
    public static IEnumerable<object[]> Bands() => new[]
    {
        new object[] { 0f, new[] { 1f } }, new object[] { 1.5f, new[] { 0.5f, 1f } }, new object[] { 2.5f, new[] { 0.5f, 0.2f, 0.1f } },
        new object[] { 4f, new[] { 0.2f, 0.1f } }, new object[] { 9.99f, new[] { 0.2f, 0.05f, 0.02f, 0.01f } },
        new object[] { 10f, new[] { 0.00000001f } },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_goods_item_gains_fewer_pieces_the_more_it_has(float pieces, float[] band) =>
        Assert.Equal(band, UIPrizeCenter.PieceBand(pieces));

    [Fact]
    public void Five_prize_bubbles_are_taken_once_a_day_for_a_video()
    {
        var page = Open(new DateTime(2021, 5, 10, 12, 0, 0, DateTimeKind.Local));
        var bubbles = page.bubbleContent.Required().Transform.Children.ToList();
        Assert.Equal(5, bubbles.Count);
        // The names are the item ids of the May set, in the order of the bubbles.
        Assert.Equal(new[] { "3", "4", "6", "5", "2" }, bubbles.Select(b => b.Require("Icon").GetChild(0).SceneObject.Name));
        Assert.False(page.bubbleTip.Required().ActiveSelf);
        foreach (var bubble in bubbles)
        {
            bubble.SceneObject.Require<Braidly.Engine.UI.Button>().Click();
            WatchVideo();
            Assert.False(bubble.SceneObject.ActiveSelf);
            Assert.True(page.getPrizeWnd.Required().ActiveSelf);
            // Each round asks for a video of its own, so the pause has to come before the next
            // bubble is pressed.
            EngineLoop.StepSeconds(1f); // the video guard
        }
        // The tip takes the place of the bubbles once the last one is gone.
        Assert.True(page.bubbleTip.Required().ActiveSelf);
        page.ClosePage();

        BonusMgr.Ins.SetAllInitPlayerInfo(); // the daily reset
        var next = UIMgr.Ins.OpenPage<UIPrizeCenter>();
        Assert.NotNull(next);
        // The new page reads the reset state, so bubbles taken earlier are offered again.
        Assert.All(next.bubbleContent.Required().Transform.Children, b => Assert.True(b.SceneObject.ActiveSelf));
        Assert.False(next.bubbleTip.Required().ActiveSelf);
    }

    [Fact]
    public void The_first_leave_of_the_day_opens_the_leave_window_and_the_next_closes_the_page()
    {
        var page = Open();
        Assert.Equal(0, BonusMgr.Ins.IsShowPrizeQuit);
        // IsShowPrizeQuit is 0, so this leave only opens the window and the page stays alive.
        page.CloseView();
        Assert.True(page.quitWnd.Required().ActiveSelf);
        Assert.False(page.IsDestroyed);
        page.CloseQuitWnd();
        Assert.False(page.quitWnd.Required().ActiveSelf);
        // The same call now closes the page, as the window has had its showing for the day;
        // destruction needs one frame to finish.
        page.CloseView();
        EngineLoop.Step();
        Assert.True(page.IsDestroyed);
        Assert.False(GameControl.Instance.isShowSet);
    }
}
