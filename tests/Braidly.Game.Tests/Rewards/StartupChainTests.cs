/*
 * Starts the client SDK against a running reward service with its own database and follows real
 * packets, withdrawals and logins from request to stored balance. One service is shared by the
 * tests of a class through its fixture, while the engine and the SDK are new for each test. Most
 * tests call StartSdk first and then act through Redpack or BonusMgr, since both refuse work until
 * the game-web login has opened the red-packet service. The daily packet limit is tested in a
 * class of its own, because the service reads its configuration once, when the fixture starts it.
 */
using Braidly.Game;

namespace Braidly.Game.Tests.Rewards
{
    /// <summary>The SDK started for real against the reward service on loopback.</summary>
    public class StartupChainTests : RewardsTestBase, IClassFixture<RewardServiceFixture>
    {
        /// <summary>
        /// Owned by xunit, which starts it before the first test of the class and stops it after
        /// the last, so a test must not dispose of it.
        /// </summary>
        readonly RewardServiceFixture service;

        public StartupChainTests(RewardServiceFixture service) => this.service = service;

        [Fact]
        public void Before_the_game_web_login_create_and_receive_answer_at_once_without_a_request()
        {
            // Only the settings are assigned and the SDK is not started, which leaves the
            // red-packet service closed.
            SdkSettings.Current = service.ClientSettings();
            RedPackBackInfo? created = null, received = null;
            Redpack.CreateRedPacket("2", info => created = info, false, false);
            Redpack.ReceiveRedPacket("abc", info => received = info);
            // No pumping before these checks: the refusal has to arrive inside the call itself.
            Assert.NotNull(created);
            Assert.NotNull(received);

            // The two refusals differ. Creation has no key to report, while reception returns the
            // key it was given, and their texts are not the same either.
            Assert.Equal(("业务没有开启", false, "", 0.0), (created.errMsg, created.ret, created.redKey, created.amount));
            Assert.Equal(("业务未开启", false, "abc", 0.0), (received.errMsg, received.ret, received.redKey, received.amount));
            // Requests are logged with a line that begins with "url", so the absence of such a
            // line shows that nothing was sent.
            Assert.DoesNotContain(Texts, t => t.StartsWith("url"));
            // The server switch is on by default, but the layer needs the red-packet service as well.
            Assert.True(SwMgr.Ins.showBonus);
            Assert.False(SwMgr.Ins.ShowBonus);
            bool? bonusCreated = null;
            BonusMgr.Ins.CreateRedPacket("2", ok => bonusCreated = ok);
            // The bonus layer passes the refusal on within the same call too, so its callers must
            // be ready for a callback that runs before CreateRedPacket returns.
            Assert.False(bonusCreated);
        }

        [Fact]
        public void Platform_login_switches_and_game_web_login_turn_the_bonus_layer_on()
        {
            bool? told = null;
            StartSdk(service.ClientSettings());
            // Subscribed after the start-up on purpose: a late handler gets no replay of the
            // result, so code that needs the state at this point has to ask ShowRedpack.
            Redpack.RedInitedHandle += ret => told = ret;

            Assert.True(SDKMgr.loginFlag);
            Assert.True(SwMgr.Ins.loginSuc);
            Assert.True(Redpack.ShowRedpack());
            Assert.True(SwMgr.Ins.ShowBonus);
            Assert.Equal(new[] { 30, 60, 120 }, SwMgr.Ins.bubblePackTime);
            Assert.Equal(1, SwMgr.Ins.phoneOpen);
            // Takes the position of each log line in the order the start-up steps should run.
            var order = new[] { "请求开关配置", "请求开关配置成功", "请求登录GameWeb", "开启红包功能" }
                .Select(line => Texts.ToList().IndexOf(line)).ToList();
            // IndexOf gives -1 for a missing line. This is checked first because a -1 in front
            // would still pass the sorted comparison below.
            Assert.DoesNotContain(-1, order);
            Assert.Equal(order.OrderBy(i => i), order);
            Assert.Equal(0, BonusMgr.Ins.myMoney());
            Assert.Null(told); // told once per login result, and the result is in already
        }

