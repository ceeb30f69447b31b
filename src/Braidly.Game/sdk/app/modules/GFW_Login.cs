/*
 * Passes login requests to the platform bridge and handles the host's answer when it arrives as a
 * "login" event. OnPlatEventBack lets ParseLoginMsg check the reply and fill the stored user, then
 * sets SDKMgr.loginFlag, which ends SDKMgr's retry timer at its next tick, and finally tells the
 * callback. SDKMgr.Init starts this login without a callback, so there the flag alone carries the
 * result.
 */
using System.Text.Json.Nodes;
using static Braidly.Game.RewardRequest;

namespace Braidly.Game
{
    /// <summary>SDK module: starts the platform login and turns the host's login result into a <see cref="UserInfo"/>.</summary>
    public class GFW_Login : BaseModule
    {
        /// <summary>
        /// Replaced by each Login call, also by null, and kept after a result, so a further login
        /// event calls it again.
        /// </summary>
        LoginFunc? _loginBack;
        UserInfo _userInfo = new UserInfo(0);

        /// <summary>A copy of the user of the last accepted login reply.</summary>
        public UserInfo UserInfo => _userInfo;

        public void Login(bool isGuest, LoginFunc? cb, string? loginType)
        {
            _loginBack = cb;
            LoginWeb(isGuest, loginType);
        }

        /// <summary>Asks the platform bridge to log in, with type "default" when <paramref name="loginType"/> is empty.</summary>
        public void LoginWeb(bool isGuest, string? loginType)
        {
            GameSDK.GamePlat.Login(isGuest, string.IsNullOrEmpty(loginType) ? "default" : loginType);
        }

        public override void OnPlatEventBack(string methonName, int code, string data)
        {
            if (methonName != "login") return;
            bool success = false;
            // The code alone is not enough: a reply with code 1 still fails when its text can't be
            // parsed or its "ret" is not 1.
            if (code == 1 && ParseLoginMsg(data))
            {
                Debuger.LogDebug("登录成功:" + _userInfo.userId);
                SDKMgr.loginFlag = true;
                success = true;
            }
            else if (code == 1)
            {
                Debuger.LogDebug("登录失败");
            }
            else
            {
                Debuger.LogDebug("登录失败:" + LogSanitizer.BlankSecrets(data));
            }
            // On failure the callback gets the user as last accepted, since a refused reply
            // changes nothing in it.
            _loginBack?.Invoke(success, _userInfo);
        }

        /// <summary>Fills the user from a login reply whose "ret" is 1.</summary>
        public bool ParseLoginMsg(string? loginMsg)
        {
            JsonObject? reply = Util.ParseObject(loginMsg);
            if (reply == null) return false;
            if (!Has(reply, "ret") || Ret(reply) != 1)
            {
                Debuger.LogDebug("login plat faild ret = " + (Has(reply, "ret") ? Ret(reply) : -1));
                return false;
            }
            // Only fields the reply carries are written; the others keep the values of an earlier
            // login.
            if (Has(reply, "userId")) _userInfo.userId = Util.JsonData<int>(reply, "userId");
            // "F" gives 0 and any other value gives 1.
            if (Has(reply, "gender")) _userInfo.gender = Util.JsonData<string>(reply, "gender") == "F" ? 0 : 1;
            if (Has(reply, "icon")) _userInfo.headIndex = Util.JsonData<int>(reply, "icon");
            if (Has(reply, "accountName")) _userInfo.nickName = Util.JsonData<string>(reply, "accountName") ?? "";
            if (Has(reply, "iconUrl")) _userInfo.picUrl = Util.JsonData<string>(reply, "iconUrl") ?? "";
            if (Has(reply, "platCoin")) _userInfo.platCoin = FloatOf(reply, "platCoin");
            if (Has(reply, "time")) _userInfo.timeExpire = LongOf(reply, "time");
            if (Has(reply, "deviceToken")) _userInfo.deviceToken = Util.JsonData<string>(reply, "deviceToken") ?? "";
            _userInfo.loginInfo = reply;
            return true;
        }
    }
}
