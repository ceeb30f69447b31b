using System.Runtime.CompilerServices;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>Registers the skin, key chest and challenge templates by their resource paths on every engine the game registers with.</summary>
public static class Screens2Templates
{
    public static readonly Template[] All =
    {
        SkinTemplates.SkinWnd, SkinTemplates.IconItem, ChestTemplates.ChestWnd,
        ChallengeTemplates.ChallengeWnd, ChallengeTemplates.CItem, ChallengeTemplates.CLRWnd,
        ChallengeTemplates.CLWinWnd, ChallengeTemplates.CLFailWnd,
    };

    public static void Register()
    {
        foreach (var t in All) Resources.Register(t);
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void RegisterWithStartup() => GameStartup.AddRegistration(Register);
#pragma warning restore CA2255
}

/// <summary>Pieces the skin, chest and challenge windows share.</summary>
internal static class WindowParts
{
    public static readonly Vector2 Top = new(0.5f, 1), Bottom = new(0.5f, 0), Middle = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Left = new(0, 0.5f), Right = new(1, 0.5f);
    public static readonly Color Grey = Color.FromBytes(0xA8, 0xA2, 0xB8);
    public static readonly Color Soft = Color.FromBytes(0xF1, 0xEA, 0xFF);

    /// <summary>A full-screen root for <paramref name="name"/> that fills its parent.</summary>
    public static SceneObject Root(string name, Transform parent)
    {
        var root = new SceneObject(name, parent);
        RectTransform.Of(root).Stretch();
        UiKit.FitWindow(root);
        return root;
    }

    /// <summary>
    /// A darkened backdrop that takes the pointer, so nothing behind the window is hit; as dark as the other windows'
    /// shade, so the home face's buttons do not show through the chest slots.
    /// </summary>
    public static void Shade(Transform t)
    {
        var shade = UiKit.Image(UiKit.Fill("shade", t), null, new Color(0.06f, 0.04f, 0.12f, 0.86f), raycast: true);
        UiKit.FitWindow(t.SceneObject, shade.RectTransform);
    }

    public static Image Panel(Transform t, Vector2 pos, Vector2 size)
    {
        t.SceneObject.GetComponent<FitToScreen>()?.Include(pos, size, UiKit.WindowMargin);
        return UiKit.Panel("panel", t, Middle, pos, size, UiKit.Paper, 44);
    }

    /// <summary>A round close button with a cross.</summary>
    public static Button Cross(string name, Transform parent, Vector2 anchor, Vector2 pos, Action onClick)
    {
        var b = UiKit.Button(name, parent, anchor, pos, new Vector2(84, 84), UiKit.Badge, onClick, "btn_close");
        if (b.GetComponent<Image>().Sprite == null)
            UiKit.Label("x", b.Transform, Middle, new Vector2(0, 2), new Vector2(84, 84), "X", 42, Color.White, outline: true);
        return b;
    }

    /// <summary>A button with a localised caption.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        string texture, string key, Action onClick, bool active = true)
    {
        var b = UiKit.Button(name, parent, anchor, pos, size, color, onClick, texture, active: active);
        UiKit.Caption("label", b.Transform, Middle, Vector2.Zero, size - new Vector2(20, 10), key, (int)Math.Min(40, size.Y * 0.4f), Color.White, outline: true);
        return b;
    }

    /// <summary>A coin icon and an amount side by side under <paramref name="holder"/>: children "icon" and "number".</summary>
    public static Text CoinAmount(Transform holder, float iconSize, int fontSize, Color color, string iconName = "icon")
    {
        UiKit.Icon(iconName, holder, Left, new Vector2(iconSize / 2, 0), iconSize, "icon_coin", UiKit.Gold, "$");
        var size = RectTransform.Of(holder.SceneObject).SizeDelta;
        return UiKit.Label("number", holder, Left, new Vector2(iconSize + 10 + (size.X - iconSize - 10) / 2, 0),
            new Vector2(size.X - iconSize - 10, size.Y), "0", fontSize, color, TextAnchor.MiddleLeft, outline: color == Color.White);
    }

    /// <summary>A small "AD" tag in a button's corner.</summary>
    public static void AdTag(Transform button)
    {
        UiKit.Panel("ad", button, TopRight, new Vector2(-8, -8), new Vector2(46, 30), UiKit.Badge, 10);
        UiKit.Label("adTxt", button, TopRight, new Vector2(-8, -8), new Vector2(46, 30), "AD", 20, Color.White);
    }

    /// <summary>A clipped vertical scroll list: the viewport "list" and its growing "content".</summary>
    public static (ScrollRect Scroll, RectTransform Content) ScrollList(Transform parent, Vector2 pos, Vector2 size)
    {
        var view = UiKit.Rect("list", parent, Middle, pos, size);
        UiKit.Image(view, null, new Color(1, 1, 1, 0.01f), raycast: true);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = UiKit.Rect("content", view.Transform, Top, Vector2.Zero, Vector2.Zero);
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
