/*
 * Drives the SDK from start-up to login against a local HTTP server or a port where nothing
 * answers, and checks what is sent, raised and logged. The base class opens a new session before
 * the constructor here starts the server, so tests only have to set SdkSettings.Current before
 * touching the SDK. Login answers come back from real network work and need PumpUntil, while
 * retries depend on the manual clock and move only when a test advances it and ticks the engine.
 * Log assertions read the lines the base class collects, so they compare exact texts, trailing
 * spaces included.
 */
using System.Collections.Concurrent;
using System.Web;
using Braidly.Engine;
using Braidly.Game;

namespace Braidly.Game.Tests.Sdk
{
    public class SdkStartupTests : SdkTestBase
    {
        /// <summary>
        /// Distinctive text, so that finding it in a log line or in the preferences file can only
        /// mean that the password itself got there.
        /// </summary>
        const string Password = "pw-Secret-9";
        const string Token = "tok-Secret-7";
        /// <summary>
        /// Filled on the server's worker threads and drained by the test, hence a concurrent queue.
        /// A parameter absent from the query reads as null, so asserting "" also proves that the
        /// parameter was sent.
        /// </summary>
        readonly ConcurrentQueue<System.Collections.Specialized.NameValueCollection> logins = new();
        readonly LoopbackServer server;

        public SdkStartupTests()
        {
            // Gives the same successful answer to any path and any credentials; what the client
            // sent is judged afterwards from the queue.
            server = new LoopbackServer(request =>
            {
                logins.Enqueue(HttpUtility.ParseQueryString(request.Url?.Query ?? ""));
                string body = "{\"ret\":0,\"userId\":7,\"username\":\"player7\",\"password\":\"" + Password + "\",\"token\":\"" + Token + "\",\"time\":1700000000}";
                return Task.FromResult((200, body));
            });
        }

        public override void Dispose()
        {
            // The server stops before the base class ends the session and deletes the data folder.
            // Leaving out the base call would leave both behind.
            server.Dispose();
            base.Dispose();
        }

        GamePlatWin StartDesktopBridge()
        {
            var settings = LoopbackSettings(server);
            // The settings are in place before GamePlat is read, and Init receives the same key
            // and domain, so requests go to the loopback server and the sign can be recomputed
            // from SdkSettings.Current.
            SdkSettings.Current = settings;
            var plat = Assert.IsType<GamePlatWin>(GameSDK.GamePlat);
            plat.Init(new SDKPlatCfg(SDKMgr.GameId, SDKMgr.GameVersion, settings.AppKey, settings.Domain, SDKMgr.DefaultChannel));
            return plat;
        }

