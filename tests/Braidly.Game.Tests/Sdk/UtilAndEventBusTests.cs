/*
 * Pins down the small helpers the game code leans on (number parsing, time stamps, MD5, the parked
 * action) and the event bus. The parked action is a single slot, and the bus keeps listeners per
 * event under one delegate signature, so most tests here show what happens when something is
 * added, replaced or removed at an awkward moment. The base class starts a new session for each
 * test and collects the log lines that the parsing test searches.
 */
using Braidly.Game;

namespace Braidly.Game.Tests.Sdk
{
    public class UtilAndEventBusTests : SdkTestBase
    {
        /// <summary>
        /// Null and empty text give 0 silently, while unreadable text gives 0 and an error line.
        /// Surrounding spaces and a sign are accepted; 2147483648 is one above int.MaxValue and
        /// counts as unreadable, as does a fraction.
        /// </summary>
        [Theory]
        [InlineData(null, 0, false)]
        [InlineData("", 0, false)]
        [InlineData("42", 42, false)]
        [InlineData(" -7 ", -7, false)]
        [InlineData("+2147483647", int.MaxValue, false)]
        [InlineData("2147483648", 0, true)]
        [InlineData("12a", 0, true)]
        [InlineData("1.5", 0, true)]
        public void String2int_is_lenient_and_logs_what_it_cannot_read(string text, int expected, bool logged)
        {
            Assert.Equal(expected, Util.string2int(text));
            // The logged line repeats the input unchanged, so the whole text is compared, and at
            // Error level only.
            Assert.Equal(logged, Lines.Any(l => l.level == DebugLevel.Error && l.text == "string2int error str = " + text));
        }

        /// <summary>
        /// Differs from string2int: bad text is not turned into 0 but reaches the caller as an
        /// exception.
        /// </summary>
        [Fact]
        public void String2float_throws_on_text_that_is_not_a_number()
        {
            Assert.Equal(1.5f, Util.string2float("1.5"));
            Assert.Throws<FormatException>(() => Util.string2float("x"));
        }

        [Theory]
        [InlineData(1600, false, 1_700_000_002L)]
        [InlineData(1400, false, 1_700_000_001L)]
        [InlineData(1600, true, 1_700_000_001_600L)]
        public void Time_stamps_are_rounded_to_the_nearest_unit(int msPastSecond, bool isMs, long expected)
        {
            // 4000 ticks are 0.4 ms. With 1600 ms the value is 1.6004 s past the base, giving 2 in
            // seconds, where truncation would give 1; 1400 ms gives 1, where rounding up would
            // give 2. In milliseconds 1600.4 becomes 1600.
            var at = DateTime.UnixEpoch.AddSeconds(1_700_000_000).AddMilliseconds(msPastSecond).AddTicks(4000);
            Timer.UtcNow = () => at;
            Assert.Equal(expected, Timer.GetTimeStamp(isMs));
        }

        [Fact]
        public void Md5_is_lowercase_hex_of_the_utf8_bytes()
        {
            // The login tests build their expected hashes with this same helper, so fixed digests
            // are needed to tie it to real MD5 and to lowercase output.
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5.GetMD5("abc"));
            Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", MD5.GetMD5(""));
        }

        [Fact]
        public void Only_the_last_parked_action_runs_and_only_once()
        {
            var ran = new List<string>();
            Util.CallFuncLater(() => ran.Add("a"));
            // Replaces the action parked before it; there is no queue, so "a" is lost.
            Util.CallFuncLater(() => ran.Add("b"));
            Util.CallFuncNow();
            Util.CallFuncNow();
            Assert.Equal(new[] { "b" }, ran);
        }

        [Fact]
        public void Running_the_parked_action_clears_what_it_parked_itself()
        {
            var ran = new List<string>();
            // The slot is emptied after the action has run, not before, so "b", parked during the
            // run, is wiped with it. Code that wants to chain actions cannot park the next one
            // from inside the current one.
            Util.CallFuncLater(() => { ran.Add("a"); Util.CallFuncLater(() => ran.Add("b")); });
            Util.CallFuncNow();
            Util.CallFuncNow();
            Assert.Equal(new[] { "a" }, ran);
        }

