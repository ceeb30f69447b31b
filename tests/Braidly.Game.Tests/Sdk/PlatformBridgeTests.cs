/*
 * Checks the bridge between the native host and the game: login types, host messages, stored login
 * data, endpoint addresses and settings. Most tests feed OnCallBack a JSON message and record what
 * the bridge raises through gamePlatEvent; a malformed message must raise nothing and leave the
 * user's identity alone. Login data gets closer checks than pay or action data, since it sets the
 * user id, token and time. The log is examined too, because callbacks are logged and must not show
 * tokens or passwords. The last test covers the order in which modules receive the events.
 */
using System.Reflection;
using Braidly.Game;

namespace Braidly.Game.Tests.Sdk
{
    /// <summary>A bridge whose host answers action 152 with a scripted text (no native host runs here).</summary>
    sealed class ScriptedHostPlat : BaseGamePlat
    {
        /// <summary>
        /// Returned for the login type query alone; other actions go to the base bridge. An empty
        /// text is a host that names no types.
        /// </summary>
        public string LoginTypesAnswer = "";
        public override string DoAction(int id, string text) =>
            id == (int)platActionID.action_Plat_Login_Type ? LoginTypesAnswer : base.DoAction(id, text);
    }

    public class PlatformBridgeTests : SdkTestBase
    {
        /// <summary>
        /// Keeps events of every method in the order raised, so an empty list means that the
        /// message was dropped.
        /// </summary>
        readonly List<(string method, int code, string data)> raised = new List<(string, int, string)>();

        /// <summary>
        /// Hands back the same bridge, so that a test can create and subscribe it in one expression
        /// before any message is sent.
        /// </summary>
        BaseGamePlat Subscribed(BaseGamePlat plat)
        {
            plat.gamePlatEvent += (m, c, d) => raised.Add((m, c, d));
            return plat;
        }

        /// <summary>
        /// In the first row the unknown name, the repeated one and the number 5 fall away, and
        /// default comes first although the host lists it after wx_88. An answer of the wrong shape
        /// also leaves just default, but only the empty answer logs that guests alone are
        /// supported.
        /// </summary>
        [Theory]
        [InlineData("{\"loginsdk\":[\"wx_88\",\"nope\",\"default\",\"wx_88\",5]}", new[] { "default", "wx_88" }, false)]
        [InlineData("", new[] { "default" }, true)]
        [InlineData("[\"wx_88\"]", new[] { "default" }, false)]
        [InlineData("{\"loginsdk\":\"wx_88\"}", new[] { "default" }, false)]
        public void Login_types_are_the_built_in_ones_the_host_names(string answer, string[] expected, bool guestOnlyLogged)
        {
            var plat = new ScriptedHostPlat { LoginTypesAnswer = answer };
            plat.RegisterLoginType();
            Assert.Equal(expected, plat.GetLoginTypes());
            Assert.Equal(guestOnlyLogged, Texts.Contains("sdk -> 没有配置登录方式,只支持游客"));
            // An empty type still finds an entry, and an unknown type falls back to the default
            // one, so callers get a usable login type in both cases.
            Assert.Equal("login", plat.GetLoginType("").methon);
            Assert.Equal("default", plat.GetLoginType("unknown").type);
        }

        /// <summary>
        /// Each row is a message followed by the method, code and data expected, with a null method
        /// for a dropped message. A numeric text such as "146" passes as an error code, but "x1" or
        /// a missing code does not. A plain number as data becomes text, while an object is
        /// dropped. switchAccount is raised as login, and login data may be text that is not JSON,
        /// but not a JSON array.
        /// </summary>
        public static IEnumerable<object?[]> Messages => new[]
        {
            new object?[] { "{\"methodName\":\"pay\",\"errorCode\":1,\"data\":\"d\"}", "pay", 1, "d" },
            new object?[] { "{\"methodName\":\"action\",\"errorCode\":\"146\",\"data\":\"{}\"}", "action", 146, "{}" },
            new object?[] { "{\"methodName\":\"pay\",\"errorCode\":1,\"data\":5}", "pay", 1, "5" },
            new object?[] { "{\"methodName\":\"switchAccount\",\"errorCode\":0,\"data\":\"\"}", "login", 0, "" },
            new object?[] { "{\"methodName\":\"login\",\"errorCode\":1,\"data\":\"not json\"}", "login", 1, "not json" },
            new object?[] { "{\"methodName\":\"other\",\"errorCode\":1,\"data\":\"\"}", null, 0, null },
            new object?[] { "{\"methodName\":\"pay\",\"errorCode\":\"x1\",\"data\":\"\"}", null, 0, null },
            new object?[] { "{\"methodName\":\"pay\",\"data\":\"\"}", null, 0, null },
            new object?[] { "{\"methodName\":\"pay\",\"errorCode\":1,\"data\":{\"a\":1}}", null, 0, null },
            new object?[] { "{\"methodName\":\"login\",\"errorCode\":1,\"data\":\"[1,2]\"}", null, 0, null },
            new object?[] { "not json at all", null, 0, null },
            new object?[] { "[1]", null, 0, null },
        };

