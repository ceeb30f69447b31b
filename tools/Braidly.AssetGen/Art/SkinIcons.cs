/*
 * Produces thirty 128-pixel skin icons: ten ropes, ten pins and ten hanging decorations, numbered
 * from 1. A rope icon bends a pattern tile along a curve: TubePath turns a pixel into distances
 * along and across the rope, and those become the coordinates at which the RopePatterns marks are
 * sampled. Pins and decorations instead pick a shape function from a table by number and paint it
 * with the shared Style helpers. Canvases are painted back to front, so the order of the fills
 * decides what hides what.
 */
using System.Numerics;
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen.Art;

/// <summary>The skin icons "Prefab/UI/item/&lt;Icon&gt;": a patterned rope, a pin model or a hanging decoration per skin.</summary>
public static class SkinIcons
{
    /// <summary>
    /// PerKind is tied to the tables below: PinHeads, Ornaments and OrnamentColors hold ten
    /// entries, and RopePatterns.Marks throws above 10. Raising it means extending all of them.
    /// </summary>
    public const int Size = 128, PerKind = 10;

    /// <summary>
    /// Runs lazily: an icon is drawn only when the caller's enumeration reaches it, and enumerating
    /// twice draws everything twice.
    /// </summary>
    public static IEnumerable<ImageAsset> All()
    {
        for (int n = 1; n <= PerKind; n++) yield return new($"Prefab/UI/item/rope_icon{n}.png", Rope(n), $"rope skin {n}");
        for (int n = 1; n <= PerKind; n++) yield return new($"Prefab/UI/item/pin_icon{n}.png", Pin(n), $"pin skin {n}");
        for (int n = 1; n <= PerKind; n++) yield return new($"Prefab/UI/item/hang_icon{n}.png", Hang(n), $"decoration skin {n}");
    }

    // A thick S-curve of rope showing pattern n in the skin's colour, lit like a tube.
    static Canvas Rope(int n)
    {
        var c = new Canvas(Size, Size);
        var tube = new TubePath(Curve(), 17);
        var color = Palette.Skins[n - 1];
        Style.Shadow(c, tube.Shape, 5, 4);
        c.Fill(tube.Shape.Grow(3), Style.Outline(color));
        var marks = RopePatterns.Marks(n);
        float strength = RopePatterns.Strength(n);
        const float texelsPerPixel = 1.3f;   // marks shown a little larger than on a rope in play
        c.Fill(tube.Shape, p =>
        {
            var (u, v) = tube.Project(p);
            // Across the rope, v from -17 to 17 maps to 0 to 64 texels, so the visible face shows
            // half of the 128-texel tile, as the other half would lie behind the rope.
            var t = new Vector2(u * texelsPerPixel, (v / tube.Radius * 0.5f + 0.5f) * RopePatterns.Tile / 2);
            // Turns distance into coverage with a one-pixel soft edge along the rope: 0.65 texels
            // inside a mark gives 1, its border 0.5, and 0.65 outside gives 0.
            float mark = Math.Clamp(0.5f - marks(t) / texelsPerPixel, 0, 1) * strength;
            float across = v / tube.Radius;
            // Brightness is 0.85 at across = -1, 1.08 in the middle and 0.61 at across = 1, which
            // rounds the tube and puts the light on its upper left.
            float light = 1.08f - 0.35f * across * across - 0.12f * across;
            var baseColor = Rgba.Lerp(color, Rgba.Black, mark);
            var lit = new Rgba(baseColor.R * light, baseColor.G * light, baseColor.B * light);
            // A narrow highlight that peaks at across = -0.45 and fades to nothing at -0.7 and
            // -0.2.
            float sheen = MathF.Max(0, 1 - MathF.Abs(across + 0.45f) * 4) * 0.35f;
            return Rgba.Lerp(lit, Rgba.White, sheen);
        });
        return c;
    }

