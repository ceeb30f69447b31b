using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Braidly.Engine;
using Braidly.Game;

namespace Braidly.Game.Tests.Sdk
{
    /// <summary>Timers that fire only when the test advances the clock; callbacks run on the calling thread, as a timer thread would.</summary>
    public sealed class ManualTimerScheduler : ITimerScheduler
    {
        sealed class Entry : ITimerHandle
        {
            public Action? Callback; public long Interval; public long Due; public bool AutoReset; public bool Stopped;
            public void Stop() => Stopped = true;
        }

        readonly List<Entry> entries = new List<Entry>();
        public long NowMs { get; private set; }

        public ITimerHandle Start(Action? callback, int intervalMs, bool autoReset)
        {
            var e = new Entry { Callback = callback, Interval = intervalMs, Due = NowMs + intervalMs, AutoReset = autoReset };
            lock (entries) entries.Add(e);
            return e;
        }

        public void Advance(long ms)
        {
            long end = NowMs + ms;
            while (true)
            {
                Entry? next;
                lock (entries) next = entries.Where(e => !e.Stopped && e.Due <= end).OrderBy(e => e.Due).FirstOrDefault();
                if (next == null) break;
                NowMs = next.Due;
                if (next.AutoReset) next.Due += next.Interval; else next.Stopped = true;
                next.Callback?.Invoke();
            }
            NowMs = end;
        }
    }

    /// <summary>A real HTTP server on loopback; each request is answered by the handler.</summary>
    public sealed class LoopbackServer : IDisposable
    {
        readonly HttpListener listener = new HttpListener();
        readonly Func<HttpListenerRequest, Task<(int status, string body)>> handler;
        readonly ConcurrentDictionary<string, (int status, string location)> redirects = new();
        public ConcurrentQueue<string> Requests { get; } = new ConcurrentQueue<string>();
        public int Port { get; }
        public string Authority => "127.0.0.1:" + Port;
        public string Url(string pathAndQuery) => "http://" + Authority + pathAndQuery;

        /// <summary>Answers requests for <paramref name="path"/> with <paramref name="status"/> and a Location header instead of the handler.</summary>
        public void Redirect(string path, string location, int status = 302) => redirects[path] = (status, location);

        public LoopbackServer(Func<HttpListenerRequest, Task<(int, string)>> handler)
        {
            this.handler = handler;
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            listener.Start();
            _ = Loop();
        }

        async Task Loop()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch { return; }
                _ = Task.Run(async () =>
                {
                    Requests.Enqueue(context.Request.RawUrl ?? "");
                    try
                    {
                        if (redirects.TryGetValue(context.Request.Url?.AbsolutePath ?? "", out var redirect))
                        {
                            context.Response.StatusCode = redirect.status;
                            context.Response.RedirectLocation = redirect.location;
                            context.Response.Close();
                            return;
                        }
                        var (status, body) = await handler(context.Request);
                        context.Response.StatusCode = status;
                        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(body ?? "");
                        await context.Response.OutputStream.WriteAsync(bytes);
                        context.Response.Close();
                    }
                    catch { try { context.Response.Abort(); } catch { } }
                });
            }
        }

        public void Dispose()
        {
            try { listener.Stop(); listener.Close(); } catch { }
        }
    }

    /// <summary>
    /// A plain-http host that is not loopback by the client's https rule: it is reached by this machine's host name
    /// (a name, not a loopback address) and listens on the address that name resolves to. It answers 200 "leaked"
    /// and keeps each request line, so a test sees what would have left in clear.
    /// </summary>
    public sealed class OutsideHost : IDisposable
    {
        readonly TcpListener listener = new TcpListener(HostAddress(), 0);
        public ConcurrentQueue<string> RequestLines { get; } = new ConcurrentQueue<string>();
        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
        public string Url(string pathAndQuery) => "http://" + Dns.GetHostName() + ":" + Port + pathAndQuery;

        static IPAddress HostAddress()
        {
            try
            {
                return Dns.GetHostAddresses(Dns.GetHostName()).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? IPAddress.Loopback;
            }
            catch (SocketException)
            {
                return IPAddress.Loopback;
            }
        }

        public OutsideHost()
        {
            listener.Start();
            _ = Serve();
        }

        async Task Serve()
        {
            while (true)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(); }
                catch { return; }
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        var reader = new StreamReader(client.GetStream());
                        RequestLines.Enqueue(await reader.ReadLineAsync() ?? "");
                        while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                        byte[] reply = System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 6\r\nConnection: close\r\n\r\nleaked");
                        await client.GetStream().WriteAsync(reply);
                    }
                });
            }
        }

        public void Dispose() => listener.Stop();
    }

    /// <summary>
    /// A fresh game session for each test: headless engine, a temporary user data folder, a manual timer clock,
    /// and every SDK log line collected.
    /// </summary>
    public abstract class SdkTestBase : IDisposable
    {
        protected readonly string DataDir;
        protected readonly ManualTimerScheduler Clock = new ManualTimerScheduler();
        protected readonly ConcurrentQueue<(DebugLevel level, string text)> Lines = new ConcurrentQueue<(DebugLevel, string)>();
        readonly Action<DebugLevel, string> collect;

        protected SdkTestBase()
        {
            DataDir = Path.Combine(Path.GetTempPath(), "braidly-sdk-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataDir);
            collect = (level, text) => Lines.Enqueue((level, text));
            BeginRun();
        }

        /// <summary>Starts a new run (the one before ends) on the test's data folder, timer clock and log collection.</summary>
        protected void BeginRun()
        {
            GameSession.Begin();
            Log.ToConsole = false;
            AppPaths.SetPersistentDataPath(DataDir);
            Timer.Scheduler = Clock;
            SdkSettings.Current = new SdkSettings();
            SecretBox.KeyDirectory = DataDir;
            Debuger.Logged += collect;
        }

        public virtual void Dispose()
        {
            GameSession.Current.Dispose();
            try { Directory.Delete(DataDir, true); } catch { }
        }

        protected IEnumerable<string> Texts => Lines.Select(l => l.text);

        /// <summary>Runs the main-thread queue until <paramref name="done"/> holds (generous limit; waits on the queue, not on a clock).</summary>
        protected static void PumpUntil(Func<bool> done, bool withEngine = false)
        {
            var limit = DateTime.UtcNow.AddSeconds(30);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < limit, "condition not reached within 30 s");
                Common.WaitForWork(TimeSpan.FromMilliseconds(200));
                if (withEngine) Engine.Engine.Tick(); else Common.SendMessageByMainThread();
            }
        }

        protected SdkSettings LoopbackSettings(LoopbackServer server, string salt = "0123456789abcdef", string appKey = "00112233445566778899aabbccddeeff")
        {
            return new SdkSettings { AppKey = appKey, PlatPwdKey = salt, Domain = server.Authority };
        }
    }
}
