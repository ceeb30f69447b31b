using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// Breadth-first search for the shortest win: every list of n + 1 moves extends a list of n moves that left the
/// level playable, by one move of a standing pin (not the one just moved) to a bottom that is free after those n
/// moves. Each list is played from the start in a fresh game. The first length with a win gives the answer; among
/// its wins the one whose last rope came free soonest.
/// </summary>
public sealed class Search
{
    /// <summary>Most lists tried per length; beyond it the first ones in a fixed order are kept, so runs repeat.</summary>
    public const int MaxListsPerLength = 6000;

    private readonly WorkerPool pool;
    private readonly string level;
    private readonly int maxDepth;

    public Search(WorkerPool pool, string level, int maxDepth)
    {
        this.pool = pool;
        this.level = level;
        this.maxDepth = maxDepth;
    }

    public sealed record Found(List<LevelPlayer.Move> Moves, LevelPlayer.Result Result, int Tried);

    public Found Run()
    {
        var bottoms = ReadBottoms();
        var root = pool.RunAll(new[] { new PlayTask(level, new()) })[0];
        if (root.Failure != null) throw new InvalidOperationException($"{level}: {root.Failure}");
        if (root.Standing.Count > 1 && root.FreeAtStart.Count > 0)
            throw new InvalidOperationException($"{level}: {string.Join(", ", root.FreeAtStart)} free from the start; braid it in");
        var frontier = new List<(List<LevelPlayer.Move> Moves, LevelPlayer.Result Result)> { (new(), root) };
        int tried = 0;
        for (int depth = 1; depth <= maxDepth && frontier.Count > 0; depth++)
        {
            var lists = new List<List<LevelPlayer.Move>>();
            foreach (var (moves, result) in frontier)
            {
                string last = moves.Count > 0 ? moves[^1].Pin : null;
                var covered = result.Standing.Select(s => s.Bottom).ToHashSet();
                foreach (var pin in result.Standing.Where(s => s.Pin != last))
                    foreach (var bottom in bottoms.Where(b => !covered.Contains(b)))
                        lists.Add(new List<LevelPlayer.Move>(moves) { new(pin.Pin, bottom) });
            }
            if (lists.Count > MaxListsPerLength) lists = lists.Take(MaxListsPerLength).ToList();
            var results = pool.RunAll(lists.Select(l => new PlayTask(level, l)).ToList());
            tried += lists.Count;
            int best = -1;
            for (int i = 0; i < results.Length; i++)
                if (results[i].AllFree && results[i].MovesPlayed == lists[i].Count && (best < 0 || results[i].Seconds < results[best].Seconds)) best = i;
            if (best >= 0) return new Found(lists[best], results[best], tried);
            frontier = lists.Zip(results).Where(x => x.Second.Failure == null && !x.Second.OutOfBudget && !x.Second.AllFree)
                .Select(x => (x.First, x.Second)).ToList();
        }
        return null;
    }

    private List<string> ReadBottoms()
    {
        var text = Braidly.Engine.Resources.Load<Braidly.Engine.TextAsset>(LevelLayout.ResourceFolder + level)
                   ?? throw new InvalidOperationException($"{level}: no layout; run make first");
        return LevelLayout.Parse(text.Text).Bottoms.Select(b => b.Name).ToList();
    }
}
