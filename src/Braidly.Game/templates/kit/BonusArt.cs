using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The cash-out pages' defaults on top of <see cref="UiKit"/>: red and gold on a dark cover, nine-sliced panels and
/// buttons from the shipped interface art ("UI/…"), with rounded rectangles of the same colours where a picture is missing.
/// </summary>
public static class BonusArt
{
    /// <summary>An image of "UI/<paramref name="texture"/>", nine-sliced when <paramref name="sliced"/>; a rounded <paramref name="fallback"/> without the picture.</summary>
    public static Image Art(RectTransform rt, string? texture, Color fallback, bool sliced = false, float radius = 20, bool raycast = false) =>
        UiKit.Image(rt, texture, fallback, radius, raycast, sliced);

    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string? texture, Color fallback,
        bool active = true) =>
        Art(UiKit.Rect(name, parent, anchor, pos, size, active), texture, fallback, false, Math.Min(size.X, size.Y) / 5);

    /// <summary>The page root: fills the main screen and covers it with a dark veil that takes every tap.</summary>
    public static RectTransform PageRoot(string name, Transform? parent) => RectTransform.Of(UiKit.Root(name, parent, UiKit.Cover));

    /// <summary>A nine-sliced window panel.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 pos, Vector2 size, bool active = true) =>
        UiKit.Card(name, parent, pos, size, UiKit.Cream, "panel", 36, active).RectTransform;

    /// <summary>Canvas units kept free above a ribbon title when its window is scaled to fit.</summary>
    private const float RibbonMargin = 12;

    /// <summary>
    /// A ribbon title across the top of a panel, its text kept in the present language from <paramref name="key"/>; half
    /// of it stands above the panel, so the window's fit (<see cref="UiKit.Card"/>) keeps it on screen too.
    /// </summary>
    public static void Title(Transform panel, string key, float width = 420)
    {
        const float height = 96;
        var card = RectTransform.Of(panel.SceneObject);
        panel.Parent?.SceneObject.GetComponent<FitToScreen>()?.Include(card.AnchoredPosition + new Vector2(0, card.SizeDelta.Y / 2), new Vector2(width, height), RibbonMargin);
        var ribbon = UiKit.Rect("title", panel, UiKit.Top, new Vector2(0, 0), new Vector2(width, height));
        Art(ribbon, "panel_header", UiKit.Red, true, 30);
        Caption("text", ribbon.Transform, UiKit.Middle, new Vector2(0, 4), new Vector2(width - 40, 70), key, 40, Color.White, outline: true);
    }

    /// <summary>A sliced button ("btn_green", "btn_yellow", "btn_red", "btn_grey") with the caption of <paramref name="captionKey"/>.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string texture, Color fallback,
        string? captionKey, Action? onClick, bool active = true, int fontSize = 38)
        => captionKey == null
            ? UiKit.Button(name, parent, anchor, pos, size, fallback, onClick, texture, size.Y / 2.4f, active)
            : UiKit.CaptionButton(name, parent, anchor, pos, size, fallback, texture, captionKey, fontSize, onClick, active,
                inset: new Vector2(30, 10), raise: 4, radius: size.Y / 2.4f);

    /// <summary>The video badge in the top right corner of a button.</summary>
    public static void VideoBadge(Transform button) => UiKit.VideoBadge("ad", button, new Vector2(-18, -14), new Vector2(64, 48));

    /// <summary>A round "?" button: a blue disc in a white ring.</summary>
    public static Button Help(Transform parent, Vector2 anchor, Vector2 pos, float size, Action onClick)
    {
        var rt = UiKit.Rect("helpBtn", parent, anchor, pos, new Vector2(size, size));
        Art(rt, null, Color.White, false, size / 2, raycast: true);
        var disc = UiKit.Rect("disc", rt.Transform, UiKit.Middle, Vector2.Zero, new Vector2(size - 10, size - 10));
        Art(disc, null, UiKit.Blue, false, (size - 10) / 2);
        UiKit.Label("label", rt.Transform, UiKit.Middle, new Vector2(0, 2), new Vector2(size, size), "?", (int)(size * 0.55f), Color.White, outline: true);
        var b = rt.SceneObject.AddComponent<Button>();
        b.Clicked += onClick;
        return b;
    }

    /// <summary>The round close cross at the top right of <paramref name="parent"/>.</summary>
    public static Button Close(Transform parent, Action onClick, Vector2 pos, bool active = true) =>
        UiKit.CloseButton("closeBtn", parent, UiKit.TopRight, pos, 80, onClick, active);

    public static Text Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string content, int fontSize, Color color,
        bool outline = false, bool wrap = false, TextAnchor align = TextAnchor.MiddleCenter) =>
        UiKit.Label(name, parent, anchor, pos, size, content, fontSize, color, align, outline, wrap: wrap);

    /// <summary>A text kept in the present language from <paramref name="key"/>, formatted with <paramref name="args"/> when given.</summary>
    public static Text Caption(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string key, int fontSize, Color color,
        bool outline = false, bool wrap = false, TextAnchor align = TextAnchor.MiddleCenter, params object[] args) =>
        UiKit.Caption(name, parent, anchor, pos, size, key, fontSize, color, outline, align, wrap, true, args);
}