        [Fact]
        public void Guest_then_account_login_with_the_salted_password_and_the_sign()
        {
            var plat = StartDesktopBridge();
            var raised = new List<(string, int, string)>();
            plat.gamePlatEvent += (m, c, d) => raised.Add((m, c, d));
            // Freezes the time that enters the sign; with a moving clock the expected hash could
            // not be computed here.
            Timer.UtcNow = () => DateTime.UnixEpoch.AddSeconds(1_700_000_123);
            var settings = Assert.IsType<SdkSettings>(SdkSettings.Current);
            string appKey = settings.AppKey, salt = settings.PlatPwdKey;

            plat.Login(false, "");
            PumpUntil(() => raised.Count == 1, withEngine: true);
            Assert.True(logins.TryDequeue(out var guest));
            Assert.Equal("1", guest["guest"]);
            Assert.Equal("", guest["username"]);
            Assert.Equal("", guest["pwd"]);
            // The signed text is channel, game id, game version, guest flag, password hash, time
            // stamp, user name and app key, joined without separators. For a guest the hash and
            // the name are empty, so the time stamp directly follows the flag "1".
            Assert.Equal(MD5.GetMD5("google.qelmarnovit" + "300463" + "100002" + "1" + "" + "1700000123" + "" + appKey), guest["sign"]);
            Assert.Equal(("login", 1), (raised[0].Item1, raised[0].Item2));
            Assert.Equal(7, plat.UserID);
            Assert.Contains("userId=7&gameId=300463&chargeGameId=300463&gameVersion=100002&appId=300463&supportType=1&channel=google.qelmarnovit", plat.BaseUrl);

            // The login stored the account: the next login is an account login with the salted hash, never the password.
            string prefsFile = File.ReadAllText(Path.Combine(DataDir, Preferences.FileName));
            Assert.DoesNotContain(Password, prefsFile);
            // The password has to be recoverable, not merely hidden, because the second login
            // hashes it again with the salt.
            Assert.Equal(Password, Prefs.GetSecretItem("plat_password", ""));
            plat.Login(false, "");
            PumpUntil(() => raised.Count == 2, withEngine: true);
            Assert.True(logins.TryDequeue(out var account));
            string hash = MD5.GetMD5(salt + Password);
            Assert.Equal("2", account["guest"]);
            Assert.Equal("player7", account["username"]);
            Assert.Equal(hash, account["pwd"]);
            // Same field order as for the guest, now with flag "2" (the last digit of the first
            // literal), the salted hash before the time stamp and the name after it.
            Assert.Equal(MD5.GetMD5("google.qelmarnovit3004631000022" + hash + "1700000123player7" + appKey), account["sign"]);

            // The host's callback path logs the message with its secrets blanked.
            string data = "{\"ret\":0,\"userId\":7,\"password\":\"" + Password + "\",\"token\":\"" + Token + "\"}";
            // The data field is itself JSON text inside the outer JSON, so blanking has to reach
            // into a nested, escaped string.
            var message = new System.Text.Json.Nodes.JsonObject { ["methodName"] = "login", ["errorCode"] = 1, ["data"] = data };
            TestHosts.SdkObject.SendMessage("OnCallBack", message.ToJsonString());
            Assert.Equal(3, raised.Count);
            string callbackLine = Assert.Single(Texts, t => t.StartsWith("回调成功 "));
            Assert.Contains("password", callbackLine);
            Assert.Contains("userId", callbackLine);

            var all = Texts.ToList();
            // Compares the whole line, so the logged address must end at the path: the query,
            // which carries the hash and the sign, is not part of it.
            Assert.Contains("req login web url = " + server.Url("/user/h5Login"), all);
            Assert.Contains("web login back = True", all);
            // The hash and the sign count as secrets too, not only the clear password and the
            // token. The search covers the lines of both logins and of the host callback.
            foreach (string? secret in new[] { Password, Token, hash, account["sign"] })
            {
                Assert.NotNull(secret);
                Assert.DoesNotContain(all, line => line.Contains(secret));
            }
            string? logFile = Debuger.LogFilePath;
            Assert.NotNull(logFile);
            Assert.DoesNotContain(File.ReadAllText(logFile), Password);
        }

        [Fact]
        public void The_password_key_file_is_readable_only_by_the_user()
        {
            Prefs.PrefsEvent = (type, key, value) => "";
            string protectedText = SecretBox.Protect("x");
            Assert.True(SecretBox.TryUnprotect(protectedText, out string? clear));
            Assert.Equal("x", clear);
            // Damaged text has to be reported by a false result, not by an exception or by wrong
            // clear text.
            Assert.False(SecretBox.TryUnprotect(protectedText.Substring(0, protectedText.Length - 2) + "AA", out _));
            // Unix file modes do not exist on Windows, where GetUnixFileMode throws; elsewhere the
            // mode must be exactly 0600.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(DataDir, SecretBox.KeyFileName)));
        }

