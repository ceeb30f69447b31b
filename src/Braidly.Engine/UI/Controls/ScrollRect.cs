namespace Braidly.Engine.UI;

/// <summary>
/// Moves its <see cref="Content"/> inside its <see cref="Viewport"/> when dragged, kept within the content's edges, with
/// a little glide after the release. Give the viewport a <see cref="RectMask"/> to clip the content.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStart, contentStart, lastPosition;

    public RectTransform? Content { get; set; }
    /// <summary>The visible window; the scroll rect's own rectangle unless set.</summary>
    public RectTransform Viewport { get => viewport ?? RectTransform.Of(SceneObject); set => viewport = value; }
    private RectTransform? viewport;
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    private Scrollbar? verticalBar, horizontalBar;

    /// <summary>Shows the vertical position; moving it scrolls the content.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => verticalBar;
        set
        {
            if (verticalBar != null) verticalBar.ValueChanged -= OnVerticalBar;
            verticalBar = value;
            if (value != null) value.ValueChanged += OnVerticalBar;
        }
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalBar;
        set
        {
            if (horizontalBar != null) horizontalBar.ValueChanged -= OnHorizontalBar;
            horizontalBar = value;
            if (value != null) value.ValueChanged += OnHorizontalBar;
        }
    }

    // Each handler is subscribed only to the bar it reads, so that bar is there when it runs.
    private void OnVerticalBar(float y) => NormalizedPosition = new Vector2(NormalizedPosition.X, AlongBar(verticalBar!, y));
    private void OnHorizontalBar(float x) => NormalizedPosition = new Vector2(AlongBar(horizontalBar!, x), NormalizedPosition.Y);

    /// <summary>A bar's value as a normalised position and back: a reversed bar (top to bottom) counts from the other end.</summary>
    private static float AlongBar(Scrollbar bar, float v) => bar != null && bar.Reversed ? 1 - v : v;
    public event Action<Vector2>? ValueChanged;

    public Vector2 Velocity => velocity;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        dragging = true;
        velocity = Vector2.Zero;
        pointerStart = Viewport.ScreenToLocal(e.PressPosition);
        contentStart = Content.AnchoredPosition;
        lastPosition = contentStart;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null) return;
        var delta = Viewport.ScreenToLocal(e.Position) - pointerStart;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        SetContentPosition(Content, contentStart + delta);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) velocity = Vector2.Lerp(velocity, (Content.AnchoredPosition - lastPosition) / dt, 0.5f);
        lastPosition = Content.AnchoredPosition;
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    protected internal override void LateUpdate()
    {
        if (dragging || Content == null || !Inertia || velocity == Vector2.Zero) return;
        float dt = Time.UnscaledDeltaTime;
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.Length() < 1f) { velocity = Vector2.Zero; return; }
        var before = Content.AnchoredPosition;
        SetContentPosition(Content, before + velocity * dt);
        var moved = Content.AnchoredPosition - before;
        if (MathF.Abs(moved.X) < 1e-4f) velocity.X = 0;
        if (MathF.Abs(moved.Y) < 1e-4f) velocity.Y = 0;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>The content's rectangle in the viewport's space.</summary>
    private UiRect ContentBounds(RectTransform content)
    {
        var corners = content.ScreenCorners().Select(Viewport.ScreenToLocal).ToArray();
        return UiRect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>How far the content must move so it covers the viewport where it can (top-left aligned when smaller).</summary>
    private Vector2 Correction(RectTransform content, Vector2 position)
    {
        var old = content.AnchoredPosition;
        content.AnchoredPosition = position;
        var c = ContentBounds(content);
        content.AnchoredPosition = old;
        var v = Viewport.Rect;
        var fix = Vector2.Zero;
        if (c.Width <= v.Width) fix.X = v.X - c.X;
        else if (c.X > v.X) fix.X = v.X - c.X;
        else if (c.XMax < v.XMax) fix.X = v.XMax - c.XMax;
        if (c.Height <= v.Height) fix.Y = v.YMax - c.YMax;
        else if (c.YMax < v.YMax) fix.Y = v.YMax - c.YMax;
        else if (c.Y > v.Y) fix.Y = v.Y - c.Y;
        if (!Horizontal) fix.X = 0;
        if (!Vertical) fix.Y = 0;
        return fix;
    }

    private void SetContentPosition(RectTransform content, Vector2 position)
    {
        var target = position + Correction(content, position);
        if (target == content.AnchoredPosition) return;
        content.AnchoredPosition = target;
        SyncScrollbars(content);
        var n = NormalizedPosition;
        try { ValueChanged?.Invoke(n); }
        catch (Exception ex) { Log.Exception(ex, $"scroll rect '{Name}'"); }
    }

    /// <summary>0..1 on each axis: x 0 at the content's left edge, y 1 at its top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var c = ContentBounds(Content);
            var v = Viewport.Rect;
            float rx = c.Width - v.Width, ry = c.Height - v.Height;
            return new Vector2(rx <= 0 ? 0 : Math.Clamp((v.X - c.X) / rx, 0, 1), ry <= 0 ? 1 : Math.Clamp(1 - (c.YMax - v.YMax) / ry, 0, 1));
        }
        set
        {
            if (Content == null) return;
            var c = ContentBounds(Content);
            var v = Viewport.Rect;
            float rx = Math.Max(0, c.Width - v.Width), ry = Math.Max(0, c.Height - v.Height);
            var want = new Vector2(v.X - Math.Clamp(value.X, 0, 1) * rx, v.YMax + (1 - Math.Clamp(value.Y, 0, 1)) * ry);
            var shift = new Vector2(Horizontal ? want.X - c.X : 0, Vertical ? want.Y - c.YMax : 0);
            SetContentPosition(Content, Content.AnchoredPosition + shift);
        }
    }

    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = new Vector2(NormalizedPosition.X, value); }

    private void SyncScrollbars(RectTransform content)
    {
        var c = ContentBounds(content);
        var v = Viewport.Rect;
        var n = NormalizedPosition;
        verticalBar?.SetWithoutNotify(AlongBar(verticalBar, n.Y), c.Height <= 0 ? 1 : Math.Min(1, v.Height / c.Height));
        horizontalBar?.SetWithoutNotify(AlongBar(horizontalBar, n.X), c.Width <= 0 ? 1 : Math.Min(1, v.Width / c.Width));
    }

    protected internal override void Start()
    {
        if (Content != null) SyncScrollbars(Content);
    }
}
