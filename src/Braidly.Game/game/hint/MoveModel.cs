using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// A fast model of pin moves, read from the ropes' present geometry. It keeps, for every pair of ropes, how many
/// times they wind round each other beyond what untangled ropes hanging from the bar to the same pins would: the
/// pair's crossings in the braid of the ropes (<see cref="RopeBraid"/>) less the crossings of the hanging ropes
/// (<see cref="HangingRope"/>). That count stays as it is while the ropes sway and settle; a move changes it only by
/// the crossings of the moving pin's path (lift, travel, lowering) with the other ropes, and by the new hanging rope. A rope is predicted
/// free when it is wound round no other rope and its hanging shape keeps the untangle gap from theirs. The model
/// proposes; a rollout of the real solver (<see cref="MoveRollout"/>) decides.
/// </summary>
public sealed class MoveModel
{
    /// <summary>Extra clearance over the untangle gap that a rope predicted free must keep from the other ropes' straight lines.</summary>
    public const float Clearance = 0.02f;
    /// <summary>Longest win the search looks for.</summary>
    public const int MaxMoves = 6;

    private readonly BoardState board;
    private readonly Vector3[] anchors, ends, pinOffsets;
    private readonly float[] lengths;
    private readonly float floor;
    private readonly float[,] measuredGaps;
    private readonly Vector3[][][] hanging;
    private readonly int?[,,,] hangingWindings;
    private readonly float?[,,,] hangingGaps;
    private readonly Dictionary<(int, int, int, int, int), int> pathCrossings = new();
    private readonly string[] bottomNames;
    private readonly Vector3[] bottomPositions;

    /// <summary>The position the model starts from.</summary>
    public Position Start { get; }

    /// <summary>The braid read from the ropes' geometry.</summary>
    public RopeBraid Braid { get; }

