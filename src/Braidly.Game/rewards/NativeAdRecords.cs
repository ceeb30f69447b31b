using System.Text.Json.Nodes;

namespace Braidly.Game
{
    /// <summary>A rectangle in screen pixels, x from the left edge and y from the top edge.</summary>
    public struct AdRect
    {
        public float x, y, width, height;

        public AdRect(float x, float y, float width, float height)
        {
            this.x = x;
            this.y = y;
            this.width = width;
            this.height = height;
        }

        public JsonObject ToJson() => AdMgr.GetRectData(x, y, width, height);

        public override string ToString() => ToJson().ToJsonString();
    }

    /// <summary>The screen rectangles of a native placement: the whole panel and its picture.</summary>
    public sealed class NativeRect
    {
        public AdRect rect;
        public AdRect videoRect;
    }

    /// <summary>The fields of a native advertisement.</summary>
    public sealed class NativeAdData
    {
        public string title = "";
        public string desc = "";
        public string icon = "";
        public string img = "";

        public static NativeAdData From(JsonObject? data) => new NativeAdData
        {
            title = Util.JsonData<string>(data, "title") ?? "",
            desc = Util.JsonData<string>(data, "desc") ?? "",
            icon = Util.JsonData<string>(data, "icon") ?? "",
            img = Util.JsonData<string>(data, "img") ?? "",
        };
    }
}
