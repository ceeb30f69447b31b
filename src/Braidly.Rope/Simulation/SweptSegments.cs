using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Braidly.Rope.Simulation;

/// <summary>
/// The segments of one sweep in sweep order, an array for each thing the sweep reads, so that eight segments that
/// follow each other in the order load as one vector. <see cref="Near"/> runs the finder's tests of one segment
/// against eight, lane by lane as the finder runs them on one pair.
/// </summary>
internal sealed class SweptSegments
{
    private float[] _middleX = [], _middleY = [], _middleZ = [], _reach = [], _half = [], _thickness = [];
    private float[] _startX = [], _startY = [], _startZ = [], _endX = [], _endY = [], _endZ = [];
    private int[] _rope = [], _indexInRope = [];

    /// <summary>The segments' first particles in sweep order.</summary>
    public int[] First = [];

    /// <summary>Room for <paramref name="count"/> segments and a vector's width beyond them.</summary>
    public void Reserve(int count)
    {
        int size = count + SegmentLanes.Width;
        if (First.Length >= size) return;
        size = Math.Max(size, 2 * First.Length);
        (_middleX, _middleY, _middleZ, _reach, _half, _thickness) = (new float[size], new float[size], new float[size], new float[size], new float[size], new float[size]);
        (_startX, _startY, _startZ, _endX, _endY, _endZ) = (new float[size], new float[size], new float[size], new float[size], new float[size], new float[size]);
        (_rope, _indexInRope, First) = (new int[size], new int[size], new int[size]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Set(int k, Vector3 middle, float reach, float half, float thickness, int first, int rope, int indexInRope, Vector3 start, Vector3 end)
    {
        (_middleX[k], _middleY[k], _middleZ[k]) = (middle.X, middle.Y, middle.Z);
        (_reach[k], _half[k], _thickness[k]) = (reach, half, thickness);
        (First[k], _rope[k], _indexInRope[k]) = (first, rope, indexInRope);
        (_startX[k], _startY[k], _startZ[k]) = (start.X, start.Y, start.Z);
        (_endX[k], _endY[k], _endZ[k]) = (end.X, end.Y, end.Z);
    }

    /// <summary>What the tests read of the one segment the eight are tested against.</summary>
    public readonly record struct Probe(Vector3 Middle, float Reach, float Thickness, int Rope, int IndexInRope, int NeighbourSpan, Vector3 Start, Vector3 End);

    /// <summary>
    /// Bit l set = the segment at <paramref name="k"/> + l in sweep order is near <paramref name="probe"/>: their
    /// bounding spheres overlap within <paramref name="margin"/>, they are no neighbours along a rope, and the middle
    /// of the other and then the other itself lie within the touching distance (the summed thicknesses and the margin).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public uint Near(int k, in Probe probe, float margin)
    {
        var middle = new SegmentLanes.Points(Load(_middleX, k), Load(_middleY, k), Load(_middleZ, k));
        SegmentLanes.Points apart = SegmentLanes.Points.Of(probe.Middle) - middle;
        Vector256<float> reach = Vector256.Create(probe.Reach + margin) + Load(_reach, k);
        Vector256<float> far = Vector256.GreaterThan(SegmentLanes.Dot(apart, apart), reach * reach);
        Vector256<int> neighbour = Vector256.Equals(Load(_rope, k), Vector256.Create(probe.Rope))
            & Vector256.LessThanOrEqual(Vector256.Abs(Load(_indexInRope, k) - Vector256.Create(probe.IndexInRope)), Vector256.Create(probe.NeighbourSpan));
        Vector256<float> rejected = far | neighbour.AsSingle();
        if (rejected.ExtractMostSignificantBits() == 0xFF) return 0;

        Vector256<float> touch = Vector256.Create(probe.Thickness) + Load(_thickness, k) + Vector256.Create(margin);
        Vector256<float> farther = touch + Load(_half, k);
        rejected |= Vector256.GreaterThan(SegmentLanes.PointToSegment2(middle, probe.Start, probe.End), farther * farther);
        var start = new SegmentLanes.Points(Load(_startX, k), Load(_startY, k), Load(_startZ, k));
        var end = new SegmentLanes.Points(Load(_endX, k), Load(_endY, k), Load(_endZ, k));
        rejected |= Vector256.GreaterThan(SegmentLanes.Distance(probe.Start, probe.End, start, end), touch);
        return ~rejected.ExtractMostSignificantBits() & 0xFF;
    }

    private static Vector256<T> Load<T>(T[] array, int k) where T : struct =>
        Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(array), (nuint)k);
}
