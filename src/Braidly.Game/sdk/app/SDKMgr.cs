using System.Text.Json;
using System.Text.Json.Nodes;

namespace Braidly.Game
{
    /// <summary>
    /// The SDK manager: start-up with the platform login and its retry, toasts, agreements, rating and analytics calls.
    /// </summary>
    public partial class SDKMgr
    {
        public const int GameId = 300463;
        public const int GameVersion = 100002;
        public const string DefaultChannel = "google.qelmarnovit";
        /// <summary>Host actions outside the action id table.</summary>
        public const int ActionShowAgreement = 188, ActionFiveStarEvaluation = 1115;
        public const int LoginRetryIntervalMs = 5000, MaxLoginRetries = 12;

        /// <summary>One session's platform login and its retry.</summary>
        internal sealed class Login
        {
            public int ReGetLoginTimes;
            public ITimerHandle? Timer;
            public bool TimerStopped;
            public bool Flag;
            public string? Reply;
        }

        static Login L => GameSession.Current.Login;

        /// <summary>Whether the platform login succeeded.</summary>
        public static bool loginFlag { get => L.Flag; set => L.Flag = value; }

        /// <summary>
        /// The reply of this session's accepted web login, null until one came. Set before the SDK starts, it stands in
        /// for the web login: a game started again for a player who is logged in (the screen tour's) logs in no more.
        /// </summary>
        public static string? LoginReply { get => L.Reply; set => L.Reply = value; }

        /// <summary>Current level as reported by the withdrawal page.</summary>
        public int CurLevel;

        static readonly SwitchKeyDelegate switchKeyHandler = OnSwitchKeyResult;

        public static SDKMgr Ins => GameSession.Current.SDKMgr ??= new SDKMgr();

        /// <summary>Login retries made so far.</summary>
        public static int ReGetLoginTimes => L.ReGetLoginTimes;

        /// <summary>
        /// Starts the SDK: configuration, host object and bridge, modules, the platform login and the login retry.
        /// <paramref name="callback"/> runs when the red-packet service reports ready.
        /// </summary>
        public void Init(Action? callback = null)
        {
            SdkSettings settings = SdkSettings.Current ??= SdkSettings.Load(SdkSettings.DefaultPath);
            var cfg = new SDKPlatCfg(GameId, GameVersion, settings.AppKey, settings.Domain, DefaultChannel);
            Debuger.Log("Venbra SDK cfg = " + nameof(SDKPlatCfg));

            BaseGamePlat plat = GameSDK.GamePlat;
            plat.Init(cfg);
            Debuger.Log("loginTypes  " + plat.DoAction((int)platActionID.action_Plat_Login_Type, ""));

            ModuleManager modules = GameSDK.ModuleMgr;
            modules.Module<GFW_Login>().Login(false, null, "");
            Debuger.Log("开始登陆");
            ReGetLogin();

            modules.Module<GFW_SwitchKey>().gfw_SwitchKeyHandle += switchKeyHandler;
            modules.Module<GFW_Redpack>().RedInitedHandle += _ => callback?.Invoke();
        }

        /// <summary>Starts the login retry timer unless it already exists: every 5 s, at most 12 retries, until a login succeeds.</summary>
        public static void ReGetLogin()
        {
            var login = L;
            if (login.Timer != null) return;
            login.Timer = Timer.SetTimeOut(() => Common.ChildThreadCall(LoginRetryTick), LoginRetryIntervalMs, true);
        }

        /// <summary>Main thread (posted by the timer thread).</summary>
        static void LoginRetryTick()
        {
            var login = L;
            if (login.TimerStopped) return; // a tick queued before the timer stopped
            if (login.Flag || login.ReGetLoginTimes > MaxLoginRetries - 1)
            {
                Debuger.Log("登录成功或超时请求");
                login.TimerStopped = true;
                Timer.ClearTimeOut(login.Timer);
                return;
            }
            Debuger.Log("重新请求登陆");
            login.ReGetLoginTimes++;
            Ins.Init();
        }

        static void OnSwitchKeyResult(bool isSuccess, JsonObject? data)
        {
            string text = GameSDK.ModuleMgr.Module<GFW_SwitchKey>().GetSwitchByKey("VideoShareSwitch");
            JsonObject? switches = Util.ParseObject(text);
            if (switches == null && text.Length > 0)
            {
                // The entry may hold the object as JSON text inside a string.
                try { switches = Util.ParseObject(JsonSerializer.Deserialize<string>(text)); }
                catch (JsonException) { }
            }
            Debuger.Log(switches?.ToJsonString() ?? "");
            ApplyGameSwitches(switches);
        }

        /// <summary>Hands the game switches to the switch manager and marks the switches read (the rewards client supplies it).</summary>
        static partial void ApplyGameSwitches(JsonObject? switches);

        public static void ShowToast(string msg)
        {
            GameSDK.GamePlat.DoAction((int)platActionID.actionShowToast, msg);
        }

        /// <summary>1 service agreement, 2 privacy policy.</summary>
        public static void ShowAgreement(int type)
        {
            GameSDK.GamePlat.DoAction(ActionShowAgreement, "{'type':" + type + "}");
        }

        public static void ShowFiveStarEvaluation()
        {
            GameSDK.GamePlat.DoAction(ActionFiveStarEvaluation, "{'isApplicationDetails':true}");
        }

        public static void SendCustomEvent(string module, string events, int step)
        {
            ReportCustomEvent(module, events, step);
        }

        public static void SendMutiParamEvent(string module, string events, List<object>? @params)
        {
            var values = new List<object> { module, events, 0, 0, 0 };
            if (@params != null) values.AddRange(@params);
            ReportEvent(1017, values);
        }

        public static void UnlockLevel(int level, int score)
        {
            ReportEvent(1023, new List<object> { level, score });
            ReportStandStartGame();
        }

        /// <summary>Forwarded to GFW_Report (the rewards client supplies these).</summary>
        static partial void ReportCustomEvent(string module, string events, int step);
        static partial void ReportEvent(int eventId, List<object> values);
        static partial void ReportStandStartGame();
    }
}