        [Fact]
        public void A_win_packet_created_and_received_raises_the_balance_by_its_amount()
        {
            StartSdk(service.ClientSettings());
            double before = BonusMgr.Ins.myMoney();
            int refreshed = 0;
            // Kept in a variable because removing a handler needs the same delegate that was
            // added.
            Action onRefresh = () => refreshed++;
            // The handler is reached through the type and not through an instance, so it could
            // outlive this test; the finally block removes it even when an assertion fails.
            GameManager.refreshMoneyHandler += onRefresh;
            try
            {
                bool? created = null;
                BonusMgr.Ins.CreateRedPacket(BonusMgr.SceneOther, ok => created = ok);
                PumpUntil(() => created.HasValue, withEngine: true);
                Assert.True(created);
                Assert.NotNull(BonusMgr.Ins.redPackInfo);
                double amount = BonusMgr.Ins.redPackInfo.amount;
                Assert.InRange(amount, 1, 60);

                double? received = null;
                // Starts at -1, which no packet in the range 1 to 60 can equal, so the later
                // comparison fails if the callback never set it.
                double seenInside = -1;
                BonusMgr.Ins.ReceiveRedPacket(a =>
                {
                    received = a;
                    seenInside = BonusMgr.Ins.redPackInfo.amount; // still pending inside the callback
                });
                PumpUntil(() => received.HasValue, withEngine: true);

                // The callback gets the amount promised at creation, and the balance rises by
                // exactly that much.
                Assert.Equal(amount, received);
                Assert.Equal(amount, seenInside);
                Assert.Equal(before + amount, BonusMgr.Ins.myMoney());
                Assert.Equal(1, refreshed);
                // The pending packet and its scene are cleared only after the callback has
                // returned, so a callback may still read them but later code may not.
                Assert.Null(BonusMgr.Ins.redPackInfo);
                Assert.Equal("", BonusMgr.Ins.sceneId);
                Assert.Equal(0, Redpack.CurrentRedCount);
            }
            finally
            {
                GameManager.refreshMoneyHandler -= onRefresh;
            }
        }

        [Fact]
        public void Withdrawal_checks_the_balance_binds_wechat_and_keeps_the_records()
        {
            StartSdk(service.ClientSettings());
            var packet = Create();
            Assert.True(Receive(packet.redKey).ret);
            double balance = Redpack.RedPackInfo.balance;
            // The account is new, so the single packet received makes up its whole balance.
            Assert.Equal(packet.amount, balance);

            // Each call breaks one rule only: an amount above the balance, an amount of zero, and
            // an unknown type with an amount that would otherwise be accepted.
            Assert.Equal("余额不足", Extract(balance + 1).errMsg);
            Assert.Equal("金额不能小于0", Extract(0).errMsg);
            Assert.Equal("不支持的提现方式", Extract(balance, type: 3).errMsg);

            // Records before any withdrawal: the second request is answered from the cache.
            var first = Records();
            Assert.True(first.ret);
            Assert.NotNull(first.list);
            Assert.Empty(first.list);
            var cached = Records();
            // The very same list object comes back, so a caller that changed it would change the
            // cached answer as well.
            Assert.Same(first.list, cached.list);
            Assert.Single(Texts, t => t.StartsWith("url = ") && t.EndsWith("/redpack/extractRecord"));

            // Type 0 without a binding: the host is asked to bind, and the bound id goes with the request
            // (the service refuses a type-0 withdrawal without one).
            Assert.Equal("", Prefs.GetItem(GFW_Redpack.WxBindKey, ""));
            // The whole balance is withdrawn, so the account below must end at exactly 0 and
            // allotTotal at the former balance.
            var done = Extract(balance);
            Assert.Contains("action = action_XWBind,msg = ", Texts);
            Assert.True(done.ret, done.errMsg);
            Assert.Equal("appId", Prefs.GetItem(GFW_Redpack.WxBindKey, ""));
            Assert.Equal(0, Redpack.RedPackInfo.balance);
            Assert.Equal(balance, Redpack.RedPackInfo.allotTotal);
            // A withdrawal that had to wait for a binding is dropped from the cache once that
            // binding has sent it, so a later binding result has nothing to repeat.
            Assert.Null(Redpack.PendingWithdrawal);

            // After a withdrawal every record request goes to the server.
            var after = Records(0, 5);
            Assert.True(after.ret);
            Assert.NotNull(after.list);
            var record = Assert.Single(after.list);
            // Records hold whole amounts, hence the cast, which cuts off any fraction of the
            // balance.
            Assert.Equal((int)balance, record.extAmount);
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$", record.txTime);
        }

        [Fact]
        public void A_cached_withdrawal_sent_again_by_a_later_binding_result_pays_once()
        {
            StartSdk(service.ClientSettings());
            for (int i = 0; i < 2; i++)
                Assert.True(Receive(Create().redKey).ret);
            double balance = Redpack.RedPackInfo.balance;
            // Storing the binding id beforehand lets the withdrawal pass its check directly, and
            // only on that path does it stay cached afterwards.
            Prefs.SetItem(GFW_Redpack.WxBindKey, "appId");

            var results = new List<RedPackBackInfo>();
            Redpack.ExtractRedPacket(1, results.Add, "", 0);
            PumpUntil(() => results.Count == 1, withEngine: true);
            Assert.True(results[0].ret, results[0].errMsg);
            Assert.NotNull(Redpack.PendingWithdrawal); // passed its check directly: still cached

            // A successful binding result sends the cached withdrawal a second time, and the same
            // callback hears about it again.
            HostSays("action", 135, "{\"ret\":1,\"wxAppId\":\"appId\"}");
            PumpUntil(() => results.Count == 2, withEngine: true);
            Assert.True(results[1].ret, results[1].errMsg);
            // Two answers but one payment: a second deduction would leave balance - 2 here and two
            // records below.
            Assert.Equal(balance - 1, Redpack.RedPackInfo.balance);
            var records = Records();
            Assert.NotNull(records.list);
            Assert.Equal(1, Assert.Single(records.list).extAmount);
        }

