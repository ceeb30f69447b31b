/*
 * Logs the startup error, then builds a new canvas holding a nearly opaque background and, as its
 * sibling, the centred message text. Each call creates another panel, and nothing here removes
 * one.
 */
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>A full-window message shown when the game cannot start (its data files are unreadable).</summary>
public static class StartupFailurePanel
{
    public const string ObjectName = "StartupFailure";

    public static void Show(string message)
    {
        Debuger.LogError(message);
        var canvas = Canvas.Create(ObjectName, sortingOrder: 1000);
        var back = new SceneObject("background", canvas.Transform);
        RectTransform.Of(back).Stretch();
        back.AddComponent<Image>().Color = new Color(0.12f, 0.1f, 0.16f, 0.96f);
        var label = new SceneObject("message", canvas.Transform);
        var rect = RectTransform.Of(label);
        rect.Stretch();
        // Positive minimum and negative maximum offsets pull the stretched rect inwards, so a
        // 1000-unit-wide canvas leaves 904 units for the text.
        rect.OffsetMin = new Vector2(48, 48);
        rect.OffsetMax = new Vector2(-48, -48);
        var text = label.AddComponent<Text>();
        text.Content = message;
        text.FontSize = 30;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
    }
}