        [Theory]
        [MemberData(nameof(Messages))]
        public void Host_messages_are_routed_by_method_and_malformed_ones_dropped(string msg, string? method, int code, string? data)
        {
            var plat = Subscribed(new GamePlatIos());
            plat.OnCallBack(msg);
            if (method == null) Assert.Empty(raised);
            else Assert.Equal((method, code, data), Assert.Single(raised));
        }

        /// <summary>A JSON text written as a JSON string, the way the host nests data in its message.</summary>
        static string Quoted(string json) => System.Text.Json.JsonSerializer.Serialize(json);

        /// <summary>
        /// The closing brace is left off so that a row can append members first: adding
        /// ",\"userId\":6}" gives an object with userId 5 and then 6.
        /// </summary>
        const string LoginData = "{\"ret\":0,\"userId\":5,\"token\":\"tok-Secret-1\"";

        /// <summary>
        /// Each row holds a label, the message and the method that should be raised, or null if
        /// nothing should be.
        /// </summary>
        public static TheoryData<string, string, string?> RepeatedKeys => new()
        {
            // The message itself repeats a key: it is dropped whatever its method.
            { "login, errorCode twice", "{\"methodName\":\"login\",\"errorCode\":1,\"errorCode\":0,\"data\":" + Quoted(LoginData + "}") + "}", null },
            { "switchAccount, data twice", "{\"methodName\":\"switchAccount\",\"errorCode\":1,\"data\":\"\",\"data\":" + Quoted(LoginData + "}") + "}", null },
            { "pay, methodName twice", "{\"methodName\":\"pay\",\"methodName\":\"action\",\"errorCode\":1,\"data\":\"{}\",\"token\":\"tok-Secret-1\"}", null },
            { "action, a nested object repeats", "{\"methodName\":\"action\",\"errorCode\":146,\"data\":\"{}\",\"x\":{\"token\":\"tok-Secret-1\",\"token\":\"tok-Secret-1\"}}", null },
            // The login data repeats a key: the login result is dropped, the identity kept.
            { "login data, userId twice", "{\"methodName\":\"login\",\"errorCode\":1,\"data\":" + Quoted(LoginData + ",\"userId\":6}") + "}", null },
            { "switchAccount data, a nested key twice", "{\"methodName\":\"switchAccount\",\"errorCode\":1,\"data\":" + Quoted(LoginData + ",\"p\":{\"a\":1,\"a\":2}}") + "}", null },
            // Pay and action data go to the modules as they are; a module reads data that repeats a key as no object.
            { "pay data, goodsid twice", "{\"methodName\":\"pay\",\"errorCode\":1,\"data\":" + Quoted("{\"goodsid\":1,\"goodsid\":2,\"token\":\"tok-Secret-1\"}") + "}", "pay" },
            { "action 135 data, ret twice", "{\"methodName\":\"action\",\"errorCode\":135,\"data\":" + Quoted("{\"ret\":1,\"ret\":0,\"wxAppId\":\"w\"}") + "}", "action" },
            { "action 146 data, placementId twice", "{\"methodName\":\"action\",\"errorCode\":146,\"data\":" + Quoted("{\"placementId\":\"100001\",\"placementId\":\"100002\",\"ret\":1}") + "}", "action" },
        };

        [Theory]
        [MemberData(nameof(RepeatedKeys))]
        public void A_repeated_key_never_throws_out_of_the_host_callback(string name, string msg, string? raisedMethod)
        {
            // The name just labels the row in the test results.
            _ = name;
            _ = GameSDK.ModuleMgr; // every module reads the message first, as in the game
            // Modules subscribed when they were created, so this recorder comes after them. An
            // exception in a module's handler would stop the event before it got here, so a
            // recorded event also shows that the modules coped with the data.
            var plat = Subscribed(GameSDK.GamePlat);
            var host = TestHosts.SdkObject;

            // The message goes in by method name through the scene object, so an exception that
            // escapes the callback fails the test here.
            host.SendMessage("OnCallBack", msg);

            if (raisedMethod == null) Assert.Empty(raised);
            else Assert.Equal(raisedMethod, Assert.Single(raised).method);
            // The identity is still at its starting values: even the first userId of a repeated
            // pair must not be taken.
            Assert.Equal((0, ""), (plat.UserID, plat.Token));
            Assert.False(SDKMgr.loginFlag);
            // Dropped messages are logged as well, so the token has to be blanked even in text
            // that was refused.
            string line = Assert.Single(Texts, t => t.StartsWith("回调成功 "));
            Assert.DoesNotContain("tok-Secret-1", line);
        }

