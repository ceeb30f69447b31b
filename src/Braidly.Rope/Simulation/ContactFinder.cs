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
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private int[] _candidates = new int[64];
    private Vector3[] _middle = new Vector3[64];
    private float[] _reach = new float[64];
    private float[] _half = new float[64];

    public int[] PairA = new int[256];
    public int[] PairB = new int[256];
    public int PairCount;

    /// <summary>Whether particle <paramref name="i"/> starts a segment: it and the next particle are active and on one rope.</summary>
    public static bool IsSegment(ParticleArrays p, int i) =>
        i + 1 < p.Count && p.Active[i] && p.Active[i + 1] && p.Rope[i] == p.Rope[i + 1];

    /// <param name="margin">Extra reach beyond the summed radii, covering motion during the step.</param>
    public void Find(ParticleArrays p, float margin)
    {
        PairCount = 0;
        int count = 0;
        EnsureCapacity(ref _candidates, p.Count);
        EnsureCapacity(ref _middle, p.Count);
        EnsureCapacity(ref _reach, p.Count);
        EnsureCapacity(ref _half, p.Count);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float widest = 0;
        for (int i = 0; i + 1 < p.Count; i++)
        {
            if (!IsSegment(p, i)) continue;
            Vector3 a = p.Position[i], b = p.Position[i + 1];
            Vector3 middle = (a + b) * 0.5f;
            float half = 0.5f * Vector3.Distance(a, b);
            float reach = half + MathF.Max(p.Radius[i], p.Radius[i + 1]);
            _candidates[count++] = i;
            _middle[i] = middle;
            _half[i] = half;
            _reach[i] = reach;
            min = Vector3.Min(min, middle);
            max = Vector3.Max(max, middle);
            widest = MathF.Max(widest, reach);
        }
        if (count < 2) return;

        Vector3 extent = max - min;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        EnsureCapacity(ref _keys, count);
        EnsureCapacity(ref _order, count);
        for (int k = 0; k < count; k++)
        {
            int i = _candidates[k];
            _keys[k] = Component(_middle[i], axis);
            _order[k] = i;
        }
        Array.Sort(_keys, _order, 0, count);

        float sweepReach = 2 * widest + margin;
        for (int a = 0; a < count; a++)
        {
            int i = _order[a];
            Vector3 mi = _middle[i];
            float ri = _reach[i] + margin;
            for (int b = a + 1; b < count && _keys[b] - _keys[a] <= sweepReach; b++)
            {
                int j = _order[b];
                if (p.IsNeighbourAlongRope(i, j)) continue;
                float reach = ri + _reach[j];
                if (Vector3.DistanceSquared(mi, _middle[j]) > reach * reach) continue;
                float touch = MathF.Max(p.Radius[i], p.Radius[i + 1]) + MathF.Max(p.Radius[j], p.Radius[j + 1]) + margin;
                Vector3 i0 = p.Position[i], i1 = p.Position[i + 1], j0 = p.Position[j], j1 = p.Position[j + 1];
                // Cheaper than the closest points, and enough for most pairs: every point of segment j lies within its
                // half length of j's middle, so j is out of reach when its middle is further from segment i than that.
                float far = touch + _half[j];
                if (PointToSegment2(_middle[j], i0, i1) > far * far) continue;
                if (Segments.Distance(i0, i1, j0, j1) > touch) continue;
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
        }
    }

    private static float PointToSegment2(Vector3 point, Vector3 a, Vector3 b)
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
