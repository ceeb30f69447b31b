/*
 * Drives the SDK's platform object on the desktop host and checks which panels open, how long they
 * stay and which events come back. The constructor subscribes to the platform's events and keeps
 * the parsed action events in a list; the tests send create, show and remove actions as JSON text,
 * then read that list and the host's panels. Timed panels run on engine time, so a test has to
 * tick or step the engine before a delayed answer or a closing can be seen. Code 145 answers a
 * create and 146 a show, with the outcome in the data's ret member.
 */
using Braidly.Desktop.Host;
using System.Numerics;
using System.Text.Json.Nodes;
using Braidly.Engine;
using Braidly.Game;

namespace Braidly.Game.Tests.Sdk
{
    public class DesktopHostTests : SdkTestBase
    {
        /// <summary>
        /// Holds action events in arrival order. Creates and shows both land here, so tests filter
        /// by code before they count.
        /// </summary>
        readonly List<(int code, JsonObject data)> events = new List<(int, JsonObject)>();
        readonly GamePlatWin plat;

        public DesktopHostTests()
        {
            plat = Assert.IsType<GamePlatWin>(GameSDK.GamePlat);
            // Events of other methods are skipped. Action data that does not parse to a JSON
            // object fails inside the handler, before it can reach the list.
            plat.gamePlatEvent += (m, c, d) => { if (m == "action") events.Add((c, Assert.IsType<JsonObject>(Util.ParseObject(d)))); };
            Engine.Engine.Tick();
        }

        /// <summary>
        /// Fails on two panels of the kind as well as on none, so each use also checks that nothing
        /// opened twice. Panels of other kinds do not matter.
        /// </summary>
        HostPanel Only(HostPanelKind kind) => Assert.Single(TestHosts.Desktop.Panels, p => p.Kind == kind);

        /// <summary>
        /// The placement is written without quotes and so travels as a JSON number, while the ad
        /// type is a string. The 145 answer returns both as strings.
        /// </summary>
        void Create(string placement, string adType)
        {
            plat.DoAction((int)platActionID.action_CreateAdvert,
                $"{{\"appAdTypes\":\"{adType}\",\"placementId\":{placement},\"appExtra\":\"\",\"extraInfo\":\"\"}}");
        }

        void Show(string placement) => plat.DoAction((int)platActionID.action_ShowAdvert, $"{{\"placementId\":{placement}}}");

        [Fact]
        public void A_toast_shows_for_two_seconds()
        {
            SDKMgr.ShowToast("saved");
            Assert.Equal("saved", Only(HostPanelKind.Toast).Text);
            // 1.9 s is just inside the two seconds and 1.9 + 0.2 = 2.1 s just past them, so the
            // limit is pinned without depending on the exact frame.
            Engine.Engine.StepSeconds(1.9f);
            Assert.Single(TestHosts.Desktop.Panels);
            Engine.Engine.StepSeconds(0.2f);
            Assert.Empty(TestHosts.Desktop.Panels);
        }

        [Fact]
        public void Create_answers_145_in_the_next_frame()
        {
            Create("100001", "4");
            // The answer is not raised from within DoAction; a caller sees it after the next tick.
            Assert.Empty(events);
            Engine.Engine.Tick();
            var (code, data) = Assert.Single(events);
            Assert.Equal(145, code);
            Assert.Equal(1, (int?)data["ret"]);
            Assert.Equal("100001", (string?)data["placementId"]);
            Assert.Equal("4", (string?)data["adType"]);
        }

        [Fact]
        public void A_rewarded_video_watched_to_the_end_answers_3()
        {
            Create("100002", "4");
            Show("100002");
            Assert.Equal(5, Only(HostPanelKind.RewardedVideo).CountdownSeconds);
            Engine.Engine.StepSeconds(4.9f);
            // The create's 145 has arrived during these steps, so the check looks for 146 alone
            // instead of an empty list.
            Assert.DoesNotContain(events, e => e.code == 146);
            // 4.9 + 0.2 = 5.1 s passes the five-second countdown, which both answers the show and
            // closes the panel.
            Engine.Engine.StepSeconds(0.2f);
            var shown = Assert.Single(events, e => e.code == 146);
            Assert.Equal(DesktopHost.RetWatched, (int?)shown.data["ret"]);
            Assert.Equal("100002", (string?)shown.data["placementId"]);
            Assert.Empty(TestHosts.Desktop.Panels);
        }

        [Fact]
        public void A_rewarded_video_closed_with_its_cross_answers_2()
        {
            Create("100003", "4");
            Show("100003");
            Engine.Engine.StepSeconds(1f);
            // The cross is placed by the screen size, so the same size must be used here and for
            // the tap below.
            var cross = Assert.NotNull(Only(HostPanelKind.RewardedVideo).CloseButton(Screen.Width, Screen.Height));
            // Panel rectangles count y from the top. On a screen 1000 high, a cross at y 20 with
            // height 40 has its center at 1000 - (20 + 20) = 960 for the input.
            var center = new Vector2(cross.X + cross.Width / 2, Screen.Height - (cross.Y + cross.Height / 2)); // input origin: bottom left
            HeadlessInput.Tap(center);
            // Frames have to run before the tap shows its effect.
            Engine.Engine.Step(3);
            var shown = Assert.Single(events, e => e.code == 146);
            Assert.Equal(DesktopHost.RetClosedEarly, (int?)shown.data["ret"]);
            Assert.Empty(TestHosts.Desktop.Panels);
        }