    /// <summary>
    /// Samples a cubic Bezier curve at 64 points. Dividing by Length - 1 makes t reach exactly 1,
    /// so the last point lands on the end point e.
    /// </summary>
    static Vector2[] Curve()
    {
        var pts = new Vector2[64];
        Vector2 a = new(24, 100), b = new(20, 20), d = new(108, 108), e = new(104, 28);
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (pts.Length - 1f), s = 1 - t;
            pts[i] = s * s * s * a + 3 * s * s * t * b + 3 * s * t * t * d + t * t * t * e;
        }
        return pts;
    }

    /// <summary>
    /// Head shapes by pin number minus one, each taking a centre and a size. Pin relies on the
    /// order: the flower must stay at index 8 to get its yellow middle when n is 9.
    /// </summary>
    static readonly Func<Vector2, float, Sdf>[] PinHeads =
    {
        (c, s) => Shapes.Circle(c, s),
        (c, s) => Shapes.Circle(c + new Vector2(0, s * 0.35f), s * 1.1f).Intersect(Shapes.Above(c.Y + s * 0.45f)).Grow(-s * 0.02f),
        Emblems.Star,
        Emblems.Heart,
        Emblems.Gem,
        (c, s) => Shapes.RoundBox(c.X, c.Y, s * 0.85f, s * 0.85f, s * 0.25f),
        Emblems.Donut,
        Emblems.Crown,
        Emblems.Flower,
        Emblems.Moon,
    };

    // A pin: a metal post on a round foot, topped by a coloured head of its own shape.
    static Canvas Pin(int n)
    {
        var c = new Canvas(Size, Size);
        // Shifts the colour three places from the rope with the same number: pin 1 takes index 3,
        // and pin 8 wraps round to index 0.
        var color = Palette.Skins[(n + 2) % PerKind];
        c.Fill(MoreShapes.Ellipse(new Vector2(64, 112), 34, 9), Rgba.Black.WithAlpha(0.22f), 3);
        var foot = MoreShapes.Ellipse(new Vector2(64, 106), 26, 8);
        Style.Body(c, foot, Palette.Steel.Shade(-0.2f), 98, 114, 2.5f, gloss: false);
        var post = Shapes.RoundRect(57, 44, 14, 62, 6);
        c.Fill(post.Grow(2.5f), Style.Outline(Palette.Steel));
        c.Fill(post, Paints.Linear(new Vector2(57, 0), Palette.Steel.Shade(-0.25f), new Vector2(71, 0), Palette.Steel.Shade(0.5f)));
        // The head goes on last and covers the post's top at y 44. Its gradient range of 12 to 72
        // is this centre's y plus and minus the size of 30.
        var centre = new Vector2(64, 42);
        var head = PinHeads[n - 1](centre, 30);
        Style.Shadow(c, head, 3, 3, 0.2f);
        Style.Body(c, head, color, 12, 72);
        if (n == 9) Style.Body(c, Shapes.Circle(centre, 11), Palette.Yellow, 31, 53, 2);
        return c;
    }

    /// <summary>
    /// Indexed by decoration number minus one, in step with OrnamentColors. The switch in Hang adds
    /// details by number, so reordering this table would put them on the wrong ornament.
    /// </summary>
    static readonly Func<Vector2, float, Sdf>[] Ornaments =
    {
        Emblems.Bell, Emblems.Star, Emblems.Heart, Emblems.Lantern, Emblems.Moon,
        Emblems.Fish, Emblems.Clover, Emblems.Cloud, Emblems.Gem, Emblems.Flower,
    };

    static readonly Rgba[] OrnamentColors =
    {
        Palette.Gold, Palette.Yellow, Palette.Pink, Palette.Packet, Rgba.Hex("ffe066"),
        Palette.Orange, Palette.Green, Rgba.Hex("dff3ff"), Palette.Purple, Rgba.Hex("ff9ec4"),
    };

    // A hanging decoration: a cord with a ring and an ornament below it.
    static Canvas Hang(int n)
    {
        var c = new Canvas(Size, Size);
        var color = OrnamentColors[n - 1];
        var cord = Shapes.Capsule(64, 4, 64, 34, 2.2f);
        c.Fill(cord.Grow(1.5f), Palette.Ink);
        c.Fill(cord, Palette.Red);
        var ring = Shapes.Circle(64, 36, 6).Outline(2.2f);
        c.Fill(ring.Grow(1.5f), Palette.Ink);
        c.Fill(ring, Palette.Gold);
        var centre = new Vector2(64, 80);
        var shape = Ornaments[n - 1](centre, 36);
        Style.Shadow(c, shape, 4, 4);
        Style.Body(c, shape, color, 44, 116);
        // Details painted over the finished ornament: the bell's lower ball, the lantern's bands,
        // tassel and ribs, the fish's eye and the flower's middle. Other numbers need none.
        switch (n)
        {
            case 1: Style.Body(c, Shapes.Circle(64, 110, 7), Palette.DeepGold, 103, 117, 2, false); break;
            case 4:
                foreach (float y in new[] { 56f, 104f })
                    Style.Body(c, Shapes.RoundBox(64, y, 16, 5, 3), Palette.Gold, y - 5, y + 5, 2, false);
                c.Fill(Shapes.Capsule(64, 110, 64, 124, 2.5f), Palette.Gold);
                for (int i = -1; i <= 1; i++) c.Fill(Shapes.Capsule(64 + i * 14, 60, 64 + i * 14, 100, 1.2f), Palette.Packet.Shade(-0.3f));
                break;
            case 6: c.Fill(Shapes.Circle(46, 76, 4.5f), Palette.Ink); break;
            case 10: Style.Body(c, Shapes.Circle(centre, 11), Palette.Yellow, 69, 91, 2); break;
        }
        return c;
    }
}

