using System.Numerics;

namespace Braidly.Rope.Simulation;

/// <summary>
/// Finds the particle pairs that may touch during the next step with a sort and sweep along the axis where
/// the particles spread most. The result depends only on the input arrays, so the pair order is reproducible.
/// </summary>
internal sealed class ContactFinder
{
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private int[] _candidates = new int[64];

    public int[] PairA = new int[256];
    public int[] PairB = new int[256];
    public int PairCount;

    /// <param name="margin">Extra reach beyond the summed radii, covering motion during the step.</param>
    public void Find(ParticleArrays p, float margin)
    {
        PairCount = 0;
        int active = 0;
        EnsureCapacity(ref _candidates, p.Count);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < p.Count; i++)
        {
            if (!p.Active[i]) continue;
            _candidates[active++] = i;
            min = Vector3.Min(min, p.Position[i]);
            max = Vector3.Max(max, p.Position[i]);
        }
        if (active < 2) return;

        Vector3 extent = max - min;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        EnsureCapacity(ref _keys, active);
        EnsureCapacity(ref _order, active);
        float maxRadius = 0;
        for (int k = 0; k < active; k++)
        {
            int i = _candidates[k];
            _keys[k] = Component(p.Position[i], axis);
            _order[k] = i;
            maxRadius = MathF.Max(maxRadius, p.Radius[i]);
        }
        Array.Sort(_keys, _order, 0, active);

        float sweepReach = 2 * maxRadius + margin;
        for (int a = 0; a < active; a++)
        {
            int i = _order[a];
            Vector3 pi = p.Position[i];
            for (int b = a + 1; b < active && _keys[b] - _keys[a] <= sweepReach; b++)
            {
                int j = _order[b];
                if (p.IsNeighbourAlongRope(i, j)) continue;
                float reach = p.Radius[i] + p.Radius[j] + margin;
                if (Vector3.DistanceSquared(pi, p.Position[j]) > reach * reach) continue;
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

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[Math.Max(count, array.Length * 2)];
    }
}
