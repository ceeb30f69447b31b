/*
 * Draws the interface frames, backgrounds and particle textures, and chains them with the sets
 * from UiIcons and RewardArt into one sequence. Asset builds the output path and attaches the
 * slice borders; UiIcons calls it too, so both share one naming scheme. The frame methods paint
 * back to front: shadow, outline, a darker base, the lit face, then gloss. Sizes and corner radii
 * in those methods are tied to the borders listed in Frames, so the two have to change together.
 */
using System.Numerics;
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen.Art;

/// <summary>Interface frames: panels, buttons, bars, bubble, sign-in cell, backgrounds and particle textures, written to "UI/&lt;name&gt;".</summary>
public static class UiArt
{
    /// <summary>
    /// The order here is the order in which the caller receives the images. Frames and Effects are
    /// iterators, so their canvases are drawn only during enumeration.
    /// </summary>
    public static IEnumerable<ImageAsset> All() => Frames().Concat(UiIcons.All()).Concat(RewardArt.All()).Concat(Effects());

    /// <summary>
    /// Leaving out slice passes the default Borders value, as the icons and particles do.
    /// </summary>
    internal static ImageAsset Asset(string name, Canvas c, string purpose, Borders slice = default) =>
        new($"UI/{name}.png", c, purpose, slice);

    /// <summary>
    /// Borders have to reach past the rounded corners, or stretching the middle would distort them.
    /// The panel's outer corner ends at 4 + 32 = 36, inside its border of 44.
    /// </summary>
    static IEnumerable<ImageAsset> Frames()
    {
        yield return Asset("panel", Panel(128, 128, 32, Palette.Cream, Palette.Orange), "window panel", Borders.All(44));
        yield return Asset("panel_inner", Inset(96, 96, 22, Palette.Sand), "inset area inside a panel (lists, reward rows)", Borders.All(28));
        yield return Asset("panel_header", Header(), "title ribbon across the top of a panel", new(56, 40, 56, 48));
        // The side border of 44 is the button's inset of 4 plus its corner radius of 40, so the
        // stretched part starts where the round end stops.
        foreach (var (name, color) in new[] { ("green", Palette.Green), ("yellow", Palette.Yellow), ("red", Palette.Red), ("grey", Palette.Grey) })
            yield return Asset($"btn_{name}", Button(192, 96, color), $"{name} button", new(44, 40, 44, 48));
        yield return Asset("bar_frame", BarFrame(), "progress-bar frame (key bar, gift bar, loading)", new(24, 22, 24, 22));
        yield return Asset("bar_fill", BarFill(Palette.Yellow), "progress-bar fill, yellow (filled image or sliced)", new(18, 16, 18, 16));
        yield return Asset("bar_fill_green", BarFill(Palette.Green), "progress-bar fill, green", new(18, 16, 18, 16));
        // The bottom border of 60 starts at y 68, exactly where the body's lower corners begin (98
        // - 30), and so takes in the tail as well.
        yield return Asset("bubble", Bubble(), "speech bubble with a tail at the bottom left (guide, tips)", new(40, 40, 40, 60));
        // The top border of 60 holds the coloured header and its dividing line, which ends at y
        // 50, so neither grows with the card.
        yield return Asset("signin_cell", SigninCell(false), "sign-in day card", new(36, 60, 36, 36));
        yield return Asset("signin_cell_today", SigninCell(true), "sign-in day card, today's (highlighted)", new(36, 60, 36, 36));
        yield return Asset("bg_gradient_warm", Gradient("ffe7b8", "ffb36b"), "background gradient, warm (stretch to the screen)", new(0, 0, 0, 0));
        yield return Asset("bg_gradient_sky", Gradient("bfeaff", "7fc4f0"), "background gradient, sky", new(0, 0, 0, 0));
        yield return Asset("bg_tile_dots", DotTile(), "seamless background tile (repeat over the gradient)", new(0, 0, 0, 0));
        yield return Asset("dim", Dim(), "half-transparent dark cover behind dialogs", Borders.All(4));
    }

