/*
 * Tests BonusMgr: the bubble interval and its countdown, the once-a-day checks with their reset,
 * and the values kept in Preferences. The wall clock is the now field and stands still unless a
 * test moves it, while the countdown advances with engine steps. IsSignToday and IsLoginedToday
 * change state when called: the first call of a day answers false and records the day, so the
 * order of calls and asserts matters.
 */
using Braidly.Engine;
using Braidly.Game;
using Braidly.Game.Tests.Sdk;

namespace Braidly.Game.Tests.Rewards
{
    /// <summary>The bonus manager's stored values, bubble countdown and daily reset, on a clock the test sets.</summary>
    public class BonusMgrTests : SdkTestBase
    {
        static BonusMgr Bonus => BonusMgr.Ins;
        /// <summary>
        /// Built from local time in mid-morning, so the local day is the same in any time zone, as
        /// the stored date text checked below requires.
        /// </summary>
        DateTime now = new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Local).ToUniversalTime();
        readonly List<long> shown = new List<long>();

        public BonusMgrTests()
        {
            Timer.UtcNow = () => now;
        }

        /// <summary>A live main screen; the countdown it is shown is recorded here too.</summary>
        void MainScreen()
        {
            new SceneObject("MainUI").AddComponent<MainUI>();
            // The countdown reports through this event, so shown stays empty in tests that do not
            // call MainScreen.
            Bonus.BubbleTimeChanged += shown.Add;
        }

        /// <summary>What the main screen does when the bubble is taken: the next interval starts.</summary>
        long NextInterval()
        {
            // Without this reset, StartPacketCounter would continue the stored interval instead of
            // choosing the next one.
            Bonus.BubbleEndTime = "";
            Bonus.StartPacketCounter(-1);
            // The end is stored as text in milliseconds. The clock stands still, so an end 30,000
            // ms ahead gives exactly 30.
            return (long.Parse(Bonus.BubbleEndTime) - Util.getNowTime()) / 1000;
        }

        [Fact]
        public void Bubble_intervals_follow_the_switch_list_and_start_again_the_next_day()
        {
            SwMgr.Ins.bubblePackTime.AddRange(new[] { 30, 60, 120 });
            Assert.False(Bonus.IsSignToday());
            // The fourth interval repeats the last entry: past the end of the list the index stays
            // at 2.
            Assert.Equal(new long[] { 30, 60, 120, 120 }, new[] { NextInterval(), NextInterval(), NextInterval(), NextInterval() });
            Assert.Equal(2, Bonus.BubbleIndex);
            Assert.Equal((Util.getNowTime() + 120_000).ToString(), Bonus.BubbleEndTime);

            Assert.True(Bonus.IsSignToday());
            string end = Bonus.BubbleEndTime;
            Bonus.StartPacketCounter(-1); // the stored interval continues the same day
            Assert.Equal(end, Bonus.BubbleEndTime);

            now = now.AddDays(1);
            // The first check of the new day also resets the bubble index, which is why the list
            // starts over below.
            Assert.False(Bonus.IsSignToday());
            Assert.Equal(30, NextInterval());
        }

        [Fact]
        public void An_empty_list_gives_20_seconds_and_a_later_list_is_entered_at_its_start()
        {
            Assert.Equal(20, NextInterval());
            // With no list the index stays before the first entry, so a list that arrives later
            // starts at its first value rather than its second.
            Assert.Equal(-1, Bonus.BubbleIndex);
            Assert.Equal(20, NextInterval());

            SwMgr.Ins.bubblePackTime.AddRange(new[] { 30, 60 });
            Assert.Equal(30, NextInterval());
            Assert.Equal(60, NextInterval());
            Bonus.BubbleIndex = 7; // outside the list
            // An index beyond the list falls back to the last entry, here 60.
            Assert.Equal(60, NextInterval());
        }

        [Fact]
        public void A_stored_interval_continues_and_one_that_ended_shows_0_at_once()
        {
            MainScreen();
            // The 10,500 ms left are cut down to 10 whole seconds, and the value is shown within
            // the call, before any frame runs.
            Bonus.BubbleEndTime = (Util.getNowTime() + 10_500).ToString();
            Bonus.StartPacketCounter(-1);
            Assert.Equal(10, shown[0]);

            // Five seconds past the end must show as 0, not as -5.
            Bonus.BubbleEndTime = (Util.getNowTime() - 5_000).ToString();
            shown.Clear();
            Bonus.StartPacketCounter(-1);
            Assert.Equal(0, Bonus.leftBubbleTime);
            Assert.NotEmpty(shown);
            Assert.All(shown, t => Assert.Equal(0, t));
        }

        [Fact]
        public void The_countdown_shows_each_second_down_to_0_and_stays_there()
        {
            MainScreen();
            SwMgr.Ins.bubblePackTime.Add(3);
            Bonus.StartPacketCounter(-1);
            // Ten seconds of frames for a 3 second interval: nothing may follow the 0. The now
            // field does not move, so the frames alone drive the count.
            Engine.Engine.StepSeconds(10f);
            Assert.Equal(new long[] { 3, 2, 1, 0 }, shown);
            Assert.Contains("开始倒计时", Texts);

            // A new countdown stops the running one first.
            shown.Clear();
            Bonus.BubbleEndTime = "";
            Bonus.StartPacketCounter(-1);
            // This call continues the interval that the line before has just stored.
            Bonus.StartPacketCounter(-1);
            Engine.Engine.StepSeconds(10f);
            // Each start may show the full value again, so the check takes the last four values; a
            // single 1 and a single 0 prove that just one countdown ran to the end.
            Assert.Equal(new long[] { 3, 2, 1, 0 }, shown.Skip(shown.Count - 4));
            Assert.Equal((1, 1), (shown.Count(t => t == 1), shown.Count(t => t == 0)));
        }