    private MoveModel(BoardState board)
    {
        this.board = board;
        int n = board.Ropes.Count;
        anchors = board.Ropes.Select(r => r.Particles[0]).ToArray();
        ends = board.Ropes.Select(r => r.Particles[^1]).ToArray();
        bottomNames = board.Bottoms.Select(b => b.Name).ToArray();
        bottomPositions = board.Bottoms.Select(b => b.Position).ToArray();
        var at = board.Ropes.Select(r => Array.IndexOf(bottomNames, r.Bottom)).ToArray();
        pinOffsets = Enumerable.Range(0, n).Select(r => at[r] >= 0 ? ends[r] - bottomPositions[at[r]] : Vector3.Zero).ToArray();
        lengths = board.Ropes.Select(r => HangingRope.Length(r.Particles)).ToArray();
        floor = (bottomPositions.Length > 0 ? bottomPositions.Min(b => b.Y) : ends.Min(e => e.Y)) + FloorClearance;
        int bottomCount = bottomNames.Length;
        hanging = new Vector3[n][][];
        for (int r = 0; r < n; r++) hanging[r] = new Vector3[bottomCount + 1][];
        hangingWindings = new int?[n, bottomCount + 1, n, bottomCount + 1];
        hangingGaps = new float?[n, bottomCount + 1, n, bottomCount + 1];
        Braid = RopeBraid.Read(board.Ropes.Select(r => r.Particles).ToArray());
        var wound = new int[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                if (i != j) wound[i, j] = Braid.Windings[i, j] - HangingWinding(i, at[i], j, at[j]);
        measuredGaps = new float[n, n];
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                measuredGaps[i, j] = measuredGaps[j, i] = SmallestGap(board.Ropes[i].Particles, board.Ropes[j].Particles);
        Start = new Position(at, Enumerable.Repeat(true, n).ToArray(), wound);
    }

    /// <summary>Height above the bottoms that a hanging rope's particles keep (their radius).</summary>
    public const float FloorClearance = 0.08f;
    /// <summary>How high a moving pin is carried (the stage's lift).</summary>
    public const float PathLift = 0.2f;

    public static MoveModel Read(BoardState board) => new(board);

    public int RopeCount => board.Ropes.Count;

    /// <summary>
    /// Where the pins stand, which ropes are still on the board and how each pair is wound. A position made by
    /// <see cref="Play"/> has released every rope the model finds free after the move.
    /// </summary>
    public sealed class Position
    {
        internal Position(int[] bottoms, bool[] on, int[,] wound)
        {
            Bottoms = bottoms;
            On = on;
            Wound = wound;
        }

        /// <summary>Index of the bottom each rope's pin stands in.</summary>
        public int[] Bottoms { get; }
        public bool[] On { get; }
        /// <summary>Windings beyond the straight ropes', by pair.</summary>
        public int[,] Wound { get; }
        public bool Won => On.All(o => !o);

        /// <summary>
        /// The position packed into one number: 5 bits a rope for its bottom (0 when it is off the board) and 5 bits a
        /// pair for its winding (clamped to ±15); exact for the game's four ropes and up to 31 bottoms.
        /// </summary>
        internal ulong Key()
        {
            ulong key = 0;
            for (int i = 0; i < On.Length; i++)
            {
                key = key * 32 + (ulong)(On[i] ? Bottoms[i] + 1 : 0);
                for (int j = i + 1; j < On.Length; j++)
                    key = key * 32 + (ulong)(On[i] && On[j] ? Math.Clamp(Wound[i, j], -15, 15) + 16 : 0);
            }
            return key;
        }
    }

    /// <summary>
    /// The model's description of its start: each rope's bottom, the braid word and the windings of every pair beyond
    /// the hanging ropes'. Two positions with the same description are alike to the model.
    /// </summary>
    public string Describe()
    {
        var pairs = new List<string>();
        for (int i = 0; i < RopeCount; i++)
            for (int j = i + 1; j < RopeCount; j++) pairs.Add(Start.Wound[i, j].ToString(System.Globalization.CultureInfo.InvariantCulture));
        return string.Join(",", Start.Bottoms.Select(b => b < 0 ? "?" : bottomNames[b])) + " | " + Braid + " | " + string.Join(",", pairs);
    }

    /// <summary>The rope numbers standing free in <paramref name="at"/>, which the next check after any move releases.</summary>
    public List<string> FreeRopes(Position at) =>
        Enumerable.Range(0, RopeCount).Where(i => at.On[i] && IsFree(at, i)).Select(i => board.Ropes[i].Number).ToList();

    /// <summary>The position after moving <paramref name="pin"/> to <paramref name="bottom"/>, and the ropes (numbers) it frees; null when the move cannot be made.</summary>
    public (Position After, List<string> Freed)? Play(Position at, string pin, string bottom)
    {
        int k = board.Ropes.FindIndex(r => r.Pin == pin);
        int to = Array.IndexOf(bottomNames, bottom);
        if (k < 0 || to < 0 || !at.On[k] || at.Bottoms[k] == to) return null;
        for (int j = 0; j < RopeCount; j++)
            if (at.On[j] && at.Bottoms[j] == to) return null;
        return Apply(at, k, to);
    }

    private (Position, List<string>) Apply(Position at, int k, int to)
    {
        int n = RopeCount;
        var bottoms = (int[])at.Bottoms.Clone();
        var wound = (int[,])at.Wound.Clone();
        bottoms[k] = to;
        for (int j = 0; j < n; j++)
        {
            if (j == k || !at.On[j]) continue;
            int change = HangingWinding(k, at.Bottoms[k], j, at.Bottoms[j]) + PathCrossings(at, k, at.Bottoms[k], to, j)
                         - HangingWinding(k, to, j, at.Bottoms[j]);
            wound[k, j] += change;
            wound[j, k] += change;
        }
        var after = new Position(bottoms, (bool[])at.On.Clone(), wound);
        var freed = Enumerable.Range(0, n).Where(i => after.On[i] && IsFree(after, i)).ToList();
        foreach (int i in freed) after.On[i] = false;
        return (after, freed.Select(i => board.Ropes[i].Number).ToList());
    }

    /// <summary>
    /// How narrowly <paramref name="win"/> frees its ropes in the model: the smallest gap, less the untangle gap, between
    /// a rope a move frees and the other ropes on the board at that move (those freed with it included); +∞ when the
    /// list frees no rope beside another, and null when a move cannot be made.
    /// </summary>
    public float? FreedMargin(IReadOnlyList<PinMove> win)
    {
        float margin = float.PositiveInfinity;
        var at = Start;
        foreach (var move in win)
        {
            if (Play(at, move.Pin, move.Bottom) is not var (after, freed)) return null;
            foreach (int i in Enumerable.Range(0, RopeCount).Where(i => freed.Contains(board.Ropes[i].Number)))
                for (int j = 0; j < RopeCount; j++)
                    if (j != i && at.On[j])
                        margin = MathF.Min(margin, Gap(after, i, j) - board.Gap);
            at = after;
        }
        return margin;
    }

    /// <summary>
    /// The shortest wins from <see cref="Start"/> within <paramref name="maxMoves"/> moves, shortest first (breadth
    /// first, each position met once): the first list is a shortest win, the others are as short or longer.
    /// </summary>
    public IEnumerable<List<PinMove>> Wins(int maxMoves = MaxMoves, int maxPositions = int.MaxValue) => Wins(Start, maxMoves, maxPositions);

    /// <summary>
    /// The shortest wins from <paramref name="start"/>, as <see cref="Wins(int, int)"/>; the search stops early when
    /// <paramref name="stop"/> says so.
    /// </summary>
    public IEnumerable<List<PinMove>> Wins(Position start, int maxMoves, int maxPositions, Func<bool>? stop = null)
    {
        if (start.Won)
        {
            yield return new List<PinMove>();
            yield break;
        }
        var seen = new HashSet<ulong> { start.Key() };
        var frontier = new List<(Position At, List<PinMove> Moves)> { (start, new()) };
        for (int depth = 1; depth <= maxMoves && frontier.Count > 0; depth++)
        {
            var next = new List<(Position, List<PinMove>)>();
            foreach (var (at, moves) in frontier)
                foreach (var (k, to) in MovesFrom(at))
                {
                    var (after, _) = Apply(at, k, to);
                    if (seen.Count >= maxPositions || (seen.Count % 256 == 1 && stop?.Invoke() == true)) yield break;
                    if (!seen.Add(after.Key())) continue;
                    var list = new List<PinMove>(moves) { new(board.Ropes[k].Pin, bottomNames[to]) };
                    if (after.Won) yield return list;
                    else next.Add((after, list));
                }
            frontier = next;
        }
    }

    /// <summary>The moves the game allows in <paramref name="at"/>: a standing pin to a free bottom other than its own.</summary>
    public IEnumerable<PinMove> Moves(Position at) =>
        MovesFrom(at).Select(m => new PinMove(board.Ropes[m.Rope].Pin, bottomNames[m.To]));

    private IEnumerable<(int Rope, int To)> MovesFrom(Position at)
    {
        for (int k = 0; k < RopeCount; k++)
        {
            if (!at.On[k]) continue;
            for (int b = 0; b < bottomNames.Length; b++)
            {
                bool covered = false;
                for (int j = 0; j < RopeCount && !covered; j++) covered = at.On[j] && at.Bottoms[j] == b;
                if (!covered) yield return (k, b);
            }
        }
    }

    private bool IsFree(Position at, int i)
    {
        for (int j = 0; j < RopeCount; j++)
        {
            if (j == i || !at.On[j]) continue;
            if (at.Wound[i, j] != 0) return false;
            if (Gap(at, i, j) < board.Gap + Clearance) return false;
        }
        return true;
    }

    /// <summary>
    /// The gap between two ropes wound round no other: as measured while both still stand where they were read and
    /// neither was wound with a rope then, else the gap between their hanging shapes.
    /// </summary>
    private float Gap(Position at, int i, int j)
    {
        if (Unchanged(at, i) && Unchanged(at, j)) return measuredGaps[i, j];
        int bi = Slot(at.Bottoms[i]), bj = Slot(at.Bottoms[j]);
        return hangingGaps[i, bi, j, bj] ??= SmallestGap(Hanging(i, at.Bottoms[i]), Hanging(j, at.Bottoms[j]));
    }

    /// <summary>The signed crossings of ropes i and j hanging untangled to those bottoms.</summary>
    private int HangingWinding(int i, int bi, int j, int bj) =>
        hangingWindings[i, Slot(bi), j, Slot(bj)] ??= RopeBraid.Read(new[] { Hanging(i, bi), Hanging(j, bj) }).Windings[0, 1];

    /// <summary>Rope <paramref name="r"/> hanging untangled from its anchor to its pin in <paramref name="bottom"/> (-1: where its end is now).</summary>
    private Vector3[] Hanging(int r, int bottom) =>
        hanging[r][Slot(bottom)] ??= HangingRope.Shape(anchors[r], PinEnd(r, bottom), lengths[r], floor);

    private int Slot(int bottom) => bottom < 0 ? bottomNames.Length : bottom;

    private bool Unchanged(Position at, int i)
    {
        if (at.Bottoms[i] != Start.Bottoms[i]) return false;
        for (int j = 0; j < RopeCount; j++)
            if (j != i && Start.Wound[i, j] != 0) return false;
        return true;
    }

    private Vector3 PinEnd(int rope, int bottom) => bottom < 0 ? ends[rope] : bottomPositions[bottom] + pinOffsets[rope];

    /// <summary>
    /// The crossings, in the view, that moving rope <paramref name="k"/>'s pin from bottom <paramref name="from"/> to
    /// <paramref name="to"/> adds with rope <paramref name="j"/> (as it is now while it stands where it was read, else as
    /// it hangs), both carried on past their ends (<see cref="RopeBraid.Extended"/>): the rope dragged along is the rope
    /// before the move followed by the pin's way (up, across, down), so the move adds the way's crossings and those of
    /// the line below the pin's new place, and takes away those of the line below its old place.
    /// </summary>
    private int PathCrossings(Position at, int k, int from, int to, int j)
    {
        bool asRead = at.Bottoms[j] == Start.Bottoms[j];
        var key = (k, from, to, j, asRead ? -2 : at.Bottoms[j]);
        if (pathCrossings.TryGetValue(key, out int known)) return known;
        var start = PinEnd(k, from);
        var end = PinEnd(k, to);
        var lift = new Vector3(0, PathLift, 0);
        var down = new Vector3(0, RopeBraid.Reach, 0);
        var way = new[] { start, start + lift, end + lift, end, end - down };
        var rope = RopeBraid.Extended(asRead ? board.Ropes[j].Particles : Hanging(j, at.Bottoms[j]));
        return pathCrossings[key] = RopeBraid.Crossings(way, rope) - RopeBraid.Crossings(new[] { start, start - down }, rope);
    }

    private static float SmallestGap(Vector3[] a, Vector3[] b)
    {
        float best = float.MaxValue;
        foreach (var p in a)
            foreach (var q in b)
                best = MathF.Min(best, Vector3.DistanceSquared(p, q));
        return MathF.Sqrt(best);
    }
}
