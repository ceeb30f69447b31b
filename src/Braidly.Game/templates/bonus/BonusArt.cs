using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The look of the cash-out pages: red and gold on a dark cover, nine-sliced panels and buttons from the shipped
/// interface art ("UI/…"), with rounded rectangles of the same colours where a picture is missing.
/// </summary>
public static class BonusArt
{
    public static readonly Color Red = Color.FromBytes(0xE8, 0x3A, 0x3A);
    public static readonly Color DeepRed = Color.FromBytes(0xB3, 0x1B, 0x2A);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xD2, 0x4A);
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF3, 0xD6);
    public static readonly Color Cover = new(0.05f, 0.02f, 0.1f, 0.72f);
    public static readonly Vector2 Middle = new(0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), TopRight = new(1, 1);

    public static readonly Padding PanelBorder = new(44, 44, 44, 44), ButtonBorder = new(44, 44, 40, 48), InnerBorder = new(28, 28, 28, 28);
    public static readonly Padding HeaderBorder = new(56, 56, 40, 48), CellBorder = new(36, 36, 60, 36), BarBorder = new(24, 24, 22, 22);

    /// <summary>An image of "UI/<paramref name="texture"/>", sliced when a border is given; a rounded <paramref name="fallback"/> without the picture.</summary>
    public static Image Art(RectTransform rt, string texture, Color fallback, Padding border = default, float radius = 20, bool raycast = false)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        var sprite = texture == null ? null : Sprite.Load("UI/" + texture, border);
        if (sprite != null)
        {
            img.Sprite = sprite;
            if (border != default) img.Type = ImageType.Sliced;
            else img.PreserveAspect = true;
        }
        else
        {
            img.Color = fallback;
            img.CornerRadius = radius;
        }
        img.RaycastTarget = raycast;
        return img;
    }

    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string texture, Color fallback,
        Padding border = default, bool active = true) =>
        Art(UiKit.Rect(name, parent, anchor, pos, size, active), texture, fallback, border, Math.Min(size.X, size.Y) / 5);

    /// <summary>The page root: fills the main screen and covers it with a dark veil that takes every tap.</summary>
    public static RectTransform PageRoot(string name, Transform parent)
    {
        var root = UiKit.Fill(name, parent);
        var veil = root.SceneObject.AddComponent<Image>();
        veil.Color = Cover;
        veil.RaycastTarget = true;
        UiKit.FitWindow(root.SceneObject);
        return root;
    }

    /// <summary>A nine-sliced window panel.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 pos, Vector2 size, bool active = true)
    {
        var rt = UiKit.Rect(name, parent, Middle, pos, size, active);
        parent.SceneObject.GetComponent<FitToScreen>()?.Include(pos, size, UiKit.WindowMargin);
        Art(rt, "panel", Cream, PanelBorder, 36);
        return rt;
    }

    /// <summary>A ribbon title across the top of a panel, its text kept in the present language from <paramref name="key"/>.</summary>
    public static void Title(Transform panel, string key, float width = 420)
    {
        var ribbon = UiKit.Rect("title", panel, Top, new Vector2(0, 0), new Vector2(width, 96));
        Art(ribbon, "panel_header", Red, HeaderBorder, 30);
        Caption("text", ribbon.Transform, Middle, new Vector2(0, 4), new Vector2(width - 40, 70), key, 40, Color.White, outline: true);
    }

    /// <summary>A sliced button ("btn_green", "btn_yellow", "btn_red", "btn_grey") with the caption of <paramref name="captionKey"/>.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string texture, Color fallback,
        string captionKey, Action onClick, bool active = true, int fontSize = 38)
    {
        var rt = UiKit.Rect(name, parent, anchor, pos, size, active);
        Art(rt, texture, fallback, ButtonBorder, size.Y / 2.4f, raycast: true);
        var b = rt.SceneObject.AddComponent<Button>();
        if (onClick != null) b.Clicked += onClick;
        if (captionKey != null)
            Caption("label", rt.Transform, Middle, new Vector2(0, 4), size - new Vector2(30, 10), captionKey, fontSize, Color.White, outline: true);
        return b;
    }

    /// <summary>The video badge in the top right corner of a button.</summary>
    public static void VideoBadge(Transform button) =>
        Picture("ad", button, TopRight, new Vector2(-18, -14), new Vector2(64, 48), "badge_video", UiKit.Badge);

    /// <summary>A round "?" button: a blue disc in a white ring.</summary>
    public static Button Help(Transform parent, Vector2 anchor, Vector2 pos, float size, Action onClick)
    {
        var rt = UiKit.Rect("helpBtn", parent, anchor, pos, new Vector2(size, size));
        Art(rt, null, Color.White, default, size / 2, raycast: true);
        var disc = UiKit.Rect("disc", rt.Transform, Middle, Vector2.Zero, new Vector2(size - 10, size - 10));
        Art(disc, null, UiKit.Blue, default, (size - 10) / 2);
        UiKit.Label("label", rt.Transform, Middle, new Vector2(0, 2), new Vector2(size, size), "?", (int)(size * 0.55f), Color.White, outline: true);
        var b = rt.SceneObject.AddComponent<Button>();
        b.Clicked += onClick;
        return b;
    }

    /// <summary>The round close cross at the top right of <paramref name="parent"/>.</summary>
    public static Button Close(Transform parent, Action onClick, Vector2 pos, bool active = true)
    {
        var rt = UiKit.Rect("closeBtn", parent, TopRight, pos, new Vector2(80, 80), active);
        Art(rt, "btn_close", Color.FromBytes(0x55, 0x44, 0x66), default, 40, raycast: true);
        var b = rt.SceneObject.AddComponent<Button>();
        b.Clicked += onClick;
        return b;
    }

    public static Text Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string content, int fontSize, Color color,
        bool outline = false, bool wrap = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiKit.Label(name, parent, anchor, pos, size, content, fontSize, color, align, outline);
        t.Wrap = wrap;
        return t;
    }

    /// <summary>A text kept in the present language from <paramref name="key"/>, formatted with <paramref name="args"/> when given.</summary>
    public static Text Caption(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string key, int fontSize, Color color,
        bool outline = false, bool wrap = false, TextAnchor align = TextAnchor.MiddleCenter, params object[] args)
    {
        var t = Text(name, parent, anchor, pos, size, "", fontSize, color, outline, wrap, align);
        t.SceneObject.AddComponent<LocalizedText>().SetKey(key, args);
        return t;
    }
}
