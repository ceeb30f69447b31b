using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The shape an untangled rope settles into between its anchor on the bar and its pin end: a catenary of the rope's
/// length in the upright plane through both ends, kept above the board.
/// </summary>
public static class HangingRope
{
    public const int Points = 33;

    /// <summary><see cref="Points"/> points from <paramref name="top"/> to <paramref name="end"/> along a rope of <paramref name="length"/>, none lower than <paramref name="floor"/>.</summary>
    public static Vector3[] Shape(Vector3 top, Vector3 end, float length, float floor)
    {
        var points = new Vector3[Points];
        var across = new Vector3(end.X - top.X, 0, end.Z - top.Z);
        float h = across.Length();
        float dy = end.Y - top.Y;
        float chord = MathF.Sqrt(h * h + dy * dy);
        if (h < 1e-4f || length <= chord * 1.0001f)
        {
            for (int i = 0; i < Points; i++) points[i] = Vector3.Lerp(top, end, i / (float)(Points - 1));
            if (h < 1e-4f) return points;
            return points;
        }
        var u = across / h;
        float a = Parameter(h, MathF.Sqrt(length * length - dy * dy));
        float q = Atanh(Math.Clamp(dy / length, -0.999999f, 0.999999f)) - h / (2 * a);
        float x0 = -a * q;
        float c = top.Y - a * MathF.Cosh(-x0 / a);
        for (int i = 0; i < Points; i++)
        {
            // points evenly spread along the span; the ends exactly where they are
            float x = h * i / (Points - 1);
            float y = i == 0 ? top.Y : i == Points - 1 ? end.Y : MathF.Max(floor, a * MathF.Cosh((x - x0) / a) + c);
            points[i] = new Vector3(top.X, 0, top.Z) + u * x + new Vector3(0, y, 0);
        }
        return points;
    }

    /// <summary>The catenary parameter a with 2a·sinh(h / 2a) = <paramref name="span"/> (greater than h), by bisection.</summary>
    private static float Parameter(float h, float span)
    {
        double lo = 1e-4, hi = 1e4;
        for (int i = 0; i < 60; i++)
        {
            double mid = Math.Sqrt(lo * hi);
            double value = 2 * mid * Math.Sinh(h / (2 * mid));
            if (double.IsInfinity(value) || value > span) lo = mid;
            else hi = mid;
        }
        return (float)Math.Sqrt(lo * hi);
    }

    private static float Atanh(float x) => 0.5f * MathF.Log((1 + x) / (1 - x));

    /// <summary>The rope's length along its points.</summary>
    public static float Length(Vector3[] points)
    {
        float length = 0;
        for (int i = 1; i < points.Length; i++) length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }
}
