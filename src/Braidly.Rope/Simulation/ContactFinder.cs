using System.Runtime.CompilerServices;
using System.Numerics;

namespace Braidly.Rope.Simulation;

/// <summary>
/// Finds the rope segments that may touch during the next step with a sort and sweep of their midpoints along the
/// axis where they spread most. A segment is named by its first particle; it runs to the next particle of the same
/// rope and is a capsule of the particles' radius. The result depends only on the input arrays, so the pair order is
/// reproducible.
/// </summary>
internal sealed class ContactFinder
{
    /// <summary>What the sweep reads of a segment, kept in sweep order so that it walks memory in a line.</summary>
    private struct Swept
    {
        public Vector3 Middle;
        public float Reach;
        public float Half;
        /// <summary>The larger radius of the segment's two particles.</summary>
        public float Thickness;
        public int First;
        public int Rope;
        public int IndexInRope;
        public int NeighbourSpan;

        /// <summary>Segments of one rope closer than the neighbour span along it never collide with each other.</summary>
        public readonly bool IsNeighbourAlongRope(in Swept other) =>
            Rope == other.Rope && Math.Abs(IndexInRope - other.IndexInRope) <= NeighbourSpan;
    }

    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private int[] _candidates = new int[64];
    private Swept[] _bySegment = new Swept[64];
    private Swept[] _swept = new Swept[64];
    private readonly SweptSegments _lanes = new();
    /// <summary>The segments of last step, in index order; <see cref="_order"/> still holds them in last step's sweep order.</summary>
    private int[] _lastCandidates = new int[64];
    private int _lastCount = -1;

    /// <summary>Whether the sweep tests eight segments at once (on vector hardware) or one pair at a time.</summary>
    public bool InLanes { get; init; } = SegmentLanes.Accelerated;

    public int[] PairA = new int[256];
    public int[] PairB = new int[256];
    public int PairCount;

    /// <summary>Whether particle <paramref name="i"/> starts a segment: it and the next particle are active and on one rope.</summary>
    public static bool IsSegment(ParticleArrays p, int i) =>
        i + 1 < p.Count && p.Active[i] && p.Active[i + 1] && p.Rope[i] == p.Rope[i + 1];

    /// <param name="margin">Extra reach beyond the summed radii, covering motion during the step.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Find(ParticleArrays p, float margin)
    {
        PairCount = 0;
        int count = 0;
        EnsureCapacity(ref _candidates, p.Count);
        EnsureCapacity(ref _bySegment, p.Count);
        Vector3[] position = p.Position;
        float[] radius = p.Radius;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float widest = 0;
        for (int i = 0; i + 1 < p.Count; i++)
        {
            if (!IsSegment(p, i)) continue;
            Vector3 a = position[i], b = position[i + 1];
            Vector3 middle = (a + b) * 0.5f;
            float half = 0.5f * Vector3.Distance(a, b);
            float thickness = MathF.Max(radius[i], radius[i + 1]);
            float reach = half + thickness;
            _candidates[count++] = i;
            _bySegment[i] = new Swept
            {
                Middle = middle, Reach = reach, Half = half, Thickness = thickness,
                First = i, Rope = p.Rope[i], IndexInRope = p.IndexInRope[i], NeighbourSpan = p.NeighbourSpan[i],
            };
            min = Vector3.Min(min, middle);
            max = Vector3.Max(max, middle);
            widest = MathF.Max(widest, reach);
        }
        if (count < 2) return;

        Vector3 extent = max - min;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        EnsureCapacity(ref _keys, count);
        EnsureCapacity(ref _order, count);
        if (!SortedFromLastOrder(count, axis))
        {
            for (int k = 0; k < count; k++)
            {
                int i = _candidates[k];
                _keys[k] = Component(_bySegment[i].Middle, axis);
                _order[k] = i;
            }
            Array.Sort(_keys, _order, 0, count);
        }
        EnsureCapacity(ref _lastCandidates, count);
        _candidates.AsSpan(0, count).CopyTo(_lastCandidates);
        _lastCount = count;

        float sweepReach = 2 * widest + margin;
        if (InLanes) SweepInLanes(position, count, sweepReach, margin);
        else SweepPairByPair(position, count, sweepReach, margin);
    }

