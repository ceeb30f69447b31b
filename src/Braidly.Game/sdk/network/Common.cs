namespace Braidly.Game
{
    public delegate void SafeFunc();
    public delegate void ThreadFunc();

    /// <summary>
    /// The main-thread queue and the safe-call guard. Work from HTTP, timer and socket threads is queued with
    /// <see cref="ChildThreadCall"/> and run by the SDK host object, at most five items per frame.
    /// </summary>
    public static class Common
    {
        public const int MaxItemsPerFrame = 5;

        /// <summary>One session's queue; its lock guards it.</summary>
        internal sealed class MainThreadQueue
        {
            public readonly object Lock = new object();
            public readonly Queue<ThreadFunc?> Items = new Queue<ThreadFunc?>();
        }

        static MainThreadQueue Q => GameSession.Current.Queue;

        /// <summary>Runs <paramref name="f"/>; a failure is swallowed and <paramref name="fError"/> runs instead. Nothing is logged.</summary>
        public static void SafeCall(SafeFunc? f, SafeFunc? fError = null)
        {
            if (f == null) return;
            try
            {
                f();
            }
            catch
            {
                fError?.Invoke();
            }
        }

        /// <summary>Queues <paramref name="f"/> for the main thread. Callable from any thread.</summary>
        public static void ChildThreadCall(ThreadFunc? f)
        {
            var q = Q;
            lock (q.Lock)
            {
                q.Items.Enqueue(f);
                Monitor.PulseAll(q.Lock);
            }
        }

        /// <summary>
        /// Runs up to five queued items, in order (an empty item is skipped but counts). Items run under the lock,
        /// so work queued by an item from this thread waits behind the rest. A failing item ends this frame's run
        /// and reaches the caller; the items after it run in later frames.
        /// </summary>
        public static void SendMessageByMainThread()
        {
            var q = Q;
            int allowed = Braidly.Engine.WorkGate.Allow(QueueName, () => PendingCount, MaxItemsPerFrame), taken = 0;
            try
            {
                lock (q.Lock)
                {
                    while (taken < allowed && q.Items.Count > 0)
                    {
                        var item = q.Items.Dequeue();
                        taken++;
                        item?.Invoke();
                    }
                }
            }
            finally
            {
                Braidly.Engine.WorkGate.Ran(QueueName, taken);
            }
        }

        /// <summary>The queue's name for a recording's work gate.</summary>
        public const string QueueName = "sdk";

        /// <summary>Number of items waiting.</summary>
        public static int PendingCount
        {
            get { var q = Q; lock (q.Lock) return q.Items.Count; }
        }

        /// <summary>Blocks until at least one item waits or <paramref name="timeout"/> passes; true when work is waiting.</summary>
        public static bool WaitForWork(TimeSpan timeout)
        {
            var q = Q;
            lock (q.Lock)
            {
                if (q.Items.Count > 0) return true;
                Monitor.Wait(q.Lock, timeout);
                return q.Items.Count > 0;
            }
        }
    }
}
