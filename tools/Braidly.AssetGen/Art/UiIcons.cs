/*
 * Draws the currency, status and button icons and hands them to UiArt.Asset, which sets their
 * paths. Round buttons and the lone gear share glyph functions that take a centre and a size and
 * return a distance shape, so one glyph can be drawn at several sizes and colours. The other icons
 * build their silhouette from simple shapes, usually joined into one before Style paints shadow,
 * outline and body, because separate parts would each get an outline of their own. Parts painted
 * later cover the earlier ones.
 */
using System.Numerics;
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen.Art;

/// <summary>Interface icons: currency, key, star, lock, the round control buttons and badges.</summary>
public static class UiIcons
{
    /// <summary>
    /// Two pixels above the middle of a 96-pixel canvas, which leaves more room below for the drop
    /// shadow.
    /// </summary>
    static readonly Vector2 Mid = new(48, 46);

    /// <summary>
    /// The glyph methods are passed as functions, not called here; RoundButton and Glyph choose the
    /// position and size. Gear is used both ways, at size 22 on the button and 38 alone, so a
    /// change to it affects both images.
    /// </summary>
    public static IEnumerable<ImageAsset> All()
    {
        yield return UiArt.Asset("icon_coin", Coin(96), "coin (money counter, rewards, coin flight)");
        yield return UiArt.Asset("icon_key", Key(), "key (key bar, chest)");
        yield return UiArt.Asset("icon_star", Star(), "star");
        yield return UiArt.Asset("icon_lock", Lock(), "lock (locked skin, locked challenge)");
        yield return UiArt.Asset("btn_close", RoundButton(Palette.Red, Cross), "round close button");
        yield return UiArt.Asset("btn_settings", RoundButton(Palette.Orange, Gear), "round settings button (gear)");
        yield return UiArt.Asset("btn_pause", RoundButton(Palette.Orange, Pause), "round pause button");
        yield return UiArt.Asset("btn_restart", RoundButton(Palette.Green, Restart), "round restart button");
        yield return UiArt.Asset("btn_skip", RoundButton(Palette.Sky, Skip), "round skip-level button");
        yield return UiArt.Asset("btn_hint", RoundButton(Palette.Purple, Bulb), "round hint button (light bulb)");
        yield return UiArt.Asset("icon_gear", Glyph(Gear, Palette.Grey), "gear glyph on its own");
        yield return UiArt.Asset("badge_video", VideoBadge(), "video-ad badge (put on buttons that play a rewarded video)");
        yield return UiArt.Asset("icon_cash", Cash(), "cash (red-packet balance)");
        yield return UiArt.Asset("icon_withdraw", Withdraw(), "withdraw (cash-out)");
        yield return UiArt.Asset("badge_smile", Smile(), "cheer badge for several ropes freed at once");
        yield return UiArt.Asset("icon_skin", PaintPalette(), "paint palette (the skins button)");
        yield return UiArt.Asset("icon_challenge", Trophy(), "trophy (the challenge button)");
    }

    /// <summary>
    /// Measurements are given for a 96-pixel coin and multiplied by k, so the picture keeps its
    /// proportions at other sizes: at size 192, k is 2 and the disc radius 80. Any new measurement
    /// needs the same factor.
    /// </summary>
    internal static Canvas Coin(int size)
    {
        var c = new Canvas(size, size);
        float k = size / 96f, m = size / 2f;
        var disc = Shapes.Circle(m, m - 2 * k, 40 * k);
        Style.Shadow(c, disc, 3 * k, 3 * k);
        c.Fill(disc.Grow(3 * k), Style.Outline(Palette.DeepGold));
        c.Fill(disc, Palette.DeepGold);
        // The face is smaller and sits 3k higher than the disc, so the darker gold shows as 7k of
        // rim at the bottom but only 1k at the top, giving the coin thickness.
        var face = Shapes.Circle(m, m - 5 * k, 36 * k);
        c.Fill(face, Paints.Vertical(m - 40 * k, Palette.Gold.Shade(0.35f), m + 30 * k, Palette.Gold));
        c.Fill(Shapes.Circle(m, m - 5 * k, 26 * k).Outline(2.5f * k), Palette.DeepGold.WithAlpha(0.8f));
        var mark = Shapes.Star(new Vector2(m, m - 4 * k), 16 * k, 7 * k, 5).Grow(1.5f * k);
        // A darker copy 2k lower, painted first, makes the star look raised.
        c.Fill(mark.Move(0, 2 * k), Palette.DeepGold.Shade(-0.2f));
        c.Fill(mark, Palette.Gold.Shade(0.5f));
        c.Fill(Shapes.Star(new Vector2(m - 20 * k, m - 24 * k), 7 * k, 1.5f * k, 4), Rgba.White.WithAlpha(0.9f));
        return c;
    }

