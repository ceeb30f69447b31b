using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The one builder of the screen templates: the palette, the anchors, rectangles, images, panels, texts, captions,
/// buttons, window roots, backdrops and cards. Images use the texture "UI/&lt;name&gt;" when it is shipped and a plain
/// rounded rectangle of the given colour otherwise. <see cref="WindowKit"/> (the windows), <see cref="WindowParts"/>
/// (the skin, chest and challenge lists) and <see cref="BonusArt"/> (the cash-out pages) give their screens' defaults
/// on top of it.
/// </summary>
public static class UiKit
{
    // Anchors and pivots: fractions of the parent's rectangle from its bottom left.
    public static readonly Vector2 Middle = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = new(0, 0), BottomRight = new(1, 0);

    // The palette: the windows' ink, paper and accents, the skin and challenge lists' lilac and grey, the cash-out pages' reds and gold.
    public static readonly Color Ink = Color.FromBytes(0x3A, 0x2E, 0x5C);
    public static readonly Color Paper = Color.FromBytes(0xFF, 0xFB, 0xF2);
    public static readonly Color Accent = Color.FromBytes(0xFF, 0x8A, 0x3D);
    public static readonly Color Green = Color.FromBytes(0x3C, 0xC4, 0x7A);
    public static readonly Color Blue = Color.FromBytes(0x4A, 0x90, 0xE8);
    public static readonly Color Purple = Color.FromBytes(0x8E, 0x6C, 0xE8);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3A);
    public static readonly Color Badge = Color.FromBytes(0xF0, 0x3E, 0x4E);
    public static readonly Color Shade = new(0.12f, 0.08f, 0.22f, 0.55f);
    public static readonly Color Outline = new(0.16f, 0.1f, 0.3f, 0.85f);
    public static readonly Color Soft = Color.FromBytes(0xEE, 0xE8, 0xF8);
    public static readonly Color Muted = Color.FromBytes(0x8A, 0x80, 0xA0);
    public static readonly Color Lilac = Color.FromBytes(0xF1, 0xEA, 0xFF);
    public static readonly Color Grey = Color.FromBytes(0xA8, 0xA2, 0xB8);
    public static readonly Color Red = Color.FromBytes(0xE8, 0x3A, 0x3A);
    public static readonly Color DeepRed = Color.FromBytes(0xB3, 0x1B, 0x2A);
    public static readonly Color PacketGold = Color.FromBytes(0xFF, 0xD2, 0x4A);
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF3, 0xD6);
    /// <summary>The shade under the windows' cards, the darker one under the skin, chest and challenge lists, the cash-out pages' veil.</summary>
    public static readonly Color WindowShade = new(0.06f, 0.04f, 0.12f, 0.78f), ListShade = new(0.06f, 0.04f, 0.12f, 0.86f);
    public static readonly Color Cover = new(0.05f, 0.02f, 0.1f, 0.72f);

    /// <summary>A new child with a rectangle anchored at <paramref name="anchor"/> (fractions of the parent), placed at <paramref name="pos"/> from it.</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 anchor, Vector2 pos, Vector2 size, bool active = true)
    {
        var o = new SceneObject(name, parent);
        var rt = RectTransform.Of(o);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        if (!active) o.SetActive(false);
        return rt;
    }

    /// <summary>A child that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform? parent)
    {
        var rt = RectTransform.Of(new SceneObject(name, parent));
        rt.Stretch();
        return rt;
    }

    /// <summary>Nine-slice borders of the shipped stretchable pictures (pixels; the UI art's README lists them).</summary>
    private static readonly Dictionary<string, Padding> SliceBorders = new()
    {
        ["panel"] = new(44, 44, 44, 44), ["panel_inner"] = new(28, 28, 28, 28), ["panel_header"] = new(56, 56, 40, 48),
        ["btn_green"] = new(44, 44, 40, 48), ["btn_yellow"] = new(44, 44, 40, 48), ["btn_red"] = new(44, 44, 40, 48),
        ["btn_grey"] = new(44, 44, 40, 48), ["bar_frame"] = new(24, 24, 22, 22), ["bar_fill"] = new(18, 18, 16, 16),
        ["bar_fill_green"] = new(18, 18, 16, 16), ["bubble"] = new(40, 40, 40, 60), ["dim"] = new(4, 4, 4, 4),
        ["signin_cell"] = new(36, 36, 60, 36), ["signin_cell_today"] = new(36, 36, 60, 36),
    };

    /// <summary>
    /// An image of the texture "UI/<paramref name="texture"/>", stretched by its nine-slice borders (when it has them and
    /// <paramref name="sliced"/> does not say otherwise) or kept in proportion, or a rounded rectangle of
    /// <paramref name="color"/> when the texture is missing.
    /// </summary>
    public static Image Image(RectTransform rt, string? texture, Color color, float radius = 0, bool raycast = false, bool? sliced = null)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        bool slice = texture != null && SliceBorders.ContainsKey(texture) && sliced != false;
        var sprite = texture == null ? null : Sprite.Load("UI/" + texture, slice ? SliceBorders[texture] : default);
        if (sprite != null)
        {
            img.Sprite = sprite;
            if (slice) img.Type = ImageType.Sliced;
            else img.PreserveAspect = true;
        }
        else
        {
            img.Color = color;
            img.CornerRadius = radius;
        }
        img.RaycastTarget = raycast;
        return img;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 24, string? texture = null, bool active = true) =>
        Image(Rect(name, parent, anchor, pos, size, active), texture, color, radius);

    /// <summary>A text of its own words (a number, a name); one line unless <paramref name="wrap"/>, outlined in the kit's ink when <paramref name="outline"/>.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string content, int fontSize,
        Color color, TextAnchor align = TextAnchor.MiddleCenter, bool outline = false, bool active = true, bool wrap = false)
    {
        var t = Rect(name, parent, anchor, pos, size, active).SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        t.Wrap = wrap;
        t.RaycastTarget = false;
        if (outline)
        {
            t.OutlineColor = Outline;
            t.OutlineWidth = Math.Max(2f, fontSize / 14f);
        }
        return t;
    }

    /// <summary>A button: a coloured (or textured) body that takes the pointer and runs <paramref name="onClick"/>.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Action? onClick,
        string? texture = null, float radius = -1, bool active = true)
    {
        var rt = Rect(name, parent, anchor, pos, size, active);
        Image(rt, texture, color, radius < 0 ? Math.Min(size.X, size.Y) / 2.6f : radius, raycast: true);
        var b = rt.SceneObject.AddComponent<Button>();
        if (onClick != null) b.Clicked += onClick;
        return b;
    }

    /// <summary>
    /// A button with the caption of <paramref name="key"/> over it: white and outlined unless <paramref name="textColor"/>
    /// is given, in the button's rectangle less <paramref name="inset"/>, raised by <paramref name="raise"/>.
    /// </summary>
    public static Button CaptionButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, string? texture,
        string key, int fontSize, Action? onClick, bool active = true, Vector2 inset = default, float raise = 0, Color? textColor = null, float radius = -1)
    {
        var b = Button(name, parent, anchor, pos, size, color, onClick, texture, radius, active);
        Caption("label", b.Transform, Middle, new Vector2(0, raise), size - inset, key, fontSize, textColor ?? Color.White, outline: textColor == null);
        return b;
    }

    /// <summary>The round close cross of a window or page ("UI/btn_close"; a red disc with a cross without it).</summary>
    public static Button CloseButton(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, Action onClick, bool active = true)
    {
        var b = Button(name, parent, anchor, pos, new Vector2(size, size), Badge, onClick, "btn_close", size / 2, active);
        if (b.GetComponent<Image>() is { Sprite: null })
            Label("x", b.Transform, Middle, new Vector2(0, 2), new Vector2(size, size), "✕", (int)(size / 2), Color.White);
        return b;
    }

    /// <summary>The "video" badge ("UI/badge_video") in the top right corner of a button that plays a rewarded video.</summary>
    public static Image VideoBadge(string name, Transform button, Vector2 pos, Vector2 size)
    {
        var badge = Panel(name, button, TopRight, pos, size, Badge, size.Y / 3, "badge_video");
        if (badge.Sprite == null) Label("txt", badge.Transform, Middle, new Vector2(3, 0), size, "▶", (int)(size.Y * 0.44f), Color.White);
        return badge;
    }

    /// <summary>A small round badge with a number, as on the skin and challenge buttons.</summary>
    public static Image Dot(string name, Transform parent, Vector2 pos, float size = 34, bool active = false) =>
        Panel(name, parent, new Vector2(1, 1), pos, new Vector2(size, size), Badge, size / 2, active: active);

    /// <summary>An icon of the texture "UI/<paramref name="texture"/>"; without it a disc of <paramref name="color"/> with a short caption.</summary>
    public static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, string? texture, Color color, string? fallback)
    {
        var img = Image(Rect(name, parent, anchor, pos, new Vector2(size, size)), texture, color, size / 2);
        if (img.Sprite == null && fallback != null)
            Label("caption", img.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(size, size), fallback, (int)(size * 0.3f), Ink);
        return img;
    }

    /// <summary>A caption whose text follows the language: the text of <paramref name="key"/>, formatted with <paramref name="args"/> when given.</summary>
    public static Text Caption(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string key, int fontSize, Color color,
        bool outline = false, TextAnchor align = TextAnchor.MiddleCenter, bool wrap = false, bool active = true, params object[] args)
    {
        var t = Label(name, parent, anchor, pos, size, "", fontSize, color, align, outline, active, wrap);
        t.SceneObject.AddComponent<Braidly.Engine.Localization.LocalizedText>().SetKey(key, args);
        return t;
    }

    public static Vector2 Anchor(float x, float y) => new(x, y);

    /// <summary>
    /// The root of a window or page: fills its parent, with a <paramref name="veil"/> of its own when given (which takes
    /// every tap meant for the screen beneath), and fits the cards built on it into any window shape, clear of the
    /// banner (<see cref="FitWindow"/>).
    /// </summary>
    public static SceneObject Root(string name, Transform? parent, Color? veil = null)
    {
        var root = new SceneObject(name, parent);
        RectTransform.Of(root).Stretch();
        if (veil is Color color)
        {
            var image = root.AddComponent<Image>();
            image.Color = color;
            image.RaycastTarget = true;
        }
        FitWindow(root);
        return root;
    }

    /// <summary>
    /// A backdrop of <paramref name="color"/> over the whole window under a window's card, taking every tap meant for
    /// the screen beneath; it keeps covering the whole window when the window is fitted.
    /// </summary>
    public static Image Backdrop(string name, Transform root, Color color)
    {
        var backdrop = Image(Fill(name, root), null, color, raycast: true);
        FitWindow(root.SceneObject, backdrop.RectTransform);
        return backdrop;
    }

    /// <summary>
    /// A window's card in the middle of its <paramref name="root"/>: a panel of <paramref name="color"/> (or of the
    /// texture "UI/<paramref name="texture"/>"), which the root's fit keeps on screen with a margin.
    /// </summary>
    public static Image Card(string name, Transform root, Vector2 pos, Vector2 size, Color color, string? texture = null, float radius = 40, bool active = true)
    {
        root.SceneObject.GetComponent<FitToScreen>()?.Include(pos, size, WindowMargin);
        return Panel(name, root, Middle, pos, size, color, radius, texture, active);
    }

    /// <summary>Canvas units kept free around a window's card when the window is scaled to fit.</summary>
    public const float WindowMargin = 40;

    /// <summary>
    /// Makes a full-window root fit its card into any window shape and keep clear of the banner, its
    /// <paramref name="backdrop"/> still covering the whole window; the cards built on it tell it their size.
    /// </summary>
    public static FitToScreen FitWindow(SceneObject root, RectTransform? backdrop = null)
    {
        var fit = root.GetComponent<FitToScreen>() ?? root.AddComponent<FitToScreen>();
        fit.BottomReserve = BannerSpace.Fraction;
        if (backdrop != null) fit.Backdrop = backdrop;
        return fit;
    }
}