        [Fact]
        public void Without_a_main_screen_the_countdown_shows_nothing()
        {
            SwMgr.Ins.bubblePackTime.Add(2);
            Bonus.StartPacketCounter(-1);
            Engine.Engine.StepSeconds(5f);
            Assert.Empty(shown);
            Assert.Equal(0, Bonus.leftBubbleTime);
        }

        [Fact]
        public void The_login_day_check_answers_false_once_a_day()
        {
            Assert.False(Bonus.IsLoginedToday());
            Assert.True(Bonus.IsLoginedToday());
            // Reads the file itself to show that the check saved the day without a call to Save
            // here. The Replace accepts JSON written with or without a space after the colon.
            Assert.Contains("\"lastLogintime\": \"2024-03-05\"", File.ReadAllText(Path.Combine(DataDir, Preferences.FileName)).Replace("\":\"", "\": \""));
            now = now.AddDays(1);
            Assert.False(Bonus.IsLoginedToday());
            Assert.True(Bonus.IsLoginedToday());
        }

        [Fact]
        public void The_daily_reset_renews_the_counters_and_leaves_the_rest()
        {
            // Each counter is first set to something other than its reset value, so the comparison
            // below shows that the reset wrote it.
            Bonus.SignDay = 5;
            Bonus.IsNewPlayer = 1;
            Bonus.IsSign = 0;
            Bonus.BonusNum = 0;
            Bonus.BubbleAdTime = 0;
            Bonus.TurntableNum = 1;
            Bonus.TurntableExtraNum = 1;
            Bonus.IsShowPrizeQuit = 1;
            Bonus.BubbleIndex = 2;
            Bonus.BubbleEndTime = "123";

            Assert.False(Bonus.IsSignToday());
            Assert.Equal((1, 3, 2, 10, 0, 0, 0, ""),
                (Bonus.IsSign, Bonus.BonusNum, Bonus.BubbleAdTime, Bonus.TurntableNum, Bonus.TurntableExtraNum, Bonus.IsShowPrizeQuit, Bonus.BubbleIndex, Bonus.BubbleEndTime));
            Assert.Equal((5, 1), (Bonus.SignDay, Bonus.IsNewPlayer));

            // Differs from the reset value 3, so a second reset would show.
            Bonus.BonusNum = 1;
            Assert.True(Bonus.IsSignToday()); // no second reset the same day
            Assert.Equal(1, Bonus.BonusNum);
        }

        [Fact]
        public void Stored_values_have_their_defaults_and_outlive_the_manager()
        {
            Assert.Equal((2, 10, 0, 0), (Bonus.BubbleAdTime, Bonus.TurntableNum, Bonus.IsGuide, Bonus.IsFiveStar));
            // Reading a default must not store it.
            Assert.False(Preferences.HasKey("bubbleAdTime"));
            Bonus.BubbleAdTime = 1;
            Bonus.IsPrizeCenterGuide = 1;
            // BeginRun replaces the manager, so just what has reached Preferences can be read back
            // below.
            Preferences.Save();
            BeginRun(); // a new run, a new manager
            Assert.Equal((1, 1), (BonusMgr.Ins.BubbleAdTime, BonusMgr.Ins.IsPrizeCenterGuide));
        }

        [Fact]
        public void Prize_pieces_add_up_and_bubble_prizes_1_to_16_come_back_each_day()
        {
            Assert.Equal(0f, Bonus.getPrizeNum(3));
            // The amount comes first, then the id. 0.5 and 0.25 are exact in binary, so comparing
            // the sum with 0.75 needs no tolerance.
            Bonus.addPrizeNum(0.5f, 3);
            Bonus.addPrizeNum(0.25f, 3);
            Assert.Equal(0.75f, Bonus.getPrizeNum(3));
            Assert.Equal("0.75", Preferences.GetString("prizeInfoNum3"));

            Assert.Equal(1, Bonus.getBubblePrize(5));
            // 1 means still there and 0 taken. The ids cover both ends of the daily range and 17
            // just outside it, which has to stay taken after the reset.
            foreach (int id in new[] { 1, 5, 16, 17 }) Bonus.setBubblePrize(id);
            Assert.Equal(0, Bonus.getBubblePrize(5));
            Assert.False(Bonus.IsSignToday());
            Assert.Equal((1, 1, 1, 0), (Bonus.getBubblePrize(1), Bonus.getBubblePrize(5), Bonus.getBubblePrize(16), Bonus.getBubblePrize(17)));
            Assert.Equal(0.75f, Bonus.getPrizeNum(3));
        }

        [Fact]
        public void Reception_without_a_pending_packet_or_with_the_layer_off()
        {
            bool called = false;
            // With the layer off the call must stop before it looks for a packet, so neither the
            // callback nor the "redId is null" line may appear.
            BonusMgr.Ins.ReceiveRedPacket(_ => called = true); // layer off: nothing at all
            Assert.DoesNotContain("redId is null", Texts);
            Assert.False(called);
        }
    }
}
