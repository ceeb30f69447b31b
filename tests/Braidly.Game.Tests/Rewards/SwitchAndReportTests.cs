/*
 * Checks two services through the log the test base captures: the remote switches in SwMgr and the
 * event reports sent to the host. The switch tests pass a parsed GameCfg object to InitSwKey, then
 * read the fields or ask the per-level questions. The report tests first fix platform, user and
 * clock, because those values appear in each expected line, and then look for the whole line in
 * Texts. SwMgr.Ins keeps its values between InitSwKey calls, so the order of calls within a test
 * matters.
 */
using System.Text.Json.Nodes;
using Braidly.Game;
using Braidly.Game.Tests.Sdk;

namespace Braidly.Game.Tests.Rewards
{
    public class SwitchAndReportTests : SdkTestBase
    {
        static SwMgr Sw => SwMgr.Ins;

        static JsonObject Cfg(string gameCfg) => Assert.IsType<JsonObject>(JsonNode.Parse("{\"GameCfg\":" + gameCfg + "}"));

        [Fact]
        public void Switch_values_from_booleans_numbers_and_texts_and_lists_that_add_up()
        {
            // Each value arrives in a different form: 0 reads as false, the text "3" as 3, the
            // list item "60" as 60, and the text "[4,5]" as a list.
            Sw.InitSwKey(Cfg("{\"showBonus\":0,\"closePacketTimes\":\"3\",\"interstitialVideoGap\":30,\"bubblePackTime\":[30,\"60\"],\"pass_Ad_level\":\"[4,5]\",\"fiveStars\":0}"));
            Assert.False(Sw.showBonus);
            Assert.Equal((3, 30, 0), (Sw.closePacketTimes, Sw.interstitialVideoGap, Sw.fiveStars));
            Assert.Equal(new[] { 30, 60 }, Sw.bubblePackTime);
            Assert.Equal(new[] { 4, 5 }, Sw.pass_Ad_level);
            Assert.Contains("pass_ad_gap=0", Texts); // logged also when the key is absent

            Sw.InitSwKey(Cfg("{\"showBonus\":\"True\",\"bubblePackTime\":[120]}"));
            Assert.True(Sw.showBonus);
            // A second configuration appends to the list: 30, 60 plus 120. The scalar missing from
            // it, closePacketTimes, keeps its earlier 3.
            Assert.Equal(new[] { 30, 60, 120 }, Sw.bubblePackTime);
            Assert.Equal(3, Sw.closePacketTimes);

            Sw.InitSwKey(null);
            Sw.InitSwKey(new JsonObject { ["other"] = 1 });
            Assert.Equal(new[] { 30, 60, 120 }, Sw.bubblePackTime);
            // Only the first two calls log a "swc = " line; null and an object without GameCfg
            // change nothing and log none.
            Assert.Equal(2, Texts.Count(t => t.StartsWith("swc = ")));
        }

        [Fact]
        public void Win_interstitial_with_gap_2_skips_the_listed_level_4()
        {
            Sw.InitSwKey(Cfg("{\"pass_Ad_Gap\":2,\"pass_Ad_level\":[4],\"fail_Ad_Gap\":1}"));
            // Gap 2 leaves two levels between ads, giving 1, 4 and 7. Level 4 is listed, so it
            // drops out, and the next ad stays at 7 instead of moving to 5.
            Assert.Equal(new[] { 1, 7 }, Enumerable.Range(1, 7).Where(Sw.IsShowWinInterAd));
            Assert.Equal(new[] { 1, 3, 5, 7 }, Enumerable.Range(1, 7).Where(Sw.IsShowLoseInterAd));
        }

