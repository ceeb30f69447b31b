using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Braidly.Rope.Simulation;

/// <summary>
/// The geometry of <see cref="Segments"/> and the contact finder for one segment against eight at once, one segment
/// in each lane of a vector. Every lane runs the operations the one-segment code runs, in the same order, so it gives
/// the same bits: a dot product adds as the processor's dot product does, x and y first, then z (and a zero w);
/// a lerp multiplies and adds as <see cref="Vector3.Lerp"/> does; the branches become selections of both outcomes.
/// </summary>
internal static class SegmentLanes
{
    public const int Width = 8;

    private static readonly Vector256<float> One = Vector256.Create(1f);
    private static readonly Vector256<float> SignBit = Vector256.Create(-0f);

    /// <summary>Whether the lanes run on vector hardware; without it the finder takes one pair at a time.</summary>
    public static bool Accelerated => Vector256.IsHardwareAccelerated;

    /// <summary>Three lanes of coordinates.</summary>
    public readonly struct Points(Vector256<float> x, Vector256<float> y, Vector256<float> z)
    {
        public readonly Vector256<float> X = x, Y = y, Z = z;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Points Of(Vector3 v) => new(Vector256.Create(v.X), Vector256.Create(v.Y), Vector256.Create(v.Z));

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Points operator -(Points a, Points b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    }

    /// <summary><see cref="Vector3.Dot"/> in every lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Dot(in Points a, in Points b) =>
        (a.X * b.X + a.Y * b.Y) + (a.Z * b.Z + Vector256<float>.Zero);

    /// <summary><see cref="Math.Clamp(float, float, float)"/> to 0..1: NaN and -0 pass as they are.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Clamp01(Vector256<float> v) =>
        Vector256.ConditionalSelect(Vector256.LessThan(v, Vector256<float>.Zero), Vector256<float>.Zero,
            Vector256.ConditionalSelect(Vector256.GreaterThan(v, One), One, v));

    /// <summary><see cref="Vector3.Lerp"/> from <paramref name="from"/> to <paramref name="to"/> by <paramref name="amount"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Points Lerp(in Points from, in Points to, Vector256<float> amount)
    {
        Vector256<float> rest = One - amount;
        return new Points(
            Vector256.MultiplyAddEstimate(from.X, rest, to.X * amount),
            Vector256.MultiplyAddEstimate(from.Y, rest, to.Y * amount),
            Vector256.MultiplyAddEstimate(from.Z, rest, to.Z * amount));
    }

    /// <summary>The contact finder's square distance from each lane's point to the segment <paramref name="a"/>-<paramref name="b"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> PointToSegment2(in Points point, Vector3 a, Vector3 b)
    {
        Vector3 d = b - a;
        float length2 = d.LengthSquared();
        Points start = Points.Of(a), direction = Points.Of(d);
        Vector256<float> u = length2 > 1e-12f
            ? Clamp01(Dot(point - start, direction) / Vector256.Create(length2))
            : Vector256<float>.Zero;
        Points closest = new(direction.X * u + start.X, direction.Y * u + start.Y, direction.Z * u + start.Z);
        Points apart = point - closest;
        return Dot(apart, apart);
    }

    /// <summary><see cref="Segments.Distance"/> from segment <paramref name="p0"/>-<paramref name="p1"/> to each lane's segment.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Distance(Vector3 p0, Vector3 p1, in Points q0, in Points q1)
    {
        const float Tiny = 1e-12f;
        Vector3 d1Scalar = p1 - p0;
        float a = Vector3.Dot(d1Scalar, d1Scalar);
        Points start = Points.Of(p0), d1 = Points.Of(d1Scalar), d2 = q1 - q0, r = start - q0;
        Vector256<float> e = Dot(d2, d2), f = Dot(d2, r);
        Vector256<float> zero = Vector256<float>.Zero, tinyE = Vector256.LessThanOrEqual(e, Vector256.Create(Tiny));
        Vector256<float> s, t;
        if (a <= Tiny)
        {
            s = zero;
            t = Vector256.ConditionalSelect(tinyE, zero, Clamp01(f / e));
        }
        else
        {
            Vector256<float> va = Vector256.Create(a), c = Dot(d1, r), b = Dot(d1, d2);
            Vector256<float> alongA = Clamp01(Vector256.Xor(c, SignBit) / va);
            Vector256<float> denominator = va * e - b * b;
            Vector256<float> s0 = Vector256.ConditionalSelect(Vector256.GreaterThan(denominator, Vector256.Create(Tiny)),
                Clamp01((b * f - c * e) / denominator), zero);
            Vector256<float> t0 = (b * s0 + f) / e;
            Vector256<float> below = Vector256.LessThan(t0, zero), above = Vector256.GreaterThan(t0, One) & ~below;
            s = Vector256.ConditionalSelect(below, alongA, Vector256.ConditionalSelect(above, Clamp01((b - c) / va), s0));
            t = Vector256.ConditionalSelect(below, zero, Vector256.ConditionalSelect(above, One, t0));
            s = Vector256.ConditionalSelect(tinyE, alongA, s);
            t = Vector256.ConditionalSelect(tinyE, zero, t);
        }
        Points apart = Lerp(start, Points.Of(p1), s) - Lerp(q0, q1, t);
        return Vector256.Sqrt(Dot(apart, apart));
    }
}