        [Fact]
        public void An_unusable_key_folder_keeps_the_login_result_and_the_stored_password()
        {
            GameSDK.Run();
            // Stored while the key folder still works, so that there is an old sealed value which
            // the failing login could damage.
            Prefs.SetSecretItem("plat_password", "pw-Old-1");
            string stored = Prefs.GetItem("plat_password", "");
            Assert.StartsWith("gcm1:", stored);
            // A folder cannot be created beneath a plain file, so the key folder is unusable on
            // any system and under any user rights.
            string notAFolder = Path.Combine(DataDir, "plain-file");
            File.WriteAllText(notAFolder, "");
            SecretBox.KeyDirectory = Path.Combine(notAFolder, "keys");
            var plat = Subscribed(new GamePlatIos());
            string data = "{\"ret\":0,\"userId\":8,\"username\":\"p8\",\"password\":\"pw-Secret-2\",\"token\":\"tk\"}";

            plat.OnCallBack("{\"methodName\":\"login\",\"errorCode\":1,\"data\":" + Quoted(data) + "}");

            // Failing to store the password does not turn the login into a failure: the code stays
            // 1 and the identity is set.
            Assert.Equal(("login", 1), (Assert.Single(raised).method, raised[0].code));
            Assert.Equal((8, "tk"), (plat.UserID, plat.Token));
            Assert.Equal("p8", Prefs.GetItem("plat_username", ""));
            // The user name is updated, but the password entry keeps its old sealed text instead
            // of being emptied or written in plain form.
            Assert.Equal(stored, Prefs.GetItem("plat_password", ""));
            // The old value is still stored but cannot be opened without its key, so reading it
            // yields the caller's fallback.
            Assert.Equal("fallback", Prefs.GetSecretItem("plat_password", "fallback"));
            Assert.Contains(Lines, l => l.level == DebugLevel.Error && l.text.StartsWith("secret key unusable : "));
            Assert.DoesNotContain(Texts, t => t.Contains("pw-Secret-2") || t.Contains("pw-Old-1"));
        }

        [Fact]
        public void Accepted_login_data_sets_the_identity_and_rejected_data_keeps_it()
        {
            var plat = Subscribed(new GamePlatIos());
            // The data is JSON within a JSON string, hence the double escaping. The time is sent
            // as text and must still be read as the number 77.
            string ok = "{\\\"ret\\\":0,\\\"userId\\\":42,\\\"token\\\":\\\"tk\\\",\\\"time\\\":\\\"77\\\"}";
            plat.OnCallBack("{\"methodName\":\"login\",\"errorCode\":1,\"data\":\"" + ok + "\"}");
            Assert.Equal(42, plat.UserID);
            Assert.Equal("tk", plat.Token);
            Assert.Equal(77, plat.Time);
            Assert.Equal(("login", 1), (raised[0].method, raised[0].code));

            // The host reports errorCode 1 here too; the negative ret inside the data is what
            // turns the raised code into 0.
            string bad = "{\\\"ret\\\":-1,\\\"userId\\\":9,\\\"token\\\":\\\"other\\\"}";
            plat.OnCallBack("{\"methodName\":\"login\",\"errorCode\":1,\"data\":\"" + bad + "\"}");
            Assert.Equal(42, plat.UserID);
            Assert.Equal("tk", plat.Token);
            Assert.Equal(("login", 0), (raised[1].method, raised[1].code));
            Assert.Contains("login plat faild ,ret = -1", Texts);

            plat.OnCallBack("{\"methodName\":\"login\",\"errorCode\":1,\"data\":\"{}\"}");
            Assert.Equal(("login", 0), (raised[2].method, raised[2].code));
            // Data without a ret counts as -1, so the empty object logs the same line a second
            // time.
            Assert.Equal(2, Texts.Count(t => t == "login plat faild ,ret = -1"));
        }

        [Fact]
        public void Base_and_ios_actions_answer_empty_and_are_logged_by_action_name()
        {
            var plat = new GamePlatIos();
            Assert.Equal("", plat.DoAction((int)platActionID.action_CreateAdvert, "{}"));
            // 188 has no name in the action enum, so the log shows the bare number.
            Assert.Equal("", plat.DoAction(188, "{'type':1}"));
            Assert.Contains("action = action_CreateAdvert,msg = {}", Texts);
            Assert.Contains("action = 188,msg = {'type':1}", Texts);
        }

