using System.Diagnostics.CodeAnalysis;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The window conventions shared by every screen.</summary>
public static class UiWindow
{
    /// <summary>
    /// Creates the template at <paramref name="path"/> under <paramref name="parent"/> with local position zero, scale 1 and
    /// both edge offsets zero, so a template anchored on its parent's edges fills it. Null (logged) when there is no such template.
    /// </summary>
    public static SceneObject? Open(string path, Transform? parent)
    {
        var template = Resources.Load<Template>(path);
        if (template == null)
        {
            Debuger.LogError("window template missing: " + path);
            return null;
        }
        var wnd = SceneObject.Instantiate(template, parent);
        Place(wnd);
        return wnd;
    }

    /// <summary>The full-screen child placement of an already created window.</summary>
    public static void Place(SceneObject wnd)
    {
        wnd.Transform.LocalPosition = Vector3.Zero;
        wnd.Transform.LocalScale = Vector3.One;
        var rt = RectTransform.Of(wnd);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>Whether a window reference still names a live window.</summary>
    public static bool IsOpen([NotNullWhen(true)] SceneObject? wnd) => wnd != null && !wnd.IsDestroyed;

    /// <summary>Replays the not-enough-coins tip of the main screen on top of everything.</summary>
    public static void ShowTip()
    {
        var tip = MainUI.instance?.tip;
        if (tip == null || tip.IsDestroyed) return;
        tip.SetActive(false);
        tip.SetActive(true);
        tip.Transform.SetAsLastSibling();
    }
}