    static Canvas Key()
    {
        var c = new Canvas(96, 96);
        // The hole is cut from the ring before the shaft is joined. The shaft's round end stays
        // about 10 pixels from the ring's centre, so it doesn't reach into the hole of radius 8.
        // Both teeth start on the shaft's centre line.
        var key = Shapes.Union(Shapes.Circle(30, 34, 20).Minus(Shapes.Circle(30, 34, 8)),
            Shapes.Capsule(42, 46, 78, 82, 6.5f),
            Shapes.Capsule(62, 66, 52, 76, 5.5f), Shapes.Capsule(72, 76, 62, 86, 5.5f)).Rotate(new Vector2(48, 48), 0);
        Style.Shadow(c, key, 3, 3);
        Style.Body(c, key, Palette.Gold, 12, 88);
        return c;
    }

    static Canvas Star()
    {
        var c = new Canvas(96, 96);
        // Adding 2 brings the centre back to (48, 48), and the gradient range of 6 to 90 lies
        // evenly around it.
        var star = Emblems.Star(Mid + new Vector2(0, 2), 40);
        Style.Shadow(c, star, 3, 3);
        Style.Body(c, star, Palette.Yellow, 6, 90);
        return c;
    }

    static Canvas Lock()
    {
        var c = new Canvas(96, 96);
        // The ring is cut to its upper arc, and straight legs carry it down from both sides, at 48
        // - 20 and 48 + 20. The legs start at y 38, above the cut at 42, so no gap opens between
        // them.
        var shackle = Shapes.Circle(48, 38, 20).Outline(5.5f).Intersect(Shapes.Above(42));
        var legs = Shapes.Union(Shapes.Capsule(28, 38, 28, 50, 5.5f), Shapes.Capsule(68, 38, 68, 50, 5.5f));
        var arc = Shapes.Union(shackle, legs);
        c.Fill(arc.Grow(3), Style.Outline(Palette.Steel));
        c.Fill(arc, Paints.Vertical(12, Palette.Steel.Shade(0.4f), 50, Palette.Steel.Shade(-0.2f)));
        // Painted after the shackle to hide the ends of its legs, which run to y 50 while the body
        // starts at 44.
        var body = Shapes.RoundRect(18, 44, 60, 44, 10);
        Style.Shadow(c, body, 3, 3);
        Style.Body(c, body, Palette.Gold, 44, 88);
        var hole = Shapes.Union(Shapes.Circle(48, 61, 7), Shapes.Polygon(44, 62, 52, 62, 54, 78, 42, 78));
        c.Fill(hole, Palette.Ink);
        return c;
    }

    /// <summary>A round coloured button carrying a white glyph.</summary>
    static Canvas RoundButton(Rgba color, Func<Vector2, float, Sdf> glyph)
    {
        var c = new Canvas(96, 96);
        var disc = Shapes.Circle(48, 46, 40);
        Style.Shadow(c, disc, 4, 3);
        c.Fill(disc.Grow(3), Style.Outline(color));
        c.Fill(disc, color.Shade(-0.3f));
        // Disc and face both have their top at y 6, but the face ends at 80 and the disc at 86, so
        // the darker lip shows only underneath. Moving one circle means adjusting the other.
        var face = Shapes.Circle(48, 43, 37);
        c.Fill(face, Paints.Vertical(6, color.Shade(0.3f), 80, color.Shade(-0.05f)));
        Style.Gloss(c, face, 6, 80, 0.4f);
        var g = glyph(new Vector2(48, 43), 22);
        // A wider, darker copy of the glyph, slightly lower, separates the white sign from the
        // light face of the button. It has to be painted before the glyph itself.
        c.Fill(g.Grow(3.5f).Move(0, 2), color.Shade(-0.5f).WithAlpha(0.8f));
        c.Fill(g, Rgba.White);
        return c;
    }

    static Canvas Glyph(Func<Vector2, float, Sdf> glyph, Rgba color)
    {
        var c = new Canvas(96, 96);
        var g = glyph(Mid, 38);
        Style.Shadow(c, g, 3, 3);
        Style.Body(c, g, color, 8, 86);
        return c;
    }

