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

/// <summary>
/// The pointer of one frame as the event system read it: where it is, how the press stands (<see cref="TouchPhase.Began"/>
/// in the frame it went down, <see cref="TouchPhase.Ended"/> in the frame it came up, moved or stationary between) and
/// what the press landed on.
/// </summary>
public readonly record struct PointerFrame(Vector2 Position, TouchPhase Phase, SceneObject? Pressed);

/// <summary>
/// The one reader of the pointer: each frame it turns the pointer into down, up, click and drag calls on the objects
/// under it, then tells <see cref="PointerUpdated"/> where the pointer is, for what follows a press wherever it goes.
/// </summary>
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
        /// <summary>What the press in progress landed on, for the frames after its first.</summary>
        public SceneObject? Pressed;
        public Action<PointerFrame>? PointerUpdated;
    }

    private static State S => EngineInstance.Current.Events;

    /// <summary>The UI element last pressed, until a press lands on something that is not selectable.</summary>
    public static SceneObject? CurrentSelected => S.CurrentSelected;

    /// <summary>The object the pointer pressed in this frame, or null.</summary>
    public static SceneObject? PressedThisFrame => S.PressedThisFrame;

    /// <summary>
    /// Raised once a frame while the pointer is down, and in the frame it comes up, after the objects under it had
    /// their calls: a drag that follows the pointer across the screen, or a tap anywhere, listens here.
    /// </summary>
    public static event Action<PointerFrame> PointerUpdated
    {
        add => S.PointerUpdated += value;
        remove => S.PointerUpdated -= value;
    }

    /// <summary>How many listeners <see cref="PointerUpdated"/> has now.</summary>
    public static int PointerListenerCount => S.PointerUpdated?.GetInvocationList().Length ?? 0;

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
        Dispatch();
        if (Input.TouchCount == 0) return;
        var s = S;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) s.Pressed = s.PressedThisFrame;
        var frame = new PointerFrame(touch.Position, touch.Phase, s.Pressed);
        if (touch.Phase == TouchPhase.Ended) s.Pressed = null;
        s.PointerUpdated?.Invoke(frame);
    }

    private static void Dispatch()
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
