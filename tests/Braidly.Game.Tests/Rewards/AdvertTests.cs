/*
 * Tests the advert flow from AdMgr down to the panels of the desktop host: rewarded videos,
 * interstitials, banners, raw platform results and the native ad panel. Requests are answered over
 * later engine frames, so a test makes a call, steps the engine and then looks at the host's
 * panels and the logged texts. Two clocks are in play: engine steps move videos and panels along,
 * while Timer.UtcNow returns the now field and moves when a test assigns it.
 */
using Braidly.Desktop.Host;
using Braidly.Engine;
using Braidly.Engine.UI;
using Braidly.Game;
using Braidly.Game.Tests.Sdk;

namespace Braidly.Game.Tests.Rewards
{
    /// <summary>Advertising against the desktop host stand-in, frame by frame on the headless engine.</summary>
    public class AdvertTests : SdkTestBase
    {
        static AdMgr Ads => AdMgr.Ins;
        DateTime now = DateTime.UnixEpoch.AddSeconds(1_700_000_000);

        public AdvertTests()
        {
            Assert.IsType<GamePlatWin>(GameSDK.GamePlat);
            // The value is discarded: the property is read just for what its getter does, before
            // the clock is replaced and the first frame runs.
            _ = GameSDK.ModuleMgr;
            // The lambda reads the field on each call, so assigning now later moves the clock.
            Timer.UtcNow = () => now;
            Engine.Engine.Tick();
        }

        /// <summary>
        /// SingleOrDefault throws when two panels of one kind are open, so each lookup also checks
        /// that there is at most one; null means none.
        /// </summary>
        static HostPanel? Panel(HostPanelKind kind) => TestHosts.Desktop.Panels.SingleOrDefault(p => p.Kind == kind);

        [Fact]
        public void A_video_watched_to_the_end_runs_its_reward_once()
        {
            int rewards = 0;
            Ads.ShowVideoAd("100002", () => rewards++, "");
            Engine.Engine.Step(2);
            Assert.NotNull(Panel(HostPanelKind.RewardedVideo));
            Engine.Engine.StepSeconds(DesktopHost.VideoSeconds + 0.5f);
            Assert.Equal(1, rewards);
            Assert.Contains("播放视频广告结果 : 100002:3", Texts);
            // Further frames after the end must not pay the reward a second time.
            Engine.Engine.StepSeconds(2f);
            Assert.Equal(1, rewards);
        }

        [Fact]
        public void A_video_closed_early_shows_the_suspend_toast_and_pays_nothing()
        {
            int rewards = 0;
            Ads.ShowVideoAd("100003", () => rewards++, "");
            Engine.Engine.Step(2);
            Engine.Engine.StepSeconds(1f);
            // Assert.Single returns the panel it finds, so this both checks that one video is open
            // and closes it.
            TestHosts.Desktop.Close(Assert.Single(TestHosts.Desktop.Panels, p => p.Kind == HostPanelKind.RewardedVideo));
            Assert.Equal("the video is suspend.", Panel(HostPanelKind.Toast)?.Text);
            // Keeps stepping to make sure that no reward arrives late either.
            Engine.Engine.StepSeconds(6f);
            Assert.Equal(0, rewards);
        }

        [Fact]
        public void A_second_video_within_one_second_is_ignored_for_good()
        {
            var rewards = new List<string>();
            Ads.ShowVideoAd("100004", () => rewards.Add("first"), "");
            // Half a second keeps the second request inside the guard. The now field stays put in
            // this test, so the guard has to run out on engine time.
            Engine.Engine.StepSeconds(0.5f);
            Ads.ShowVideoAd("100005", () => rewards.Add("second"), "");
            Engine.Engine.StepSeconds(DesktopHost.VideoSeconds + 1f);
            Assert.Equal(new[] { "first" }, rewards);
            // The refused request must not even reach the creation step, hence a single logged
            // request.
            Assert.Single(Texts, t => t.StartsWith("请求创建广告:") && t.Contains("\"appAdTypes\":\"4\""));

            // The guard lasts one second; then a video is accepted again.
            Ads.ShowVideoAd("100005", () => rewards.Add("third"), "");
            Engine.Engine.StepSeconds(DesktopHost.VideoSeconds + 1f);
            Assert.Equal(new[] { "first", "third" }, rewards);
        }

        [Fact]
        public void Interstitials_cool_down_for_the_switch_gap()
        {
            Ads.ShowInterstitialAd("400001");
            Engine.Engine.StepSeconds(DesktopHost.InterstitialSeconds + 0.5f);
            Assert.Contains("播放插屏视频", Texts);

            // The cooldown follows the now field, not engine frames: 30 seconds after the first
            // interstitial is still too early, and the second step below makes it 60, which is
            // enough.
            now = now.AddSeconds(30);
            Ads.ShowInterstitialAd("400002");
            Assert.Contains("InterstitialAd Cooling", Texts);
            // Still the one request from the first interstitial; the refused one created nothing.
            Assert.Single(Texts, t => t.StartsWith("请求创建广告:"));

            now = now.AddSeconds(30);
            Ads.ShowInterstitialAd("400003");
            Assert.Equal(2, Texts.Count(t => t.StartsWith("请求创建广告:")));
        }

