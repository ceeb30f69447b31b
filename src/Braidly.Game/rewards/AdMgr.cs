using System.Collections;
using System.Text.Json.Nodes;
using Braidly.Engine;

namespace Braidly.Game
{
    /// <summary>
    /// One operation per kind of advertisement for the screens. Every advertisement is created first and shown once
    /// its creation succeeded; videos are guarded against double taps, interstitials have a cool-down.
    /// </summary>
    public sealed class AdMgr
    {
        /// <summary>The placement of every banner of the game, and of the interstitial shown on leaving the settings, skin or challenge screen.</summary>
        public const string BannerId = "200001", CloseInterstitialId = "400002";
        public const string KindBanner = "1", KindStaticInterstitial = "2", KindVideo = "4", KindNative = "7", KindInterstitialVideo = "8";
        /// <summary>"ret" codes of a show result.</summary>
        public const int ShowShown = 1, ShowSuspended = 2, ShowWatched = 3, ShowNotReady = 6;
        /// <summary>Localisation keys of the toasts of a video that did not play.</summary>
        public const string VideoSuspended = "toast.videoSuspended", VideoNotReady = "toast.videoNotReady";

        public static AdMgr Ins => GameSession.Current.AdMgr ??= new AdMgr();

        public readonly Dictionary<string, NativeRect> nativeRects = new Dictionary<string, NativeRect>();
        public bool clickedVideo;
        public bool isNativeShowed;
        public long LastShowInterTime;

        /// <summary>A banner is wanted on screen (follows the last show/hide call, not what the host displays).</summary>
        public bool IsBannerShowed { get; set; }

        static GFW_Advert Advert => GameSDK.ModuleMgr.Module<GFW_Advert>();

        /// <summary>
        /// Plays a rewarded video; <paramref name="callback"/> runs when it was watched to the end, <paramref name="notWatched"/>
        /// when it ended otherwise (closed early, not ready, not created). False when the request was ignored (a second
        /// one within a second), in which case neither runs.
        /// </summary>
        public bool ShowVideoAd(string adunitId, Action? callback, string module = "", Action? notWatched = null)
        {
            if (clickedVideo) return false;
            clickedVideo = true;
            MonoStub.Ins.StartSequence(ClearClickedVideo());
            SDKMgr.SendMutiParamEvent(module ?? "", "playVideo", new List<object> { adunitId });
            ShowAd(adunitId, KindVideo, (code, id, obj) =>
            {
                Debuger.Log("播放视频广告结果 : " + id + ":" + code);
                switch (code)
                {
                    case ShowSuspended: GameLanguage.Toast(VideoSuspended); notWatched?.Invoke(); break;
                    case ShowNotReady: GameLanguage.Toast(VideoNotReady); notWatched?.Invoke(); break;
                    case ShowWatched: callback?.Invoke(); break;
                }
            }, notWatched);
            return true;
        }

        IEnumerator ClearClickedVideo()
        {
            yield return new WaitRealSeconds(1f);
            clickedVideo = false;
        }

        public void ShowBanner(string adunitId)
        {
            Debuger.Log("showBanner>>>>>>");
            IsBannerShowed = true;
            ShowAd(adunitId, KindBanner, (code, id, obj) =>
            {
                // A banner that arrives after it was hidden is removed again.
                if (code == ShowShown && !IsBannerShowed) HideBanner(BannerId);
            });
        }

        public void HideBanner(string adunitId)
        {
            Debuger.Log("hideBanner>>>>>>");
            Advert.RemoveAdvert(adunitId, null);
            IsBannerShowed = false;
        }

        /// <summary>An interstitial video, at most one per <see cref="SwMgr.interstitialVideoGap"/> seconds.</summary>
        public void ShowInterstitialAd(string adunitId)
        {
            long now = Util.getNowTime();
            if (now - LastShowInterTime < SwMgr.Ins.interstitialVideoGap * 1000L)
            {
                Debuger.Log("InterstitialAd Cooling");
                return;
            }
            LastShowInterTime = now;
            Debuger.Log("ShowInterstitialAd");
            ShowAd(adunitId, KindInterstitialVideo, (code, id, obj) =>
            {
                if (code == ShowShown) Debuger.Log("播放插屏视频");
            });
        }

        public void ShowStaticInterstitialAd(string adunitId)
        {
            ShowAd(adunitId, KindStaticInterstitial, (code, id, obj) =>
            {
                if (code == ShowShown) Debuger.Log("播放静态插屏");
            });
        }

        public void ShowNative(string adunitId)
        {
            isNativeShowed = true;
            ShowAd(adunitId, KindNative, (code, id, obj) =>
            {
                Debuger.Log("nativeback " + code + " id:" + id + " data:" + obj?.ToJsonString());
                if (code != ShowShown) return;
                if (isNativeShowed) EventMgr.Ins.DispachEvent(CustomEvent.ShowNative, obj);
                else HideNative(id);
            });
        }

        public void HideNative(string adunitId)
        {
            Advert.RemoveAdvert(adunitId, null);
            isNativeShowed = false;
        }

        /// <summary>Creates the advertisement, then shows it with its display parameters once the creation succeeded.</summary>
        public void ShowAd(string adunitId, string adType, ShowAdvertFunc showAdvert, Action? notCreated = null)
        {
            Advert.CreateAdvert(adunitId, (ret, id, type, extra, obj) =>
            {
                Debuger.Log("CreateAd statue " + (ret ? "True" : "False"));
                if (!ret)
                {
                    notCreated?.Invoke();
                    return;
                }
                JsonObject adInfo = GetParamDataById(adunitId, adType);
                Debuger.Log("CreateAdSuc " + adunitId + " data:" + adInfo.ToJsonString());
                Advert.ShowAdvert(adunitId, adInfo, showAdvert);
            }, adType, "", "");
        }

        public JsonObject GetParamDataById(string adId, string adType)
        {
            switch (adType)
            {
                case KindBanner:
                    return new JsonObject { ["rect"] = GetRectData(72, 0, 576, 0), ["fitMode"] = 1 };
                case KindNative:
                    nativeRects.TryGetValue(adId, out NativeRect? rects);
                    rects ??= new NativeRect();
                    return new JsonObject { ["rect"] = rects.rect.ToJson(), ["videoRect"] = rects.videoRect.ToJson(), ["fitMode"] = 2, ["isNeedDebug"] = 1 };
                default:
                    return new JsonObject();
            }
        }

        public static JsonObject GetRectData(float x, float y, float width, float height) =>
            new JsonObject { ["x"] = x, ["y"] = y, ["width"] = width, ["height"] = height };

    }
}
