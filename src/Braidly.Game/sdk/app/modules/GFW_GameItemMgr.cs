/*
 * Collects requests for recommended games, fetches them by position and remembers each parsed game
 * so that a click can find it by key. GetRecommendGame queues a callback and starts a timer;
 * SendBatch then moves the queue aside and asks for the positions together through
 * GetRecommendList. Each game in the reply goes through ParseGame, which stores it, and then to
 * the callback waiting for its position. ClickRecommendGame works only with games stored this way,
 * so a reply must have come before a click can open anything.
 */
using System.Text.Json.Nodes;
using static Braidly.Game.RewardRequest;

namespace Braidly.Game
{
    /// <summary>
    /// SDK module: recommended games (cross-promotion). Requests of the same second are batched into one, and a
    /// click opens the game through the host.
    /// </summary>
    public class GFW_GameItemMgr : BaseModule
    {
        public const int BatchDelayMs = 1000;
        public const int ActionOpenApp = 131;

        /// <summary>
        /// Parsed games by the key ParseGame builds; a later reply for the same position replaces
        /// the entry.
        /// </summary>
        readonly Dictionary<string, RecommendInfo> _recommendCfg = new Dictionary<string, RecommendInfo>();
        /// <summary>
        /// Positions waiting for the next batch.
        /// </summary>
        readonly Dictionary<int, GetRecommendFunc?> _recommend_index = new Dictionary<int, GetRecommendFunc?>();
        /// <summary>
        /// Positions already sent and waiting for a reply. Keeping them apart lets new requests
        /// queue up while a batch is under way.
        /// </summary>
        readonly Dictionary<int, GetRecommendFunc?> _recommend_index_back = new Dictionary<int, GetRecommendFunc?>();
        /// <summary>
        /// Non-null while a batch is waiting to be sent; this is what stops a second timer from
        /// starting.
        /// </summary>
        ITimerHandle? _recommend_time;

        /// <summary>Asks for the game at <paramref name="pos"/>; requests within one second go out as one batch.</summary>
        public void GetRecommendGame(int pos, GetRecommendFunc? cb)
        {
            if (pos <= 0)
            {
                Debuger.LogWarning("位置不能<=0");
                return;
            }
            // Asking twice for one position before the batch goes out keeps only the later
            // callback.
            _recommend_index[pos] = cb;
            // The first request starts the clock and later ones don't restart it: requests at 0 ms
            // and 900 ms both go out at about 1000 ms. The timer runs on its own thread, so
            // SendBatch is posted to the main thread.
            if (_recommend_time == null)
                _recommend_time = Timer.SetTimeOut(() => Common.ChildThreadCall(SendBatch), BatchDelayMs, false);
        }

        /// <summary>Main thread: sends every waiting position in one request.</summary>
        void SendBatch()
        {
            string positions = "";
            foreach (var pair in _recommend_index)
            {
                // Each position is followed by a bar, so 1 and 3 give "1|3|".
                positions += pair.Key + "|";
                _recommend_index_back[pair.Key] = pair.Value;
            }
            Debuger.Log(string.Format("批量请求 = {0}", positions));
            GetRecommendList(OnBatchResult, positions);
            _recommend_index.Clear();
            // Setting the handle to null after the batch lets the next request start a new timer.
            Timer.ClearTimeOut(_recommend_time);
            _recommend_time = null;
        }

        void OnBatchResult(bool ret, RecommendInfo info, int index)
        {
            // Removing the entry first makes a callback answer once per batch; a position nobody
            // waits for is ignored here, though its game is already stored.
            if (!_recommend_index_back.Remove(index, out GetRecommendFunc? cb)) return;
            cb?.Invoke(ret, info, index);
        }

