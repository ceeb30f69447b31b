using System.Numerics;

namespace Braidly.LevelGen;

/// <summary>
/// Where things stand in a generated level: rope anchors along the bar, pin bottoms on a ring on the board, and the
/// start assignment of ropes to bottoms in which no two straight ropes come near each other.
/// </summary>
public sealed class LevelGeometry
{
    public const float AnchorY = 2.3f, BottomY = -2.5f, PinTop = 0.3f, AnchorSpacing = 0.45f, RingRadius = 0.95f;
    public const float RopeLength = 5.0f;
    public const int ParticlesPerRope = 50;

    public LevelGeometry(int ropes)
    {
        Ropes = ropes;
        Anchors = Enumerable.Range(0, ropes).Select(k => new Vector3((k - (ropes - 1) / 2f) * AnchorSpacing, AnchorY, 0)).ToArray();
        int count = ropes + 3;
        Bottoms = Enumerable.Range(0, count).Select(j =>
        {
            double angle = Math.PI + 2 * Math.PI * j / count + Math.PI / count;
            return new Vector3(RingRadius * (float)Math.Cos(angle), BottomY, RingRadius * (float)Math.Sin(angle));
        }).ToArray();
        BottomNames = Enumerable.Range(0, count).Select(j => "pin" + (char)('a' + j)).ToArray();
        Start = BestStart();
    }

    public int Ropes { get; }
    public Vector3[] Anchors { get; }
    public Vector3[] Bottoms { get; }
    public string[] BottomNames { get; }
    /// <summary>Bottom index of each rope at the start of the scramble.</summary>
    public int[] Start { get; }

    public Vector3 PinEnd(int bottom) => Bottoms[bottom] + new Vector3(0, PinTop, 0);

    /// <summary>The shortest distance between two segments, by sampling.</summary>
    public static float SegmentGap(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= 40; i++)
        {
            var p = Vector3.Lerp(a0, a1, i / 40f);
            for (int j = 0; j <= 40; j++) best = MathF.Min(best, Vector3.Distance(p, Vector3.Lerp(b0, b1, j / 40f)));
        }
        return best;
    }

    private int[] BestStart()
    {
        int[] best = null;
        float bestGap = -1;
        foreach (var assignment in Assignments(new int[Ropes], 0, new bool[Bottoms.Length]))
        {
            float gap = float.MaxValue;
            for (int a = 0; a < Ropes; a++)
                for (int b = a + 1; b < Ropes; b++)
                    gap = MathF.Min(gap, SegmentGap(Anchors[a], PinEnd(assignment[a]), Anchors[b], PinEnd(assignment[b])));
            if (gap > bestGap + 1e-4f)
            {
                bestGap = gap;
                best = (int[])assignment.Clone();
            }
        }
        return best;
    }

    private static IEnumerable<int[]> Assignments(int[] current, int rope, bool[] used)
    {
        if (rope == current.Length)
        {
            yield return current;
            yield break;
        }
        for (int b = 0; b < used.Length; b++)
        {
            if (used[b]) continue;
            used[b] = true;
            current[rope] = b;
            foreach (var a in Assignments(current, rope + 1, used)) yield return a;
            used[b] = false;
        }
    }

    /// <summary>The pin's travel from bottom <paramref name="from"/> to <paramref name="to"/> keeps clear of the other pins.</summary>
    public bool PathIsClear(int from, int to, IEnumerable<int> otherBottoms, float clearance = 0.4f)
    {
        var a = new Vector2(Bottoms[from].X, Bottoms[from].Z);
        var b = new Vector2(Bottoms[to].X, Bottoms[to].Z);
        foreach (int o in otherBottoms)
        {
            var p = new Vector2(Bottoms[o].X, Bottoms[o].Z);
            float t = Math.Clamp(Vector2.Dot(p - a, b - a) / (b - a).LengthSquared(), 0, 1);
            if (Vector2.Distance(p, a + (b - a) * t) < clearance) return false;
        }
        return true;
    }
}
