using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen.Art;

/// <summary>The cartoon look shared by every picture: a soft drop shadow, a dark outline, a top-lit body and a glossy highlight.</summary>
public static class Style
{
    public static void Shadow(Canvas c, Sdf shape, float drop = 4, float blur = 3, float alpha = 0.28f) =>
        c.Fill(shape.Move(0, drop), Rgba.Black.WithAlpha(alpha), blur);

    /// <summary>Draws <paramref name="shape"/> lit from above between y0 (top) and y1 (bottom), with an outline of width <paramref name="line"/>.</summary>
    public static void Body(Canvas c, Sdf shape, Rgba color, float y0, float y1, float line = 3, bool gloss = true)
    {
        if (line > 0) c.Fill(shape.Grow(line), Outline(color));
        c.Fill(shape, Paints.Vertical(y0, color.Shade(0.28f), y1, color.Shade(-0.12f)));
        if (gloss) Gloss(c, shape, y0, y1);
    }

    /// <summary>A soft white sheen over the top part of a shape.</summary>
    public static void Gloss(Canvas c, Sdf shape, float y0, float y1, float strength = 0.45f)
    {
        float h = y1 - y0;
        var sheen = shape.Grow(-MathF.Max(2, h * 0.08f)).Intersect(Shapes.Above(y0 + h * 0.45f));
        c.Fill(sheen, Paints.Vertical(y0, Rgba.White.WithAlpha(strength), y0 + h * 0.45f, Rgba.White.WithAlpha(0.05f)));
    }

    public static Rgba Outline(Rgba color) => Rgba.Lerp(color.Shade(-0.55f), Palette.Ink, 0.35f);
}