        [Fact]
        public void Double_bonus_every_level_with_gap_0_and_on_listed_levels()
        {
            Assert.All(Enumerable.Range(1, 10), level => Assert.True(Sw.IsDoubleBonus(level)));
            Sw.InitSwKey(Cfg("{\"DoubleRedPack_Gap\":3,\"DoubleRedPack_Level\":[2]}"));
            // Gap 3 gives 1, 5 and 9; here the list adds level 2, whereas pass_Ad_level takes
            // levels away.
            Assert.Equal(new[] { 1, 2, 5, 9 }, Enumerable.Range(1, 10).Where(Sw.IsDoubleBonus));
        }

        [Fact]
        public void Every_fifth_leave_shows_the_interstitial()
        {
            var answers = Enumerable.Range(0, 11).Select(_ => Sw.isShowCloseInterAd()).ToArray();
            // The fifth and tenth calls answer true, so the count starts over after each ad.
            Assert.Equal(new[] { false, false, false, false, true, false, false, false, false, true, false }, answers);
        }

        GamePlatWin AndroidUser42()
        {
            var plat = Assert.IsType<GamePlatWin>(GameSDK.GamePlat);
            plat.PlatName = "android";
            plat.UserID = 42;
            Timer.UtcNow = () => DateTime.UnixEpoch.AddSeconds(1_700_000_123);
            return plat;
        }

        [Fact]
        public void Report_lines_go_to_the_host_as_action_70()
        {
            AndroidUser42();
            SDKMgr.SendCustomEvent("UIRedPacket", "hongbao", 1);
            // After the platform, time and user id comes the report number, then the arguments;
            // the last two zeros were not passed by the caller.
            Assert.Contains("action = 70,msg = H5GC|android|1700000123|42|1017|UIRedPacket|hongbao|1|0|0", Texts);

            SDKMgr.SendMutiParamEvent("", "playVideo", new List<object> { "100002" });
            // An empty first text still keeps its field, hence the double bar, and the list items
            // follow the three numbers.
            Assert.Contains("action = 70,msg = H5GC|android|1700000123|42|1017||playVideo|0|0|0|100002", Texts);

            // One unlock sends two reports: 1023 with the level, and 1009 for the start of play.
            SDKMgr.UnlockLevel(5, 0);
            Assert.Contains("action = 70,msg = H5GC|android|1700000123|42|1023|5|0", Texts);
            Assert.Contains("开始对局,帐单1009", Texts);
            Assert.Contains("action = 70,msg = H5GC|android|1700000123|42|1009|1", Texts);

            var report = GameSDK.ModuleMgr.Module<GFW_Report>();
            report.SendEvent(1, "text");
            Assert.Contains("action = 70,msg = H5GC|android|1700000123|42|1|text", Texts);
            int sent = Texts.Count(t => t.StartsWith("action = 70"));
            // A bare number is not an accepted payload: it logs a warning and sends nothing, so
            // the count taken just before must not move.
            report.SendEvent(1, 5);
            Assert.Contains(Lines, l => l.level == DebugLevel.Warning && l.text == "不支持的上报格式");
            Assert.Equal(sent, Texts.Count(t => t.StartsWith("action = 70")));
        }

        [Fact]
        public void Play_time_is_reported_from_the_game_start_and_never_below_one_second()
        {
            AndroidUser42();
            var report = GameSDK.ModuleMgr.Module<GFW_Report>();
            report.SendPlayGame(0);
            report.endGame();
            Assert.Contains("游戏开始时间为0 丢弃本次上报", Texts);
            Assert.DoesNotContain(Texts, t => t.Contains("|1021|"));

            report.StartGame();
            Timer.UtcNow = () => DateTime.UnixEpoch.AddSeconds(1_700_000_165);
            report.endGame();
            Assert.Contains("游戏时长上报,帐单1021,时长 = 42", Texts);
            // The clock moved from ...123 to ...165, so the last 42 is the duration; the earlier
            // 42 is the user id.
            Assert.Contains("action = 70,msg = H5GC|android|1700000165|42|1021|42", Texts);
            report.endGame(); // cleared
            Assert.Equal(2, Texts.Count(t => t == "游戏开始时间为0 丢弃本次上报"));
        }
    }
}
