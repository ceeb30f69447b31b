/*
 * Gives the network tests ways to watch a TCPClict from outside and to wait for it with a time
 * limit. LogCapture and ClientEvents subscribe to static events when constructed and record what
 * arrives, possibly on other threads; ParsePump calls ParseMessage in the background so that
 * received bytes become events. Create the listeners before the action under test, since nothing
 * raised earlier is recorded, and dispose them so that they do not hear later tests.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Threading.Channels;

namespace Braidly.Game.Tests.Network
{
    /// <summary>The headers of a message the parser cut out, which carries both (a direct one a zeroed proxy header).</summary>
    static class ParsedMessage
    {
        public static MsgHead Head(this NetMsg msg) => msg.msgHead ?? throw new InvalidOperationException("the message has no header");
        public static ProxyMsg Proxy(this NetMsg msg) => msg.msgProxy ?? throw new InvalidOperationException("the message has no proxy header");
    }

    static class Waits
    {
        /// <summary>Generous: only a broken client ever waits this long.</summary>
        public static readonly TimeSpan Long = TimeSpan.FromSeconds(30);
    }

    /// <summary>Collects every line written through <see cref="Debuger"/> while it lives.</summary>
    sealed class LogCapture : IDisposable
    {
        readonly ConcurrentQueue<(DebugLevel Level, string Text)> lines = new();
        readonly List<(Func<DebugLevel, string, bool> Match, TaskCompletionSource Seen)> waiters = new();

        public LogCapture()
        {
            Debuger.Logged += OnLogged;
        }

        public IEnumerable<(DebugLevel Level, string Text)> Lines => lines;

        /// <summary>
        /// Needs the whole line to match; HasStart serves tests that know just its beginning.
        /// </summary>
        public bool Has(DebugLevel level, string text) => lines.Any(l => l.Level == level && l.Text == text);

        public bool HasStart(DebugLevel level, string start) => lines.Any(l => l.Level == level && l.Text.StartsWith(start, StringComparison.Ordinal));

        /// <summary>Completes once a line starting with <paramref name="start"/> at <paramref name="level"/> has been logged.</summary>
        public Task WaitForStart(DebugLevel level, string start)
        {
            // OnLogged completes this while holding the lock on waiters. Asynchronous
            // continuations keep the awaiting test from running on the logging thread inside that
            // lock.
            var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Registers before looking at the recorded lines, while OnLogged records before
            // looking at the waiters. A line logged in between is therefore seen by at least one
            // side, and TrySetResult accepts being called by both.
            lock (waiters) waiters.Add(((l, t) => l == level && t.StartsWith(start, StringComparison.Ordinal), seen));
            if (HasStart(level, start)) seen.TrySetResult();
            return seen.Task.WaitAsync(Waits.Long);
        }

        void OnLogged(DebugLevel level, string text)
        {
            lines.Enqueue((level, text));
            lock (waiters)
            {
                foreach (var (match, seen) in waiters)
                    if (match(level, text)) seen.TrySetResult();
            }
        }

        public void Dispose() => Debuger.Logged -= OnLogged;
    }

    /// <summary>Listens to the client's class-level events while it lives.</summary>
    sealed class ClientEvents : IDisposable
    {
        readonly Channel<bool> connects = Channel.CreateUnbounded<bool>();
        readonly Channel<NetMsg> messages = Channel.CreateUnbounded<NetMsg>();
        readonly TaskCompletionSource disconnected = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Counted apart from the channel and the task so that tests can assert that an event came
        /// exactly once.
        /// </summary>
        int disconnects;
        int connectResults;

        public ClientEvents()
        {
            TCPClict.NetConnEvent += OnConn;
            TCPClict.NetDisEvent += OnDis;
            TCPClict.NetDataRecv += OnData;
        }

        public int Disconnects => Volatile.Read(ref disconnects);
        public int ConnectResults => Volatile.Read(ref connectResults);

        public async Task<bool> NextConnectResult() => await connects.Reader.ReadAsync().AsTask().WaitAsync(Waits.Long);

        public async Task<NetMsg> NextMessage() => await messages.Reader.ReadAsync().AsTask().WaitAsync(Waits.Long);

        public bool TryTakeMessage([MaybeNullWhen(false)] out NetMsg msg) => messages.Reader.TryRead(out msg);

        public Task Disconnected => disconnected.Task.WaitAsync(Waits.Long);

        void OnConn(bool connected)
        {
            Interlocked.Increment(ref connectResults);
            connects.Writer.TryWrite(connected);
        }

        void OnDis()
        {
            // Counts first, so a test that has awaited Disconnected reads a count of at least 1.
            Interlocked.Increment(ref disconnects);
            disconnected.TrySetResult();
        }

        void OnData(NetMsg msg) => messages.Writer.TryWrite(msg);

        public void Dispose()
        {
            TCPClict.NetConnEvent -= OnConn;
            TCPClict.NetDisEvent -= OnDis;
            TCPClict.NetDataRecv -= OnData;
        }
    }

    /// <summary>Drives parsing the way an owner's frame loop would: <see cref="TCPClict.ParseMessage"/> every few milliseconds.</summary>
    sealed class ParsePump : IDisposable
    {
        readonly CancellationTokenSource stop = new();
        readonly Task loop;

        public ParsePump(TCPClict client)
        {
            loop = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    client.ParseMessage();
                    // The cancelled delay is swallowed so that the loop ends through its condition
                    // and Wait in Dispose does not throw for it. An exception from ParseMessage
                    // does end the loop and surfaces there.
                    try { await Task.Delay(5, stop.Token); } catch (OperationCanceledException) { }
                }
            });
        }

        public void Dispose()
        {
            // Cancel must come before the wait, or the loop would go on until the wait times out.
            stop.Cancel();
            loop.Wait(Waits.Long);
        }
    }
}