    /// <summary>A raised rounded panel: shadow, dark outline, coloured rim, light body.</summary>
    internal static Canvas Panel(int w, int h, float r, Rgba body, Rgba rim)
    {
        var c = new Canvas(w, h);
        // Ends 7 pixels above the canvas bottom, against 3 at the top, which leaves room for the
        // shadow dropped below.
        var outer = Shapes.RoundRect(4, 3, w - 8, h - 10, r);
        Style.Shadow(c, outer, 3, 3);
        c.Fill(outer, Style.Outline(rim));
        // Shrinking by 3 leaves a ring of the outline colour inside the outer shape, so the
        // outline adds nothing to the panel's size.
        var rimShape = outer.Grow(-3);
        c.Fill(rimShape, Paints.Vertical(0, rim.Shade(0.15f), h, rim.Shade(-0.15f)));
        // The radius is r - 10 to follow the outer corner from further in, so r must be more than
        // 10 to keep this corner round.
        var inner = Shapes.RoundRect(14, 12, w - 28, h - 30, r - 10);
        c.Fill(inner.Grow(2), rim.Shade(-0.3f));
        c.Fill(inner, Paints.Vertical(12, body, h - 18, body.Shade(-0.04f)));
        return c;
    }

    static Canvas Inset(int w, int h, float r, Rgba color)
    {
        var c = new Canvas(w, h);
        var shape = Shapes.RoundRect(2, 2, w - 4, h - 4, r);
        c.Fill(shape, color.Shade(-0.2f));
        // The same shape moved down 3 pixels and clipped to itself leaves a dark strip along the
        // top edge, which makes the area look sunken.
        c.Fill(shape.Move(0, 3).Intersect(shape), color);
        return c;
    }

    static Canvas Header()
    {
        var c = new Canvas(256, 96);
        var shape = Shapes.RoundRect(6, 8, 244, 76, 30);
        Style.Shadow(c, shape, 4, 3);
        c.Fill(shape.Grow(3), Style.Outline(Palette.Orange));
        c.Fill(shape, Palette.Orange.Shade(-0.2f));
        // Eight pixels shorter than the shape beneath (its bottom is at 76, not 84), so the darker
        // orange shows below as a lip.
        var top = Shapes.RoundRect(6, 8, 244, 68, 30);
        c.Fill(top, Paints.Vertical(8, Palette.Orange.Shade(0.25f), 76, Palette.Orange));
        Style.Gloss(c, top, 8, 76, 0.35f);
        return c;
    }

    /// <summary>A chunky button: darker lip underneath, top-lit face, glossy band.</summary>
    internal static Canvas Button(int w, int h, Rgba color)
    {
        var c = new Canvas(w, h);
        float r = (h - 16) / 2f;
        var whole = Shapes.RoundRect(4, 4, w - 8, h - 12, r);
        Style.Shadow(c, whole, 4, 3);
        c.Fill(whole.Grow(3), Style.Outline(color));
        c.Fill(whole, color.Shade(-0.3f));
        // The face ends at h - 16 and the base at h - 8, leaving an 8-pixel lip. Its radius r - 2
        // equals half its height, so the ends are full half circles: for h = 96, 38 and 76.
        var face = Shapes.RoundRect(4, 4, w - 8, h - 20, r - 2);
        c.Fill(face, Paints.Vertical(4, color.Shade(0.3f), h - 16, color.Shade(-0.05f)));
        Style.Gloss(c, face, 4, h - 16, 0.5f);
        return c;
    }

    static Canvas BarFrame()
    {
        var c = new Canvas(256, 48);
        var shape = Shapes.RoundRect(3, 3, 250, 42, 21);
        c.Fill(shape.Grow(2), Palette.Ink);
        c.Fill(shape, Paints.Vertical(3, Rgba.Hex("7a4a2e"), 45, Rgba.Hex("a86a3e")));
        // At 238 by 30 with radius 15, the groove matches the shape drawn by BarFill, so a fill
        // laid over it covers it exactly. Change both together.
        var groove = Shapes.RoundRect(9, 9, 238, 30, 15);
        c.Fill(groove, Rgba.Hex("4a2a18"));
        c.Fill(groove.Intersect(Shapes.Above(16)), Rgba.Black.WithAlpha(0.25f));
        return c;
    }

    static Canvas BarFill(Rgba color)
    {
        var c = new Canvas(240, 32);
        // One pixel is left free on all sides so that the smoothed edge isn't cut off by the
        // canvas.
        var shape = Shapes.RoundRect(1, 1, 238, 30, 15);
        c.Fill(shape, Paints.Vertical(1, color.Shade(0.35f), 31, color.Shade(-0.15f)));
        c.Fill(Shapes.RoundRect(10, 5, 220, 7, 3.5f), Rgba.White.WithAlpha(0.55f));
        return c;
    }

