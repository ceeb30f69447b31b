using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// How ropes wind round each other, read from their geometry: the braid word of the crossings seen from the front
/// between the bar and the board, and for every pair of ropes the signed number of times one passes over the other
/// in that view (<see cref="Crossings"/>). The ropes are
/// seen along a direction turned <see cref="ViewDegrees"/> from the camera's, so that no two pin bottoms of the
/// level layouts (rows along x, rings mirrored in z) are seen one behind the other. Each rope is sampled at the same
/// share of its own height from its top to its pin end; at each sample the ropes are ordered across the view, and each
/// swap of two neighbours between samples is a crossing σᵢ, positive when the rope coming from the left passes in front.
/// </summary>
public sealed class RopeBraid
{
    /// <summary>One crossing: neighbours at places <see cref="Place"/> and <see cref="Place"/> + 1 (1-based) swap; the rope that was on the left is <see cref="Left"/>.</summary>
    public readonly record struct Crossing(int Place, int Sign, int Left, int Right)
    {
        public override string ToString() => "σ" + Place + (Sign < 0 ? "⁻¹" : "");
    }

    public const int Samples = 96;
    public const float ViewDegrees = 13f;
    private static readonly float ViewCos = MathF.Cos(ViewDegrees * MathF.PI / 180), ViewSin = MathF.Sin(ViewDegrees * MathF.PI / 180);

    /// <summary>A point as the braid sees it: X across the view, Y up, Z away from the viewer.</summary>
    public static Vector3 View(Vector3 p) => new(p.X * ViewCos + p.Z * ViewSin, p.Y, -p.X * ViewSin + p.Z * ViewCos);

    private RopeBraid(List<Crossing> word, int[,] windings)
    {
        Word = word;
        Windings = windings;
    }

    /// <summary>The crossings from the bar down.</summary>
    public IReadOnlyList<Crossing> Word { get; }

    /// <summary>
    /// Signed crossings of each pair of ropes in the view (symmetric). Moving the ropes about keeps it, unless they pass
    /// through each other or an end is carried across the other rope in the view.
    /// </summary>
    public int[,] Windings { get; }

    public override string ToString() => Word.Count == 0 ? "1" : string.Join(" ", Word);

