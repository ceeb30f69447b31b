/*
 * Gives UI tests a headless window with a root canvas, and short helpers that build elements under
 * it. The constructor opens a 1080 by 1920 window before a derived constructor runs, so derived
 * classes can use the canvas at once. Errors logged by the engine are collected in the inherited
 * Errors list.
 */
using Braidly.Engine.UI;

namespace Braidly.Engine.Tests.UI;

/// <summary>A fresh headless engine with one root canvas, and helpers to build UI trees.</summary>
public abstract class UiTest : EngineTest
{
    // Both set by UseWindow, which the constructor calls.
    protected HeadlessBackend Backend = null!;
    protected Canvas Canvas = null!;

    protected UiTest() => UseWindow(1080, 1920);

    /// <summary>
    /// Replaces both the backend and the canvas, so elements built under the earlier canvas do not
    /// belong to the new one. The engine must begin on the backend before the canvas is created.
    /// </summary>
    protected void UseWindow(int width, int height)
    {
        Backend = new HeadlessBackend(width, height);
        Engine.Begin(Backend);
        Log.ToConsole = false;
        Log.AddSink((level, msg) => { if (level == LogLevel.Error) Errors.Add(msg); });
        Canvas = Canvas.Create();
    }

    protected static RectTransform Element(string name, Transform parent, Vector2 size, Vector2? anchor = null, Vector2? position = null)
    {
        var o = new SceneObject(name, parent);
        var rt = RectTransform.Of(o);
        // Both anchors on one point make SizeDelta the element's full size; with no anchor given,
        // the transform keeps its defaults.
        if (anchor != null) rt.AnchorMin = rt.AnchorMax = anchor.Value;
        rt.SizeDelta = size;
        if (position != null) rt.AnchoredPosition = position.Value;
        return rt;
    }

    protected static Image Panel(string name, Transform parent, Vector2 size, Vector2? position = null)
    {
        var img = Element(name, parent, size, null, position).SceneObject.AddComponent<Image>();
        return img;
    }

    protected static void AssertRect(UiRect expected, UiRect actual, float tolerance = 0.05f)
    {
        // The comparison is strict, so a tolerance of 0 would fail even for equal rectangles.
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
