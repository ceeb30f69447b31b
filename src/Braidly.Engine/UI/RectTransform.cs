namespace Braidly.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the parent), a pivot (fraction of
/// its own size), an anchored position (pivot relative to the anchors) and a size delta (size beyond the anchors' span).
/// Units are canvas units: a root canvas is 750 wide. The object's transform follows the rectangle; moving the
/// transform (a tween, say) moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;
    private bool bound, writing, hasWritten;
    private Vector2 writtenLocal;

    public Vector2 AnchorMin { get => Bound(anchorMin); set { EnsureBound(); anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get => Bound(anchorMax); set { EnsureBound(); anchorMax = value; Apply(); } }
    public Vector2 Pivot { get => Bound(pivot); set { EnsureBound(); pivot = value; Apply(); } }
    public Vector2 SizeDelta { get => Bound(sizeDelta); set { EnsureBound(); sizeDelta = value; Apply(); } }
    public Vector2 AnchoredPosition { get => Bound(anchoredPosition); set { EnsureBound(); anchoredPosition = value; Apply(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { EnsureBound(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            EnsureBound();
            var d = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { EnsureBound(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            EnsureBound();
            var d = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in the object's own space (the pivot at the origin).</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => ParentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Sets the size along the anchors' span so that the rectangle has exactly this width and height.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize * (anchorMax - anchorMin);
    public void SetWidth(float w) => SetSize(new Vector2(w, Size.Y));
    public void SetHeight(float h) => SetSize(new Vector2(Size.X, h));

    /// <summary>Anchors on the parent's edges with no offsets: the element fills its parent.</summary>
    public void Stretch()
    {
        EnsureBound();
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        Apply();
    }

    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Where the anchored position is measured from, in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.Rect;
        return pr.Min + pr.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
    }

    // ---- screen space (the root canvas maps canvas units to screen pixels) ----

    public Matrix4x4 LocalToScreen => Transform.LocalToWorld;

    /// <summary>Corners on screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] ScreenCorners()
    {
        var r = Rect;
        var m = LocalToScreen;
        Vector2 P(float x, float y) { var v = Vector3.Transform(new Vector3(x, y, 0), m); return new Vector2(v.X, v.Y); }
        return new[] { P(r.X, r.Y), P(r.X, r.YMax), P(r.XMax, r.YMax), P(r.XMax, r.Y) };
    }

    /// <summary>The axis-aligned bounds of the rectangle on screen, in pixels from the bottom left.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var c = ScreenCorners();
            return UiRect.FromMinMax(Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])),
                Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
        }
    }

    /// <summary>A screen point in this rectangle's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var v = Transform.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(v.X, v.Y);
    }

    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        var v = Transform.TransformPoint(new Vector3(local, 0));
        return new Vector2(v.X, v.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    // ---- keeping the transform and the rectangle in step ----

    private T Bound<T>(T value) { EnsureBound(); return value; }

    private void EnsureBound()
    {
        if (bound || SceneObject == null) return;
        bound = true;
        Transform.Changed += OnTransformChanged;
        var local = LocalXY;
        if (!hasWritten || local != writtenLocal) anchoredPosition = local - AnchorReference();
        writtenLocal = local;
        hasWritten = true;
    }

    private Vector2 LocalXY => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);

    private void OnTransformChanged()
    {
        if (writing) return;
        var local = LocalXY;
        if (local == writtenLocal) return;
        anchoredPosition = local - AnchorReference();
        writtenLocal = local;
    }

    /// <summary>Places the transform at the anchored position within the parent's present rectangle.</summary>
    internal void Apply()
    {
        EnsureBound();
        var target = AnchorReference() + anchoredPosition;
        if (LocalXY != target)
        {
            writing = true;
            try { Transform.LocalPosition = new Vector3(target, Transform.LocalPosition.Z); }
            finally { writing = false; }
        }
        writtenLocal = target;
        hasWritten = true;
    }

    protected internal override void OnCloned(Component original)
    {
        bound = false; // the copy's transform is another one; bind to it on first use
    }

    /// <summary>The rectangle of <paramref name="obj"/>, added when missing.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