        [Fact]
        public void After_its_session_ends_the_game_logs_in_again_at_its_next_start()
        {
            StartSdk(service.ClientSettings());
            Assert.True(Create().ret);

            // The same account logs in elsewhere, which ends this run's session.
            string user = Prefs.GetItem(BaseGamePlat.PlatUserNameKey, ""), password = Prefs.GetSecretItem(BaseGamePlat.PlatPasswordKey, "");
            Assert.StartsWith("guest_", user);
            // StartSdk signs with a second no older than 100 seconds ago, so going back 250
            // seconds gives a sign that it has not used. The service accepts a sign once only.
            long time = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 250;
            // The password never travels in plain form: the salt goes in front of it and the MD5
            // of both is sent.
            string pwd = MD5.GetMD5(service.Host.Settings.PasswordSalt + password);
            // The service computes the same hash, so the order of the parts matters. The 2 after
            // the version is the value of the guest parameter in the URL below.
            string sign = MD5.GetMD5($"{SDKMgr.DefaultChannel}{SDKMgr.GameId}{SDKMgr.GameVersion}2{pwd}{time}{user}{service.Host.Settings.AppKey}");
            using (var http = new System.Net.Http.HttpClient())
            {
                string reply = http.GetStringAsync($"{service.Host.BaseUrl}/user/h5Login?guest=2&channel={SDKMgr.DefaultChannel}&gameId={SDKMgr.GameId}"
                    + $"&gameVersion={SDKMgr.GameVersion}&time={time}&sign={sign}&username={user}&pwd={pwd}").Result;
                Assert.Contains("\"ret\":1", reply);
            }
            // The SDK still holds the old session and learns that it has ended only from the
            // service's refusal.
            var refused = Create();
            Assert.Equal((false, "not logged in"), (refused.ret, refused.errMsg));

            // The preferences survive the restart, so the stored guest name and password are used
            // to log in again.
            RestartSdk(service.ClientSettings());
            Assert.True(Redpack.ShowRedpack());
            // The same name shows that the old account was logged in again and no new guest was
            // made.
            Assert.Equal(user, Prefs.GetItem(BaseGamePlat.PlatUserNameKey, ""));
            Assert.True(Create().ret);
        }

        [Fact]
        public void An_official_account_withdrawal_queries_the_binding_first()
        {
            StartSdk(service.ClientSettings());
            var packet = Create();
            Assert.True(Receive(packet.redKey).ret);
            // Type 1 checks its own binding, stored under a different key than the one used by
            // type 0, and needs no id set up by the test.
            var done = Extract(1, type: 1, desc: "to account");
            Assert.True(done.ret, done.errMsg);
            Assert.Contains("公众号绑定成功", Texts);
            Assert.Equal("true", Prefs.GetItem(GFW_Redpack.WxBindGzsKey, ""));
            Assert.Equal(packet.amount - 1, Redpack.RedPackInfo.balance);
        }
    }

    /// <summary>A service whose level packets run out after two a day.</summary>
    public sealed class BudgetedServiceFixture : RewardServiceFixture
    {
        /// <summary>
        /// Written to the data folder before the service starts. With min and max both 5 the amount
        /// is fixed, which makes the final balance predictable.
        /// </summary>
        protected override string ConfigJson => """{ "packets": { "2": { "min": 5, "max": 5, "dailyCount": 2 } } }""";
    }

    public class PacketBudgetTests : RewardsTestBase, IClassFixture<BudgetedServiceFixture>
    {
        readonly BudgetedServiceFixture service;

        public PacketBudgetTests(BudgetedServiceFixture service) => this.service = service;

        [Fact]
        public void Over_the_daily_budget_a_packet_fails_as_any_refused_creation_does()
        {
            StartSdk(service.ClientSettings());
            // Uses up the two packets of the day; each must be received as well, or the balance
            // would not reach 10.
            for (int i = 0; i < 2; i++)
                Assert.True(Receive(Create().redKey).ret);
            // The third creation gets the service's own text, with an empty key and amount 0, just
            // like other refusals.
            var refused = Create();
            Assert.Equal((false, "daily packet limit reached", "", 0.0), (refused.ret, refused.errMsg, refused.redKey, refused.amount));

            bool? created = null;
            // The bonus layer reports the refusal as false and keeps no pending packet, so there
            // is nothing left to receive.
            BonusMgr.Ins.CreateRedPacket(BonusMgr.SceneOther, ok => created = ok);
            PumpUntil(() => created.HasValue, withEngine: true);
            Assert.False(created);
            Assert.Null(BonusMgr.Ins.redPackInfo);
            // Two packets of 5 each; the refused creations added nothing.
            Assert.Equal(10, Redpack.RedPackInfo.balance);
        }
    }
}
