using System.Text.Json.Nodes;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game
{
    /// <summary>
    /// A panel that places a native advertisement on screen: it hands its screen rectangles to the host, hides the
    /// banner while it shows, and fills its title, description and picture from the host's ad data.
    /// </summary>
    public class UINativeAd : Behaviour
    {
        public const float ReferenceWidth = 750f;

        public Image? adIcon;
        public Image? adImage;
        public Text? adTitle;
        public Text? adDesc;
        public NativeRect nativeRect = new NativeRect();
        public bool needResumeBanner;
        public string curNativeId = "";

        static readonly NativeAdData Placeholder = new NativeAdData
        {
            title = "Braidly",
            desc = "Untangle the ropes, one pin at a time.",
            icon = "",
            img = "",
        };

        bool listening;

        public void ShowNativeAd(string adunitId)
        {
            Init();
            needResumeBanner = false;
            AdMgr.Ins.nativeRects[adunitId] = nativeRect;
            ClearNativePanel();
            if (curNativeId.Length > 0 && curNativeId != adunitId) HideNativeAd(curNativeId);
            AdMgr.Ins.ShowNative(adunitId);
            curNativeId = adunitId;
            if (AdMgr.Ins.IsBannerShowed)
            {
                needResumeBanner = true;
                AdMgr.Ins.HideBanner(AdMgr.BannerId);
            }
        }

        /// <summary>Listens for the ad data (once per panel) and computes the panel's screen rectangles.</summary>
        public void Init()
        {
            if (!listening)
            {
                EventMgr.Ins.AddEventListener<JsonObject>(CustomEvent.ShowNative, OnNativeCall);
                listening = true;
            }
            int width = Screen.Width, height = Screen.Height;
            Debuger.Log("nativeAd Screen W:" + width + " H:" + height);
            nativeRect.rect = ScreenRectOf(SceneObject, width, height);
            if (adImage != null) nativeRect.videoRect = ScreenRectOf(adImage.SceneObject, width, height);
            Debuger.Log("nativeAd clickrect:" + nativeRect.rect);
            Debuger.Log("videoRect clickrect:" + nativeRect.videoRect);
        }

        /// <summary>The screen rectangle of a widget laid out on the 750-unit-wide canvas, y from the top edge.</summary>
        public static AdRect ScreenRectOf(SceneObject widget, int screenWidth, int screenHeight)
        {
            float s = screenWidth / ReferenceWidth;
            Vector2 size = RectTransform.Of(widget).Size;
            Vector3 local = widget.Transform.LocalPosition;
            return new AdRect(
                s * local.X + (screenWidth - s * size.X) * 0.5f,
                (screenHeight - s * size.Y) * 0.5f - s * local.Y,
                s * size.X,
                s * size.Y);
        }

        public void ClearNativePanel()
        {
            if (adImage != null)
            {
                adImage.SceneObject.SetActive(false);
                adImage.Sprite = null;
            }
            SceneObject.SetActive(false);
        }

        public void HideNativeAd(string adunitId)
        {
            AdMgr.Ins.HideNative(adunitId);
            curNativeId = "";
            ClearNativePanel();
            if (needResumeBanner) AdMgr.Ins.ShowBanner(AdMgr.BannerId);
        }

        /// <summary>The host's native ad result: fills the panel when it is for the current placement.</summary>
        public void OnNativeCall(JsonObject? data)
        {
            NativeAdData ad;
            if (data != null && data.ContainsKey("placementId"))
            {
                Debuger.Log("openedXXXXXXXXXXXXXXXXXonGameNativeAdBack === " + data.ToJsonString());
                if (Util.JsonData<string>(data, "placementId") != curNativeId) return;
                ad = NativeAdData.From(Util.ParseObject(Util.JsonData<string>(data, "nativeAdData")));
            }
            else
            {
                Debuger.Log("openedXXXXXXXXXXXXXXXXXonGameNativeAdBack === null");
                ad = Placeholder;
            }
            SceneObject.SetActive(true);
            adImage?.SceneObject.SetActive(true);
            if (adTitle != null) adTitle.Content = ad.title;
            if (adDesc != null) adDesc.Content = ad.desc;
            DownloadImage(adImage, ad.img);
        }

        /// <summary>Fetches the picture at <paramref name="url"/> into <paramref name="img"/>; on an error the image stays empty.</summary>
        public void DownloadImage(Image? img, string url)
        {
            if (img == null || string.IsNullOrEmpty(url)) return;
            AdImageCache.Fetch(url, texture =>
            {
                if (texture == null || img.IsDestroyed) return;
                img.Sprite = new Sprite(texture, new UiRect(0, 0, texture.Width, texture.Height));
            });
        }

        protected override void OnDestroy()
        {
            if (listening) EventMgr.Ins.RemoveEventListener<JsonObject>(CustomEvent.ShowNative, OnNativeCall);
            listening = false;
        }
    }
}
