/*
 * Tests the login and pay modules by handing them platform results as JSON and by calling them on
 * the desktop platform, which answers within the call. A login callback stays registered and
 * receives each later login result, whereas a pay callback is used once and dropped. Results are
 * collected in lists, so an index such as results[2] refers to the order of the replies.
 */
using Braidly.Game;
using Braidly.Game.Tests.Sdk;

namespace Braidly.Game.Tests.Rewards
{
    public class LoginPayTests : SdkTestBase
    {
        static GFW_Login LoginModule => GameSDK.ModuleMgr.Module<GFW_Login>();
        static GFW_Pay PayModule => GameSDK.ModuleMgr.Module<GFW_Pay>();

        [Fact]
        public void A_login_reply_fills_the_user_and_sets_the_login_flag()
        {
            var results = new List<(bool ok, UserInfo user)>();
            LoginModule.Login(false, (ok, user) => results.Add((ok, user)), ""); // no domain: the desktop login fails at once
            Assert.False(Assert.Single(results).ok);
            Assert.False(SDKMgr.loginFlag);

            // Goes to the callback registered by the failed Login above. The number fields arrive
            // as strings and are converted, "F" becomes gender 0, and the reply itself stays
            // readable through loginInfo.
            LoginModule.OnPlatEventBack("login", 1, "{\"ret\":1,\"userId\":\"7\",\"gender\":\"F\",\"accountName\":\"a\",\"platCoin\":\"2.5\",\"time\":\"1700000000\"}");
            var (ok, user) = results[1];
            Assert.True(ok);
            Assert.Equal((7, 0, "a", 2.5f, 1700000000L), (user.userId, user.gender, user.nickName, user.platCoin, user.timeExpire));
            Assert.Equal("F", (string?)user.loginInfo?["gender"]);
            Assert.True(SDKMgr.loginFlag);
            Assert.Contains("登录成功:7", Texts);

            // This reply has no userId, so the 7 from the reply before is kept; "M" gives gender
            // 1.
            LoginModule.OnPlatEventBack("login", 1, "{\"ret\":1,\"gender\":\"M\"}");
            Assert.Equal((7, 1), (results[2].user.userId, results[2].user.gender));
            // A JSON null where a text belongs reads as no text.
            LoginModule.OnPlatEventBack("login", 1, "{\"ret\":1,\"accountName\":null,\"deviceToken\":null}");
            Assert.Equal(("", ""), (results[3].user.nickName, results[3].user.deviceToken));
            // The login module ignores events of another kind, so the count stays at one failed
            // login and three replies.
            LoginModule.OnPlatEventBack("pay", 1, "{}");
            Assert.Equal(4, results.Count);
        }

        /// <summary>
        /// A reply without ret is read as -1 and fails just as an explicit 0 does.
        /// </summary>
        [Theory]
        [InlineData("{\"userId\":7}", "login plat faild ret = -1")]
        [InlineData("{\"ret\":0}", "login plat faild ret = 0")]
        public void A_login_reply_without_ret_1_fails(string reply, string logged)
        {
            Assert.False(LoginModule.ParseLoginMsg(reply));
            Assert.Contains(logged, Texts);
            bool? ok = null;
            LoginModule.Login(false, (r, _) => ok = r, "");
            LoginModule.OnPlatEventBack("login", 1, reply);
            Assert.False(ok);
            Assert.Contains("登录失败", Texts);
        }

        [Fact]
        public void A_failed_login_result_is_logged_without_its_secrets()
        {
            // The result code 0 makes this a failure although the JSON says ret 1. Both values
            // contain "Secret", so a single check below covers token and password.
            LoginModule.OnPlatEventBack("login", 0, "{\"ret\":1,\"token\":\"tok-Secret\",\"password\":\"pw-Secret\"}");
            string line = Assert.Single(Texts, t => t.StartsWith("登录失败:"));
            Assert.DoesNotContain("Secret", line);
        }

        [Fact]
        public void A_purchase_sends_the_goods_in_order_and_answers_once()
        {
            var results = new List<(bool ok, ItemInfo item)>();
            // The price is cut to a whole number, not rounded: 3.7 is sent and reported back as 3.
            PayModule.Pay(9, 2, "d", "n", 3.7f, null, (ok, item) => results.Add((ok, item)));
            Assert.Contains("pay info = {\"price\":3,\"goodscount\":2,\"goodsdesc\":\"d\",\"goodsname\":\"n\",\"goodsid\":9}", Texts);
            var (done, bought) = Assert.Single(results); // the desktop bridge answers at once
            Assert.True(done);
            Assert.Equal((9, 2, 3f, "d", "n", ""), (bought.id, bought.count, bought.price, bought.desc, bought.name, bought.extra));

            // A later result without a stored callback changes nothing.
            PayModule.OnPlatEventBack("pay", 1, "{\"goodsid\":1}");
            Assert.Single(results);

            var extra = new System.Text.Json.Nodes.JsonObject { ["extra"] = "x" };
            PayModule.Pay(1, 1, "", "", 1, extra, (ok, item) => results.Add((ok, item)));
            // The fields in extra come first and the goods fields follow in a fixed order; the
            // texts are compared whole, so a change of order fails here.
            Assert.Contains("pay info = {\"extra\":\"x\",\"price\":1,\"goodscount\":1,\"goodsdesc\":\"\",\"goodsname\":\"\",\"goodsid\":1}", Texts);
            Assert.Equal("x", results[1].item.extra);
        }

        [Fact]
        public void New_records_start_empty()
        {
            var user = new UserInfo(5);
            Assert.Equal((5, "", "", null), (user.userId, user.nickName, user.deviceToken, user.loginInfo));
            // The id is kept as given, even when negative, and the other fields start at zero or
            // without text.
            var item = new ItemInfo(-1);
            Assert.Equal((-1, 0, 0f, ""), (item.id, item.count, item.price, item.name));
        }
    }
}
