/*
 * Builds colour functions of a point, with each gradient clamped so that points past its ends keep
 * the end colour.
 */
using System.Numerics;

namespace Braidly.AssetGen.Imaging;

/// <summary>Colour of a fill at a point.</summary>
public delegate Rgba Paint(Vector2 p);

public static class Paints
{
    public static Paint Solid(Rgba c) => _ => c;

    public static Paint Vertical(float y0, Rgba top, float y1, Rgba bottom) => p =>
        Rgba.Lerp(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0, 1));

    public static Paint Linear(Vector2 a, Rgba ca, Vector2 b, Rgba cb) => p =>
    {
        Vector2 ab = b - a;
        // Projects p onto the line from a to b, so moving at right angles to it changes nothing.
        // The points a and b must differ.
        return Rgba.Lerp(ca, cb, Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1));
    };

    public static Paint Radial(Vector2 c, float r, Rgba inner, Rgba outer) => p =>
        Rgba.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, c) / r, 0, 1));

}
