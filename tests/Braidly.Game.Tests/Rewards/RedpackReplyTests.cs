/*
 * Runs the red-packet client against hand-written JSON replies and checks what its callbacks
 * report, what it keeps in the account, what it logs and which query pairs it sent. A test
 * registers its replies first, then calls StartSdk, because the login, switch and game-web
 * requests go out during that call. Paths a test leaves alone keep the replies from the
 * ScriptedService constructor, which is where the opening balance of 100 comes from. Helpers such
 * as Create and Receive pump the engine until the callback has answered, so the assertions after
 * them see finished state.
 */
using Braidly.Desktop.Host;
using Braidly.Game;

namespace Braidly.Game.Tests.Rewards
{
    /// <summary>Reply shapes and query pairs of the red-packet client, against a scripted service on loopback.</summary>
    public class RedpackReplyTests : RewardsTestBase
    {
        /// <summary>
        /// xunit builds a new instance of the class for each test, so the reply table and the list
        /// of seen requests start fresh and an override made by one test cannot reach another.
        /// </summary>
        readonly ScriptedService service = new ScriptedService();

        public override void Dispose()
        {
            service.Dispose();
            // The override hides the base teardown, so it has to be called from here or the SDK
            // and engine of this test would not be taken down.
            base.Dispose();
        }

        /// <summary>
        /// Columns are the reply, then the expected ret, errMsg, redKey and amount. Both ret and
        /// redMoney may come as a number or as text. Only 1 counts as success: 2 and a missing ret
        /// are failures, and the text is then the reply's msg, or empty when it has none. The "no
        /// ret" row carries a full data part, yet its key and amount must not leak into the result.
        /// </summary>
        public static TheoryData<string, bool, string, string, double> CreateReplies => new()
        {
            { "{\"ret\":1,\"data\":{\"redMoney\":\"35\",\"redKey\":\"k1\"}}", true, "", "k1", 35 },
            { "{\"ret\":\"1\",\"data\":{\"redMoney\":0.3,\"redKey\":\"k2\"}}", true, "", "k2", 0.3 },
            { "{\"msg\":\"no ret\",\"data\":{\"redMoney\":\"35\",\"redKey\":\"k1\"}}", false, "no ret", "", 0 },
            { "{\"ret\":\"0\",\"msg\":\"refused\"}", false, "refused", "", 0 },
            { "{\"ret\":2}", false, "", "", 0 },
            // success claimed, a required part missing
            { "{\"ret\":1}", false, "", "", 0 },
            { "{\"ret\":1,\"data\":{\"redKey\":\"k1\"}}", false, "", "", 0 },
            { "{\"ret\":1,\"data\":{\"redMoney\":\"35\"}}", false, "", "", 0 },
            { "not json", false, "", "", 0 },
        };

        [Theory]
        [MemberData(nameof(CreateReplies))]
        public void Create_replies(string reply, bool ret, string errMsg, string redKey, double amount)
        {
            // The override must be in place before the request. Other paths still answer with
            // success, so only the creation reply varies between rows.
            service.Reply("/redpack/generate", reply);
            StartSdk(service.ClientSettings());
            var info = Create("2");
            Assert.Equal((ret, errMsg, redKey, amount), (info.ret, info.errMsg, info.redKey, info.amount));
            // A refused creation must leave no amount behind, since a later reception reports the
            // amount held here.
            Assert.Equal(ret ? amount : 0, Redpack.CurrentRedCount);
            // Assert.Single also proves that a failed creation is not repeated by the client at
            // this level; recreation belongs to BonusMgr.
            var query = System.Web.HttpUtility.ParseQueryString(Assert.Single(service.To("/redpack/generate")).Query);
            // The two false arguments passed by the Create helper travel in C# spelling, "False"
            // with a capital letter.
            Assert.Equal(("2", "False", "False"), (query["sceneId"], query["isOpen"], query["isDraw"]));
            Assert.Equal("42", query["userId"]); // the common query string comes first
        }

