/*
 * Builds each symbol as a distance shape from a few circles, boxes and polygons, combined with
 * Union and Minus and often rounded with Grow. Nothing is drawn here; callers fill the returned
 * shape with their own paint. All offsets are multiples of s around the centre c, so a symbol
 * scales as a whole, and Y grows downwards, so a negative Y offset lies above the centre.
 */
using System.Numerics;
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen.Art;

/// <summary>Small symbol shapes shared by the pin heads, the hanging decorations and the interface, each sized by s (about its half width).</summary>
public static class Emblems
{
    public static Sdf Star(Vector2 c, float s) => Shapes.Star(c + new Vector2(0, s * 0.08f), s, s * 0.48f, 5).Grow(s * 0.06f);

    public static Sdf Heart(Vector2 c, float s) => Shapes.Heart(c + new Vector2(0, s * 0.05f), s * 0.9f);

    public static Sdf Gem(Vector2 c, float s) => Shapes.Polygon(
        c.X - s, c.Y - s * 0.3f, c.X - s * 0.55f, c.Y - s * 0.8f, c.X + s * 0.55f, c.Y - s * 0.8f,
        c.X + s, c.Y - s * 0.3f, c.X, c.Y + s).Grow(s * 0.05f);

    /// <summary>
    /// The bite sits 0.61 s up and to the right with radius 0.8 s, so it breaks through the rim
    /// there and leaves a crescent about 0.81 s thick at the lower left.
    /// </summary>
    public static Sdf Moon(Vector2 c, float s) => Shapes.Circle(c, s).Minus(Shapes.Circle(c + new Vector2(s * 0.5f, -s * 0.35f), s * 0.8f));

    public static Sdf Flower(Vector2 c, float s)
    {
        var petals = new List<Sdf>();
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5;
            // Petals start at the top, 72 degrees apart, and reach 0.55 + 0.45 = 1 s. Neighbouring
            // centres are about 0.65 s apart, less than two radii, so they overlap, yet none
            // covers the centre point itself.
            petals.Add(Shapes.Circle(c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * s * 0.55f, s * 0.45f));
        }
        return Shapes.Union(petals.ToArray());
    }

    public static Sdf Clover(Vector2 c, float s)
    {
        // Leaves are 2 * 0.42 = 0.84 s apart and 0.92 s wide, so neighbours just merge. The stem
        // goes lower than s, to about 1.14 s.
        float o = s * 0.42f, r = s * 0.46f;
        return Shapes.Union(Shapes.Circle(c + new Vector2(-o, -o), r), Shapes.Circle(c + new Vector2(o, -o), r),
            Shapes.Circle(c + new Vector2(-o, o), r), Shapes.Circle(c + new Vector2(o, o), r),
            Shapes.Capsule(c, c + new Vector2(s * 0.5f, s * 1.05f), s * 0.09f));
    }

    /// <summary>
    /// The outer circles and the box all end 0.55 s below the centre, which gives the cloud its
    /// flat base; a change to one must keep that sum.
    /// </summary>
    public static Sdf Cloud(Vector2 c, float s) => Shapes.Union(
        Shapes.Circle(c + new Vector2(-s * 0.45f, s * 0.1f), s * 0.45f), Shapes.Circle(c + new Vector2(s * 0.1f, -s * 0.2f), s * 0.58f),
        Shapes.Circle(c + new Vector2(s * 0.6f, s * 0.15f), s * 0.4f), Shapes.RoundBox(c.X + s * 0.05f, c.Y + s * 0.33f, s * 0.9f, s * 0.22f, s * 0.22f));

    /// <summary>
    /// The dome's circle is centred on the polygon's top edge and is wider than it, 0.55 s against
    /// 0.5 s, so no corner sticks out.
    /// </summary>
    public static Sdf Bell(Vector2 c, float s) => Shapes.Union(
        Shapes.Polygon(c.X - s * 0.5f, c.Y - s * 0.45f, c.X + s * 0.5f, c.Y - s * 0.45f, c.X + s * 0.72f, c.Y + s * 0.5f,
            c.X + s, c.Y + s * 0.72f, c.X - s, c.Y + s * 0.72f, c.X - s * 0.72f, c.Y + s * 0.5f).Grow(s * 0.08f),
        Shapes.Circle(c + new Vector2(0, -s * 0.45f), s * 0.55f));

    public static Sdf Crown(Vector2 c, float s) => Shapes.Polygon(
        c.X - s, c.Y + s * 0.6f, c.X - s, c.Y - s * 0.6f, c.X - s * 0.45f, c.Y - s * 0.05f, c.X, c.Y - s * 0.8f,
        c.X + s * 0.45f, c.Y - s * 0.05f, c.X + s, c.Y - s * 0.6f, c.X + s, c.Y + s * 0.6f).Grow(s * 0.06f);

    public static Sdf Donut(Vector2 c, float s) => Shapes.Circle(c, s).Minus(Shapes.Circle(c, s * 0.4f));

    /// <summary>
    /// The body ends at 0.6 s and the tail's tip starts at 0.45 s, so the two overlap and stay one
    /// shape.
    /// </summary>
    public static Sdf Fish(Vector2 c, float s) => Shapes.Union(
        MoreShapes.Ellipse(c + new Vector2(-s * 0.15f, 0), s * 0.75f, s * 0.5f),
        Shapes.Polygon(c.X + s * 0.45f, c.Y, c.X + s, c.Y - s * 0.5f, c.X + s, c.Y + s * 0.5f).Grow(s * 0.04f));

    public static Sdf Lantern(Vector2 c, float s) => Shapes.RoundBox(c.X, c.Y, s * 0.8f, s * 0.62f, s * 0.55f);
}