    static Canvas Bubble()
    {
        var c = new Canvas(160, 128);
        // The tail starts at y 90, inside the body that ends at 98. Joining them before painting
        // gives one shared outline and gradient, with no line where they meet.
        var body = Shapes.Union(Shapes.RoundRect(6, 6, 148, 92, 30), Shapes.Polygon(34, 90, 62, 90, 30, 120).Grow(2));
        Style.Shadow(c, body, 4, 3, 0.22f);
        c.Fill(body.Grow(3), Palette.Ink.Shade(0.2f));
        c.Fill(body, Paints.Vertical(6, Rgba.White, 110, Palette.Cream));
        return c;
    }

    static Canvas SigninCell(bool today)
    {
        var c = new Canvas(160, 192);
        var card = Shapes.RoundRect(6, 6, 148, 174, 24);
        var rim = today ? Palette.Orange : Palette.Sand.Shade(-0.15f);
        Style.Shadow(c, card, 4, 3, 0.22f);
        c.Fill(card.Grow(3), Style.Outline(rim));
        c.Fill(card, Paints.Vertical(6, today ? Rgba.Hex("fffbe9") : Palette.Cream, 180, today ? Rgba.Hex("ffe9a8") : Palette.Sand));
        // Cutting the header out of the card gives it the card's rounded top corners and a
        // straight lower edge.
        var header = card.Intersect(Shapes.Above(48));
        c.Fill(header, Paints.Vertical(6, rim.Shade(0.2f), 48, rim));
        Style.Gloss(c, header, 6, 48, 0.3f);
        // Painted after the gloss to stay dark. At y 47 the card's sides are already straight, so
        // the full-width strip doesn't stick out at a corner.
        c.Fill(Shapes.RoundRect(6, 47, 148, 3, 0), rim.Shade(-0.3f));
        return c;
    }

    static Canvas Gradient(string top, string bottom)
    {
        // The colour changes only with y, so 16 pixels of width are enough for an image that is
        // stretched to the screen.
        var c = new Canvas(16, 512);
        c.Shade(p => Paints.Vertical(0, Rgba.Hex(top), 512, Rgba.Hex(bottom))(p));
        return c;
    }

    static Canvas DotTile()
    {
        var c = new Canvas(128, 128);
        // The repeat period equals the canvas size, which makes opposite edges meet when tiled.
        // The four marks sit at the centres of the quarters.
        var dots = Shapes.Union(Shapes.Circle(32, 32, 9), Shapes.Circle(96, 96, 9),
            Emblems.Star(new Vector2(96, 32), 10), Emblems.Heart(new Vector2(32, 96), 10)).Repeat(128, 128);
        c.Fill(dots, Rgba.White.WithAlpha(0.28f));
        return c;
    }

    static Canvas Dim()
    {
        // A single flat colour looks the same at any scale, so a tiny image will do.
        var c = new Canvas(16, 16);
        c.Shade(_ => Rgba.Black.WithAlpha(0.6f));
        return c;
    }

    /// <summary>
    /// White base colours let a tint set the final colour; the confetti's faint black strip
    /// survives tinting as a darker edge.
    /// </summary>
    static IEnumerable<ImageAsset> Effects()
    {
        var dot = new Canvas(32, 32);
        // A blurred disc forms the glow, and the sharper, smaller one on top keeps the centre
        // solid.
        dot.Fill(Shapes.Circle(16, 16, 8), Rgba.White, 8);
        dot.Fill(Shapes.Circle(16, 16, 5), Rgba.White);
        yield return Asset("particle_dot", dot, "soft white particle (tint per effect)");

        var confetti = new Canvas(32, 16);
        confetti.Fill(Shapes.RoundRect(2, 2, 28, 12, 3), Rgba.White);
        confetti.Fill(Shapes.RoundRect(2, 2, 28, 5, 2.5f), Rgba.Black.WithAlpha(0.1f));
        yield return Asset("confetti", confetti, "confetti strip (tint per piece)");

        var spark = new Canvas(64, 64);
        spark.Fill(Shapes.Circle(32, 32, 14), Rgba.White.WithAlpha(0.5f), 14);
        spark.Fill(Shapes.Star(new Vector2(32, 32), 30, 6, 4), Rgba.White);
        yield return Asset("spark", spark, "four-point sparkle (stars, shine on rewards)");
    }
}