    /// <summary>
    /// Two diagonal strokes through the centre. At s = 22 their ends lie 15.84 pixels away on both
    /// axes and the stroke radius is 4.84.
    /// </summary>
    static Sdf Cross(Vector2 m, float s) => Shapes.Union(
        Shapes.Capsule(m + new Vector2(-s, -s) * 0.72f, m + new Vector2(s, s) * 0.72f, s * 0.22f),
        Shapes.Capsule(m + new Vector2(-s, s) * 0.72f, m + new Vector2(s, -s) * 0.72f, s * 0.22f));

    static Sdf Gear(Vector2 m, float s)
    {
        // A tooth reaches from 0.58s to 0.98s, so its base is buried in the disc of radius 0.72s.
        // Eight copies are turned by 45 degrees each, and the centre hole is cut last so that it
        // goes through the joined shape.
        var parts = new List<Sdf> { Shapes.Circle(m, s * 0.72f) };
        for (int i = 0; i < 8; i++)
            parts.Add(Shapes.RoundBox(m.X, m.Y - s * 0.78f, s * 0.17f, s * 0.2f, s * 0.06f).Rotate(m, MathF.Tau * i / 8));
        return Shapes.Union(parts.ToArray()).Minus(Shapes.Circle(m, s * 0.3f));
    }

    /// <summary>
    /// The bars' inner edges lie 0.18s on either side of the centre, which leaves a gap of 0.36s,
    /// about 8 pixels at s = 22.
    /// </summary>
    static Sdf Pause(Vector2 m, float s) => Shapes.Union(
        Shapes.RoundBox(m.X - s * 0.35f, m.Y, s * 0.17f, s * 0.62f, s * 0.1f),
        Shapes.RoundBox(m.X + s * 0.35f, m.Y, s * 0.17f, s * 0.62f, s * 0.1f));

    // A clockwise circular arrow: a ring with a gap at the upper right and a head at the ring's end, pointing into the gap.
    static Sdf Restart(Vector2 m, float s)
    {
        // Angle in radians, clockwise from straight up, at which the ring stops and the arrowhead
        // starts. The removed sector runs on for 1.1 radians, from about 14 to 77 degrees.
        const float end = 0.25f;
        var ring = Shapes.Circle(m, s * 0.6f).Outline(s * 0.14f).Minus(Shapes.Sector(m, s * 1.2f, end, end + 1.1f));
        // With y pointing down, (sin, -cos) points outwards at this angle and (cos, sin) is the
        // clockwise direction along the ring. Changing a sign would turn the head away from the
        // gap.
        var radial = new Vector2(MathF.Sin(end), -MathF.Cos(end));
        var tangent = new Vector2(MathF.Cos(end), MathF.Sin(end));
        // The head's base is centred on the ring's middle line at 0.6s. Its tip lies 0.5s ahead,
        // while the gap is about 0.66s long, so the arrow stops short of the ring's other end.
        Vector2 at = m + radial * s * 0.6f, tip = at + tangent * s * 0.5f;
        Vector2 outer = at + radial * s * 0.38f, inner = at - radial * s * 0.38f;
        var head = Shapes.Polygon(outer.X, outer.Y, tip.X, tip.Y, inner.X, inner.Y).Grow(s * 0.04f);
        return Shapes.Union(ring, head);
    }

    // A light bulb: a round glass over a narrow neck and a screw base of two bands.
    static Sdf Bulb(Vector2 m, float s) => Shapes.Union(
        Shapes.Circle(m.X, m.Y - s * 0.22f, s * 0.58f),
        Shapes.Polygon(m.X - s * 0.38f, m.Y + s * 0.1f, m.X + s * 0.38f, m.Y + s * 0.1f, m.X + s * 0.24f, m.Y + s * 0.5f, m.X - s * 0.24f, m.Y + s * 0.5f),
        Shapes.RoundBox(m.X, m.Y + s * 0.62f, s * 0.26f, s * 0.07f, s * 0.04f),
        Shapes.RoundBox(m.X, m.Y + s * 0.8f, s * 0.2f, s * 0.07f, s * 0.04f));

    /// <summary>
    /// The first triangle's tip at 0.05s reaches past the second's back edge at -0.15s, and the
    /// second, once grown, touches the bar. The sign is therefore one connected silhouette.
    /// </summary>
    static Sdf Skip(Vector2 m, float s) => Shapes.Union(
        Shapes.Polygon(m.X - s * 0.8f, m.Y - s * 0.6f, m.X + s * 0.05f, m.Y, m.X - s * 0.8f, m.Y + s * 0.6f).Grow(s * 0.06f),
        Shapes.Polygon(m.X - s * 0.15f, m.Y - s * 0.6f, m.X + s * 0.7f, m.Y, m.X - s * 0.15f, m.Y + s * 0.6f).Grow(s * 0.06f),
        Shapes.RoundBox(m.X + s * 0.82f, m.Y, s * 0.1f, s * 0.62f, s * 0.05f));