        [Fact]
        public void A_receive_after_a_create_reports_the_created_amount_and_resets_it()
        {
            service.Reply("/redpack/generate", "{\"ret\":1,\"data\":{\"redMoney\":\"35\",\"redKey\":\"k1\"}}");
            // The reply depends on the key in the query, so one registration serves both the
            // refused reception of "zz" and the accepted one of "k1".
            service.Reply("/redpack/receive", q => q["redKey"] == "k1"
                ? "{\"ret\":1,\"data\":{\"userMoney\":\"135\",\"drawMoney\":\"0\",\"continueDays\":\"2\",\"amountPer\":-1,\"extractDay\":3}}"
                : "{\"ret\":0,\"msg\":\"no such packet\"}");
            StartSdk(service.ClientSettings());
            Assert.Equal(100, Redpack.RedPackInfo.balance);

            Assert.Equal(("", true, "k1", 35.0), Tuple(Create("2")));
            // A refused reception returns the key it was asked for, with amount 0 rather than the
            // 35 still held from the creation.
            Assert.Equal(("no such packet", false, "zz", 0.0), Tuple(Receive("zz")));
            Assert.Equal(35, Redpack.CurrentRedCount); // a failed reception leaves it
            // The reply names no packet amount, only the new account total of 135; the 35 reported
            // is the created amount, which is also 135 - 100.
            Assert.Equal(("", true, "k1", 35.0), Tuple(Receive("k1")));
            Assert.Equal(0, Redpack.CurrentRedCount);
            var account = Redpack.RedPackInfo;
            // Numbers sent as text ("135", "2") and as plain numbers (3) are both read. The values
            // differ from each other, so two swapped fields would show up here.
            Assert.Equal((135.0, 2, 0.0, 3), (account.balance, account.continueDays, account.dayTxMoney, account.txCountinueDays));
        }

        /// <summary>
        /// Flattens a result so that one assertion compares all four values at once. The text comes
        /// first here, unlike the order used in Create_replies.
        /// </summary>
        static (string, bool, string, double) Tuple(RedPackBackInfo i) => (i.errMsg, i.ret, i.redKey, i.amount);

        [Fact]
        public void A_receive_reply_without_the_account_is_a_failure_with_an_empty_text()
        {
            // The reply claims success but has no userMoney. The drawMoney part alone is not
            // enough, so the whole reply counts as failed.
            service.Reply("/redpack/receive", "{\"ret\":1,\"data\":{\"drawMoney\":\"0\"}}");
            StartSdk(service.ClientSettings());
            Assert.Equal(("", false, "k9", 0.0), Tuple(Receive("k9")));
            // Still the balance from the game-web login: a rejected reply must not touch the
            // account.
            Assert.Equal(100, Redpack.RedPackInfo.balance);
        }

        [Fact]
        public void A_record_request_sends_only_the_positive_limits_and_reads_each_record()
        {
            // The amounts come once as a number and once as text. The time "x" shows that
            // createTime is handed on as it is, without being parsed as a date.
            service.Reply("/redpack/extractRecord", "{\"ret\":1,\"data\":[{\"extAmount\":30,\"createTime\":\"2024-01-02 03:04:05\"},{\"extAmount\":\"5\",\"createTime\":\"x\"}]}");
            StartSdk(service.ClientSettings());
            // A day limit of 0 means no limit and is left out of the query, while the count limit
            // of 5 is sent.
            var (ret, _, list) = Records(0, 5);
            Assert.True(ret);
            Assert.NotNull(list);
            Assert.Equal(new[] { (30, "2024-01-02 03:04:05"), (5, "x") }, list.Select(r => (r.extAmount, r.txTime)));
            string query = Assert.Single(service.To("/redpack/extractRecord")).Query;
            Assert.Contains("&limitCount=5", query);
            Assert.DoesNotContain("limitDay", query);
        }

        [Fact]
        public void A_record_without_its_time_fails_the_request_and_is_not_cached()
        {
            service.Reply("/redpack/extractRecord", "{\"ret\":1,\"data\":[{\"extAmount\":30}]}");
            StartSdk(service.ClientSettings());
            // Records runs twice here, once for each half of the tuple. That is why two requests
            // are expected below: had the failed answer been cached, the second call would have
            // sent none.
            Assert.Equal((false, ""), (Records().ret, Records().err));
            Assert.Equal(2, service.To("/redpack/extractRecord").Count());
        }

