using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The untangle test of a check: which ropes keep a gap from every other rope. Load each rope's active particle
/// positions, then ask <see cref="ComesCloserThan"/> for a pair. The particles are kept sorted by height, so a sweep
/// compares each particle only with the other rope's particles within the gap above and below it.
/// </summary>
public sealed class RopeGapCheck
{
    private Vector3[][] positions = Array.Empty<Vector3[]>();
    private float[][] heights = Array.Empty<float[]>();
    private int[] counts = Array.Empty<int>();

    /// <summary>Makes room for <paramref name="ropes"/> ropes; rope slots keep their arrays between checks.</summary>
    public void Resize(int ropes)
    {
        if (positions.Length >= ropes) return;
        Array.Resize(ref positions, ropes);
        Array.Resize(ref heights, ropes);
        Array.Resize(ref counts, ropes);
    }

    /// <summary>Loads rope <paramref name="rope"/>: the positions <paramref name="position"/>(p) of its particles p below <paramref name="count"/> that are active.</summary>
    public void Load(int rope, int count, Func<int, bool> active, Func<int, Vector3> position)
    {
        if (positions[rope] == null || positions[rope].Length < count)
        {
            positions[rope] = new Vector3[count];
            heights[rope] = new float[count];
        }
        var ps = positions[rope];
        var hs = heights[rope];
        int n = 0;
        for (int p = 0; p < count; p++)
        {
            if (!active(p)) continue;
            ps[n] = position(p);
            hs[n] = ps[n].Y;
            n++;
        }
        Array.Sort(hs, ps, 0, n);
        counts[rope] = n;
    }

    /// <summary>Whether some active particle of rope <paramref name="i"/> comes closer than <paramref name="gap"/> to one of rope <paramref name="j"/>.</summary>
    public bool ComesCloserThan(int i, int j, float gap)
    {
        var a = positions[i];
        var b = positions[j];
        var bHeights = heights[j];
        int na = counts[i], nb = counts[j];
        float limitSquared = gap * gap;
        int first = 0;
        for (int p = 0; p < na; p++)
        {
            var pa = a[p];
            while (first < nb && bHeights[first] < pa.Y - gap) first++;
            for (int q = first; q < nb && bHeights[q] <= pa.Y + gap; q++)
                if (Vector3.DistanceSquared(pa, b[q]) < limitSquared) return true;
        }
        return false;
    }

    /// <summary>Whether rope <paramref name="i"/> of the first <paramref name="ropes"/> loaded keeps <paramref name="gap"/> from all the others.</summary>
    public bool IsFree(int i, int ropes, float gap)
    {
        for (int j = 0; j < ropes; j++)
            if (j != i && ComesCloserThan(i, j, gap)) return false;
        return true;
    }
}