    static Canvas VideoBadge()
    {
        var c = new Canvas(96, 72);
        var body = Shapes.RoundRect(6, 8, 66, 52, 14);
        // The narrow side of the lens starts at x 66, 6 pixels inside the body, so the union has
        // no gap and the camera gets a single outline.
        var lens = Shapes.Polygon(66, 28, 90, 14, 90, 54, 66, 40).Grow(2);
        var camera = Shapes.Union(body, lens);
        Style.Shadow(c, camera, 3, 3);
        Style.Body(c, camera, Palette.Purple, 8, 60);
        c.Fill(Shapes.Polygon(30, 20, 52, 34, 30, 48).Grow(2), Rgba.White);
        return c;
    }

    static Canvas Cash()
    {
        var c = new Canvas(96, 96);
        // The rear note is tilted and painted without gloss, so the front note stands out when it
        // covers most of it.
        var back = Shapes.RoundRect(14, 18, 72, 46, 7).Rotate(new Vector2(48, 44), -0.25f);
        Style.Body(c, back, Rgba.Hex("3fae5a").Shade(-0.1f), 10, 70, 2.5f, false);
        var note = Shapes.RoundRect(10, 30, 76, 48, 7);
        Style.Shadow(c, note, 3, 3);
        Style.Body(c, note, Rgba.Hex("4cc26a"), 30, 78, 2.5f);
        c.Fill(Shapes.RoundRect(16, 36, 64, 36, 5).Outline(1.5f), Rgba.White.WithAlpha(0.6f));
        c.Fill(Shapes.Circle(48, 54, 11), Rgba.Hex("2f8f47"));
        c.Fill(Shapes.Circle(48, 54, 11).Outline(1.5f), Rgba.White.WithAlpha(0.8f));
        // Two slanted strokes meet at (48, 53), where the stem begins, and two bars cross the
        // stem. The whole sign fits inside the disc of radius 11.
        c.Fill(Shapes.Union(Shapes.Capsule(43, 46, 48, 53, 1.8f), Shapes.Capsule(53, 46, 48, 53, 1.8f), Shapes.Capsule(48, 53, 48, 62, 1.8f),
            Shapes.Capsule(43, 55, 53, 55, 1.5f), Shapes.Capsule(43, 59, 53, 59, 1.5f)), Rgba.White);
        return c;
    }

    static Canvas Withdraw()
    {
        var c = new Canvas(96, 96);
        // Painted before the wallet, whose top edge at y 36 hides the lower 11 pixels of the coin,
        // so that the coin appears to slide in or out.
        var coin = Shapes.Circle(56, 30, 17);
        Style.Body(c, coin, Palette.Gold, 13, 47, 2.5f);
        var wallet = Shapes.RoundRect(10, 36, 76, 50, 12);
        Style.Shadow(c, wallet, 3, 3);
        Style.Body(c, wallet, Palette.Orange, 36, 86);
        var clasp = Shapes.RoundRect(58, 50, 30, 22, 8);
        Style.Body(c, clasp, Palette.Orange.Shade(-0.15f), 50, 72, 2.5f, false);
        c.Fill(Shapes.Circle(70, 61, 4), Palette.Gold);
        // The shaft ends at y 54, above the head's base at 58, so the two parts overlap. The dark
        // copy below keeps the white arrow readable on the orange wallet.
        var arrow = Shapes.Union(Shapes.Capsule(30, 76, 30, 54, 4), Shapes.Polygon(20, 58, 30, 45, 40, 58).Grow(2));
        c.Fill(arrow.Grow(2.5f), Palette.Ink.WithAlpha(0.6f));
        c.Fill(arrow, Rgba.White);
        return c;
    }

