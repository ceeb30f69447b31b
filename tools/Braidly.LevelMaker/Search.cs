using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// Breadth-first search for the shortest win: every list of n + 1 moves extends a list of n moves that left the
/// level playable, by one move of a standing pin (not the one just moved) to a bottom that is free after those n
/// moves. Each list is played from the start in a fresh game. The first length with a robust win gives the answer:
/// its lists are played in batches, each batch's wins are verified one at a time soonest-freed first, and the first
/// that wins at every pace of the verifier is taken. A known
/// win (the stored solution) that is still robust bounds the search: only shorter lists are tried, and it stands when
/// none of them wins robustly.
/// </summary>
public sealed class Search
{
    /// <summary>Most lists tried per length; beyond it the first ones in a fixed order are kept, so runs repeat.</summary>
    public const int MaxListsPerLength = 6000;
    /// <summary>Most wins of one length given to the verifier, one at a time (a fragile one mostly fails at its first five paces).</summary>
    public const int MaxVerifiedPerLength = 16;
    /// <summary>Lists of one length played before their wins are verified.</summary>
    public const int ListsPerBatch = 480;
    /// <summary>
    /// The pause before each move of the searched lists: short, so that a search costs fewer steps; the verifier
    /// then plays the wins with pauses from 0.3 s to 3 s.
    /// </summary>
    public const float PauseSeconds = 0.5f;
    public static readonly string PaceText = "60:" + PauseSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Why a play of a list of <paramref name="moves"/> moves at <see cref="PaceText"/>, where the replays play the
    /// solution file, is no win to store: a move it could not play, a rope left standing, or every rope free before its
    /// last move (the list is longer than its win); null when every rope came free with its last move.
    /// </summary>
    public static string? WhyNotStored(bool allFree, string? failure, int movesPlayed, int moves) =>
        failure ?? (!allFree ? "not every rope came free" : movesPlayed != moves ? $"free after {movesPlayed} of its {moves} moves" : null);

    private readonly WorkerPool pool;
    private readonly string level;
    private readonly int maxDepth;

    public Search(WorkerPool pool, string level, int maxDepth)
    {
        this.pool = pool;
        this.level = level;
        this.maxDepth = maxDepth;
    }

    /// <summary>A known win that is still robust is taken as it is, without looking for a shorter one.</summary>
    public bool KeepRobust { get; init; }

    /// <summary>Lists to try first: at every length, the lists that begin as one of these do come first, longest shared start first.</summary>
    public IReadOnlyList<List<PinMove>> Preferred { get; init; } = Array.Empty<List<PinMove>>();

    /// <summary>Most lists tried per length.</summary>
    public int MaxLists { get; init; } = MaxListsPerLength;

    /// <summary>Most wins of one length verified.</summary>
    public int MaxVerified { get; init; } = MaxVerifiedPerLength;

    /// <summary>Lists played so far.</summary>
    public int Tried { get; private set; }

    public sealed record Found(List<PinMove> Moves, LevelPlayer.Result Result, int Tried, Verifier.Verdict Verdict);

    /// <summary>Wins that the verifier found fragile, with its verdicts, for the report.</summary>
    public List<(List<PinMove> Moves, Verifier.Verdict Verdict)> Fragile { get; } = new();

    public Found? Run(List<PinMove>? known = null)
    {
        var bottoms = ReadBottoms();
        var root = pool.RunAll(new[] { new PlayTask(level, new(), PaceText) })[0];
        if (root.Failure != null) throw new InvalidOperationException($"{level}: {root.Failure}");
        if (root.Standing.Count > 1 && root.FreeAtStart.Count > 0)
            throw new InvalidOperationException($"{level}: {string.Join(", ", root.FreeAtStart)} free from the start; braid it in");
        Found? bound = known is { Count: > 0 } ? Known(known) : null;
        if (bound != null && KeepRobust) return bound;
        var frontier = new List<(List<PinMove> Moves, LevelPlayer.Result Result)> { (new(), root) };
        int tried = 0;
        int deepest = bound != null ? Math.Min(maxDepth, bound.Moves.Count - 1) : maxDepth;
        for (int depth = 1; depth <= deepest && frontier.Count > 0; depth++)
        {
            var lists = new List<List<PinMove>>();
            foreach (var (moves, result) in frontier)
            {
                string? last = moves.Count > 0 ? moves[^1].Pin : null;
                var covered = result.Standing.Select(s => s.Bottom).ToHashSet();
                foreach (var pin in result.Standing.Where(s => s.Pin != last))
                    foreach (var bottom in bottoms.Where(b => !covered.Contains(b)))
                        lists.Add(new List<PinMove>(moves) { new(pin.Pin, bottom) });
            }
            if (Preferred.Count > 0) lists = lists.OrderByDescending(SharedStart).ToList();
            if (lists.Count > MaxLists) lists = lists.Take(MaxLists).ToList();
            // Played a batch at a time: the first batch with a robust win ends the search at this length.
            var results = new LevelPlayer.Result[lists.Count];
            int verified = 0;
            for (int start = 0; start < lists.Count; start += ListsPerBatch)
            {
                int count = Math.Min(ListsPerBatch, lists.Count - start);
                var played = pool.RunAll(lists.Skip(start).Take(count).Select(l => new PlayTask(level, l, PaceText)).ToList());
                played.CopyTo(results, start);
                tried += count;
                Tried = tried;
                var wins = Enumerable.Range(start, count)
                    .Where(i => WhyNotStored(results[i].AllFree, results[i].Failure, results[i].MovesPlayed, lists[i].Count) == null)
                    .OrderBy(i => results[i].Seconds).ThenBy(i => i)
                    .Take(MaxVerified - verified).ToList();
                verified += wins.Count;
                foreach (int i in wins)
                {
                    var verdict = Verifier.VerifyEarlyOut(pool, level, lists[i]);
                    if (verdict.Robust) return new Found(lists[i], results[i], tried, verdict);
                    Fragile.Add((lists[i], verdict));
                }
            }
            frontier = lists.Zip(results).Where(x => x.Second.Failure == null && !x.Second.OutOfBudget && !x.Second.AllFree)
                .Select(x => (x.First, x.Second)).ToList();
        }
        return bound == null ? null : bound with { Tried = bound.Tried + tried };
    }

    /// <summary>How many first moves <paramref name="list"/> shares with the preferred list closest to it.</summary>
    private int SharedStart(List<PinMove> list)
    {
        int best = 0;
        foreach (var p in Preferred)
        {
            int n = 0;
            while (n < list.Count && n < p.Count && list[n] == p[n]) n++;
            best = Math.Max(best, n);
        }
        return best;
    }

    /// <summary>The known win when it still wins at the search's pace and at every pace of the verifier, else null.</summary>
    private Found? Known(List<PinMove> moves)
    {
        var result = pool.RunAll(new[] { new PlayTask(level, moves, PaceText) })[0];
        if (WhyNotStored(result.AllFree, result.Failure, result.MovesPlayed, moves.Count) != null) return null;
        var verdict = Verifier.VerifyAll(pool, level, new[] { moves })[0];
        if (verdict.Robust) return new Found(moves, result, 1, verdict);
        Fragile.Add((moves, verdict));
        return null;
    }

    private List<string> ReadBottoms()
    {
        var text = Braidly.Engine.Resources.Load<Braidly.Engine.TextAsset>(LevelLayout.ResourceFolder + level)
                   ?? throw new InvalidOperationException($"{level}: no layout; run make first");
        return LevelLayout.Parse(text.Text).Bottoms.Select(b => b.Name).ToList();
    }
}
