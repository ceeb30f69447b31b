namespace Braidly.Game
{
    /// <summary>A running timer started by <see cref="Timer.SetTimeOut"/>.</summary>
    public interface ITimerHandle
    {
        void Stop();
    }

    /// <summary>Where timers come from: real threads by default; tests install a clock they advance themselves.</summary>
    public interface ITimerScheduler
    {
        /// <summary>Starts a timer whose first elapse comes one full <paramref name="intervalMs"/> after the call.</summary>
        ITimerHandle Start(Action? callback, int intervalMs, bool autoReset);
    }

    /// <summary>One-shot and repeating timers on timer threads, and Unix time stamps.</summary>
    public static class Timer
    {
        static readonly DateTime Epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>The timer source; <see cref="ThreadTimerScheduler"/> unless replaced.</summary>
        public static ITimerScheduler Scheduler { get => GameSession.Current.Timers; set => GameSession.Current.Timers = value; }

        /// <summary>The current UTC time; replaceable for tests.</summary>
        public static Func<DateTime> UtcNow { get => GameSession.Current.UtcNow; set => GameSession.Current.UtcNow = value; }

        /// <summary>Calls <paramref name="callback"/> after <paramref name="time"/> ms, and again at every interval with <paramref name="AutoReset"/>. Callbacks run on the timer's thread.</summary>
        public static ITimerHandle SetTimeOut(Action callback, int time, bool AutoReset)
        {
            return Scheduler.Start(callback, time, AutoReset);
        }

        public static void ClearTimeOut(ITimerHandle? timer)
        {
            timer?.Stop();
        }

        /// <summary>Time since 1970-01-01 UTC in milliseconds or seconds, to the nearest whole unit.</summary>
        public static long GetTimeStamp(bool isMS)
        {
            double ms = (UtcNow() - Epoch).TotalMilliseconds;
            return (long)Math.Round(isMS ? ms : ms / 1000.0, MidpointRounding.AwayFromZero);
        }
    }

    /// <summary>Timers on the thread pool (System.Timers).</summary>
    public sealed class ThreadTimerScheduler : ITimerScheduler
    {
        public ITimerHandle Start(Action? callback, int intervalMs, bool autoReset)
        {
            var timer = new System.Timers.Timer { AutoReset = autoReset };
            timer.Enabled = true;
            timer.Interval = Math.Max(1, intervalMs);
            timer.Elapsed += (_, _) => callback?.Invoke();
            return new Handle(timer);
        }

        sealed class Handle : ITimerHandle
        {
            readonly System.Timers.Timer timer;
            public Handle(System.Timers.Timer timer) => this.timer = timer;
            public void Stop()
            {
                timer.Stop();
                timer.Dispose();
            }
        }
    }
}