        /// <summary>
        /// Runs cb once for each readable game, not once per request. A failed request, a "ret"
        /// other than 1 or a reply without "data2" is only logged, without calling cb.
        /// </summary>
        public void GetRecommendList(GetRecommendFunc? cb, string pos)
        {
            string url = UrlOf("recommendGame") + Pair("position", pos) + Pair("interfaceVer", 1);
            Get(url, data =>
            {
                if (!data.isSuccess)
                {
                    Debuger.Log("请求推荐游戏配置失败");
                    return;
                }
                Debuger.Log("请求推荐游戏配置成功");
                JsonObject? reply = Body(data);
                if (reply == null || Ret(reply) != 1)
                {
                    Debuger.Log("获取游戏推荐配置失败");
                    return;
                }
                if (reply["data2"] is not JsonObject games)
                {
                    Debuger.Log("");
                    return;
                }
                // The keys of "data2" are positions: "3" is used as 3, while a key that is no
                // number or a value that is no object skips just that entry. ToList takes a
                // snapshot, so the loop does not depend on the reply staying unchanged while
                // callbacks run.
                foreach (var pair in games.ToList())
                {
                    if (!int.TryParse(pair.Key, out int position) || pair.Value is not JsonObject game) continue;
                    cb?.Invoke(true, ParseGame(position, game), position);
                }
            });
        }

        RecommendInfo ParseGame(int p, JsonObject game)
        {
            // The key depends on the position alone: position 3 hashes "3_3_3". The same position
            // therefore has the same key in every reply.
            string key = MD5.GetMD5(p + "_" + p + "_" + p);
            var info = new RecommendInfo(key)
            {
                iconInfo = new IconInfo(Util.JsonData<string>(game, "icon") ?? "")
                {
                    iconType = Util.JsonData<int>(game, "iconType"),
                    pos = p,
                },
                gameInfo = new GameInfo(Util.JsonData<int>(game, "gameId"))
                {
                    gameType = Util.JsonData<int>(game, "gameType"),
                    downloadUrl = Util.JsonData<string>(game, "downloadUrl") ?? "",
                    newVersion = Util.JsonData<int>(game, "newVersion"),
                    extend = Util.ParseObject(Util.JsonData<string>(game, "extend")),
                },
            };
            _recommendCfg[key] = info;
            return info;
        }

        public RecommendInfo? GetRecommendGameByKey(string? key) =>
            key != null && _recommendCfg.TryGetValue(key, out RecommendInfo? info) ? info : null;

        /// <summary>Opens the recommended game: an installed app (type 4) or a hosted mini game (type 2).</summary>
        public void ClickRecommendGame(string? key, GetRecommendFunc? cb)
        {
            // Covers a null key, an unknown key and an entry without game information.
            if (GetRecommendGameByKey(key)?.gameInfo is not GameInfo game)
            {
                Debuger.Log("推荐游戏不存在");
                return;
            }
            JsonObject? extend = game.extend;
            // Text and Number read launch settings from the game's "extend" object and use the
            // fallback when Has does not find the field, so a game without one still opens with
            // the defaults, such as "portrait".
            string? Text(string name, string fallback) => Has(extend, name) ? Util.JsonData<string>(extend, name) : fallback;
            int Number(string name, int fallback) => Has(extend, name) ? Util.JsonData<int>(extend, name) : fallback;
            switch (game.gameType)
            {
                case 4:
                    GameSDK.GamePlat.DoAction(ActionOpenApp, new JsonObject
                    {
                        ["os"] = 2,
                        ["packageName"] = Text("packageName", ""),
                        ["defaultActivity"] = Text("activity", ""),
                        ["scheme"] = Text("scheme", ""),
                    }.ToJsonString());
                    break;
                case 2:
                    GameSDK.GamePlat.DoAction((int)platActionID.actionBuiltGame, new JsonObject
                    {
                        ["gameId"] = game.gameId,
                        ["fromGameId"] = GameSDK.GamePlat.GameId,
                        ["isHost"] = 1,
                        ["gameEngine"] = Number("gameEngine", 6),
                        ["gameSrcPath"] = Text("gameSrcPath", ""),
                        ["orientation"] = Text("orientation", "portrait"),
                        ["h5Type"] = Number("h5Type", 3),
                        ["isIntermodalCame"] = Number("isIntermodalCame", 0),
                        ["scheme"] = Text("scheme", ""),
                    }.ToJsonString());
                    break;
                default:
                    Debuger.Log(string.Format("不支持的推荐游戏类型 = {0}", game.gameType));
                    break;
            }
        }
    }
}
