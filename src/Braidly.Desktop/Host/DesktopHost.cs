using Braidly.Game;
using System.Text.Json.Nodes;
using Braidly.Engine;
using Braidly.Engine.Localization;

namespace Braidly.Desktop.Host
{
    /// <summary>
    /// What the native host would do, answered on a desktop build: toasts, test advertisements, agreement and
    /// rating pages and vibration (a short shake of the view). Results go back through the bridge's result event as
    /// the host's would. Runs on the main thread, one <see cref="Tick"/> per frame (the SDK host object drives it).
    /// Its <see cref="Panels"/> are drawn as UI windows above every screen (<see cref="Windows"/>): a full-window
    /// panel takes every tap and drag while it is up, and its close cross is a button there.
    /// </summary>
    public sealed class DesktopHost : IHostStandIn
    {
        public const float ToastSeconds = 2f, VideoSeconds = 5f, InterstitialSeconds = 3f, ShakeSeconds = 0.3f;
        public const string AdBanner = "1", AdStaticInterstitial = "2", AdRewardedVideo = "4", AdNative = "7", AdInterstitialVideo = "8";
        /// <summary>"ret" of a show result: shown, closed early, watched to the end.</summary>
        public const int RetShown = 1, RetClosedEarly = 2, RetWatched = 3;

        readonly Action<int, string> raiseEvent;
        readonly List<HostPanel> panels = new List<HostPanel>();
        readonly Dictionary<string, string> adTypes = new Dictionary<string, string>();
        readonly Queue<Action> nextFrame = new Queue<Action>();

        /// <param name="raiseEvent">raises ("action", code, data) on the bridge</param>
        public DesktopHost(Action<int, string> raiseEvent)
        {
            this.raiseEvent = raiseEvent;
            Windows = new HostPanelWindows(this);
        }

        /// <summary>The panels as UI windows.</summary>
        public HostPanelWindows Windows { get; }

        /// <summary>A panel covers the whole window (a test video, an interstitial or a page): the game beneath gets no pointer input.</summary>
        public bool HoldsPointer => panels.Any(p => p.CoversWindow);

        /// <summary>The stand-in of the running desktop bridge, or null (Android build, before start-up).</summary>
        public static DesktopHost? Current => HostStandIn.Current as DesktopHost;

        /// <summary>Makes the desktop bridge use this stand-in (the desktop app and the tests call it once).</summary>
        public static void Install()
        {
            HostStandIn.Create = raise => new DesktopHost(raise);
            BannerSpace.Measure = () => Current?.BannerFraction ?? 0f;
        }

        /// <summary>The banner's height as a fraction of the window's, 0 while none shows.</summary>
        public float BannerFraction
        {
            get
            {
                var banner = panels.FirstOrDefault(p => p.Kind == HostPanelKind.Banner);
                int height = Engine.Screen.Height;
                return banner == null || height <= 0 ? 0f : banner.Bounds(Engine.Screen.Width, height).Height / height;
            }
        }

        public bool Owns(SceneObject? hit) => Windows.Owns(hit);

        /// <summary>Panels on screen, bottom first.</summary>
        public IReadOnlyList<HostPanel> Panels => panels;

        /// <summary>Handles the actions a host answers; false for an action the stand-in has nothing to do for.</summary>
        public bool Handle(int id, string text)
        {
            switch (id)
            {
                case (int)platActionID.actionShowToast: ShowToast(text); return true;
                case (int)platActionID.actionShockPhone: Vibrate(); return true;
                case (int)platActionID.action_CreateAdvert: CreateAdvert(text); return true;
                case (int)platActionID.action_ShowAdvert: ShowAdvert(text); return true;
                case (int)platActionID.action_RemoveAdvert: RemoveAdvert(text); return true;
                case SDKMgr.ActionShowAgreement: ShowAgreement(text); return true;
                case SDKMgr.ActionFiveStarEvaluation: Open(new HostPanel(HostPanelKind.Page, "host.rate.title", "host.rate.text", float.PositiveInfinity)); return true;
                default: return false;
            }
        }

        public void ShowToast(string text)
        {
            panels.RemoveAll(p => p.Kind == HostPanelKind.Toast);
            Open(HostPanel.Toast(text, ToastSeconds));
        }

        public void Vibrate()
        {
            Common.SafeCall(() => Braidly.Engine.Engine.Backend.Window.Shake(ShakeSeconds));
        }

