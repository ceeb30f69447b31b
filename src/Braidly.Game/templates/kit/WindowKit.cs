using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The windows' defaults on top of <see cref="UiKit"/>: the shaded root, the card with its shadow, captions in the middle, icons.</summary>
internal static class WindowKit
{
    /// <summary>The window's root: fills its parent, carries a shade that takes every tap meant for the scene below.</summary>
    public static SceneObject Root(string name, Transform? parent)
    {
        var root = UiKit.Root(name, parent);
        UiKit.Backdrop("bg", root.Transform, UiKit.WindowShade);
        return root;
    }

    /// <summary>The window's card: the shipped nine-sliced panel (as on the reward pages) with a soft shadow.</summary>
    public static Transform Card(Transform root, Vector2 pos, Vector2 size, string name = "panel")
    {
        UiKit.Panel(name + "_shadow", root, UiKit.Middle, pos + new Vector2(0, -10), size, new Color(0.1f, 0.05f, 0.2f, 0.35f), 40);
        var card = UiKit.Card(name, root, pos, size, UiKit.Paper, "panel");
        card.RaycastTarget = true;
        return card.Transform;
    }


    /// <summary>A text kept in the present language from <paramref name="key"/>.</summary>
    public static Text Caption(string name, Transform parent, Vector2 pos, Vector2 size, string key, int fontSize, Color color,
        bool outline = false, TextAnchor align = TextAnchor.MiddleCenter, bool wrap = false, bool active = true) =>
        UiKit.Caption(name, parent, UiKit.Middle, pos, size, key, fontSize, color, outline, align, wrap, active);

    /// <summary>A button with a centred caption.</summary>
    public static Button CaptionButton(string name, Transform parent, Vector2 pos, Vector2 size, Color color, string key, int fontSize,
        Action onClick, bool active = true, Color? textColor = null) =>
        UiKit.CaptionButton(name, parent, UiKit.Middle, pos, size, color, ButtonArt(color), key, fontSize, onClick, active, textColor: textColor);

    /// <summary>The shipped button picture of the kit's colour, where there is one (green, yellow, red); flat otherwise.</summary>
    private static string? ButtonArt(Color color) =>
        color == UiKit.Green ? "btn_green" : color == UiKit.Accent || color == UiKit.Gold ? "btn_yellow" : color == UiKit.Badge ? "btn_red" : null;

    /// <summary>A small "video" tag on the corner of a button that plays a rewarded video.</summary>
    public static void VideoTag(Transform button) => UiKit.VideoBadge("videoTag", button, new Vector2(-18, -4), new Vector2(80, 60));

    /// <summary>The round close cross at the top right of a card.</summary>
    public static Button CloseCross(string name, Transform card, Action onClick) =>
        UiKit.CloseButton(name, card, UiKit.TopRight, new Vector2(-22, -22), 76, onClick);

    /// <summary>A coin: the texture "UI/icon_coin", or a gold disc with a rim.</summary>
    public static RectTransform Coin(string name, Transform parent, Vector2 pos, float size)
    {
        var rt = UiKit.Rect(name, parent, UiKit.Middle, pos, new Vector2(size, size));
        var img = UiKit.Image(rt, "icon_coin", Color.FromBytes(0xE8, 0xA2, 0x1A), size / 2);
        if (img.Sprite == null)
        {
            UiKit.Panel("face", rt.Transform, UiKit.Middle, Vector2.Zero, new Vector2(size * 0.74f, size * 0.74f), UiKit.Gold, size * 0.37f);
            UiKit.Label("mark", rt.Transform, UiKit.Middle, new Vector2(0, 1), new Vector2(size, size), "$", (int)(size * 0.5f), Color.FromBytes(0xC0, 0x7A, 0x10));
        }
        return rt;
    }

    /// <summary>A gift box: the texture "UI/icon_gift", or a red box with a gold ribbon.</summary>
    public static RectTransform GiftBox(string name, Transform parent, Vector2 pos, float size, bool active = true)
    {
        var rt = UiKit.Rect(name, parent, UiKit.Middle, pos, new Vector2(size, size), active);
        var img = UiKit.Image(rt, "icon_gift", Color.Clear);
        if (img.Sprite != null) return rt;
        var red = Color.FromBytes(0xF0, 0x4E, 0x5E);
        UiKit.Panel("box", rt.Transform, UiKit.Middle, new Vector2(0, -size * 0.14f), new Vector2(size * 0.78f, size * 0.56f), red, size * 0.06f);
        UiKit.Panel("lid", rt.Transform, UiKit.Middle, new Vector2(0, size * 0.18f), new Vector2(size * 0.9f, size * 0.2f), Color.FromBytes(0xFF, 0x6B, 0x78), size * 0.06f);
        UiKit.Panel("ribbon", rt.Transform, UiKit.Middle, new Vector2(0, -size * 0.06f), new Vector2(size * 0.16f, size * 0.74f), UiKit.Gold, size * 0.03f);
        UiKit.Panel("bowL", rt.Transform, UiKit.Middle, new Vector2(-size * 0.15f, size * 0.36f), new Vector2(size * 0.26f, size * 0.16f), UiKit.Gold, size * 0.08f);
        UiKit.Panel("bowR", rt.Transform, UiKit.Middle, new Vector2(size * 0.15f, size * 0.36f), new Vector2(size * 0.26f, size * 0.16f), UiKit.Gold, size * 0.08f);
        return rt;
    }

    /// <summary>A star: the texture "UI/icon_star", or the star glyph in gold.</summary>
    public static void Star(string name, Transform parent, Vector2 pos, float size)
    {
        var rt = UiKit.Rect(name, parent, UiKit.Middle, pos, new Vector2(size, size));
        var sprite = Sprite.Load("UI/icon_star");
        if (sprite != null)
        {
            var img = UiKit.Image(rt, "icon_star", Color.White);
            img.RaycastTarget = false;
            return;
        }
        var t = rt.SceneObject.AddComponent<Text>();
        t.Content = "★";
        t.FontSize = (int)size;
        t.Color = UiKit.Gold;
        t.OutlineColor = UiKit.Outline;
        t.OutlineWidth = Math.Max(2f, size / 24f);
        t.Alignment = TextAnchor.MiddleCenter;
        t.Wrap = false;
        t.RaycastTarget = false;
    }
}