    /// <summary>
    /// Each segment against the ones after it in sweep order within <paramref name="sweepReach"/> along the axis,
    /// eight at a time: the pairs come out in the order <see cref="SweepPairByPair"/> gives them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SweepInLanes(Vector3[] position, int count, float sweepReach, float margin)
    {
        _lanes.Reserve(count);
        for (int k = 0; k < count; k++)
        {
            ref readonly Swept s = ref _bySegment[_order[k]];
            _lanes.Set(k, s.Middle, s.Reach, s.Half, s.Thickness, s.First, s.Rope, s.IndexInRope, position[s.First], position[s.First + 1]);
        }
        ReadOnlySpan<float> keys = _keys.AsSpan(0, count);
        // The keys ascend, so the segments within reach of the next segment reach at least as far along the order:
        // each segment's search for the end of its reach goes on from where the one before it stopped. A key that is
        // not finite searches afresh (infinity less infinity compares with nothing), as the pair by pair sweep does.
        int end = 0;
        for (int a = 0; a < count; a++)
        {
            float key = keys[a];
            end = float.IsFinite(key) ? Math.Max(end, a + 1) : a + 1;
            while (end < count && keys[end] - key <= sweepReach) end++;
            if (end == a + 1) continue;
            ref readonly Swept si = ref _bySegment[_order[a]];
            int i = si.First;
            var probe = new SweptSegments.Probe(si.Middle, si.Reach, si.Thickness, si.Rope, si.IndexInRope, si.NeighbourSpan, position[i], position[i + 1]);
            for (int b = a + 1; b < end; b += SegmentLanes.Width)
            {
                uint near = _lanes.Near(b, probe, margin);
                if (end - b < SegmentLanes.Width) near &= (1u << (end - b)) - 1;
                for (; near != 0; near &= near - 1) Add(i, _lanes.First[b + BitOperations.TrailingZeroCount(near)]);
            }
        }
    }

    /// <summary>The sweep one pair at a time, for machines without vector hardware.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SweepPairByPair(Vector3[] position, int count, float sweepReach, float margin)
    {
        EnsureCapacity(ref _swept, count);
        for (int k = 0; k < count; k++) _swept[k] = _bySegment[_order[k]];
        ReadOnlySpan<float> keys = _keys.AsSpan(0, count);
        ReadOnlySpan<Swept> swept = _swept.AsSpan(0, count);
        for (int a = 0; a < swept.Length; a++)
        {
            ref readonly Swept si = ref swept[a];
            int i = si.First;
            Vector3 mi = si.Middle;
            float ri = si.Reach + margin, key = keys[a];
            for (int b = a + 1; b < swept.Length && keys[b] - key <= sweepReach; b++)
            {
                ref readonly Swept sj = ref swept[b];
                float reach = ri + sj.Reach;
                if (Vector3.DistanceSquared(mi, sj.Middle) > reach * reach) continue;
                if (si.IsNeighbourAlongRope(sj)) continue;
                int j = sj.First;
                float touch = si.Thickness + sj.Thickness + margin;
                Vector3 i0 = position[i], i1 = position[i + 1], j0 = position[j], j1 = position[j + 1];
                // Cheaper than the closest points, and enough for most pairs: every point of segment j lies within its
                // half length of j's middle, so j is out of reach when its middle is further from segment i than that.
                float far = touch + sj.Half;
                if (PointToSegment2(sj.Middle, i0, i1) > far * far) continue;
                if (Segments.Distance(i0, i1, j0, j1) > touch) continue;
                Add(i, j);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Add(int i, int j)
    {
        if (PairCount == PairA.Length)
        {
            Array.Resize(ref PairA, PairCount * 2);
            Array.Resize(ref PairB, PairCount * 2);
        }
        // Lower index first: the pair reads the same whichever way the sort broke ties.
        PairA[PairCount] = Math.Min(i, j);
        PairB[PairCount] = Math.Max(i, j);
        PairCount++;
    }

    /// <summary>
    /// Sorts the segments by re-sorting last step's order, which has moved little, by insertion. Only when every key
    /// differs from the next is the order the one sorted order there is, the same as a sort from scratch gives; with
    /// equal keys, another set of segments than last step's, or an order that has moved too far, returns false.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SortedFromLastOrder(int count, int axis)
    {
        if (count != _lastCount || !_candidates.AsSpan(0, count).SequenceEqual(_lastCandidates.AsSpan(0, count))) return false;
        Span<float> keys = _keys.AsSpan(0, count);
        Span<int> order = _order.AsSpan(0, count);
        for (int k = 0; k < count; k++) keys[k] = Component(_bySegment[order[k]].Middle, axis);
        int moves = 8 * count;
        for (int k = 1; k < count; k++)
        {
            float key = keys[k];
            int segment = order[k], to = k;
            for (; to > 0 && keys[to - 1] > key; to--)
            {
                if (--moves < 0) return false;
                keys[to] = keys[to - 1];
                order[to] = order[to - 1];
            }
            keys[to] = key;
            order[to] = segment;
        }
        for (int k = 1; k < count; k++)
            if (!(keys[k - 1] < keys[k])) return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float PointToSegment2(Vector3 point, Vector3 a, Vector3 b)
    {
        Vector3 d = b - a;
        float length2 = d.LengthSquared();
        float u = length2 > 1e-12f ? Math.Clamp(Vector3.Dot(point - a, d) / length2, 0, 1) : 0;
        return Vector3.DistanceSquared(point, a + d * u);
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[Math.Max(count, array.Length * 2)];
    }
}
