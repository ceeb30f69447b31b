namespace Braidly.Engine.UI;

/// <summary>A text in its rectangle: font, size (canvas units), colour, alignment, word wrap and best fit.</summary>
public sealed class Text : Graphic
{
    private string content = "";
    private Font? font;
    private TextLayout? cached;
    private (string Content, Font Font, int Size, Vector2 Box, bool Wrap, TextAnchor Align, float Spacing, bool Best, int Min, int Max) cacheKey;

    public string Content { get => content; set => content = value ?? ""; }
    public Font Font { get => font ??= Font.Default; set => font = value; }
    public int FontSize { get; set; } = 28;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Breaks lines at the rectangle's width; otherwise lines run past it.</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Shrinks the size (from <see cref="MaxSize"/> down to <see cref="MinSize"/>) until the text fits.</summary>
    public bool BestFit { get; set; }
    public int MinSize { get; set; } = 10;
    public int MaxSize { get; set; } = 40;
    /// <summary>Drawn behind the glyphs, <see cref="OutlineWidth"/> canvas units around them; clear for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>The lines as they are drawn in the present rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var box = RectTransform.Size;
            var key = (content, Font, FontSize, box, Wrap, Alignment, LineSpacing, BestFit, MinSize, MaxSize);
            if (cached != null && key.Equals(cacheKey)) return cached;
            cacheKey = key;
            return cached = BestFit
                ? TextLayout.BestFit(content, Font, MinSize, MaxSize, box, Wrap, Alignment, LineSpacing)
                : TextLayout.Build(content, Font, FontSize, box, Wrap, Alignment, LineSpacing);
        }
    }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth => TextLayout.Build(content, Font, FontSize, new Vector2(float.MaxValue / 4, 0), false, TextAnchor.UpperLeft, LineSpacing).Width;

    /// <summary>Height of the lines wrapped at the present width.</summary>
    public float PreferredHeight => TextLayout.Build(content, Font, FontSize, RectTransform.Size, Wrap, TextAnchor.UpperLeft, LineSpacing).Height;

    public override void Draw(IUiDrawContext ctx, in UiDrawState state)
    {
        if (content.Length == 0) return;
        var color = state.Apply(Color);
        if (color.A <= 0) return;
        var layout = Layout;
        var r = RectTransform.Rect;
        float px = layout.Size * state.PixelScale;
        var outline = state.Apply(OutlineColor);
        float o = OutlineWidth * state.PixelScale;
        foreach (var line in layout.Lines)
        {
            if (line.Text.Length == 0) continue;
            var at = state.Map(new Vector2(r.X + line.X, r.YMax - line.Baseline));
            if (outline.A > 0 && o > 0)
                foreach (var d in new[] { new Vector2(-o, 0), new Vector2(o, 0), new Vector2(0, -o), new Vector2(0, o) })
                    ctx.DrawText(new UiTextRun(line.Text, Font, px, at + d, outline));
            ctx.DrawText(new UiTextRun(line.Text, Font, px, at, color));
        }
    }
}
