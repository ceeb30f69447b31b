using System.Runtime.CompilerServices;
using System.Numerics;

namespace Braidly.Rope.Simulation;

/// <summary>Geometry of straight segments, the pieces of rope between two neighbouring particles.</summary>
public static class Segments
{
    /// <summary>Parameters (0..1) of the closest points of segments p0-p1 and q0-q1.</summary>
    // Inlined into the contact pass, which runs it for every close pair in every substep (a method compiled with
    // aggressive optimisation is never inlined); the pass and the finder are compiled fully optimised themselves.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    /// <summary>
    /// A quick test that the segments are further apart than <paramref name="distance"/>: their bounding boxes are
    /// separated by more than it along one axis. It leaves a margin far beyond the rounding of
    /// <see cref="ClosestPoints"/> and of the distance taken from them, so whenever it holds, that distance, as computed
    /// in floats, is at least <paramref name="distance"/> too. False for non-finite input.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] // as ClosestPoints: the contact pass tests every pair with it
    public static bool Apart(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, float distance)
    {
        // The processor's own min and max (not the ones that order -0 and NaN): a NaN they pass over shows in the limit.
        Vector3 gap = Vector3.MaxNative(Vector3.MinNative(p0, p1) - Vector3.MaxNative(q0, q1), Vector3.MinNative(q0, q1) - Vector3.MaxNative(p0, p1));
        Vector3 size = Vector3.MaxNative(Vector3.MaxNative(Vector3.Abs(p0), Vector3.Abs(p1)), Vector3.MaxNative(Vector3.Abs(q0), Vector3.Abs(q1)));
        // Rounding moves a point of a segment by a few units in the last place of its coordinates: 1e-5 of their size
        // is some eighty of them. The last term is NaN in every lane if an end is not finite (a min or a max may pass
        // over a NaN, a sum never does), and then no test holds.
        Vector3 limit = new Vector3(distance * 1.0001f + 1e-6f) + size * 1e-5f + new Vector3(Vector3.Dot(p0 + p1 + q0 + q1, Vector3.Zero));
        return gap.X > limit.X || gap.Y > limit.Y || gap.Z > limit.Z;
    }

    /// <summary>Distance between the closest points of segments p0-p1 and q0-q1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Distance(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1)
    {
        ClosestPoints(p0, p1, q0, q1, out float s, out float t);
        return Vector3.Distance(Vector3.Lerp(p0, p1, s), Vector3.Lerp(q0, q1, t));
    }
}
