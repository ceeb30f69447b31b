namespace Braidly.Game
{
    /// <summary>The Android activity's methods the bridge calls. Absent on desktop.</summary>
    public interface IAndroidActivity
    {
        /// <summary>Calls a method that returns nothing.</summary>
        void Call(string method, params object[] args);

        /// <summary>Calls a method that returns a string.</summary>
        string CallString(string method, params object[] args);
    }

    /// <summary>Where the Android host, when there is one, hands over its current activity.</summary>
    public static class AndroidHost
    {
        /// <summary>The host's current activity; null on a build without the Android host.</summary>
        public static IAndroidActivity? CurrentActivity { get; set; }
    }

    /// <summary>The bridge talking to the host's Android activity: "login", "switchAccount", "pay", "action".</summary>
    public class GamePlatAndroid : BaseGamePlat
    {
        const string CallbackName = "OnCallBack";
        const long KindLogin = 0, KindSwitchAccount = 1, KindPay = 2, KindAction = 3;

        IAndroidActivity? activity;

        IAndroidActivity? Activity => activity ??= AndroidHost.CurrentActivity;

        public override void Init(SDKPlatCfg cfg)
        {
            _platName = "android";
            base.Init(cfg);
        }

        public override void Login(bool isGuest, string loginType)
        {
            var type = GetLoginType(loginType);
            if (type.methon == "action88") DoAction((int)platActionID.actionNewLoginByYSDK, type.param);
            else Common.SafeCall(() => Activity?.Call("login", _listingName, CallbackName, KindLogin));
        }

        public override void SwitchAccount(string loginType)
        {
            base.SwitchAccount(loginType);
            Common.SafeCall(() => Activity?.Call("switchAccount", _listingName, CallbackName, KindSwitchAccount));
        }

        public override void Pay(string payInfo)
        {
            Common.SafeCall(() => Activity?.Call("pay", _listingName, CallbackName, payInfo, KindPay));
        }

        public override string DoAction(int id, string text)
        {
            string answer = "";
            Common.SafeCall(() => answer = Activity?.CallString("action", _listingName, CallbackName, id, text, KindAction) ?? "",
                () => answer = "");
            return answer;
        }
    }
}