        [Fact]
        public void Action_93_raises_its_event_before_returning_and_59_gives_the_query_before_login()
        {
            var plat = StartDesktopBridge();
            var raised = new List<(string, int, string)>();
            plat.gamePlatEvent += (m, c, d) => raised.Add((m, c, d));
            // Nothing is pumped between the call and the next assertion, so the event must be
            // raised synchronously, inside DoAction.
            Assert.Equal("", plat.DoAction((int)platActionID.action_XWBind, ""));
            Assert.Equal(("action", 135, "{\"ret\":1,\"wxAppId\":\"appId\"}"), Assert.Single(raised));
            string query = plat.DoAction((int)platActionID.actionGet_WebCommomUrlStr, "");
            // Before a login the user id and the time are 0 and the token is empty, yet the keys
            // stay in the query.
            Assert.StartsWith("userId=0&gameId=300463&", query);
            Assert.EndsWith("&token=&time=0", query);
            Assert.Equal("google.qelmarnovit", plat.DoAction((int)platActionID.actionGetChannelId, ""));
            plat.Pay("{\"goodsid\":1}");
            Assert.Equal(("pay", 1, "{\"goodsid\":1}"), raised[1]);
        }

        [Fact]
        public void Start_up_logs_its_lines_and_a_host_that_never_answers_gets_twelve_retries()
        {
            SdkSettings.Current = new SdkSettings { AppKey = "k", PlatPwdKey = "s", Domain = "127.0.0.1:1" }; // nothing listens there
            SDKMgr.Ins.Init();
            Engine.Engine.Tick();
            var startup = new[] { "Venbra SDK cfg = SDKPlatCfg", "启动SDK", "开启日志调试系统", "sdk -> 没有配置登录方式,只支持游客", "channel = google.qelmarnovit", "loginTypes  ", "开始登陆" };
            var all = Texts.ToList();
            // Keeps only the expected texts and drops repeats, so this checks the order of first
            // appearance; other lines may stand in between.
            Assert.Equal(startup, all.Where(startup.Contains).Distinct());
            Assert.NotNull(SceneObject.Find("GameSDK"));
            Assert.True(File.Exists(Path.Combine(DataDir, "logs", Debuger.LogFileName)));

            // Sixteen steps of 5 s: twelve for the retries, one for the closing line, and three
            // spare ones that would expose a timer still running.
            for (int second = 5; second <= 80; second += 5)
            {
                Clock.Advance(5000);
                Engine.Engine.Tick();
            }
            all = Texts.ToList();
            // Thirteen starts are the first attempt plus twelve retries.
            Assert.Equal(13, all.Count(t => t == "开始登陆"));
            Assert.Equal(12, all.Count(t => t == "重新请求登陆"));
            Assert.Equal(1, all.Count(t => t == "登录成功或超时请求"));
            Assert.Equal(12, SDKMgr.ReGetLoginTimes);
            Assert.Single(SceneObject.FindObjectsOfType<App>());
        }

        [Fact]
        public void A_login_within_five_seconds_stops_the_retry_at_the_first_tick()
        {
            SdkSettings.Current = new SdkSettings { Domain = "127.0.0.1:1" };
            SDKMgr.Ins.Init();
            // Set before the clock first moves, so the first timer tick already finds the login
            // done. The closing line is the one also logged when retries run out; the other three
            // steps must add nothing.
            SDKMgr.loginFlag = true;
            for (int i = 0; i < 4; i++)
            {
                Clock.Advance(5000);
                Engine.Engine.Tick();
            }
            Assert.Equal(1, Texts.Count(t => t == "开始登陆"));
            Assert.Equal(1, Texts.Count(t => t == "登录成功或超时请求"));
        }

        [Fact]
        public void A_second_sdk_host_object_destroys_itself()
        {
            GameSDK.Run();
            // Adds a second host under the name already in use. The count is taken after an engine
            // tick, and it shows that one App is left, not which of the two.
            App.CreateSDK("GameSDK");
            Engine.Engine.Tick();
            Assert.Single(SceneObject.FindObjectsOfType<App>());
        }
    }
}