        [Fact]
        public void A_banner_hidden_before_it_shows_is_removed_when_it_arrives()
        {
            Ads.ShowBanner(AdMgr.BannerId);
            // Hidden before any frame has run, so the banner has been requested but has not
            // arrived.
            Ads.HideBanner(AdMgr.BannerId);
            Assert.False(Ads.IsBannerShowed);
            Engine.Engine.Step(3);
            Assert.Null(Panel(HostPanelKind.Banner));
            Assert.Contains("请求创建广告:{\"appAdTypes\":\"1\",\"placementId\":200001,\"appExtra\":\"\",\"extraInfo\":\"\"}", Texts);
            Assert.Contains("请求展示广告:{\"rect\":{\"x\":72,\"y\":0,\"width\":576,\"height\":0},\"fitMode\":1,\"placementId\":200001}", Texts);
            // Texts are compared whole, so property order and value types count: the id is a
            // string here but a number in the two requests above. The removal has to be logged
            // twice for this one banner.
            Assert.Equal(2, Texts.Count(t => t == "移除广告:{\"placementId\":\"200001\"}"));

            Ads.ShowBanner(AdMgr.BannerId);
            Engine.Engine.Step(3);
            Assert.NotNull(Panel(HostPanelKind.Banner));
            Assert.True(Ads.IsBannerShowed);
        }

        [Fact]
        public void Results_for_unknown_missing_or_null_placements_are_logged_and_dropped()
        {
            var plat = GameSDK.GamePlat;
            var advert = GameSDK.ModuleMgr.Module<GFW_Advert>();
            // The first call names no placement and the second names an unknown one, so they end
            // in different messages: the missing id in the one counted below, the unknown 999 in
            // the one about a missing callback.
            advert.OnPlatEventBack("action", 146, "{\"ret\":3}");
            advert.OnPlatEventBack("action", 146, "{\"ret\":3,\"placementId\":\"999\"}");
            // Unreadable text is treated like a result without a placement, whereas the unknown
            // 999 on the next line gives the warning about a missing callback.
            advert.OnPlatEventBack("action", 145, "not json");
            advert.OnPlatEventBack("action", 145, "{\"ret\":1,\"placementId\":999}");
            // A JSON null names no placement either.
            advert.OnPlatEventBack("action", 146, "{\"ret\":1,\"placementId\":null}");
            advert.OnPlatEventBack("action", 145, "{\"ret\":1,\"placementId\":null}");
            // Two each: for 146 the missing and the null placement, for 145 the unreadable text
            // and the null placement.
            Assert.Equal(2, Texts.Count(t => t == "展示广告结果:广告ID(场景)不存在"));
            Assert.Equal(2, Texts.Count(t => t == "拉取广告失败,广告ID(场景)不存在"));
            Assert.Contains("展示广告结果回调不存在", Texts);
            Assert.Contains("拉取广告失败,广告ID(场景)不存在", Texts);
            Assert.Contains(Lines, l => l.level == DebugLevel.Warning && l.text == "拉取广告成功,但是不存在回调");
        }

        [Fact]
        public void The_native_panel_places_itself_fills_from_the_ad_data_and_gives_the_banner_back()
        {
            var panelObject = new SceneObject("UINativeAd");
            var panel = panelObject.AddComponent<UINativeAd>();
            RectTransform.Of(panelObject).SizeDelta = new Vector2(600, 400);
            var image = new SceneObject("adImage");
            image.Transform.SetParent(panelObject.Transform, false);
            RectTransform.Of(image).SizeDelta = new Vector2(500, 250);
            panel.adImage = image.AddComponent<Image>();
            panel.adTitle = new SceneObject("adTitle").AddComponent<Text>();
            panel.adDesc = new SceneObject("adDesc").AddComponent<Text>();

            // A banner has to be showing first, since the test checks that the native ad takes it
            // down and remembers to bring it back.
            Ads.ShowBanner(AdMgr.BannerId);
            Engine.Engine.Step(3);
            panel.ShowNativeAd("300001");
            Assert.True(panel.needResumeBanner);
            Assert.Null(Panel(HostPanelKind.Banner));
            // Layout sizes are scaled from a width of 750. On a screen 1500 wide s is 2, so the
            // 600 wide panel becomes 1200 and the 500 wide image starts at (1500 - 1000) / 2 =
            // 250. The rectangles are ready right after ShowNativeAd, before the ad data arrives.
            float s = Screen.Width / 750f;
            Assert.Equal(s * 600, panel.nativeRect.rect.width, 3);
            Assert.Equal((Screen.Height - s * 400) * 0.5f, panel.nativeRect.rect.y, 3);
            Assert.Equal((Screen.Width - s * 500) * 0.5f, panel.nativeRect.videoRect.x, 3);

            Engine.Engine.Step(3);
            Assert.True(panelObject.ActiveSelf);
            Assert.Equal("Braidly test ad", panel.adTitle.Content);
            Assert.Contains(Texts, t => t.StartsWith("请求展示广告:{\"rect\":{\"x\":"));

            panel.HideNativeAd("300001");
            Assert.False(panelObject.ActiveSelf);
            Assert.Equal("", panel.curNativeId);
            // The panel closes at once, but the banner needs a few frames to come back.
            Engine.Engine.Step(3);
            Assert.NotNull(Panel(HostPanelKind.Banner));
        }
    }
}
