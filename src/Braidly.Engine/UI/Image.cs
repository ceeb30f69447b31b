namespace Braidly.Engine.UI;

/// <summary>A texture, or a part of one (pixels from its top left), with an optional border for nine-slice stretching.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, UiRect? rect = null, Padding border = default)
    {
        Texture = texture;
        Rect = rect ?? new UiRect(0, 0, texture?.Width ?? 0, texture?.Height ?? 0);
        Border = border;
    }

    public Texture Texture { get; }
    public UiRect Rect { get; }
    /// <summary>Edges (pixels) that keep their size when the sprite is stretched sliced.</summary>
    public Padding Border { get; }
    public string Name => Texture?.Name ?? "";

    /// <summary>A sprite of the whole texture at <paramref name="resourcePath"/>, or null when there is none.</summary>
    public static Sprite? Load(string resourcePath, Padding border = default)
    {
        var tex = Resources.Load<Texture>(resourcePath);
        return tex == null ? null : new Sprite(tex, null, border);
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or a plain colour, optionally with rounded corners) in its rectangle. Filled images show only
/// <see cref="FillAmount"/> of it: from the left or right, the bottom or top, or round the centre.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect { get; set; }
    /// <summary>Rounded corners of a plain-colour image, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Sets the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SetSize(Sprite.Rect.Size);
    }

    public override void Draw(IUiDrawContext ctx, in UiDrawState state)
    {
        var mask = GetComponent<Mask>();
        if (mask != null && mask.Enabled && !mask.ShowMaskGraphic) return;
        var color = state.Apply(Color);
        if (color.A <= 0) return;
        var rect = DrawRect();
        if (Type == ImageType.Filled) DrawFilled(ctx, state, rect, color);
        else if (Type == ImageType.Sliced && Sprite != null && !Sprite.Border.Equals(default(Padding))) DrawSliced(ctx, state, rect, color, Sprite);
        else DrawPart(ctx, state, rect, Sprite?.Rect ?? default, color);
    }

    private UiRect DrawRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || Sprite == null || Sprite.Rect.Height <= 0 || r.Height <= 0) return r;
        float aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private void DrawPart(IUiDrawContext ctx, in UiDrawState state, UiRect local, UiRect source, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        var quad = UiQuad.Map(local, state.ToScreen);
        if (Sprite?.Texture == null) ctx.DrawRect(quad, color, CornerRadius * state.PixelScale);
        else ctx.DrawImage(quad, Sprite.Texture, source, color, Material);
    }

    private void DrawFilled(IUiDrawContext ctx, in UiDrawState state, UiRect r, Color color)
    {
        if (fillAmount <= 0) return;
        var src = Sprite?.Rect ?? new UiRect(0, 0, 1, 1);
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * fillAmount, sw = src.Width * fillAmount;
                bool fromRight = FillOrigin == 1;
                var local = new UiRect(fromRight ? r.XMax - w : r.X, r.Y, w, r.Height);
                var source = new UiRect(fromRight ? src.XMax - sw : src.X, src.Y, sw, src.Height);
                DrawPart(ctx, state, local, source, color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * fillAmount, sh = src.Height * fillAmount;
                bool fromTop = FillOrigin == 1;
                var local = new UiRect(r.X, fromTop ? r.YMax - h : r.Y, r.Width, h);
                // source rows run from the top of the image
                var source = new UiRect(src.X, fromTop ? src.Y : src.YMax - sh, src.Width, sh);
                DrawPart(ctx, state, local, source, color);
                break;
            }
            default:
                if (fillAmount >= 1f) { DrawPart(ctx, state, r, src, color); break; }
                ctx.DrawTriangles(RadialTriangles(r, state), Sprite?.Texture, color, Material);
                break;
        }
    }

    /// <summary>A fan from the centre covering <see cref="FillAmount"/> of a full turn, cut exactly at the rectangle's edges.</summary>
    private List<UiVertex> RadialTriangles(UiRect r, in UiDrawState state)
    {
        var c = r.Center;
        var half = r.Size / 2;
        float start = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f } * MathF.PI / 180f;
        float sweep = fillAmount * MathF.Tau * (FillClockwise ? -1 : 1);
        var angles = new List<float> { 0f };
        float cornerAngle = MathF.Atan2(half.Y, half.X);
        foreach (var k in new[] { cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle })
            for (int turn = -1; turn <= 1; turn++)
            {
                float rel = k + turn * MathF.Tau - start;
                float along = sweep < 0 ? -rel : rel;
                if (along > 0 && along < MathF.Abs(sweep)) angles.Add(rel);
            }
        angles.Add(sweep);
        angles.Sort((a, b) => sweep < 0 ? b.CompareTo(a) : a.CompareTo(b));
        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Cos(start + a), MathF.Sin(start + a));
            float t = MathF.Min(MathF.Abs(d.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(d.X),
                MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(d.Y));
            return c + d * t;
        }
        var src = Sprite?.Rect ?? new UiRect(0, 0, 1, 1);
        float tw = Sprite?.Texture?.Width ?? 1, th = Sprite?.Texture?.Height ?? 1;
        var s = state;
        UiVertex V(Vector2 local)
        {
            var f = (local - r.Min) / r.Size; // 0..1 from the bottom left
            var uv = new Vector2((src.X + f.X * src.Width) / tw, (src.Y + (1 - f.Y) * src.Height) / th);
            return new UiVertex(s.Map(local), uv);
        }
        var verts = new List<UiVertex>();
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            verts.Add(V(c));
            verts.Add(V(Edge(angles[i])));
            verts.Add(V(Edge(angles[i + 1])));
        }
        return verts;
    }

    private void DrawSliced(IUiDrawContext ctx, in UiDrawState state, UiRect r, Color color, Sprite sprite)
    {
        var b = sprite.Border;
        var s = sprite.Rect;
        // local edges: left/right columns, bottom/top rows (canvas units = sprite pixels)
        float[] xs = { r.X, r.X + b.Left, r.XMax - b.Right, r.XMax };
        float[] ys = { r.Y, r.Y + b.Bottom, r.YMax - b.Top, r.YMax };
        float[] sx = { s.X, s.X + b.Left, s.XMax - b.Right, s.XMax };
        float[] sy = { s.YMax, s.YMax - b.Bottom, s.Y + b.Top, s.Y }; // image rows from the top
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var local = UiRect.FromMinMax(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]));
                var source = new UiRect(sx[i], sy[j + 1], sx[i + 1] - sx[i], sy[j] - sy[j + 1]);
                if (local.Width > 0 && local.Height > 0 && source.Width > 0 && source.Height > 0)
                    ctx.DrawImage(UiQuad.Map(local, state.ToScreen), sprite.Texture, source, color, Material);
            }
    }
}
