/*
 * Carries calls from the game to its host and results back. Init copies the configuration and
 * announces it through DoAction, which derived bridges override and whose returned text supplies
 * the login types, the channel and the common query string. Results arrive through OnCallBack, or
 * from a derived bridge calling the result handlers directly, and end in Raise, which notifies the
 * subscribers. A login result updates the identity first, then the channel, then the query string,
 * since a bridge may build the later values from the earlier ones. Endpoint URLs stay empty until
 * a domain is set.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Braidly.Game
{
    /// <summary>
    /// The platform bridge: numbered actions, login, account switch and payment towards the host; the host's JSON
    /// callback decoded and raised as (method, code, data) to every subscriber in subscription order. Holds the
    /// configuration, the logged-in identity, the common query string and the endpoint table.
    /// </summary>
    public class BaseGamePlat : IGamePlat
    {
        public const string PlatUserNameKey = "plat_username";
        public const string PlatPasswordKey = "plat_password";

        public event GamePlatEventHandler? gamePlatEvent;

        protected string _listingName = "";
        protected string _appId = "0";
        protected int _gameId;
        protected string _domain = "";
        protected string _channel = "";
        protected int _gameVersion;
        protected string _platName = "";
        /// <summary>
        /// Holds a query string, not a URL: OnLoginBack fills it from the host's answer and
        /// GetUrlByBaseInfo puts it after a "?".
        /// </summary>
        protected string _baseUrl = "";
        protected string _token = "";
        protected int _time;
        protected JsonObject? _playerInfo;
        /// <summary>
        /// Init copies the ids, domain, channel and version out of this into their own fields, so
        /// replacing it later through Cfg leaves those fields as they were.
        /// </summary>
        protected SDKPlatCfg _cfg;
        /// <summary>
        /// Null until RegisterLoginType runs, which Init does first.
        /// </summary>
        protected Dictionary<string, PLAT_LOGIN_TYPE>? _loginTypes;
        protected int _userId;

        public string ListingName { get => _listingName; set => _listingName = value; }
        public string AppId { get => _appId; set => _appId = value; }
        public int GameId { get => _gameId; set => _gameId = value; }
        public string Domain { get => _domain; set => _domain = value; }
        public string Channel { get => _channel; set => _channel = value; }
        public int GameVersion { get => _gameVersion; set => _gameVersion = value; }
        public string PlatName { get => _platName; set => _platName = value; }
        public string BaseUrl { get => _baseUrl; set => _baseUrl = value; }
        public string Token { get => _token; set => _token = value; }
        public int Time { get => _time; set => _time = value; }
        public JsonObject? PlayerInfo { get => _playerInfo; set => _playerInfo = value; }
        public SDKPlatCfg Cfg { get => _cfg; set => _cfg = value; }
        public int UserID { get => _userId; set => _userId = value; }

        /// <summary>Deployment settings behind the endpoint table; <see cref="SdkSettings.Current"/> unless set.</summary>
        public SdkSettings? Settings { get; set; }

        /// <summary>
        /// The Android bridge sends this name with each call to its activity, and Init already
        /// makes such calls, so the name must be registered before Init for them to carry it.
        /// </summary>
        public virtual void RegisterListing(string objectName)
        {
            _listingName = objectName;
        }

        /// <summary>
        /// The fields are filled before the actions that report them. UpdateChannel comes last and
        /// overwrites the configured channel with the host's answer, so a bridge that answers ""
        /// ends up with an empty channel, while the desktop bridge hands back the value just
        /// copied.
        /// </summary>
        public virtual void Init(SDKPlatCfg cfg)
        {
            RegisterLoginType();
            _appId = cfg.appId;
            _gameId = cfg.gameId;
            _domain = cfg.domain;
            _channel = cfg.channel;
            _gameVersion = cfg.gameVersion;
            _cfg = cfg;
            DoAction((int)platActionID.action_SetGameId, new JsonObject { ["gameId"] = _gameId.ToString() }.ToJsonString());
            DoAction((int)platActionID.action_SetGameVersion, new JsonObject { ["gameVersion"] = _gameVersion.ToString() }.ToJsonString());
            UpdateChannel();
        }

        public virtual void Login(bool isGuest, string loginType) { }

        public virtual void SwitchAccount(string loginType)
        {
            DoAction((int)platActionID.actionLogOut, "");
        }

        public virtual void Pay(string payInfo) { }

        /// <summary>
        /// Returns the host's immediate answer as text, with "" meaning no answer. Callers use the
        /// result directly, so an override should return "" rather than null. This version only
        /// logs.
        /// </summary>
        public virtual string DoAction(int id, string text)
        {
            LogAction(id, text);
            return "";
        }

        protected static void LogAction(int id, string text)
        {
            Debuger.Log("action = " + PlatActionNames.Of(id) + ",msg = " + text);
        }

        /// <summary>Rebuilds the login types: "default", then the built-in types named by the host's answer to action 152.</summary>
        public void RegisterLoginType()
        {
            _loginTypes = new Dictionary<string, PLAT_LOGIN_TYPE> { ["default"] = PLAT_LOGIN_TYPE.BuiltIn["default"] };
            string answer = DoAction((int)platActionID.action_Plat_Login_Type, "");
            if (string.IsNullOrEmpty(answer))
            {
                Debuger.Log("sdk -> 没有配置登录方式,只支持游客");
                return;
            }
            // A reply that is not an object, repeats a key or has no "loginsdk" array leaves just
            // "default" registered.
            if (Util.ParseObject(answer)?["loginsdk"] is not JsonArray names) return;
            foreach (JsonNode? element in names)
            {
                if (element is not JsonValue value || value.GetValueKind() != JsonValueKind.String) continue;
                string name = value.GetValue<string>() ?? "";
                // Names without a built-in type are skipped, and TryAdd lets a repeated name pass
                // without throwing.
                if (PLAT_LOGIN_TYPE.BuiltIn.TryGetValue(name, out var type)) _loginTypes.TryAdd(name, type);
            }
        }

        public List<string> GetLoginTypes() => _loginTypes == null ? new List<string>() : _loginTypes.Keys.ToList();

        /// <summary>
        /// Falls back to the "default" type for a null or unregistered name, even before
        /// registration, so callers need no null check.
        /// </summary>
        public PLAT_LOGIN_TYPE GetLoginType(string? type)
        {
            if (_loginTypes != null && type != null && _loginTypes.TryGetValue(type, out var found)) return found;
            return _loginTypes != null && _loginTypes.TryGetValue("default", out var fallback) ? fallback : PLAT_LOGIN_TYPE.BuiltIn["default"];
        }

        /// <summary>Decodes a host message and routes it; a malformed message changes nothing.</summary>
        public void OnCallBack(string msg)
        {
            if (!JsonData.TryParse(msg, out JsonData? message)) return;
            // The code must be plain digits with an optional leading sign: "-1" passes, while ""
            // or " 1" drops the whole message.
            if (!int.TryParse(message.errorCode, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int code)) return;
            switch (message.methodName)
            {
                case "login":
                // An account switch shares the login path, so subscribers see it as "login", never
                // as "switchAccount".
                case "switchAccount":
                    OnLoginBack(code, message.data);
                    break;
                case "pay":
                    OnPayBack(code, message.data);
                    break;
                case "action":
                    OnEventBack(code, message.data);
                    break;
            }
        }

        /// <summary>Login result: parse the login data, refresh the channel and the common query string, raise ("login", code, data).</summary>
        protected void OnLoginBack(int code, string data)
        {
            // Only code 1 has its data parsed; other codes go to subscribers unchanged. With code
            // 1 and data {"ret":-1}, parsing gives Rejected and subscribers get code 0 with the
            // same data.
            if (code == 1)
            {
                var parsed = ParseLoginMsg(data);
                if (parsed == LoginParse.Unusable) return;
                code = parsed == LoginParse.Accepted ? 1 : 0;
            }
            UpdateChannel();
            // Must follow both the parsing and UpdateChannel: the desktop bridge formats this
            // string from the user id, token, time and channel as they stand at this moment.
            _baseUrl = DoAction((int)platActionID.actionGet_WebCommomUrlStr, "");
            Raise("login", code, data);
        }

        protected void OnPayBack(int code, string data) => Raise("pay", code, data);

        protected void OnEventBack(int code, string data) => Raise("action", code, data);

        /// <summary>Unusable: JSON that is not an object, or that repeats a key; the login result is dropped.</summary>
        protected enum LoginParse { Accepted, Rejected, Unusable }

        /// <summary>
        /// Stores the identity from a login reply. A rejected or unusable reply returns before the
        /// first assignment, so the previous identity stays whole.
        /// </summary>
        protected LoginParse ParseLoginMsg(string data)
        {
            // Text that is not JSON at all, "" included, counts as accepted but stores nothing;
            // only a repeated key makes unparsable text unusable.
            if (!Util.TryParseJson(data, out JsonNode? node)) return Util.HasRepeatedKey(data) ? LoginParse.Unusable : LoginParse.Accepted;
            if (node is not JsonObject obj) return LoginParse.Unusable;

            // A missing "ret" reads as -1 and is rejected. Zero and above are accepted, as number
            // or text: both 0 and "0" give 0.
            int ret = obj.ContainsKey("ret") ? Util.JsonData<int>(obj, "ret") : -1;
            if (!obj.ContainsKey("ret") || ret < 0)
            {
                Debuger.Log("login plat faild ,ret = " + ret);
                return LoginParse.Rejected;
            }
            // Fields absent from the reply keep their earlier values, here and for the token and
            // time below.
            if (obj.ContainsKey("userId")) _userId = Util.JsonData<int>(obj, "userId");
            if (obj.ContainsKey("username")) Prefs.SetItem(PlatUserNameKey, Util.JsonData<string>(obj, "username"));
            string? password = Util.JsonData<string>(obj, "password");
            // A reply without a password leaves the saved one in place; the desktop bridge falls
            // back to it at a later login.
            if (!string.IsNullOrEmpty(password)) Prefs.SetSecretItem(PlatPasswordKey, password);
            if (obj.ContainsKey("token")) _token = Util.JsonData<string>(obj, "token") ?? "";
            if (obj.ContainsKey("time")) _time = Util.JsonData<int>(obj, "time");
            _playerInfo = obj;
            return LoginParse.Accepted;
        }

        protected void UpdateChannel()
        {
            _channel = DoAction((int)platActionID.actionGetChannelId, "");
            Debuger.Log("channel = " + _channel);
        }

        /// <summary>
        /// Calls the subscribers synchronously, so they finish before the result handler returns,
        /// and an exception from one keeps the later ones from being called.
        /// </summary>
        protected void Raise(string methonName, int code, string data)
        {
            gamePlatEvent?.Invoke(methonName, code, data);
        }

        public string GetUrl(string key) => EndpointTable.GetUrl(key, _domain, Settings ?? SdkSettings.Current);

        /// <summary>
        /// For an unknown key or without a domain the URL part is "", so the result is then just
        /// "?" and the query.
        /// </summary>
        public string GetUrlByBaseInfo(string key) => GetUrl(key) + "?" + _baseUrl;

        /// <summary>
        /// Null can mean no login data yet, a missing key or a JSON null; only the missing key is
        /// logged. The node belongs to the stored reply, so changing it changes PlayerInfo.
        /// </summary>
        public JsonNode? GetPlayerInfoByKey(string key)
        {
            if (_playerInfo == null) return null;
            if (_playerInfo.TryGetPropertyValue(key, out JsonNode? value)) return value;
            Debuger.Log("playinfo is not exist " + key);
            return null;
        }
    }
}
