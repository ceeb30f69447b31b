using System.Numerics;

namespace Braidly.Rope.Simulation;

/// <summary>
/// The Gauss linking integral of two polylines, summed segment pair by segment pair with the exact solid-angle
/// formula (Klenin and Langowski, 2000). For open ropes the sum is not a whole number, but it changes smoothly while
/// the ropes move and jumps by one whenever a segment of one passes through a segment of the other: a jump of more
/// than a half between two steps is a crossing.
/// </summary>
public static class Linking
{
    public static double Number(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b)
    {
        double sum = 0;
        for (int i = 0; i + 1 < a.Length; i++)
            for (int j = 0; j + 1 < b.Length; j++)
                sum += SolidAngle(a[i], a[i + 1], b[j], b[j + 1]);
        return sum / (4 * Math.PI);
    }

    /// <summary>The signed solid angle segment p1-p2 and segment p3-p4 see each other under.</summary>
    public static double SolidAngle(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4)
    {
        Vector3 r13 = p3 - p1, r14 = p4 - p1, r23 = p3 - p2, r24 = p4 - p2;
        Vector3 n1 = Unit(Vector3.Cross(r13, r14)), n2 = Unit(Vector3.Cross(r14, r24));
        Vector3 n3 = Unit(Vector3.Cross(r24, r23)), n4 = Unit(Vector3.Cross(r23, r13));
        double omega = Asin(Vector3.Dot(n1, n2)) + Asin(Vector3.Dot(n2, n3)) + Asin(Vector3.Dot(n3, n4)) + Asin(Vector3.Dot(n4, n1));
        float side = Vector3.Dot(Vector3.Cross(p4 - p3, p2 - p1), r13);
        return side >= 0 ? omega : -omega;
    }

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }

    private static double Asin(float x) => Math.Asin(Math.Clamp(x, -1f, 1f));
}
