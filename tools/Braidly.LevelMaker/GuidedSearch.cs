using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// The search for a level's shortest robust win, guided by the move model: the model plans (its shortest wins from
/// the start, and for every move allowed there its shortest win after it), rollouts of the real solver play the
/// plans out and re-plan wherever the physics parts from the model, the lists the rollouts win with are played in
/// the whole game by taps, and the wins among them go to the verifier's 30 paces, shortest first. The first that wins
/// at every pace is the answer. When none does, a bounded breadth-first physics search (<see cref="Search"/>: at most
/// <see cref="FallbackListsPerLength"/> lists a length, up to <see cref="FallbackDepth"/> moves) runs with the lists
/// that begin as the model's tried first at every length.
/// <para>
/// "Shortest" means: no list that the rollouts won with is shorter and robust. Every one-move list is among them when it
/// wins (each move allowed at the start begins a plan), so a level won in one move is always found so; beyond that the
/// model proposes and the shortest list is the shortest of its plans the physics confirms.
/// </para>
/// </summary>
public sealed class GuidedSearch
{
    /// <summary>Most wins of the rollouts given to the verifier, one at a time, shortest first.</summary>
    public const int MaxVerified = 8;
    /// <summary>Most lists of one length the fallback search plays, most of its wins of one length verified, and its longest list.</summary>
    public const int FallbackListsPerLength = 60, FallbackVerifiedPerLength = 4, FallbackDepth = 4;

    private readonly WorkerPool pool;
    private readonly string level;
    private readonly int maxDepth;

    public GuidedSearch(WorkerPool pool, string level, int maxDepth)
    {
        this.pool = pool;
        this.level = level;
        this.maxDepth = maxDepth;
    }

    public bool KeepRobust { get; init; }

    /// <summary>
    /// A level whose plans the rollouts win none of (and that has no stored solution) is given up without the fallback
    /// search: of the generated levels, the fallback found a robust win for few of them, at most of a failed search's cost.
    /// </summary>
    public bool Triage { get; init; }

    /// <summary>Wins that the verifier found fragile, with its verdicts, for the report.</summary>
    public List<(List<PinMove> Moves, Verifier.Verdict Verdict)> Fragile { get; } = new();

    /// <summary>What the search did, for the report and the README's figures.</summary>
    public sealed record Figures(string Found, int? ModelShortest, int Plans, int RolloutWins, int Plays, double PlanSeconds);

    public Figures? Report { get; private set; }

    public Search.Found? Run(List<PinMove>? known = null)
    {
        int plays = 0;
        string pace = Search.PaceText;
        var plan = Requests.Decode<Requests.PlanReply>(pool.Ask(new[] { Requests.Encode(new Requests.Request("plan", level, maxDepth)) })[0]);
        if (plan.Failure != null) throw new InvalidOperationException($"{level}: {plan.Failure}");
        if (plan.FreeAtStart.Count > 0)
            throw new InvalidOperationException($"{level}: {string.Join(", ", plan.FreeAtStart)} free from the start; braid it in");
        var candidates = plan.Wins.OrderBy(w => w.Moves.Count).ThenBy(w => w.Seconds)
            .Select(w => w.Moves.Select(PinMove.Parse).ToList()).ToList();
        if (known is { Count: > 0 })
        {
            if (KeepRobust)
            {
                var verdict = Verifier.VerifyEarlyOut(pool, level, known);
                plays += verdict.Paces;
                if (verdict.Robust)
                {
                    var result = pool.RunAll(new[] { new PlayTask(level, known, pace) })[0];
                    Report = new Figures("kept", plan.ModelShortest, plan.Plans, plan.Wins.Count, plays + 1, plan.Milliseconds / 1000);
                    return new Search.Found(known, result, 1, verdict);
                }
            }
            string k = Requests.Text(known);
            if (candidates.All(c => Requests.Text(c) != k)) candidates.Add(known);
        }
        var played = pool.RunAll(candidates.Select(c => new PlayTask(level, c, pace)).ToList());
        plays += played.Length;
        var wins = Enumerable.Range(0, candidates.Count)
            .Where(i => played[i].AllFree && played[i].MovesPlayed == candidates[i].Count)
            .OrderBy(i => candidates[i].Count).ThenBy(i => played[i].Seconds).Take(MaxVerified).ToList();
        foreach (int i in wins)
        {
            var verdict = Verifier.VerifyEarlyOut(pool, level, candidates[i]);
            plays += verdict.Paces;
            if (verdict.Robust)
            {
                Report = new Figures("model", plan.ModelShortest, plan.Plans, plan.Wins.Count, plays, plan.Milliseconds / 1000);
                return new Search.Found(candidates[i], played[i], candidates.Count, verdict);
            }
            Fragile.Add((candidates[i], verdict));
        }
        if (Triage && plan.Wins.Count == 0 && known is not { Count: > 0 })
        {
            Report = new Figures("none (no plan won in a rollout)", plan.ModelShortest, plan.Plans, 0, plays, plan.Milliseconds / 1000);
            return null;
        }
        var fallback = new Search(pool, level, Math.Min(maxDepth, FallbackDepth)) { Preferred = candidates, MaxLists = FallbackListsPerLength, MaxVerified = FallbackVerifiedPerLength };
        var found = fallback.Run();
        Fragile.AddRange(fallback.Fragile);
        Report = new Figures(found == null ? "none" : "physics", plan.ModelShortest, plan.Plans, plan.Wins.Count, plays + (found?.Tried ?? fallback.Tried), plan.Milliseconds / 1000);
        return found;
    }
}