        [Fact]
        public void A_parked_action_that_throws_is_cleared_and_the_failure_reaches_the_caller()
        {
            int runs = 0;
            Util.CallFuncLater(() => { runs++; throw new InvalidOperationException("boom"); });
            Assert.Throws<InvalidOperationException>(() => Util.CallFuncNow());
            // The slot must be emptied even when the action throws; otherwise this second call
            // would throw again and the count would be 2.
            Util.CallFuncNow();
            Assert.Equal(1, runs);
        }

        [Fact]
        public void A_listener_of_another_shape_is_refused_and_the_slot_kept()
        {
            var bus = EventMgr.Ins;
            int plain = 0;
            // The first listener fixes the signature for this event; the refused one must leave it
            // registered and working.
            bus.AddEventListener(CustomEvent.ShowNative, () => plain++);
            var e = Assert.Throws<ListenerException>(() => bus.AddEventListener<string>(CustomEvent.ShowNative, _ => { }));
            Assert.Equal("Attempting to add listener with inconsistent signature for event type ShowNative. Current listeners have type Callback and listener being added has type Callback<String>", e.Message);
            bus.DispachEvent(CustomEvent.ShowNative);
            // Dispatching with an argument finds no listener of that shape and returns quietly, so
            // a mismatch throws when adding but not when dispatching.
            bus.DispachEvent(CustomEvent.ShowNative, "ignored: other shape");
            Assert.Equal(1, plain);
        }

        [Fact]
        public void A_once_listener_runs_once_beside_a_plain_one()
        {
            var bus = EventMgr.Ins;
            var seen = new List<string>();
            // Both listeners share one signature and so one slot. They run in the order added, and
            // after the first dispatch only the once listener is gone.
            bus.OnceEventListener<int>(CustomEvent.Test, n => seen.Add("once " + n));
            bus.AddEventListener<int>(CustomEvent.Test, n => seen.Add("plain " + n));
            bus.DispachEvent(CustomEvent.Test, 1);
            bus.DispachEvent(CustomEvent.Test, 2);
            Assert.Equal(new[] { "once 1", "plain 1", "plain 2" }, seen);
        }

        [Fact]
        public void Removing_reports_unknown_events_and_empty_slots()
        {
            var bus = EventMgr.Ins;
            Callback handler = () => { };
            // Has to come before anything is added for SetCurLevel: after an add and a remove the
            // event stays known with an empty slot, and the same call fails with the other message
            // below.
            var unknown = Assert.Throws<ListenerException>(() => bus.RemoveEventListener(CustomEvent.SetCurLevel, handler));
            Assert.Equal("Attempting to remove listener for type \"SetCurLevel\" but Messenger doesn't know about this event type.", unknown.Message);

            bus.AddEventListener(CustomEvent.SetCurLevel, handler);
            bus.RemoveEventListener(CustomEvent.SetCurLevel, handler);
            var empty = Assert.Throws<ListenerException>(() => bus.RemoveEventListener(CustomEvent.SetCurLevel, handler));
            Assert.Equal("Attempting to remove listener with for event type \"SetCurLevel\" but current listener is null.", empty.Message);

            bus.AddEventListener(CustomEvent.SetCurLevel, handler);
            // The slot is filled again first, because the signature check needs a current listener
            // to compare with.
            var shape = Assert.Throws<ListenerException>(() => bus.RemoveEventListener<int>(CustomEvent.SetCurLevel, _ => { }));
            Assert.StartsWith("Attempting to remove listener with inconsistent signature for event type SetCurLevel.", shape.Message);

            bus.RemoveAllListener(CustomEvent.RefreshAccount); // never listened to: nothing happens
        }

        [Fact]
        public void A_throwing_listener_ends_the_dispatch()
        {
            var bus = EventMgr.Ins;
            var seen = new List<int>();
            bus.AddEventListener(CustomEvent.Test, () => seen.Add(1));
            bus.AddEventListener(CustomEvent.Test, () => throw new InvalidOperationException());
            bus.AddEventListener(CustomEvent.Test, () => seen.Add(3));
            // Listeners run in the order added, and the exception reaches the dispatcher's caller
            // with its own type. The first has already run and is not undone; the third is
            // skipped.
            Assert.Throws<InvalidOperationException>(() => bus.DispachEvent(CustomEvent.Test));
            Assert.Equal(new[] { 1 }, seen);
        }
    }
}