/// <summary>A thick tube along a polyline: its distance field and the (along, across) coordinates of a point near it.</summary>
public sealed class TubePath
{
    readonly Vector2[] pts;
    /// <summary>
    /// Path length from the start to each point; for (0,0), (3,0), (3,4) it holds 0, 3, 7.
    /// </summary>
    readonly float[] arc;
    public readonly float Radius;
    public readonly Sdf Shape;

    /// <summary>
    /// Keeps the caller's array without copying it, so changing the points afterwards would leave
    /// arc out of step with them.
    /// </summary>
    public TubePath(Vector2[] points, float radius)
    {
        pts = points;
        Radius = radius;
        arc = new float[pts.Length];
        for (int i = 1; i < pts.Length; i++) arc[i] = arc[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        Shape = p => Nearest(p).Dist - Radius;
    }

    /// <summary>
    /// Across is clamped to the radius, so a point just outside the edge still gives a ratio within
    /// -1 to 1 for the pattern and the lighting.
    /// </summary>
    public (float Along, float Across) Project(Vector2 p)
    {
        var n = Nearest(p);
        return (n.Along, Math.Clamp(n.Side, -Radius, Radius));
    }

    (float Dist, float Along, float Side) Nearest(Vector2 p)
    {
        float best = float.MaxValue, along = 0, side = 0;
        for (int i = 1; i < pts.Length; i++)
        {
            Vector2 a = pts[i - 1], e = pts[i] - a;
            // Clamping to the segment gives the tube round ends. Two equal neighbouring points
            // yield NaN here, and the comparison below then skips that segment.
            float h = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0, 1);
            Vector2 q = a + e * h;
            float d = Vector2.Distance(p, q);
            if (d < best)
            {
                best = d;
                along = arc[i - 1] + h * e.Length();
                // The sign tells the side: positive lies to the right of the direction of travel,
                // with y pointing down. On the path (0,0), (3,0), (3,4), the point (4,2) gives
                // distance 1, along 5 and side -1.
                float cross = e.X * (p.Y - q.Y) - e.Y * (p.X - q.X);
                side = MathF.Sign(cross) * d;
            }
        }
        return (best, along, side);
    }
}
