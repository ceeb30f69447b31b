using System.Numerics;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>Where on the screen a player would tap a button or a scene object so that the tap reaches it.</summary>
public static class TapPoints
{
    /// <summary>Offsets around a collider's centre tried in turn when the centre itself is covered.</summary>
    private static readonly Vector3[] AroundCentre =
    {
        Vector3.Zero, new(0.12f, 0, 0), new(-0.12f, 0, 0), new(0, 0, -0.15f), new(0, 0, 0.15f), new(0.1f, 0, -0.1f), new(-0.1f, 0, -0.1f),
    };

    /// <summary>
    /// A screen point (pixels, origin at the bottom left) whose hit test lands on <paramref name="target"/>: the middle of
    /// a UI element, or a point of a scene object's collider; null while it is hidden or covered.
    /// </summary>
    public static Vector2? Of(SceneObject? target)
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return null;
        var collider = target.GetComponent<Collider>();
        if (collider == null)
        {
            Canvas.ForceUpdateCanvases();
            var centre = RectTransform.Of(target).ScreenRect.Center;
            return Hits(centre, target) ? centre : null;
        }
        var cam = Camera.Main;
        if (cam == null) return null;
        var middle = target.Transform.TransformPoint(collider.Center);
        foreach (var offset in AroundCentre)
        {
            var s = cam.WorldToScreenPoint(middle + offset);
            var screen = new Vector2(s.X, s.Y);
            if (Hits(screen, target)) return screen;
        }
        return null;
    }

    private static bool Hits(Vector2 screen, SceneObject target)
    {
        for (var t = EventSystem.RaycastAll(screen)?.Transform; t != null; t = t.Parent)
            if (t == target.Transform) return true;
        return false;
    }
}