        [Fact]
        public void A_failed_binding_reaches_the_cached_withdrawal_and_is_ignored_without_one()
        {
            service.Reply("/redpack/extract", "{\"ret\":1,\"data\":{\"isExt\":1,\"userMoney\":\"60\",\"drawMoney\":\"40\"}}");
            StartSdk(service.ClientSettings());

            HostSays("action", 135, "{\"ret\":0}"); // nothing waits: ignored
            Assert.Contains("bind result {\"ret\":0}", Texts);

            // With a binding id already stored, the withdrawal goes straight to the service
            // instead of asking the host to bind first.
            Prefs.SetItem(GFW_Redpack.WxBindKey, "wx-1");
            // A list rather than a single variable, because the same callback is expected to run
            // twice: once for the withdrawal and once for the later binding failure.
            var results = new List<RedPackBackInfo>();
            Redpack.ExtractRedPacket(40, results.Add, "", 0);
            PumpUntil(() => results.Count == 1, withEngine: true);
            Assert.True(results[0].ret);
            var query = System.Web.HttpUtility.ParseQueryString(Assert.Single(service.To("/redpack/extract")).Query);
            // The key "k42" and the time 1700000000 are values from the scripted platform login
            // reply, carried over into the withdrawal request.
            Assert.Equal(("k42", "1700000000", "wx-1", "40", "0"), (query["extractKey"], query["extractTime"], query["wxAppId"], query["extMoney"], query["extractType"]));
            // An empty description is left out of the query altogether, not sent as an empty pair.
            Assert.Null(query["extractDesc"]);
            Assert.Equal(60, Redpack.RedPackInfo.balance);

            // The withdrawal passed its check directly, so it stays cached for a later binding result.
            Assert.NotNull(Redpack.PendingWithdrawal);
            // The failure reaches the callback before HostSays returns, so the second result can
            // be read without pumping.
            HostSays("action", 135, "{\"ret\":0}");
            Assert.Equal("绑定微信失败", results[1].errMsg);
        }

        [Fact]
        public void A_game_web_login_without_its_account_leaves_the_service_off()
        {
            // ret is 1 but the data part is missing, which the client treats as a failed login.
            // StartSdk still returns, since the start-up callback also runs when the red-packet
            // service stays off.
            service.Reply("/userInfo/login", "{\"ret\":1}");
            StartSdk(service.ClientSettings());
            Assert.False(Redpack.ShowRedpack());
            Assert.Contains("开启红包功能失败", Texts);
            Assert.False(SwMgr.Ins.ShowBonus);
        }

        [Fact]
        public void A_switch_reply_without_ret_0_is_a_failure_but_the_game_web_login_still_runs()
        {
            // For the switches 0 means success, while the red-packet replies use 1. The refused
            // reply carries showBonus false so that the test can tell whether its content was
            // applied.
            service.Reply("/game/mobile/stat/gameUnifySwitch", "{\"ret\":1,\"VideoShareSwitch\":{\"GameCfg\":{\"showBonus\":false}}}");
            StartSdk(service.ClientSettings());
            Assert.Contains("获取开关配置失败", Texts);
            Assert.Equal("", GameSDK.ModuleMgr.Module<GFW_SwitchKey>().GetSwitchByKey("VideoShareSwitch"));
            // Still true, its value before any switches are read: 1 is not success here, so the
            // false in the reply was ignored.
            Assert.True(SwMgr.Ins.showBonus);
            Assert.True(Redpack.ShowRedpack());
        }

        [Fact]
        public void A_switch_entry_sent_as_text_is_read()
        {
            // The entry is JSON packed inside a JSON string, and its values are text too. The
            // client has to unpack it, turn "2" into a number and read "FALSE" without regard to
            // case.
            service.Reply("/game/mobile/stat/gameUnifySwitch",
                "{\"ret\":\"0\",\"VideoShareSwitch\":\"{\\\"GameCfg\\\":{\\\"pass_Ad_Gap\\\":\\\"2\\\",\\\"showBonus\\\":\\\"FALSE\\\"}}\"}");
            StartSdk(service.ClientSettings());
            Assert.Equal(2, SwMgr.Ins.pass_Ad_Gap);
            Assert.False(SwMgr.Ins.showBonus);
            // The game-web login succeeded here, so the switch alone is what keeps the layer off.
            Assert.False(SwMgr.Ins.ShowBonus);
            Assert.Contains("pass_ad_gap=2", Texts);
        }

        [Fact]
        public void Three_recreations_after_refused_receptions_end_with_the_toast()
        {
            int made = 0;
            // Requests are answered on server threads, hence the interlocked counter. Each
            // creation gets a new key: k1, k2 and so on.
            service.Reply("/redpack/generate", _ => "{\"ret\":1,\"data\":{\"redMoney\":\"5\",\"redKey\":\"k" + Interlocked.Increment(ref made) + "\"}}");
            service.Reply("/redpack/receive", "{\"ret\":0,\"msg\":\"gone\"}");
            StartSdk(service.ClientSettings());

            bool? created = null;
            BonusMgr.Ins.CreateRedPacket("2", ok => created = ok);
            PumpUntil(() => created.HasValue, withEngine: true);
            bool called = false;
            BonusMgr.Ins.ReceiveRedPacket(_ => called = true);
            // The toast is the only sign of the end to wait for, because the reception callback is
            // not called when every attempt fails.
            PumpUntil(() => TestHosts.Desktop.Panels.Any(p => p.Kind == HostPanelKind.Toast), withEngine: true);

            Assert.Equal("The red packet could not be created", TestHosts.Desktop.Panels.Single(p => p.Kind == HostPanelKind.Toast).Text);
            // The first packet plus one for each recreation, and each of them is tried once: with
            // a limit of 3 that makes 4 creations, 4 receptions and 4 log lines.
            Assert.Equal(1 + BonusMgr.MaxRecreations, service.To("/redpack/generate").Count());
            Assert.Equal(1 + BonusMgr.MaxRecreations, service.To("/redpack/receive").Count());
            Assert.Equal(1 + BonusMgr.MaxRecreations, Texts.Count(t => t == "领取红包失败>>>>>gone"));
            Assert.False(called);
        }

