using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The skin, chest and challenge windows' defaults on top of <see cref="UiKit"/>: the darker backdrop, flat cards, scroll lists, coin amounts.</summary>
internal static class WindowParts
{
    /// <summary>
    /// A darkened backdrop that takes the pointer, so nothing behind the window is hit; as dark as the other windows'
    /// shade, so the home face's buttons do not show through the chest slots.
    /// </summary>
    public static void Shade(Transform t) => UiKit.Backdrop("shade", t, UiKit.ListShade);

    public static Image Panel(Transform t, Vector2 pos, Vector2 size) => UiKit.Card("panel", t, pos, size, UiKit.Paper, radius: 44);

    /// <summary>A round close button with a cross.</summary>
    public static Button Cross(string name, Transform parent, Vector2 anchor, Vector2 pos, Action onClick) =>
        UiKit.CloseButton(name, parent, anchor, pos, 84, onClick);

    /// <summary>A button with a localised caption.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        string? texture, string key, Action onClick, bool active = true) =>
        UiKit.CaptionButton(name, parent, anchor, pos, size, color, texture, key, (int)Math.Min(40, size.Y * 0.4f), onClick, active, inset: new Vector2(20, 10));

    /// <summary>A coin icon and an amount side by side under <paramref name="holder"/>: children "icon" and "number".</summary>
    public static (Image Icon, Text Number) CoinAmount(Transform holder, float iconSize, int fontSize, Color color, string iconName = "icon")
    {
        var icon = UiKit.Icon(iconName, holder, UiKit.Left, new Vector2(iconSize / 2, 0), iconSize, "icon_coin", UiKit.Gold, "$");
        var size = RectTransform.Of(holder.SceneObject).SizeDelta;
        var number = UiKit.Label("number", holder, UiKit.Left, new Vector2(iconSize + 10 + (size.X - iconSize - 10) / 2, 0),
            new Vector2(size.X - iconSize - 10, size.Y), "0", fontSize, color, TextAnchor.MiddleLeft, outline: color == Color.White);
        return (icon, number);
    }

    /// <summary>A small "AD" tag in a button's corner.</summary>
    public static void AdTag(Transform button)
    {
        UiKit.Panel("ad", button, UiKit.TopRight, new Vector2(-8, -8), new Vector2(46, 30), UiKit.Badge, 10);
        UiKit.Label("adTxt", button, UiKit.TopRight, new Vector2(-8, -8), new Vector2(46, 30), "AD", 20, Color.White);
    }

    /// <summary>A clipped vertical scroll list: the viewport "list" and its growing "content".</summary>
    public static (ScrollRect Scroll, RectTransform Content) ScrollList(Transform parent, Vector2 pos, Vector2 size)
    {
        var view = UiKit.Rect("list", parent, UiKit.Middle, pos, size);
        UiKit.Image(view, null, new Color(1, 1, 1, 0.01f), raycast: true);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = UiKit.Rect("content", view.Transform, UiKit.Top, Vector2.Zero, Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        content.SceneObject.AddComponent<ContentSizeFitter>();
        scroll.Content = content;
        return (scroll, content);
    }
}