    /// <summary>Reads the braid of ropes given as points from the top (the bar) down to the pin end.</summary>
    public static RopeBraid Read(IReadOnlyList<Vector3[]> ropes)
    {
        int n = ropes.Count;
        var word = new List<Crossing>();
        var windings = new int[n, n];
        if (n == 0) return new RopeBraid(word, windings);
        var now = new Vector3[n];
        var before = new Vector3[n];
        var cursor = new int[n];
        for (int r = 0; r < n; r++) now[r] = View(ropes[r][0]);
        var order = Enumerable.Range(0, n).ToArray();
        Array.Sort(order, (a, b) => Compare(now[a], now[b]));
        for (int k = 1; k <= Samples; k++)
        {
            Array.Copy(now, before, n);
            float share = k / (float)Samples;
            for (int r = 0; r < n; r++) now[r] = View(AtShare(ropes[r], share, ref cursor[r]));
            // insertion sort: every swap of neighbours is one crossing
            for (int p = 1; p < n; p++)
                for (int q = p; q > 0 && Compare(now[order[q - 1]], now[order[q]]) > 0; q--)
                {
                    int left = order[q - 1], right = order[q];
                    float zLeft = (before[left].Z + now[left].Z) / 2, zRight = (before[right].Z + now[right].Z) / 2;
                    word.Add(new Crossing(q, zLeft < zRight ? 1 : -1, left, right));
                    (order[q - 1], order[q]) = (right, left);
                }
        }
        var extended = ropes.Select(Extended).ToArray();
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++)
                windings[a, b] = windings[b, a] = Crossings(extended[a], extended[b]);
        return new RopeBraid(word, windings);
    }

    /// <summary>How far up and down <see cref="Extended"/> carries the ends.</summary>
    public const float Reach = 20f;

    /// <summary>
    /// The rope carried on straight up from its top and straight down from its end, past everything else. Crossings
    /// of ropes so carried on change only when ropes pass through each other or a pin, with the line below it, is
    /// carried across another rope: not when a rope's body swings past another's end in the view.
    /// </summary>
    public static Vector3[] Extended(Vector3[] rope)
    {
        var e = new Vector3[rope.Length + 2];
        e[0] = rope[0] + new Vector3(0, Reach, 0);
        Array.Copy(rope, 0, e, 1, rope.Length);
        e[^1] = rope[^1] - new Vector3(0, Reach, 0);
        return e;
    }

    /// <summary>
    /// The signed crossings of two polylines in the view: +1 for each place where, seen from the front, the nearer one
    /// crosses the farther one from its right to its left, -1 the other way.
    /// </summary>
    public static int Crossings(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b)
    {
        int sum = 0;
        for (int i = 1; i < a.Length; i++)
        {
            var p0 = View(a[i - 1]);
            var p1 = View(a[i]);
            float minX = MathF.Min(p0.X, p1.X), maxX = MathF.Max(p0.X, p1.X), minY = MathF.Min(p0.Y, p1.Y), maxY = MathF.Max(p0.Y, p1.Y);
            for (int j = 1; j < b.Length; j++)
            {
                var q0 = View(b[j - 1]);
                var q1 = View(b[j]);
                if (MathF.Max(q0.X, q1.X) < minX || MathF.Min(q0.X, q1.X) > maxX || MathF.Max(q0.Y, q1.Y) < minY || MathF.Min(q0.Y, q1.Y) > maxY) continue;
                sum += SegmentCrossing(p0, p1, q0, q1);
            }
        }
        return sum;
    }

    /// <summary>The signed crossing of two viewed segments (X across, Y up, Z depth), each taken without its far end; 0 when they do not cross.</summary>
    private static int SegmentCrossing(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1)
    {
        float dax = p1.X - p0.X, day = p1.Y - p0.Y, dbx = q1.X - q0.X, dby = q1.Y - q0.Y;
        float denom = dax * dby - day * dbx;
        if (MathF.Abs(denom) < 1e-12f) return 0;
        float ex = q0.X - p0.X, ey = q0.Y - p0.Y;
        float s = (ex * dby - ey * dbx) / denom;
        float t = (ex * day - ey * dax) / denom;
        if (s < 0 || s >= 1 || t < 0 || t >= 1) return 0;
        float za = p0.Z + (p1.Z - p0.Z) * s, zb = q0.Z + (q1.Z - q0.Z) * t;
        int turn = denom > 0 ? 1 : -1;
        return za < zb ? turn : -turn;
    }

    /// <summary>The order of two viewed points across the view (by X, then Z).</summary>
    public static int Compare(Vector3 a, Vector3 b)
    {
        int c = a.X.CompareTo(b.X);
        return c != 0 ? c : a.Z.CompareTo(b.Z);
    }

    /// <summary>
    /// The point of the rope at <paramref name="share"/> of its height from its top to its end: the first place going
    /// down where it reaches that height. <paramref name="cursor"/> carries the segment found last, as shares only grow.
    /// </summary>
    private static Vector3 AtShare(Vector3[] rope, float share, ref int cursor)
    {
        var top = rope[0];
        var end = rope[^1];
        if (share >= 1) return end;
        float y = top.Y + (end.Y - top.Y) * share;
        bool down = end.Y <= top.Y;
        for (int i = Math.Max(cursor, 1); i < rope.Length; i++)
        {
            var a = rope[i - 1];
            var b = rope[i];
            bool reached = down ? b.Y <= y : b.Y >= y;
            if (!reached) continue;
            cursor = i;
            float span = b.Y - a.Y;
            float t = MathF.Abs(span) < 1e-7f ? 1 : Math.Clamp((y - a.Y) / span, 0, 1);
            return Vector3.Lerp(a, b, t);
        }
        cursor = rope.Length - 1;
        return end;
    }
}