        /// <summary>
        /// The loopback rows keep http and their port, and an empty label adds nothing before the
        /// domain. Other hosts get https, with the label in front: gw and example.com give
        /// gw.example.com. An unknown key gives an empty address.
        /// </summary>
        [Theory]
        [InlineData("127.0.0.1:5080", "", "login", "http://127.0.0.1:5080/user/h5Login")]
        [InlineData("127.0.0.1:5080", "", "redpackgenerate", "http://127.0.0.1:5080/redpack/generate")]
        [InlineData("example.com", "gw", "bandQuery", "https://gw.example.com/micro/wx/bandQuery")]
        [InlineData("example.com", "gw", "login", "https://gw.example.com/user/h5Login")]
        [InlineData("example.com", "", "nokey", "")]
        public void Endpoint_urls_use_https_for_every_host_but_loopback(string domain, string label, string key, string expected)
        {
            var settings = new SdkSettings { Domain = domain };
            // All three hosts get the same label and scheme, so a row need not say which host its
            // key belongs to.
            foreach (var host in new[] { SdkSettings.GameWebHost, SdkSettings.RedpackHost, SdkSettings.MicroHost })
            {
                settings.HostLabels[host] = label;
                // http is set for each host, so https in the expected addresses can come only from
                // the rule for hosts other than loopback.
                settings.Schemes[host] = "http";
            }
            Assert.Equal(expected, EndpointTable.GetUrl(key, domain, settings));
        }

        [Fact]
        public void Settings_load_from_the_shared_json_file()
        {
            string path = Path.Combine(DataDir, SdkSettings.DefaultFileName);
            File.WriteAllText(path, "{\"appKey\":\"k\",\"platPwdKey\":\"s\",\"domain\":\"d.example\",\"hosts\":{\"redpack\":\"rp\"}}");
            var settings = SdkSettings.Load(path);
            Assert.Equal(("k", "s", "d.example"), (settings.AppKey, settings.PlatPwdKey, settings.Domain));
            // The file gives no scheme, and https is used for the address; the label rp from its
            // hosts section goes before the domain.
            Assert.Equal("https://rp.d.example/redpack/receive", EndpointTable.GetUrl("redpackreceive", settings.Domain, settings));
            // A missing file yields settings with an empty app key instead of an exception.
            Assert.Equal("", SdkSettings.Load(Path.Combine(DataDir, "absent.json")).AppKey);
        }

        [Theory]
        [InlineData(null)] // the file the service creates at first run
        [InlineData("{\"version\":1,\"appKey\":\"00112233445566778899aabbccddeeff\",\"passwordSalt\":\"0123456789abcdef\"}")] // one an earlier service wrote
        public void The_sdk_reads_the_salt_the_service_keeps(string earlierFile)
        {
            string path = Path.Combine(DataDir, SdkSettings.DefaultFileName);
            if (earlierFile != null) File.WriteAllText(path, earlierFile);
            // The service must come first: in the null row this call creates the file that the SDK
            // loads next.
            var service = Braidly.Shared.SharedSettings.LoadOrCreate(DataDir);
            var sdk = SdkSettings.Load(path);
            // The two sides name the value differently: the service's password salt is the SDK's
            // platPwdKey. If they drifted apart, passwords hashed by one would not match the
            // other.
            Assert.Equal((service.AppKey, service.PasswordSalt), (sdk.AppKey, sdk.PlatPwdKey));
            // Sixteen lower-case hex digits are expected both from a newly created file and from
            // the earlier one.
            Assert.Matches("^[0-9a-f]{16}$", sdk.PlatPwdKey);
        }

        [Fact]
        public void Results_reach_the_modules_in_registry_order()
        {
            var modules = GameSDK.ModuleMgr; // read before the bridge: the modules create it while subscribing
            Assert.Equal("GameSDK", GameSDK.GamePlat.ListingName);
            Assert.Equal(ModuleManager.ModuleOrder, modules.Modules.Select(m => m.GetType()));
            // Outside its class an event allows only adding and removing handlers, so the private
            // field behind it, which has the event's name, is read by reflection.
            var field = typeof(BaseGamePlat).GetField("gamePlatEvent", BindingFlags.Instance | BindingFlags.NonPublic);
            Assert.NotNull(field);
            // Handlers are called in the order of this list, and Target is the object each belongs
            // to, so comparing targets with the modules checks the order of delivery.
            var subscribers = Assert.IsAssignableFrom<Delegate>(field.GetValue(GameSDK.GamePlat)).GetInvocationList().Select(d => d.Target);
            Assert.Equal(modules.Modules, subscribers);
            // The login module is fourth in the registry, and asking by type must return that same
            // object, not a new one.
            Assert.Same(modules.Modules[3], modules.Module<GFW_Login>());
        }
    }
}
