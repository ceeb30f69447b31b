/*
 * Keeps a value and a handle size, both within 0..1, and expresses them as the handle's anchors.
 * Presses and drags go through MoveTo into Value, and every change ends in Set, which clamps,
 * places the handle and raises ValueChanged only if the value differs and notification was asked
 * for. ScrollRect listens to that event and writes back through SetWithoutNotify, which keeps the
 * two from calling each other in a loop.
 */
namespace Braidly.Engine.UI;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A track with a handle whose length is <see cref="Size"/> and whose place is <see cref="Value"/>; dragged or pressed to move it.</summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    private float value, size = 0.2f;

    public RectTransform? HandleRect { get; set; }
    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;
    public event Action<float>? ValueChanged;

    public float Value { get => value; set => Set(value, size, true); }
    public float Size { get => size; set => Set(this.value, value, false); }

    public void SetWithoutNotify(float newValue, float newSize) => Set(newValue, newSize, false);

    private bool IsVertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    /// <summary>Value 0 at the top (or the right) end of the track.</summary>
    public bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void Set(float v, float s, bool notify)
    {
        v = Math.Clamp(v, 0, 1);
        s = Math.Clamp(s, 0, 1);
        bool changed = v != value;
        value = v;
        size = s;
        PlaceHandle();
        if (changed && notify) Raise(() => ValueChanged?.Invoke(value));
    }

    private void PlaceHandle()
    {
        if (HandleRect == null) return;
        // The value spans only the track the handle leaves free: value 0.25 and size 0.2 start at
        // 0.2, or at 0.6 when reversed.
        float start = value * (1 - size);
        if (Reversed) start = 1 - size - start;
        HandleRect.AnchorMin = IsVertical ? new Vector2(0, start) : new Vector2(start, 0);
        HandleRect.AnchorMax = IsVertical ? new Vector2(1, start + size) : new Vector2(start + size, 1);
        // With no extra size or offset, the handle fills its anchors exactly.
        HandleRect.SizeDelta = Vector2.Zero;
        HandleRect.AnchoredPosition = Vector2.Zero;
    }

    protected internal override void Start() => PlaceHandle();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (Interactable) MoveTo(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (Interactable) MoveTo(e.Position);
    }

    /// <summary>Centres the handle on the pointer.</summary>
    private void MoveTo(Vector2 screen)
    {
        var rt = RectTransform.Of(SceneObject);
        var r = rt.Rect;
        var local = rt.ScreenToLocal(screen);
        // The lower bound avoids dividing by zero on a collapsed track.
        float t = IsVertical ? (local.Y - r.Y) / Math.Max(1e-3f, r.Height) : (local.X - r.X) / Math.Max(1e-3f, r.Width);
        if (Reversed) t = 1 - t;
        // Inverse of PlaceHandle: t = 0.5 with size 0.2 gives 0.4 / 0.8 = 0.5. Results outside
        // 0..1 are clamped by Set, and a handle filling the track has no room to move, so it gives
        // 0.
        Value = size >= 1 ? 0 : (t - size / 2) / (1 - size);
    }
}
