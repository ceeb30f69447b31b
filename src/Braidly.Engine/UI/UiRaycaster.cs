namespace Braidly.Engine.UI;

/// <summary>
/// The UI's hit test: the topmost graphic under the point that takes raycasts, searched from the last root canvas and
/// the last sibling down. Asked before the scene's raycaster, so UI in front of the scene takes the pointer.
/// </summary>
public sealed class UiRaycaster : IPointerRaycaster
{
    public int Order => 0;

    public SceneObject? Raycast(Vector2 screen)
    {
        var roots = Canvas.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            roots[i].UpdateLayout();
            var hit = Hit(roots[i].SceneObject, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? Hit(SceneObject o, Vector2 p)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return null;
        var rt = o.GetComponent<RectTransform>();
        var mask = o.GetComponent<RectMask>();
        if (mask != null && mask.Enabled && rt != null && !rt.ContainsScreenPoint(p)) return null;
        var t = o.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var h = Hit(t.GetChild(i).SceneObject, p);
            if (h != null) return h;
        }
        var g = o.GetComponent<Graphic>();
        return g != null && g.IsActiveAndEnabled && g.RaycastTarget && g.HitTest(p) ? o : null;
    }
}

/// <summary>The UI of an engine run.</summary>
internal static class UiSystem
{
    /// <summary>Registers the UI raycaster and lays the canvases out at the end of every frame (as an engine begins).</summary>
    public static void Start()
    {
        EventSystem.AddRaycaster(new UiRaycaster());
        Engine.FrameEnded += Canvas.ForceUpdateCanvases;
    }
}