        /// <summary>Called each frame: answers queued for this frame, countdowns, the windows of the panels.</summary>
        public void Tick(float seconds)
        {
            for (int n = nextFrame.Count; n > 0; n--) nextFrame.Dequeue()();
            foreach (var panel in panels.ToArray())
            {
                if (float.IsInfinity(panel.SecondsLeft)) continue;
                panel.SecondsLeft -= seconds;
                if (panel.SecondsLeft <= 0) End(panel, true);
            }
            Windows.Sync(panels);
        }

        /// <summary>The player closed <paramref name="panel"/> (the cross, or a key of the desktop app).</summary>
        public void Close(HostPanel panel)
        {
            if (panel != null && panel.Closable && panels.Contains(panel)) End(panel, false);
        }

        void CreateAdvert(string text)
        {
            var request = Util.ParseObject(text);
            string placement = Util.JsonData<string>(request, "placementId") ?? "";
            string adType = Util.JsonData<string>(request, "appAdTypes") ?? "";
            adTypes[placement] = adType;
            var answer = new JsonObject
            {
                ["ret"] = 1,
                ["placementId"] = placement,
                ["adType"] = adType,
                ["callbackExtra"] = Util.JsonData<string>(request, "appExtra") ?? "",
            };
            nextFrame.Enqueue(() => raiseEvent((int)platActionID.event_CreateAdvert, answer.ToJsonString()));
        }

        void ShowAdvert(string text)
        {
            string placement = Util.JsonData<string>(Util.ParseObject(text), "placementId") ?? "";
            adTypes.TryGetValue(placement, out string? adType);
            switch (adType)
            {
                case AdRewardedVideo:
                    Open(new HostPanel(HostPanelKind.RewardedVideo, "host.video.title", "host.video.text", VideoSeconds, placement),
                        (panel, toTheEnd) => ShowResult(panel.PlacementId, toTheEnd ? RetWatched : RetClosedEarly));
                    break;
                case AdStaticInterstitial:
                case AdInterstitialVideo:
                    Open(new HostPanel(HostPanelKind.Interstitial, "host.interstitial.title", "host.interstitial.text", InterstitialSeconds, placement),
                        (panel, _) => ShowResult(panel.PlacementId, RetShown));
                    break;
                case AdBanner:
                    panels.RemoveAll(p => p.Kind == HostPanelKind.Banner && p.PlacementId == placement);
                    Open(new HostPanel(HostPanelKind.Banner, null, "host.banner", float.PositiveInfinity, placement));
                    ShowResult(placement, RetShown);
                    break;
                case AdNative:
                    var native = new JsonObject { ["title"] = Localizer.Get("host.native.title"), ["desc"] = Localizer.Get("host.native.desc"), ["icon"] = "", ["img"] = "" };
                    ShowResult(placement, RetShown, native.ToJsonString());
                    break;
                default:
                    ShowResult(placement, RetShown);
                    break;
            }
        }

        void RemoveAdvert(string text)
        {
            string placement = Util.JsonData<string>(Util.ParseObject(text), "placementId") ?? "";
            panels.RemoveAll(p => p.Kind == HostPanelKind.Banner && p.PlacementId == placement);
        }

        void ShowAgreement(string text)
        {
            bool privacy = text != null && text.Contains('2');
            Open(privacy
                ? new HostPanel(HostPanelKind.Page, "host.privacy.title", "host.privacy.text", float.PositiveInfinity)
                : new HostPanel(HostPanelKind.Page, "host.agreement.title", "host.agreement.text", float.PositiveInfinity));
        }

        void ShowResult(string placement, int ret, string? nativeAdData = null)
        {
            var answer = new JsonObject { ["ret"] = ret, ["placementId"] = placement };
            if (nativeAdData != null) answer["nativeAdData"] = nativeAdData;
            raiseEvent((int)platActionID.event_ShowAdvert, answer.ToJsonString());
        }

        void Open(HostPanel panel, Action<HostPanel, bool>? onEnd = null)
        {
            panel.onEnd = onEnd;
            panels.Add(panel);
            Windows.Sync(panels); // up in the frame it was asked for, before the next tap
        }

        void End(HostPanel panel, bool timedOut)
        {
            if (!panels.Remove(panel)) return;
            panel.onEnd?.Invoke(panel, timedOut);
        }
    }

}
