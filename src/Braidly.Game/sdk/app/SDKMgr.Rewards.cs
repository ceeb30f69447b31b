/*
 * Implements the partial hooks SDKMgr declares, so its switch and analytics calls reach SwMgr and
 * the GFW_Report module. ApplyGameSwitches runs on each switch-key result; switches is null when
 * no object could be read, and loginSuc is set even then.
 */
using System.Text.Json.Nodes;

namespace Braidly.Game
{
    /// <summary>The SDK manager's hooks into the rewards client: switches and analytics.</summary>
    public partial class SDKMgr
    {
        static partial void ApplyGameSwitches(JsonObject? switches)
        {
            SwMgr.Ins.InitSwKey(switches);
            SwMgr.Ins.loginSuc = true;
        }

        static partial void ReportCustomEvent(string module, string events, int step) =>
            GameSDK.ModuleMgr.Module<GFW_Report>().SendCustomEvent(module, events, step);

        static partial void ReportEvent(int eventId, List<object> values) =>
            GameSDK.ModuleMgr.Module<GFW_Report>().SendEvent(eventId, values);

        static partial void ReportStandStartGame() =>
            GameSDK.ModuleMgr.Module<GFW_Report>().SendStandStartGame();
    }
}
