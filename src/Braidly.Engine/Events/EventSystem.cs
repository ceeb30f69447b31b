namespace Braidly.Engine;

public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public SceneObject? PointerPress { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Marks an element that becomes the event system's selected element when pressed (buttons, toggles …).</summary>
public interface ISelectable { bool Interactable { get; } }

/// <summary>Finds the object under a screen point. Lower <see cref="Order"/> asks first; the UI asks before the scene.</summary>
public interface IPointerRaycaster
{
    int Order { get; }
    SceneObject? Raycast(Vector2 screen);
}

/// <summary>Casts a ray from the main camera into the colliders of the scene.</summary>
public sealed class SceneRaycaster : IPointerRaycaster
{
    public int Order => 100;

    public SceneObject? Raycast(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        return Physics.Raycast(cam.ScreenPointToRay(screen), out var hit) ? hit.SceneObject : null;
    }
}

/// <summary>Turns the pointer into down, up, click and drag calls on the objects under it.</summary>
public static class EventSystem
{
    /// <summary>Pixels the pointer must move from the press before it counts as a drag.</summary>
    public const float DragThreshold = 10f;

    /// <summary>One engine's raycasters and the press in progress.</summary>
    internal sealed class State
    {
        public readonly List<IPointerRaycaster> Raycasters = new();
        public PointerEventData? Press;
        public SceneObject? DragTarget, CurrentSelected, PressedThisFrame;
    }

    private static State S => EngineInstance.Current.Events;

    /// <summary>The UI element last pressed, until a press lands on something that is not selectable.</summary>
    public static SceneObject? CurrentSelected => S.CurrentSelected;

    /// <summary>The object the pointer pressed in this frame, or null.</summary>
    public static SceneObject? PressedThisFrame => S.PressedThisFrame;

    public static void AddRaycaster(IPointerRaycaster r)
    {
        var raycasters = S.Raycasters;
        raycasters.Add(r);
        raycasters.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static void SetSelected(SceneObject? o) => S.CurrentSelected = o;

    public static SceneObject? RaycastAll(Vector2 screen)
    {
        foreach (var r in S.Raycasters)
        {
            var hit = r.Raycast(screen);
            if (hit != null) return hit;
        }
        return null;
    }

    private static T? Handler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var h = t.SceneObject.GetComponents<T>().FirstOrDefault(c => c is not Behaviour b || b.IsActiveAndEnabled);
            if (h != null) return h;
        }
        return null;
    }

    private static SceneObject? OwnerOf(object? handler) => (handler as Component)?.SceneObject;

    internal static void Process()
    {
        var s = S;
        ref var press = ref s.Press;
        ref var dragTarget = ref s.DragTarget;
        s.PressedThisFrame = null;
        var pos = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            var hit = RaycastAll(pos);
            s.PressedThisFrame = hit;
            var selectable = Handler<ISelectable>(hit);
            s.CurrentSelected = selectable != null && selectable.Interactable ? OwnerOf(selectable) : null;
            press = new PointerEventData { Position = pos, PressPosition = pos };
            var down = Handler<IPointerDownHandler>(hit);
            var click = Handler<IPointerClickHandler>(hit);
            press.PointerPress = OwnerOf(click) ?? OwnerOf(down) ?? hit;
            dragTarget = OwnerOf(Handler<IDragHandler>(hit));
            down?.OnPointerDown(press);
            return;
        }
        if (press == null) return;
        press.Delta = pos - press.Position;
        press.Position = pos;
        if (Input.GetMouseButton(0))
        {
            if (!press.Dragging && dragTarget != null && Vector2.Distance(pos, press.PressPosition) >= DragThreshold)
            {
                press.Dragging = true;
                Handler<IBeginDragHandler>(dragTarget)?.OnBeginDrag(press);
            }
            if (press.Dragging) Handler<IDragHandler>(dragTarget)?.OnDrag(press);
            return;
        }
        if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0))
        {
            var e = press;
            press = null;
            if (e.Dragging) Handler<IEndDragHandler>(dragTarget)?.OnEndDrag(e);
            if (e.PointerPress != null && !e.PointerPress.IsDestroyed)
                Handler<IPointerUpHandler>(e.PointerPress)?.OnPointerUp(e);
            var under = RaycastAll(pos);
            var click = Handler<IPointerClickHandler>(under);
            if (!e.Dragging && click != null && OwnerOf(click) == e.PointerPress) click.OnPointerClick(e);
            dragTarget = null;
        }
    }
}
