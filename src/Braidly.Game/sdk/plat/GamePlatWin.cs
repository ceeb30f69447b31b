using System.Text.Json.Nodes;

namespace Braidly.Game
{
    /// <summary>
    /// The desktop bridge: logs in over the web with a signed query, answers the channel, common query string and
    /// WeChat binding itself, treats payments as immediate successes, and lets the host stand-in
    /// (<see cref="HostStandIn"/>) answer toasts, advertisements, pages and vibration.
    /// </summary>
    public class GamePlatWin : BaseGamePlat
    {
        const string LoginQuery = "guest={0}&channel={1}&gameId={2}&gameVersion={3}&time={4}&sign={5}&username={6}&pwd={7}";
        /// <summary>
        /// The placeholders are filled by position in DoAction, where the game id is passed twice,
        /// for gameId and chargeGameId.
        /// </summary>
        const string CommonQuery = "userId={0}&gameId={1}&chargeGameId={2}&gameVersion={3}&appId={4}&supportType=1&channel={5}&apkVersion=100010&sdkVersion=100010&device=iphone-X&imei=&imsi=0&iccid=0&carrier=0&osInfo=&network=WIFI&radius=0&latitude=0&lontitude=0&token={6}&time={7}";
        public const int GuestLogin = 1, AccountLogin = 2;

        public GamePlatWin()
        {
            Host = HostStandIn.Create?.Invoke(OnEventBack);
            HostStandIn.Current = Host;
        }

        /// <summary>The stand-in for the native host, or null when the app supplies none.</summary>
        public IHostStandIn? Host { get; }

        /// <summary>Password salt, a deployment setting.</summary>
        public string PLAT_PWD_KEY => (Settings ?? SdkSettings.Current)?.PlatPwdKey ?? "";

        public override void Login(bool isGuest, string loginType)
        {
            // A kept reply skips the web request but is parsed again as code 1, which restores the
            // user id, token and time on this new bridge.
            if (SDKMgr.LoginReply is string kept)
            {
                // answered as a web reply is, on the main thread after this call
                Debuger.Log("web login kept from the last game");
                Common.ChildThreadCall(() => OnLoginBack(1, kept));
                return;
            }
            long time = Timer.GetTimeStamp(false);
            string userName = _cfg.userName;
            // Name and password fall back to the saved values separately, each only when the
            // configuration leaves it empty.
            if (string.IsNullOrEmpty(userName)) userName = Prefs.GetItem(PlatUserNameKey, "");
            string password = _cfg.pwd;
            if (string.IsNullOrEmpty(password)) password = Prefs.GetSecretItem(PlatPasswordKey, "");
            userName ??= "";

            int guest = GuestLogin;
            string pwdSent = "";
            // An account login needs both name and password. With a name alone the request goes
            // out as a guest with an empty pwd, though the name is still sent and signed.
            if (!string.IsNullOrEmpty(userName) && !string.IsNullOrEmpty(password))
            {
                guest = AccountLogin;
                pwdSent = MD5.GetMD5(PLAT_PWD_KEY + password);
            }
            // The values are joined as text in this order without separators, and must equal those
            // in the query. Channel "c", game 7, version 2, guest 1, no password, time 100, user
            // "u" and key "k" give "c721100uk" before hashing.
            string sign = MD5.GetMD5(_channel + _gameId + _gameVersion + guest + pwdSent + time + userName + _cfg.appKey);
            string query = string.Format(LoginQuery, guest, _channel, _gameId, _gameVersion, time, sign, userName, pwdSent);
            string url = GetUrl("login") + "?" + query;
            // The query holds the password hash and the signature, so the log gets the URL without
            // it.
            Debuger.Log("req login web url = " + NetHosts.WithoutQuery(url));
            HttpClient.Request(url, "", OnWebLoginBack, "GET", true, 10);
        }

        void OnWebLoginBack(WebData data)
        {
            Debuger.Log("web login back = " + (data.isSuccess ? "True" : "False"));
            OnLoginBack(data.isSuccess ? 1 : 0, data.msg ?? "");
            // The flag is read after the subscribers have run, so a value they set while handling
            // the login decides whether the reply is kept.
            if (data.isSuccess && SDKMgr.loginFlag) SDKMgr.LoginReply = data.msg;
        }

        public override void Pay(string payInfo)
        {
            OnPayBack(1, payInfo);
        }

        public override string DoAction(int id, string text)
        {
            LogAction(id, text);
            switch (id)
            {
                case (int)platActionID.action_XWBind:
                    OnEventBack((int)platActionID.eventPlatXWBind, new JsonObject { ["ret"] = 1, ["wxAppId"] = "appId" }.ToJsonString());
                    return "";
                case (int)platActionID.actionGet_WebCommomUrlStr:
                    // Formatted afresh from the current fields at each call, so a string fetched
                    // earlier does not follow a later login.
                    return string.Format(CommonQuery, _userId, _gameId, _gameId, _gameVersion, _appId, _channel, _token, _time);
                case (int)platActionID.actionGetChannelId:
                    // Returning the field itself makes UpdateChannel leave the configured channel
                    // unchanged.
                    return _channel;
                default:
                    Host?.Handle(id, text);
                    return "";
            }
        }
    }
}
