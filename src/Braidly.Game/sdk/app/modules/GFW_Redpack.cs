/*
 * Talks to the red-packet service and keeps the account, the packet amount and the withdrawal in
 * progress. The game-web login result opens or closes the service through OnLoginGameWebBack, and
 * the requests check that state first. A withdrawal is cached before its binding check; when the
 * binding is missing, the check starts a bind or a query, and its success sends the cached
 * withdrawal again under the same request id. Account replies all pass through
 * UpdateUserRedPackInfo, so the balance that limits withdrawals follows the server.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Nodes;
using static Braidly.Game.RewardRequest;

namespace Braidly.Game
{
    public delegate void RedInitedDelegate(bool ret);

    /// <summary>
    /// SDK module: the red-packet service client. Holds the balance as the server last reported it, creates and
    /// receives red packets, and withdraws with the WeChat and official-account binding checks. Off until the
    /// game-web login succeeds; while off every operation answers at once without a request.
    /// </summary>
    public class GFW_Redpack : BaseModule
    {
        /// <summary>
        /// Keys in Prefs: the first holds the WeChat app id itself, the second only the mark
        /// "true".
        /// </summary>
        public const string WxBindKey = "wxbind", WxBindGzsKey = "wxbindgzs";
        public const string NotOpen = "业务没有开启", ReceiveNotOpen = "业务未开启";

        /// <summary>Told once per game-web login result whether the red-packet service is on.</summary>
        public event RedInitedDelegate? RedInitedHandle;

        /// <summary>How many callbacks <see cref="RedInitedHandle"/> holds now.</summary>
        public int RedInitedListenerCount => RedInitedHandle?.GetInvocationList().Length ?? 0;

        /// <summary>
        /// Set by each withdrawal that passes the amount checks. The binding results read the
        /// amount, callback and request id from here.
        /// </summary>
        TXCache? _txCache;
        /// <summary>
        /// Sent with withdrawals and binding queries; filled from Prefs by IDentityCheck or from
        /// the host's binding result.
        /// </summary>
        string _wxAppId = "";
        MyRedPackInfo _myRedPackInfo;
        bool _showRedpack;
        /// <summary>
        /// Amount of the packet created last. ReceiveRedPacket reports it to its callback and then
        /// sets it to zero.
        /// </summary>
        double _currentRedCount;
        /// <summary>
        /// The last record list read in full; ReqCashRecord answers from it as long as _hadTX is
        /// false.
        /// </summary>
        List<RedPackTXRecord>? _recordCachae;
        /// <summary>
        /// Set by a successful withdrawal, after which the cached record list no longer counts as
        /// current.
        /// </summary>
        bool _hadTX;

        /// <summary>
        /// Completes the chain: a switch result starts the game-web login, and its result arrives
        /// here.
        /// </summary>
        public override void OnInit()
        {
            GameSDK.ModuleMgr.Module<GFW_GameWEBMgr>().gfw_loginGameWebHandle += OnLoginGameWebBack;
        }

        public bool ShowRedpack() => _showRedpack;

        public MyRedPackInfo RedPackInfo => _myRedPackInfo;

        public double CurrentRedCount { get => _currentRedCount; set => _currentRedCount = value; }

        /// <summary>The withdrawal waiting for a binding result, or null.</summary>
        public TXCache? PendingWithdrawal => _txCache;

        /// <summary>Switches the service on or off with the game-web login result.</summary>
        public void OnLoginGameWebBack(bool isSuccess, JsonObject? data)
        {
            // A login that claims success without a readable account does not open the service.
            if (isSuccess && IsAccount(data))
            {
                Debuger.Log("开启红包功能");
                // Set together with the account before RedInitedHandle runs, so listeners that ask
                // for the balance or create a packet find the service open.
                _showRedpack = true;
                UpdateUserRedPackInfo(data);
            }
            else
            {
                // Listeners must hear false also when the login claimed success but its account
                // was unreadable.
                isSuccess = false;
                Debuger.Log("开启红包功能失败");
                _showRedpack = false;
            }
            RedInitedHandle?.Invoke(isSuccess);
        }

        /// <summary>
        /// Both amounts must be readable numbers. An object with "userMoney" but no "drawMoney" is
        /// refused, which keeps such a reply from overwriting the stored balance.
        /// </summary>
        static bool IsAccount([NotNullWhen(true)] JsonObject? data) =>
            data != null && TryDouble(data, "userMoney", out _) && TryDouble(data, "drawMoney", out _);

        /// <summary>
        /// Answers through callBack: with a message on failure, or with the packet's key and amount
        /// on success. The key is what ReceiveRedPacket later needs as redId.
        /// </summary>
        public void CreateRedPacket(string key, DelegateBack? callBack, bool isOpen, bool isDarw)
        {
            if (!_showRedpack)
            {
                callBack?.Invoke(new RedPackBackInfo(false, NotOpen));
                return;
            }
            string url = UrlOf("redpackgenerate") + Pair("sceneId", key) + Pair("isOpen", isOpen) + Pair("isDraw", isDarw);
            Debuger.LogDebug("url =" + NetHosts.WithoutQuery(url));
            Get(url, data =>
            {
                if (!data.isSuccess)
                {
                    callBack?.Invoke(new RedPackBackInfo(false, "请求创建红包失败"));
                    return;
                }
                Debuger.LogDebug("data = " + data.msg);
                JsonObject? reply = Body(data);
                // A reply that arrived but was refused passes on the service's own message.
                if (reply == null || Ret(reply) != 1)
                {
                    callBack?.Invoke(new RedPackBackInfo(false, Msg(reply)));
                    return;
                }
                var packet = reply["data"] as JsonObject;
                string? redKey = Util.JsonData<string>(packet, "redKey");
                // A packet without a readable amount or with an empty key can't be shown or
                // received, so it counts as a failure, with an empty message.
                if (!TryDouble(packet, "redMoney", out double amount) || string.IsNullOrEmpty(redKey))
                {
                    callBack?.Invoke(new RedPackBackInfo(false, ""));
                    return;
                }
                _currentRedCount = amount;
                callBack?.Invoke(new RedPackBackInfo(true, "", redKey, _currentRedCount));
            });
        }

        /// <summary>
        /// Collects the packet named redId; each answer carries redId back, so a caller with
        /// several packets can tell them apart.
        /// </summary>
        public void ReceiveRedPacket(string redId, DelegateBack? callBack)
        {
            if (!_showRedpack)
            {
                callBack?.Invoke(new RedPackBackInfo(false, ReceiveNotOpen, redId));
                return;
            }
            string url = UrlOf("redpackreceive") + Pair("redKey", redId);
            Debuger.LogDebug("url : " + NetHosts.WithoutQuery(url));
            Get(url, data =>
            {
                if (!data.isSuccess)
                {
                    callBack?.Invoke(new RedPackBackInfo(false, "请求领取红包失败", redId));
                    return;
                }
                Debuger.LogDebug("data = " + data.msg);
                JsonObject? reply = Body(data);
                if (reply == null || Ret(reply) != 1)
                {
                    callBack?.Invoke(new RedPackBackInfo(false, Msg(reply), redId));
                    return;
                }
                var account = reply["data"] as JsonObject;
                if (!IsAccount(account))
                {
                    callBack?.Invoke(new RedPackBackInfo(false, "", redId));
                    return;
                }
                // Updated before the callback, so a page that redraws from it shows the new
                // balance.
                UpdateUserRedPackInfo(account);
                callBack?.Invoke(new RedPackBackInfo(true, "", redId, _currentRedCount));
                // Only after the callback, which still reports the amount set by CreateRedPacket.
                _currentRedCount = 0;
            });
        }

        /// <summary>
        /// Withdrawal of <paramref name="amount"/>: type 0 to the WeChat wallet, 1 through the official account.
        /// Each call is a new withdrawal with a fresh request id.
        /// </summary>
        public void ExtractRedPacket(double amount, DelegateBack? callback, string extractDesc = "", int type = 0) =>
            ExtractRedPacket(amount, callback, extractDesc, type, TXCache.NewRequestId());

        /// <summary>
        /// The withdrawal named <paramref name="requestId"/>: the service pays a request id once and answers
        /// a resend of it with its first reply, so sending a cached withdrawal again never pays twice.
        /// </summary>
        void ExtractRedPacket(double amount, DelegateBack? callback, string extractDesc, int type, string requestId)
        {
            // These three checks answer before anything is cached, so a refused amount never
            // replaces a withdrawal that waits for its binding.
            if (!_showRedpack) { callback?.Invoke(new RedPackBackInfo(false, NotOpen)); return; }
            if (amount <= 0) { callback?.Invoke(new RedPackBackInfo(false, "金额不能小于0")); return; }
            // The whole balance may be withdrawn: with a balance of 5, an amount of 5 passes and
            // 5.01 is refused.
            if (amount > _myRedPackInfo.balance) { callback?.Invoke(new RedPackBackInfo(false, "余额不足")); return; }

            // Must come before the binding checks below: when one fails, the bind or query it
            // starts answers later and finds the amount, callback and request id only here.
            _txCache = new TXCache { amount = amount, callback = callback, extractDesc = extractDesc ?? "", type = type, requestId = requestId };
            switch (type)
            {
                case 0:
                    // Returns without calling the callback, because the host's binding result will
                    // either send the withdrawal again or report the failure. The check also fills
                    // _wxAppId, which the request below sends.
                    if (!IDentityCheck()) { Debuger.LogDebug("没有绑定微信"); return; }
                    break;
                case 1:
                    // The query started by the check answers the callback in place of this call.
                    if (!IDentityCheckGZH()) { Debuger.LogDebug("没有绑定微信公众号"); return; }
                    break;
                default:
                    callback?.Invoke(new RedPackBackInfo(false, "不支持的提现方式"));
                    return;
            }

            // The login key is a required part of the request, so without one the withdrawal fails
            // before anything is sent.
            string extractKey = LoginKey();
            if (extractKey.Length == 0)
            {
                callback?.Invoke(new RedPackBackInfo(false, ""));
                return;
            }
            // requestId comes from the caller and is not made here; a resend from the cache must
            // carry the same one to be recognised as the same withdrawal.
            string url = UrlOf("redpackextract") + Pair("extractKey", extractKey) + Pair("extractTime", GameSDK.GamePlat.Time)
                + Pair("wxAppId", _wxAppId) + Pair("extMoney", amount) + Pair("extractType", type) + Pair("requestId", requestId);
            if (!string.IsNullOrEmpty(extractDesc)) url += Pair("extractDesc", extractDesc);
            Debuger.LogDebug("url = " + NetHosts.WithoutQuery(url));
            Get(url, data =>
            {
                if (!data.isSuccess)
                {
                    callback?.Invoke(new RedPackBackInfo(false, "提现请求失败"));
                    return;
                }
                Debuger.LogDebug("data = " + data.msg);
                JsonObject? reply = Body(data);
                var account = reply?["data"] as JsonObject;
                // Both marks are needed: a "ret" of 1 with an "isExt" other than 1 means the
                // request was answered but the withdrawal was not made. Ret also runs on a null
                // reply here, so an unreadable body ends in this branch.
                if (Ret(reply) != 1 || Util.JsonData<int>(account, "isExt") != 1)
                {
                    callback?.Invoke(new RedPackBackInfo(false, Msg(reply)));
                    return;
                }
                // Set before the callback, so a page that reloads its records from there asks the
                // server and sees the new withdrawal.
                _hadTX = true;
                // The withdrawal counts as made even when the reply has no readable account; the
                // stored balance then stays as it was.
                if (IsAccount(account)) UpdateUserRedPackInfo(account);
                callback?.Invoke(new RedPackBackInfo(true));
            });
        }

        /// <summary>The "key" of the platform login reply, "" when the login carried none.</summary>
        static string LoginKey() => Util.TextOf(GameSDK.GamePlat.GetPlayerInfoByKey("key"));

        /// <summary>
        /// Gives the withdrawal records, from the cached list or from the server. A limit of zero
        /// or less is left out of the request.
        /// </summary>
        public void ReqCashRecord(DelegateRecordBack? callBack, int limitDay = 0, int limitCount = 0)
        {
            if (!_showRedpack) { callBack?.Invoke(false, NotOpen, null); return; }
            if (!_hadTX && _recordCachae != null) { callBack?.Invoke(true, "", _recordCachae); return; }

            string url = UrlOf("extractRecord");
            if (limitDay > 0) url += Pair("limitDay", limitDay);
            if (limitCount > 0) url += Pair("limitCount", limitCount);
            Debuger.LogDebug("url = " + NetHosts.WithoutQuery(url));
            Get(url, data =>
            {
                if (!data.isSuccess)
                {
                    callBack?.Invoke(false, "提现记录请求失败", null);
                    return;
                }
                Debuger.LogDebug("data = " + data.msg);
                JsonObject? reply = Body(data);
                if (reply == null || Ret(reply) != 1)
                {
                    callBack?.Invoke(false, Msg(reply), null);
                    return;
                }
                // A null list means a malformed reply and is reported as a failure, leaving the
                // earlier cached list alone. An empty array is a valid result and is cached like
                // any other.
                List<RedPackTXRecord>? list = ReadRecords(reply["data"]);
                if (list == null)
                {
                    callBack?.Invoke(false, "", null);
                    return;
                }
                _recordCachae = list;
                callBack?.Invoke(true, "", list);
            });
        }

        /// <summary>The records of a reply's "data" array; null when it is not one or a record lacks its amount or time.</summary>
        static List<RedPackTXRecord>? ReadRecords(JsonNode? data)
        {
            if (data is not JsonArray array) return null;
            var list = new List<RedPackTXRecord>();
            foreach (JsonNode? element in array)
            {
                // One bad record rejects the whole list: of three records, a second without
                // "createTime" makes the result null, so a partial history is never shown.
                if (element is not JsonObject record || !record.ContainsKey("extAmount") || !record.ContainsKey("createTime")) return null;
                list.Add(new RedPackTXRecord
                {
                    extAmount = Util.JsonData<int>(record, "extAmount"),
                    txTime = Util.JsonData<string>(record, "createTime") ?? "",
                });
            }
            return list;
        }

        /// <summary>WeChat binding present; otherwise asks the host to bind and fails.</summary>
        public bool IDentityCheck()
        {
            // The stored value is the app id from an earlier binding, so finding it both proves
            // the binding and restores _wxAppId.
            string bound = Prefs.GetItem(WxBindKey, "");
            if (!string.IsNullOrEmpty(bound))
            {
                _wxAppId = bound;
                return true;
            }
            // The answer comes later through OnPlatEventBack, which resends the cached withdrawal.
            GameSDK.GamePlat.DoAction((int)platActionID.action_XWBind, "");
            return false;
        }

        /// <summary>Official-account binding present; otherwise queries it and fails.</summary>
        public bool IDentityCheckGZH()
        {
            // Only the presence of the mark counts, not its text.
            if (!string.IsNullOrEmpty(Prefs.GetItem(WxBindGzsKey, ""))) return true;
            BindGZH();
            return false;
        }

        /// <summary>
        /// Asks the service whether the official account is bound. Failures go to the callback of
        /// the cached withdrawal, if there is one; success stores the mark and sends that
        /// withdrawal again.
        /// </summary>
        public void BindGZH()
        {
            string key = LoginKey();
            if (key.Length == 0)
            {
                _txCache?.callback?.Invoke(new RedPackBackInfo(false, ""));
                return;
            }
            string url = UrlOf("bandQuery") + Pair("key", key) + Pair("time", GameSDK.GamePlat.Time) + Pair("wxAppId", _wxAppId);
            Get(url, data =>
            {
                if (!data.isSuccess)
                {
                    _txCache?.callback?.Invoke(new RedPackBackInfo(false, "公众号绑定查询结果请求失败"));
                    return;
                }
                if (Ret(Body(data)) == 1)
                {
                    Debuger.LogDebug("公众号绑定成功");
                    // Stored before the resend, which runs IDentityCheckGZH again; without the
                    // mark it would only start another query.
                    Prefs.SetItem(WxBindGzsKey, "true");
                    ExtractRedPacketByCache();
                }
                else
                {
                    _txCache?.callback?.Invoke(new RedPackBackInfo(false, "没有绑定公众号"));
                }
            });
        }

        /// <summary>Sends the cached withdrawal again, with its request id, and forgets it.</summary>
        public void ExtractRedPacketByCache()
        {
            TXCache? cache = _txCache;
            if (cache == null) return;
            ExtractRedPacket(cache.amount, cache.callback, cache.extractDesc, cache.type, cache.requestId);
            // Cleared after the call because ExtractRedPacket fills the cache again itself;
            // clearing it first would leave the withdrawal cached.
            _txCache = null;
        }

        /// <summary>The host's WeChat binding result (an "action" with code 135).</summary>
        public override void OnPlatEventBack(string methonName, int code, string data)
        {
            if (methonName != "action") return;
            Debuger.LogDebug("bind result " + data);
            JsonObject? result = Util.ParseObject(data);
            if (code != (int)platActionID.eventPlatXWBind) return;
            if (Ret(result) != 1)
            {
                // A failed binding with no withdrawal waiting is ignored.
                _txCache?.callback?.Invoke(new RedPackBackInfo(false, "绑定微信失败"));
                return;
            }
            // The app id is kept in memory for the requests and in Prefs for later checks, both
            // before the resend, whose IDentityCheck reads it from Prefs.
            _wxAppId = Util.JsonData<string>(result, "wxAppId") ?? "";
            Prefs.SetItem(WxBindKey, _wxAppId);
            ExtractRedPacketByCache();
        }

        /// <summary>Reads an account reply into the red-packet record.</summary>
        public void UpdateUserRedPackInfo(JsonObject? data)
        {
            if (data == null)
            {
                Debuger.Log("");
                return;
            }
            // The two amounts are written from every reply, so callers with unchecked data test it
            // with IsAccount first. The fields after them are written only when present and
            // otherwise keep their values.
            _myRedPackInfo.balance = DoubleOf(data, "userMoney");
            _myRedPackInfo.allotTotal = DoubleOf(data, "drawMoney");
            if (Has(data, "continueDays")) _myRedPackInfo.continueDays = Util.JsonData<int>(data, "continueDays");
            if (Has(data, "timesPer")) _myRedPackInfo.timesPer = Util.JsonData<int>(data, "timesPer");
            // A negative limit is ignored: an "amountPer" of -1 keeps the earlier value, while 0
            // is stored. "extractDay" below follows the same rule.
            if (Has(data, "amountPer") && Util.JsonData<int>(data, "amountPer") >= 0) _myRedPackInfo.dayTxMoney = Util.JsonData<int>(data, "amountPer");
            if (Has(data, "extractDay") && Util.JsonData<int>(data, "extractDay") >= 0) _myRedPackInfo.txCountinueDays = Util.JsonData<int>(data, "extractDay");
            UpdateTxCfg(data);
            Debuger.LogDebug("redPack info " + RewardRequest.Text(_myRedPackInfo.balance) + "-" + RewardRequest.Text(_myRedPackInfo.allotTotal));
        }

        public void UpdateTxCfg(JsonObject data)
        {
            // "moneyCfg" marks a reply that carries the withdrawal settings; without it the stored
            // settings stay as they are.
            if (!Has(data, "moneyCfg")) return;
            _myRedPackInfo.txCfg.amountLimitPer = DoubleOf(data, "amountLimitPer");
            _myRedPackInfo.txCfg.continueDays = Util.JsonData<int>(data, "continueDays");
            _myRedPackInfo.txCfg.scaling = DoubleOf(data, "scaling");
            _myRedPackInfo.txCfg.timesLimitPer = Util.JsonData<int>(data, "timesLimitPer");
            var list = new List<JsonNode?>();
            // The clones detach the entries from the reply. The list is built anew each time, and
            // a "moneyCfg" that is not an array leaves it empty.
            if (data["moneyCfg"] is JsonArray array)
                foreach (JsonNode? element in array) list.Add(element?.DeepClone());
            _myRedPackInfo.txCfg.moneyCfg = list;
        }

        /// <summary>
        /// This and the setters below change only the local record and send no request; the next
        /// account reply overwrites both amounts.
        /// </summary>
        public void UpdateMyRedPack(double balance, double allotTotal)
        {
            _myRedPackInfo.balance = balance;
            _myRedPackInfo.allotTotal = allotTotal;
        }

        public void UpdateMyMoney(double balance) => _myRedPackInfo.balance = balance;
        public void UpdateContinueDays(int continueDays) => _myRedPackInfo.continueDays = continueDays;
        public void UpdateTXCountByDay(int timesPer) => _myRedPackInfo.timesPer = timesPer;
        /// <summary>
        /// Unlike the account reply's path, this and UpdateTXContinueDays store negative values
        /// too.
        /// </summary>
        public void UpdateTXMoneyByDay(double amountPer) => _myRedPackInfo.dayTxMoney = amountPer;
        public void UpdateTXContinueDays(int extractDay) => _myRedPackInfo.txCountinueDays = extractDay;
    }
}
