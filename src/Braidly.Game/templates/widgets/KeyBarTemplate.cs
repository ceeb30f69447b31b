using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The key bar widget: a frame, the growing "bar", the full "bar1", the slot markers "Image1".. under "cont" and a key icon.</summary>
public static class KeyBarTemplate
{
    public const int MarkerCount = 29;
    private const float Bottom = 28f;
    /// <summary>The key icon's size, and how far its centre stands above the bar's top.</summary>
    public const float IconSize = 72f, IconRise = 6f;
    /// <summary>How far the key icon reaches above the bar's top.</summary>
    public const float IconAbove = IconRise + IconSize / 2;

    public static KeysBar Build(RectTransform root)
    {
        var t = root.Transform;
        var frame = UiKit.Fill("frame", t);
        UiKit.Image(frame, "bar_frame", UiKit.Shade, 34);
        var track = UiKit.Rect("track", t, new Vector2(0.5f, 0), new Vector2(0, Bottom + KeysBar.FullHeight / 2), new Vector2(38, KeysBar.FullHeight));
        UiKit.Image(track, null, new Color(1, 1, 1, 0.18f), 12);
        var bar = Grower("bar", t, null, UiKit.Green);
        var bar1 = Grower("bar1", t, null, UiKit.Gold);
        bar1.SceneObject.SetActive(false);
        var cont = UiKit.Rect("cont", t, new Vector2(0.5f, 0), new Vector2(0, Bottom), new Vector2(38, 0));
        cont.Pivot = new Vector2(0.5f, 0);
        var markers = new List<SceneObject>();
        for (int i = 1; i <= MarkerCount; i++)
        {
            var m = UiKit.Rect("Image" + i, cont.Transform, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(38, 4), active: false);
            UiKit.Image(m, null, new Color(1, 1, 1, 0.55f));
            markers.Add(m.SceneObject);
        }
        UiKit.Icon("key", t, new Vector2(0.5f, 1), new Vector2(0, IconRise), IconSize, "icon_key", UiKit.Gold, "KEY");
        var keys = root.SceneObject.AddComponent<KeysBar>();
        keys.markers.AddRange(markers);
        keys.bar = bar;
        keys.bar1 = bar1;
        keys.cont = cont.SceneObject;
        return keys;
    }

    private static Image Grower(string name, Transform parent, string? texture, Color color)
    {
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 0), new Vector2(0, Bottom), new Vector2(38, 0));
        rt.Pivot = new Vector2(0.5f, 0);
        return UiKit.Image(rt, texture, color, 12);
    }
}
