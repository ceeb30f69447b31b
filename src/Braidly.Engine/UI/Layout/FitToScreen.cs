namespace Braidly.Engine.UI;

/// <summary>
/// Keeps a full-window element covering its parent while its content, laid out for <see cref="DesignSize"/>, fits the
/// window: on a window too short or too narrow for the design the element is laid out in a larger area and scaled
/// down to the window (as a canvas scaler matching width or height would). A strip at the bottom
/// (<see cref="BottomReserve"/>, a fraction of the parent's height: a banner's place) is kept free of the content;
/// <see cref="Backdrop"/> still covers the whole window.
/// </summary>
public sealed class FitToScreen : Behaviour
{
    /// <summary>The area (canvas units) the content needs around the element's centre; nothing is scaled for none.</summary>
    public Vector2 DesignSize { get; set; }
    /// <summary>The fraction of the parent's height to keep free at the bottom; null for none.</summary>
    public Func<float>? BottomReserve { get; set; }
    /// <summary>A child kept covering the whole parent (a shade), reserve included.</summary>
    public RectTransform? Backdrop { get; set; }

    /// <summary>Widens <see cref="DesignSize"/> to hold a child of <paramref name="size"/> at <paramref name="centre"/> (from the middle) with <paramref name="margin"/> around it.</summary>
    public void Include(Vector2 centre, Vector2 size, float margin = 0)
    {
        var need = 2 * Vector2.Abs(centre) + size + new Vector2(2 * margin);
        DesignSize = Vector2.Max(DesignSize, need);
    }

    /// <summary>The scale in force (1 when the design fits).</summary>
    public float Scale { get; private set; } = 1f;

    internal void Fit(RectTransform rt)
    {
        var parent = rt.ParentRect;
        if (parent == null) return;
        var p = parent.Size;
        float reserve = Math.Clamp(BottomReserve?.Invoke() ?? 0f, 0f, 0.5f) * p.Y;
        float height = p.Y - reserve;
        float s = Math.Min(1f, Math.Min(p.X / Math.Max(1f, DesignSize.X), height / Math.Max(1f, DesignSize.Y)));
        if (s <= 0) return;
        Scale = s;
        var size = new Vector2(p.X / s, height / s);
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.One) rt.AnchorMax = Vector2.One;
        if (rt.Pivot != new Vector2(0.5f)) rt.Pivot = new Vector2(0.5f);
        var delta = size - p;
        if (rt.SizeDelta != delta) rt.SizeDelta = delta;
        var at = new Vector2(0, reserve / 2);
        if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
        var scale = new Vector3(s, s, 1);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Backdrop != null)
        {
            Backdrop.AnchorMin = Vector2.Zero;
            Backdrop.AnchorMax = Vector2.One;
            var min = new Vector2(0, -reserve / s);
            if (Backdrop.OffsetMin != min) Backdrop.OffsetMin = min;
            if (Backdrop.OffsetMax != Vector2.Zero) Backdrop.OffsetMax = Vector2.Zero;
        }
    }
}
