using System.Numerics;

namespace Braidly.Rope.Simulation;

/// <summary>Geometry of straight segments, the pieces of rope between two neighbouring particles.</summary>
public static class Segments
{
    /// <summary>Parameters (0..1) of the closest points of segments p0-p1 and q0-q1.</summary>
    public static void ClosestPoints(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out float s, out float t)
    {
        const float Tiny = 1e-12f;
        Vector3 d1 = p1 - p0, d2 = q1 - q0, r = p0 - q0;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        if (a <= Tiny && e <= Tiny) { s = t = 0; return; }
        if (a <= Tiny) { s = 0; t = Math.Clamp(f / e, 0, 1); return; }
        float c = Vector3.Dot(d1, r);
        if (e <= Tiny) { t = 0; s = Math.Clamp(-c / a, 0, 1); return; }
        float b = Vector3.Dot(d1, d2);
        float denominator = a * e - b * b;
        s = denominator > Tiny ? Math.Clamp((b * f - c * e) / denominator, 0, 1) : 0;
        t = (b * s + f) / e;
        if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
        else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
    }

    /// <summary>Distance between the closest points of segments p0-p1 and q0-q1.</summary>
    public static float Distance(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1)
    {
        ClosestPoints(p0, p1, q0, q1, out float s, out float t);
        return Vector3.Distance(Vector3.Lerp(p0, p1, s), Vector3.Lerp(q0, q1, t));
    }
}
