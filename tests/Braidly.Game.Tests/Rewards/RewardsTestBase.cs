using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;
using System.Web;
using Braidly.Game.Tests.Sdk;
using Braidly.RewardService.Hosting;

namespace Braidly.Game.Tests.Rewards
{
    /// <summary>The reward service on loopback, its SQLite database in a temporary folder; one per test class.</summary>
    public class RewardServiceFixture : IAsyncLifetime
    {
        readonly string dataDir = Path.Combine(Path.GetTempPath(), "braidly-rewards-svc-" + Guid.NewGuid().ToString("N"));
        /// <summary>Started by <see cref="InitializeAsync"/>, which xunit runs before any test of the class.</summary>
        public RewardServiceHost Host { get; private set; } = null!;

        /// <summary>The service's "reward-config.json", or null for its defaults.</summary>
        protected virtual string? ConfigJson => null;

        public async Task InitializeAsync()
        {
            Directory.CreateDirectory(dataDir);
            if (ConfigJson != null) File.WriteAllText(Path.Combine(dataDir, "reward-config.json"), ConfigJson);
            Host = await RewardServiceHost.StartAsync(new RewardServiceOptions { DataDir = dataDir });
        }

        public async Task DisposeAsync()
        {
            await Host.StopAsync();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }

        /// <summary>The settings the desktop app hands the SDK for the embedded service.</summary>
        public SdkSettings ClientSettings() => new SdkSettings
        {
            AppKey = Host.Settings.AppKey,
            PlatPwdKey = Host.Settings.PasswordSalt,
            Domain = new Uri(Host.BaseUrl).Authority,
        };
    }

    /// <summary>A loopback server answering each path with a scripted reply; every request URL is kept.</summary>
    public sealed class ScriptedService : IDisposable
    {
        readonly LoopbackServer server;
        readonly ConcurrentDictionary<string, Func<System.Collections.Specialized.NameValueCollection, string>> replies = new();
        public ConcurrentQueue<Uri> Seen { get; } = new ConcurrentQueue<Uri>();

        public ScriptedService()
        {
            server = new LoopbackServer(request =>
            {
                Uri url = request.Url ?? throw new InvalidOperationException("a request without its URL");
                Seen.Enqueue(url);
                var query = HttpUtility.ParseQueryString(url.Query);
                return Task.FromResult(replies.TryGetValue(url.AbsolutePath, out var reply) ? (200, reply(query)) : (404, ""));
            });
            // A platform login, the switches and a game-web login that opens the red-packet service with a balance of 100.
            Reply("/user/h5Login", "{\"ret\":0,\"userId\":42,\"token\":\"tok\",\"time\":1700000000,\"key\":\"k42\"}");
            Reply("/game/mobile/stat/gameUnifySwitch", "{\"ret\":0,\"VideoShareSwitch\":{\"GameCfg\":{\"showBonus\":true}}}");
            Reply("/userInfo/login", "{\"ret\":1,\"data\":{\"userMoney\":\"100\",\"drawMoney\":\"0\"}}");
        }

        public void Reply(string path, string body) => replies[path] = _ => body;
        public void Reply(string path, Func<System.Collections.Specialized.NameValueCollection, string> body) => replies[path] = body;

        public IEnumerable<Uri> To(string path) => Seen.Where(u => u.AbsolutePath == path);

        public SdkSettings ClientSettings() => new SdkSettings { AppKey = "00112233445566778899aabbccddeeff", PlatPwdKey = "0123456789abcdef", Domain = server.Authority };

        public void Dispose() => server.Dispose();
    }

    /// <summary>A fresh engine and SDK per test, started against a service, with helpers that wait for web results.</summary>
    public abstract class RewardsTestBase : SdkTestBase
    {
        static long lastLoginSecond;
        protected bool RedInited;
        protected static GFW_Redpack Redpack => GameSDK.ModuleMgr.Module<GFW_Redpack>();

        /// <summary>Ends this run of the game and starts the SDK of the next, as the next start of the game does (the preferences stay).</summary>
        protected void RestartSdk(SdkSettings settings)
        {
            Braidly.Engine.Preferences.Save();
            BeginRun();
            RedInited = false;
            StartSdk(settings);
        }

        /// <summary>Runs the SDK start-up (platform login, switches, game-web login) and waits for the red-packet result.</summary>
        protected void StartSdk(SdkSettings settings)
        {
            // Guest logins are signed with the time in seconds and a sign is accepted once: each test signs with its own second.
            long seen, second;
            do
            {
                seen = Interlocked.Read(ref lastLoginSecond);
                second = Math.Max(seen + 1, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 100);
            }
            while (Interlocked.CompareExchange(ref lastLoginSecond, second, seen) != seen);
            var shift = DateTimeOffset.FromUnixTimeSeconds(second).UtcDateTime - DateTime.UtcNow;
            Timer.UtcNow = () => DateTime.UtcNow + shift;
            SdkSettings.Current = settings;
            SDKMgr.Ins.Init(() => RedInited = true);
            PumpUntil(() => RedInited, withEngine: true);
        }

        protected static T Await<T>(Action<Action<T>> start) where T : class
        {
            T? result = null;
            start(r => result = r);
            PumpUntil(() => result != null, withEngine: true);
            return result ?? throw new InvalidOperationException("no result");
        }

        protected static RedPackBackInfo Create(string scene = "2") =>
            Await<RedPackBackInfo>(done => Redpack.CreateRedPacket(scene, info => done(info), false, false));

        protected static RedPackBackInfo Receive(string key) =>
            Await<RedPackBackInfo>(done => Redpack.ReceiveRedPacket(key, info => done(info)));

        protected static RedPackBackInfo Extract(double amount, int type = 0, string desc = "") =>
            Await<RedPackBackInfo>(done => Redpack.ExtractRedPacket(amount, info => done(info), desc, type));

        protected static (bool ret, string err, List<RedPackTXRecord>? list) Records(int limitDay = 0, int limitCount = 0)
        {
            var box = Await<Tuple<bool, string, List<RedPackTXRecord>?>>(done =>
                Redpack.ReqCashRecord((ret, err, list) => done(Tuple.Create<bool, string, List<RedPackTXRecord>?>(ret, err, list)), limitDay, limitCount));
            return (box.Item1, box.Item2, box.Item3);
        }

        /// <summary>Delivers a host message through the SDK host object, as the native host would.</summary>
        protected static void HostSays(string methodName, int errorCode, string data)
        {
            var message = new JsonObject { ["methodName"] = methodName, ["errorCode"] = errorCode, ["data"] = data };
            TestHosts.SdkObject.SendMessage("OnCallBack", message.ToJsonString());
        }
    }
}
