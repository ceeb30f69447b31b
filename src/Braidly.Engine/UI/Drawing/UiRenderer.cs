namespace Braidly.Engine.UI;

/// <summary>
/// Walks every root canvas in sibling order (later siblings on top) and draws its graphics. Each graphic that draws
/// has a place in the drawing order (0 first), so a part of the frame can be drawn on its own: a backend may keep the
/// part under a full-window page (<see cref="FindCover"/>) and draw only what lies on top of it.
/// </summary>
public static class UiRenderer
{
    /// <summary>The tallest strip along the window's bottom a cover may leave open, as a share of the window's height (the banner's place).</summary>
    public const float BannerStrip = 0.125f;

    /// <summary>The object being drawn, for contexts that record where calls come from.</summary>
    public static SceneObject? CurrentElement
    {
        get => EngineInstance.Current.DrawnElement;
        private set => EngineInstance.Current.DrawnElement = value;
    }

    /// <summary>The place in the drawing order of the graphic being drawn.</summary>
    public static int CurrentOrder => order;

    // The walk in progress on this thread: the next graphic's place, the range drawn, the graphic being drawn.
    [ThreadStatic] private static int next, first, end, order;

    /// <summary>Lays out every root canvas and draws all of it.</summary>
    public static void Draw(IUiDrawContext ctx)
    {
        LayOut();
        DrawRange(ctx, 0, int.MaxValue);
    }

    /// <summary>Fits every root canvas to the window and lays out its rectangles.</summary>
    public static void LayOut()
    {
        foreach (var canvas in Canvas.Roots) canvas.UpdateLayout();
    }

    /// <summary>
    /// Draws the graphics whose place in the drawing order is at least <paramref name="from"/> and below
    /// <paramref name="to"/>, as laid out by the last <see cref="LayOut"/>; the clips of masks apply as in the whole frame.
    /// </summary>
    public static void DrawRange(IUiDrawContext ctx, int from, int to)
    {
        (next, first, end) = (0, from, to);
        foreach (var canvas in Canvas.Roots) Walk(canvas.SceneObject, ctx, 1f, Matrix4x4.Identity);
        CurrentElement = null;
    }

    /// <summary>
    /// The place in the drawing order of the last graphic that hides the whole window but for a strip along its
    /// bottom at most <paramref name="bottomStrip"/> pixels high (a veil or backdrop of a page, which lies over
    /// everything drawn before it), or -1 when none does. Uses the last <see cref="LayOut"/>.
    /// </summary>
    public static int FindCover(int width, int height, float bottomStrip) => Scan(width, height, bottomStrip).Cover;

    /// <summary>
    /// Whether what <paramref name="o"/> draws lies under a cover (<see cref="FindCover"/>, leaving the banner's strip
    /// open): a window's or page's veil hides it from the player. False when it draws nothing. Lays the UI out.
    /// </summary>
    public static bool IsCovered(SceneObject o)
    {
        LayOut();
        var finder = Scan(Screen.Width, Screen.Height, Screen.Height * BannerStrip, o.Transform);
        return finder.LastOfOwner >= 0 && finder.Cover > finder.LastOfOwner;
    }

    /// <summary>Walks the drawing order for the covers of the window above a bottom strip, and the last graphic of <paramref name="owner"/>.</summary>
    private static CoverFinder Scan(int width, int height, float bottomStrip, Transform? owner = null)
    {
        var finder = new CoverFinder(new UiRect(0, bottomStrip, width, height - bottomStrip), owner);
        DrawRange(finder, 0, int.MaxValue);
        return finder;
    }

    private static void Walk(SceneObject o, IUiDrawContext ctx, float alpha, Matrix4x4 feedback)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f) return;
        var rt = o.GetComponent<RectTransform>();
        var selectable = o.GetComponent<Selectable>();
        if (rt != null && selectable != null && selectable.IsPressed && selectable.PressedScale != 1f)
        {
            var c = rt.LocalToScreenPoint(rt.Rect.Center);
            feedback = Matrix4x4.CreateScale(selectable.PressedScale, selectable.PressedScale, 1f, new Vector3(c, 0)) * feedback;
        }
        bool clipped = false;
        if (rt != null)
        {
            var toScreen = rt.LocalToScreen * feedback;
            var graphic = o.GetComponent<Graphic>();
            if (graphic != null && graphic.IsActiveAndEnabled)
            {
                int place = next++;
                if (place >= first && place < end)
                {
                    var tint = selectable != null && selectable.TargetGraphic == graphic ? selectable.CurrentTint : Color.White;
                    CurrentElement = o;
                    order = place;
                    graphic.Draw(ctx, new UiDrawState(toScreen, alpha, tint));
                }
            }
            var mask = o.GetComponent<RectMask>();
            if (mask != null && mask.Enabled)
            {
                CurrentElement = o;
                ctx.PushClip(UiQuad.Map(rt.Rect, toScreen).Bounds);
                clipped = true;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, ctx, alpha, feedback);
        if (clipped)
        {
            CurrentElement = o;
            ctx.PopClip();
        }
    }

    /// <summary>
    /// Notes the last graphic whose unturned, unclipped rectangle or image holds the whole of an area, and the last
    /// graphic drawn by an owner object or its children.
    /// </summary>
    private sealed class CoverFinder : IUiDrawContext
    {
        private readonly UiRect area;
        private readonly Transform? owner;
        private int clips;

        public CoverFinder(UiRect area, Transform? owner = null)
        {
            this.area = area;
            this.owner = owner;
        }

        public int Cover { get; private set; } = -1;
        public int LastOfOwner { get; private set; } = -1;

        private void Check(UiQuad quad, Color color)
        {
            Own();
            if (clips > 0 || quad.Rotation != 0 || color.A <= 0) return;
            var b = quad.Bounds;
            if (b.X <= area.X && b.Y <= area.Y && b.XMax >= area.XMax && b.YMax >= area.YMax) Cover = CurrentOrder;
        }

        public void DrawRect(UiQuad quad, Color color, float cornerRadius) => Check(quad, color);
        public void DrawImage(UiQuad quad, Texture texture, UiRect source, Color color, Material? material) => Check(quad, color);
        public void DrawTriangles(IReadOnlyList<UiVertex> vertices, Texture? texture, Color color, Material? material) => Own();
        public void DrawText(UiTextRun run) => Own();

        private void Own()
        {
            if (owner == null || CurrentOrder == LastOfOwner) return;
            for (var t = CurrentElement?.Transform; t != null; t = t.Parent)
                if (t == owner)
                {
                    LastOfOwner = CurrentOrder;
                    return;
                }
        }
        public void PushClip(UiRect rect) => clips++;
        public void PopClip() => clips--;
    }
}