        [Fact]
        public void Recommendations_of_one_second_go_out_as_one_batch()
        {
            // The data2 part is keyed by position. The first entry's extend is JSON held in a
            // string, and the second sends its gameId as text.
            service.Reply("/wx/getJumpInfo", "{\"ret\":1,\"data2\":{\"1\":{\"icon\":\"i1\",\"iconType\":2,\"gameId\":11,\"gameType\":4,\"extend\":\"{\\\"packageName\\\":\\\"p\\\"}\"},\"2\":{\"icon\":\"i2\",\"gameId\":\"12\",\"gameType\":2,\"newVersion\":3}}}");
            StartSdk(service.ClientSettings());
            var items = GameSDK.ModuleMgr.Module<GFW_GameItemMgr>();
            var got = new List<(string who, int index, RecommendInfo info)>();
            items.GetRecommendGame(1, (ret, info, i) => got.Add(("first", i, info)));
            items.GetRecommendGame(2, (ret, info, i) => got.Add(("second", i, info)));
            // Position 1 is asked for again before the batch has gone out. The newer callback
            // takes the place of the first, which is never called.
            items.GetRecommendGame(1, (ret, info, i) => got.Add(("replacing", i, info)));
            items.GetRecommendGame(0, (ret, info, i) => got.Add(("zero", i, info)));
            Assert.Contains("位置不能<=0", Texts);
            // Nothing is sent until the batch delay has passed on the test clock.
            Assert.Empty(service.To("/wx/getJumpInfo"));

            Clock.Advance(GFW_GameItemMgr.BatchDelayMs);
            PumpUntil(() => got.Count == 2, withEngine: true);
            // Position 1 was requested twice but is listed once, and each position is followed by
            // a bar, including the last.
            Assert.Contains("批量请求 = 1|2|", Texts);
            var query = System.Web.HttpUtility.ParseQueryString(Assert.Single(service.To("/wx/getJumpInfo")).Query);
            Assert.Equal(("1|2|", "1"), (query["position"], query["interfaceVer"]));
            // Sorted by position, so the test does not depend on the order in which the callbacks
            // ran.
            Assert.Equal(new[] { ("replacing", 1), ("second", 2) }, got.Select(g => (g.who, g.index)).OrderBy(g => g.index));

            var one = got.Single(g => g.index == 1).info;
            Assert.Equal(MD5.GetMD5("1_1_1"), one.key);
            Assert.NotNull(one.iconInfo);
            Assert.NotNull(one.gameInfo);
            Assert.Equal(("i1", 2, 1, 11, 4), (one.iconInfo.icon, one.iconInfo.iconType, one.iconInfo.pos, one.gameInfo.gameId, one.gameInfo.gameType));
            Assert.Same(one, items.GetRecommendGameByKey(one.key));
            // Type 4 opens by the package data in extend; fields missing there are sent as empty
            // text. The type 2 entry below sends its game id instead.
            items.ClickRecommendGame(one.key, null);
            Assert.Contains(Texts, t => t.EndsWith(",msg = {\"os\":2,\"packageName\":\"p\",\"defaultActivity\":\"\",\"scheme\":\"\"}"));
            var two = got.Single(g => g.index == 2).info;
            items.ClickRecommendGame(two.key, null);
            Assert.Contains(Texts, t => t.Contains(",msg = {\"gameId\":12,\"fromGameId\":300463,\"isHost\":1,\"gameEngine\":6,"));
            // An unknown key only writes a log line; it must not throw.
            items.ClickRecommendGame("nope", null);
            Assert.Contains("推荐游戏不存在", Texts);

            // A second batch starts a new timer.
            items.GetRecommendGame(2, (ret, info, i) => got.Add(("again", i, info)));
            // The first timer has already fired, so without a new one this request would wait
            // forever and the pump below would not finish.
            Clock.Advance(GFW_GameItemMgr.BatchDelayMs);
            PumpUntil(() => got.Count == 3, withEngine: true);
        }
    }
}
