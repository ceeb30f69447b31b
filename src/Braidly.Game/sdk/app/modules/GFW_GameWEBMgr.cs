using System.Text.Json.Nodes;
using static Braidly.Game.RewardRequest;

namespace Braidly.Game
{
    public delegate void LoginGameWebDelegate(bool isSuccess, JsonObject? data);

    /// <summary>SDK module: the game-web login, run after every switch result; its result switches the red-packet service.</summary>
    public class GFW_GameWEBMgr : BaseModule
    {
        /// <summary>Told with each game-web login result and the reply's "data" object (null on failure).</summary>
        public event LoginGameWebDelegate? gfw_loginGameWebHandle;

        public override void OnInit()
        {
            GameSDK.ModuleMgr.Module<GFW_SwitchKey>().gfw_SwitchKeyHandle += (_, _) => LoginGameWeb();
        }

        public void LoginGameWeb()
        {
            Debuger.Log("请求登录GameWeb");
            string url = UrlOf("gamewebLogin");
            Debuger.LogDebug("url = " + NetHosts.WithoutQuery(url));
            Get(url, data =>
            {
                JsonObject? reply = data.isSuccess ? Body(data) : null;
                // A success without its "data" object is a failed login.
                JsonObject? account = Has(reply, "ret") && Ret(reply) == 1 ? reply?["data"] as JsonObject : null;
                bool success = account != null;
                Debuger.LogDebug("gameweb登录结果 " + (account != null ? "True" + account.ToJsonString() : "False"));
                gfw_loginGameWebHandle?.Invoke(success, account);
            });
        }
    }
}