        /// <summary>
        /// Ad types 8 and 2 both open an interstitial panel with the same duration and answer.
        /// </summary>
        [Theory]
        [InlineData("8")]
        [InlineData("2")]
        public void An_interstitial_shows_for_three_seconds_then_answers_1(string adType)
        {
            Create("400001", adType);
            Show("400001");
            Assert.Single(TestHosts.Desktop.Panels, p => p.Kind == HostPanelKind.Interstitial);
            Engine.Engine.StepSeconds(2.9f);
            Assert.DoesNotContain(events, e => e.code == 146);
            Engine.Engine.StepSeconds(0.2f);
            Assert.Equal(1, (int?)Assert.Single(events, e => e.code == 146).data["ret"]);
        }

        [Fact]
        public void A_banner_stays_until_removed_and_a_native_ad_answers_with_placeholder_data()
        {
            Create("200001", "1");
            Show("200001");
            // No tick has run since the create, so a show works before the create's 145 is
            // delivered, and a banner answers at once instead of when it closes.
            Assert.Equal(1, (int?)Assert.Single(events, e => e.code == 146).data["ret"]);
            Engine.Engine.StepSeconds(10f);
            var banner = Only(HostPanelKind.Banner);
            // With y counted from the top, top plus height equal to the screen height means that
            // the banner sits on the bottom edge.
            Assert.Equal(Screen.Height, banner.Bounds(Screen.Width, Screen.Height).Y + banner.Bounds(Screen.Width, Screen.Height).Height, 3);
            // Removal takes the placement as a string, although the create sent it as a number;
            // both forms must name the same ad.
            plat.DoAction((int)platActionID.action_RemoveAdvert, "{\"placementId\":\"200001\"}");
            Assert.Empty(TestHosts.Desktop.Panels);

            Create("300001", "7");
            Show("300001");
            // The native ad's 145 still waits for a tick, so its immediate 146 is the last event.
            var native = events.Last();
            Assert.Equal(146, native.code);
            // The ad's data is JSON text inside a JSON member and needs a second parse.
            Assert.False(string.IsNullOrEmpty((string?)Util.ParseObject((string?)native.data["nativeAdData"])?["title"]));
        }

        [Theory]
        [InlineData(1, "Service agreement")]
        [InlineData(2, "Privacy policy")]
        public void Agreement_pages_open_in_the_window_and_close(int type, string title)
        {
            SDKMgr.ShowAgreement(type);
            var page = Only(HostPanelKind.Page);
            Assert.Equal(title, page.Title);
            Assert.Contains("action = 188,msg = {'type':" + type + "}", Texts);
            TestHosts.Desktop.Close(page);
            Assert.Empty(TestHosts.Desktop.Panels);
        }

        /// <summary>Every panel the host shows of its own, with the text it draws when it opens.</summary>
        void OpenEveryHostPanel()
        {
            // Ad types 4, 8 and 1 give the video, the interstitial and the banner; the agreements
            // and the rating add three pages.
            Create("100003", "4");
            Create("400001", "8");
            Create("200001", "1");
            Engine.Engine.Tick();
            Show("100003");
            Show("400001");
            Show("200001");
            SDKMgr.ShowAgreement(1);
            SDKMgr.ShowAgreement(2);
            SDKMgr.ShowFiveStarEvaluation();
            Engine.Engine.Tick();
        }

        /// <summary>The texts the host's windows draw (the countdown and close cross aside).</summary>
        static List<string> HostTexts() => (TestHosts.Desktop.Windows.Canvas?.SceneObject.GetComponentsInChildren<Braidly.Engine.UI.Text>() ?? [])
            .Where(t => t.SceneObject.Name is not ("countdown" or "x")).Select(t => t.Content).ToList();

        [Fact]
        public void The_hosts_own_panels_speak_the_players_language_and_follow_its_change()
        {
            var han = new System.Text.RegularExpressions.Regex(@"\p{IsCJKUnifiedIdeographs}");
            OpenEveryHostPanel();
            var english = HostTexts();
            Assert.Equal(11, english.Count); // a title and a text on the video, the interstitial and three pages; the banner's line
            Assert.All(english, t => Assert.DoesNotMatch(han, t));
            Assert.Contains("Service agreement", english);

            // The panels stay open across the change, and the next tick must bring their texts
            // into the new language.
            Assert.True(Braidly.Engine.Localization.Localizer.SetLanguage(GameLanguage.Chinese));
            Engine.Engine.Tick();
            var chinese = HostTexts();
            // An equal count shows that texts were replaced, not added beside the old ones.
            Assert.Equal(english.Count, chinese.Count);
            Assert.All(chinese, t => Assert.Matches(han, t));
            Assert.Contains("服务协议", chinese);

            // This ad is created after the switch, so its title and description must come in
            // Chinese.
            Create("300001", "7");
            Engine.Engine.Tick();
            Show("300001");
            var native = Util.ParseObject((string?)events.Last().data["nativeAdData"]);
            Assert.Matches(han, (string?)native?["title"]);
            Assert.Matches(han, (string?)native?["desc"]);
        }

        [Fact]
        public void The_rating_page_opens_for_action_1115()
        {
            SDKMgr.ShowFiveStarEvaluation();
            Assert.Contains("Rate", Only(HostPanelKind.Page).Title);
            Engine.Engine.StepSeconds(30f);
            Assert.Single(TestHosts.Desktop.Panels); // stays until the player closes it
        }
    }
}