    /// <summary>A painter's palette with a thumb hole and four blobs of the rope colours.</summary>
    static Canvas PaintPalette()
    {
        var c = new Canvas(96, 96);
        // The first circle lies wholly inside the board and makes a hole. The second is centred
        // outside the ellipse and only bites a notch from its edge. Body's outline grows into
        // both, so they end up narrower than their radii.
        var board = MoreShapes.Ellipse(new Vector2(48, 50), 40, 32).Minus(Shapes.Circle(66, 66, 9)).Minus(Shapes.Circle(84, 74, 12));
        Style.Shadow(c, board, 3, 3);
        Style.Body(c, board, Palette.Sand, 18, 82);
        var blobs = new[] { (28f, 40f, Palette.Red), (44f, 28f, Palette.Yellow), (62f, 32f, Palette.Sky), (30f, 60f, Palette.Green) };
        foreach (var (x, y, colour) in blobs)
        {
            var blob = Shapes.Circle(x, y, 8.5f);
            c.Fill(blob.Grow(1.5f), Style.Outline(colour));
            c.Fill(blob, colour);
            c.Fill(Shapes.Circle(x - 2.5f, y - 2.5f, 2.5f), Rgba.White.WithAlpha(0.7f));
        }
        return c;
    }

    /// <summary>A gold cup with two handles on a stem and a base.</summary>
    static Canvas Trophy()
    {
        var c = new Canvas(96, 96);
        // The lower half of a circle of radius 24 continues the rectangle's sides exactly, as both
        // span x 24 to 72.
        var cup = Shapes.Union(Shapes.RoundRect(24, 12, 48, 22, 4), Shapes.Circle(48, 32, 24).Minus(Shapes.Above(32)));
        // Rings centred on the cup's sides lose the half that faces inwards; otherwise their lower
        // parts would show beneath the curved bowl.
        var handles = Shapes.Union(Shapes.Circle(24, 34, 11).Outline(4).Minus(Shapes.RoundRect(24, 14, 30, 50, 0)),
            Shapes.Circle(72, 34, 11).Outline(4).Minus(Shapes.RoundRect(42, 14, 30, 50, 0)));
        // The stem starts at y 54, just above the bowl's lowest point at 56, and the two base
        // plates overlap by 2 pixels, so everything joins into one shape.
        var stem = Shapes.Union(Shapes.RoundRect(42, 54, 12, 14, 3), Shapes.RoundRect(30, 68, 36, 10, 4), Shapes.RoundRect(24, 76, 48, 10, 4));
        var trophy = Shapes.Union(cup, handles, stem);
        Style.Shadow(c, trophy, 3, 3);
        Style.Body(c, trophy, Palette.Gold, 10, 86);
        c.Fill(Emblems.Star(new Vector2(48, 32), 10), Palette.DeepGold);
        return c;
    }

    static Canvas Smile()
    {
        var c = new Canvas(192, 192);
        var m = new Vector2(96, 98);
        for (int i = 0; i < 12; i++)
        {
            // Rays start 72 pixels from the centre, clear of the face and its outline, which end
            // at 68. Their tips at 92 still fit the canvas. An even count lets the two colours
            // alternate all the way round.
            var ray = Shapes.Polygon(m.X - 9, m.Y - 72, m.X + 9, m.Y - 72, m.X, m.Y - 92).Rotate(m, MathF.Tau * i / 12);
            c.Fill(ray, (i % 2 == 0 ? Palette.Orange : Palette.Yellow).WithAlpha(0.9f));
        }
        var face = Shapes.Circle(m, 64);
        Style.Shadow(c, face, 4, 4);
        Style.Body(c, face, Palette.Yellow, 34, 162, 4);
        // Keeping only the upper half of a ring makes each eye a closed, smiling arc.
        var eyes = Shapes.Union(
            Shapes.Circle(m.X - 24, m.Y - 18, 13).Outline(4.5f).Intersect(Shapes.Above(m.Y - 18)),
            Shapes.Circle(m.X + 24, m.Y - 18, 13).Outline(4.5f).Intersect(Shapes.Above(m.Y - 18)));
        c.Fill(eyes, Palette.Ink);
        // The part of the disc below m.Y + 8 remains, giving an open mouth with a flat top.
        var mouth = Shapes.Circle(m.X, m.Y + 6, 34).Minus(Shapes.Above(m.Y + 8));
        c.Fill(mouth, Palette.Ink);
        // Clipping the tongue to the mouth shrunk by 4 pixels keeps a dark border around it.
        c.Fill(Shapes.Circle(m.X, m.Y + 46, 16).Intersect(mouth.Grow(-4)), Palette.Red);
        // The cheeks are blurred and half transparent, so the face's shading still shows through.
        c.Fill(Shapes.Circle(m.X - 42, m.Y + 10, 10), Palette.Pink.WithAlpha(0.6f), 3);
        c.Fill(Shapes.Circle(m.X + 42, m.Y + 10, 10), Palette.Pink.WithAlpha(0.6f), 3);
        return c;
    }
}
