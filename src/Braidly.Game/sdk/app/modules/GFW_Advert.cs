/*
 * Sends advert requests to the host as JSON text and hands the host's later answers to the
 * callbacks the callers left. CreateAdvert and ShowAdvert each store their callback under the
 * placement id before calling DoAction; the answer comes back through OnPlatEventBack, which finds
 * the callback by the "placementId" in the result. Create and show callbacks live in separate
 * dictionaries, so one placement can wait for both at once.
 */
using System.Text.Json.Nodes;

namespace Braidly.Game
{
    public delegate void CreateAdvertFunc(bool ret, string adId, string adType, string extra, JsonObject obj);
    /// <summary>
    /// Here ret is the host's number as it came, while CreateAdvertFunc gets a bool that is true
    /// only for a "ret" of 1.
    /// </summary>
    public delegate void ShowAdvertFunc(int ret, string adId, JsonObject obj);

    /// <summary>
    /// SDK module: advertisement create, show and remove requests to the host, with the callbacks kept by placement
    /// and the host's create (145) and show (146) results routed back to them.
    /// </summary>
    public class GFW_Advert : BaseModule
    {
        /// <summary>
        /// A create callback is removed when its result arrives, so it answers one result.
        /// </summary>
        readonly Dictionary<string, CreateAdvertFunc> _adVertList = new Dictionary<string, CreateAdvertFunc>();
        /// <summary>
        /// Show callbacks stay after a result, so one registration answers repeated results for its
        /// placement until a later ShowAdvert replaces it.
        /// </summary>
        readonly Dictionary<string, ShowAdvertFunc> _adVertResultList = new Dictionary<string, ShowAdvertFunc>();

        public void CreateAdvert(string adunitId, CreateAdvertFunc? cb, string adType, string? appExtra = "", string? extraInfo = "")
        {
            var request = new JsonObject
            {
                ["appAdTypes"] = adType,
                ["placementId"] = PlacementNumber(adunitId),
                ["appExtra"] = appExtra ?? "",
                ["extraInfo"] = extraInfo ?? "",
            };
            // Stored before the request goes out, so a result that arrives during DoAction already
            // finds it. A null cb leaves an earlier callback for the placement in place.
            if (cb != null) _adVertList[adunitId] = cb;
            string text = request.ToJsonString();
            Debuger.Log("请求创建广告:" + text);
            GameSDK.GamePlat.DoAction((int)platActionID.action_CreateAdvert, text);
        }

        public void ShowAdvert(string adunitId, JsonObject? adInfo, ShowAdvertFunc? cb)
        {
            // The caller's object is filled in directly: its "placementId" is overwritten, and its
            // other fields go to the host unchanged.
            adInfo ??= new JsonObject();
            adInfo["placementId"] = PlacementNumber(adunitId);
            if (cb != null) _adVertResultList[adunitId] = cb;
            string text = adInfo.ToJsonString();
            Debuger.Log("请求展示广告:" + text);
            GameSDK.GamePlat.DoAction((int)platActionID.action_ShowAdvert, text);
        }

        /// <summary>Removes a placement; its id goes as text here.</summary>
        public void RemoveAdvert(string adunitId, JsonObject? adInfo)
        {
            adInfo ??= new JsonObject();
            adInfo["placementId"] = adunitId;
            string text = adInfo.ToJsonString();
            Debuger.Log("移除广告:" + text);
            GameSDK.GamePlat.DoAction((int)platActionID.action_RemoveAdvert, text);
        }

        /// <summary>The adverts the host holds.</summary>
        public JsonObject? CacheAdvert => Util.ParseObject(GameSDK.GamePlat.DoAction((int)platActionID.action_GetAdvertType, ""));

        /// <summary>The host expects placement ids as numbers; an id that is not one goes as its text.</summary>
        static JsonNode PlacementNumber(string adunitId) =>
            long.TryParse(adunitId, out long number) ? JsonValue.Create(number) : JsonValue.Create(adunitId ?? "");

        public override void OnPlatEventBack(string methonName, int code, string data)
        {
            if (methonName != "action") return;
            // Other host actions arrive here too, so they are dropped before the data is parsed or
            // a missing id is logged.
            if (code != (int)platActionID.event_ShowAdvert && code != (int)platActionID.event_CreateAdvert) return;
            bool isShow = code == (int)platActionID.event_ShowAdvert;
            // A result without a placement id (absent or JSON null) names no callback.
            if (Util.ParseObject(data) is not JsonObject result || Util.JsonData<string>(result, "placementId") is not string adId)
            {
                Debuger.Log(isShow ? "展示广告结果:广告ID(场景)不存在" : "拉取广告失败,广告ID(场景)不存在");
                return;
            }
            if (isShow)
            {
                if (_adVertResultList.TryGetValue(adId, out ShowAdvertFunc? show))
                    show(Util.JsonData<int>(result, "ret"), adId, result);
                else
                    Debuger.Log("展示广告结果回调不存在");
                return;
            }
            // Remove looks up and forgets in one step before the callback runs, so a callback that
            // calls CreateAdvert again for the same id keeps its new registration.
            if (_adVertList.Remove(adId, out CreateAdvertFunc? create))
                create(Util.JsonData<int>(result, "ret") == 1, adId, Util.JsonData<string>(result, "adType") ?? "",
                    Util.JsonData<string>(result, "callbackExtra") ?? "", result);
            else
                Debuger.LogWarning("拉取广告成功,但是不存在回调");
        }
    }
}
