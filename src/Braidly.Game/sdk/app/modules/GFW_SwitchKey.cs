using System.Text.Json.Nodes;
using static Braidly.Game.RewardRequest;

namespace Braidly.Game
{
    public delegate void SwitchKeyDelegate(bool isSuccess, JsonObject? data);

    /// <summary>SDK module: fetches the remote switch configuration after each successful platform login and announces it.</summary>
    public class GFW_SwitchKey : BaseModule
    {
        /// <summary>The last successful switch reply, or null.</summary>
        protected JsonObject? _switchKey;

        /// <summary>Told with each switch-key result.</summary>
        public event SwitchKeyDelegate? gfw_SwitchKeyHandle;

        public override void OnPlatEventBack(string methonName, int code, string data)
        {
            if (methonName == "login" && code == 1) ReqSwitchKey();
        }

        /// <summary>Requests the switches; "ret" 0 is success for this endpoint.</summary>
        public void ReqSwitchKey()
        {
            Debuger.Log("请求开关配置");
            string url = UrlOf("gameUnifySwitch");
            Debuger.LogDebug("url = " + NetHosts.WithoutQuery(url));
            Get(url, data =>
            {
                if (!data.isSuccess)
                {
                    Debuger.Log("请求开关配置失败");
                    RaiseSwitchKey(false, null);
                    return;
                }
                Debuger.Log("请求开关配置成功");
                Debuger.LogDebug("data = " + data.msg);
                JsonObject? reply = Body(data);
                if (reply != null && Has(reply, "ret") && Ret(reply) == 0)
                {
                    _switchKey = reply;
                    RaiseSwitchKey(true, reply);
                    return;
                }
                Debuger.Log("获取开关配置失败");
                RaiseSwitchKey(false, null);
            });
        }

        /// <summary>The text form of member <paramref name="key"/> of the last reply, or "".</summary>
        public string GetSwitchByKey(string key)
        {
            if (_switchKey == null || !_switchKey.TryGetPropertyValue(key, out JsonNode? value)) return "";
            return Util.TextOf(value);
        }

        protected void RaiseSwitchKey(bool isSuccess, JsonObject? data) => gfw_SwitchKeyHandle?.Invoke(isSuccess, data);
    }
}
