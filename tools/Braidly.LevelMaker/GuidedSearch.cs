using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// The search for a level's shortest robust win, guided by the move model: the model plans (its shortest wins from
/// the start, and for every move allowed there its shortest win after it), rollouts of the real solver play the
/// plans out and re-plan wherever the physics parts from the model, and the lists the rollouts win with are screened
/// in rollouts at the verifier's paces (<see cref="PaceScreen"/>, which play as the game does); those that pass go to
/// the verifier's paces (<see cref="PlayPace.RobustnessSet"/>) in the whole game by taps, shortest first. The first that wins at every pace is the model's
/// answer.
/// <para>
/// With <see cref="SearchRollouts"/> (the solve command's way), a breadth-first search in rollouts
/// (<see cref="RolloutSearch"/>) follows: below the model's shortest screened win, for a shorter one; where the model has
/// none, up to the longest list. Its wins, screened as the model's, go to the verifier at once, and the first robust one
/// is the answer; the model's win goes to the verifier only when the search finds none shorter (the screen plays as the
/// game does, so the game has not yet refused a win it passed; if it does, the search runs again as without it). Where it finds none (or without it, where the model's wins are all fragile), a bounded breadth-first search
/// of whole-game plays (<see cref="Search"/>: at most <see cref="FallbackListsPerLength"/> lists a length, up to
/// <see cref="FallbackDepth"/> moves) follows, with the lists that begin as the ones tried before tried first.
/// </para>
/// <para>
/// "Shortest" means: no list that the rollouts won with is shorter and robust. Every list of one and two moves is
/// played in the rollout search, so a level won in one or two moves is always found so; beyond that the model
/// proposes, and the rollout search plays the lists the model ranks best.
/// </para>
/// </summary>
public sealed class GuidedSearch
{
    /// <summary>Most wins of the rollouts given to the verifier, one at a time, shortest first.</summary>
    public const int MaxVerified = 8;
    /// <summary>Most lists of one length the fallback search plays, most of its wins of one length verified, and its longest list.</summary>
    public const int FallbackListsPerLength = 60, FallbackVerifiedPerLength = 4, FallbackDepth = 4;
    /// <summary>
    /// Most lists the rollout search plays under one first move, from <see cref="SplitDepth"/> moves on (below that it
    /// plays every list), over all its lengths: when the model has no robust win; and when it looks for one shorter than
    /// the model's, for each length from <see cref="SplitDepth"/> moves up to one less than the model's.
    /// </summary>
    public const int NodesPerFirstMove = 420, ShorterNodesPerFirstMove = 75;
    /// <summary>
    /// From <see cref="SplitDepth"/> moves on, the most lists of a length under one first move that the rollout search
    /// grows further (the best ranked), so that its budget reaches four and five moves: where the model has no robust
    /// win, and below it.
    /// </summary>
    public const int Beam = 16, ShorterBeam = 8;
    /// <summary>Below the model's robust win, from <see cref="SplitDepth"/> moves on, the search grows only the lists that
    /// begin with one of this many first moves (<see cref="ShorterFirstMovesOf"/>).</summary>
    public const int ShorterFirstMoves = 6;
    /// <summary>Beyond <see cref="SplitDepth"/> moves, the first moves whose lists are searched side by side, a batch at a time.</summary>
    public const int LongerFirstMovesAtOnce = 4;
    /// <summary>The length from which the rollout search runs a request for each first move.</summary>
    public const int SplitDepth = 3;
    /// <summary>Most candidates played in the whole game, shortest first.</summary>
    public const int MaxCandidates = 16;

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
    /// After the model's plans, search shorter wins (or, when the plans have no robust one, any) breadth first in
    /// rollouts (<see cref="RolloutSearch"/>) instead of the fallback search of whole-game plays.
    /// </summary>
    public bool SearchRollouts { get; init; }

    /// <summary>
    /// A level whose plans the rollouts win none of (and that has no stored solution) is given up without the fallback
    /// search: of the generated levels, the fallback found a robust win for few of them, at most of a failed search's cost.
    /// </summary>
    public bool Triage { get; init; }

    /// <summary>Wins that the verifier found fragile, with its verdicts, for the report.</summary>
    public List<(List<PinMove> Moves, Verifier.Verdict Verdict)> Fragile { get; } = new();

    /// <summary>What the search did, for the report and the README's figures.</summary>
    public sealed record Figures(string Found, int? ModelShortest, int Plans, int RolloutWins, int Plays, double PlanSeconds)
    {
        /// <summary>Wall-clock seconds of each part of the search.</summary>
        public Seconds Spent { get; init; } = new();
        /// <summary>Lists the rollout search played.</summary>
        public int SearchedNodes { get; init; }
    }

    /// <param name="Plan">The plan request, rollouts included.</param>
    /// <param name="Rollouts">Of the plan request, its rollouts.</param>
    /// <param name="Candidates">Whole-game plays of the rollouts' wins at the search's pace.</param>
    /// <param name="Verifier">The verifier's paces of those wins.</param>
    /// <param name="Fallback">The fallback search, its verifier's paces included.</param>
    /// <param name="Searches">The rollout search.</param>
    public sealed record Seconds(double Plan = 0, double Rollouts = 0, double Searches = 0, double Candidates = 0, double Verifier = 0, double Fallback = 0)
    {
        public override string ToString() =>
            $"plan {Plan:F1} s (rollouts {Rollouts:F1}), rollout search {Searches:F1} s, candidates {Candidates:F1} s, verifier {Verifier:F1} s, fallback {Fallback:F1} s";
    }

    public Figures? Report { get; private set; }

    public Search.Found? Run(List<PinMove>? known = null)
    {
        plays = searchedNodes = 0;
        tried.Clear();
        triedCandidates.Clear();
        clock.Restart();
        plan = Plan();
        bool hasKnown = known is { Count: > 0 };
        if (hasKnown && KeepRobust && Kept(known!) is { } kept) return kept;
        bool givenUp = Triage && plan.Wins.Count == 0 && !hasKnown;
        bool searching = SearchRollouts && !givenUp;
        // The model's shortest win the screen passed bounds the rollout search, which looks for a shorter one; the game
        // confirms it only where the search finds none (a shorter stored win is confirmed at once, and bounds it instead).
        var byModel = (plan.Screened ?? new()).Select(ToMoves).ToList();
        var stored = hasKnown && (byModel.Count == 0 || known!.Count < byModel[0].Count) ? Confirm(new[] { known! }) : null;
        int? bound = stored?.Moves.Count ?? byModel.FirstOrDefault()?.Count;
        if (searching && SearchInRollouts(bound) is { } searched) return Done("rollout search", searched);
        if ((stored ?? Confirm(byModel)) is { } won) return Done("model", won);
        if (byModel.Count > 0)
        {
            // the game refused the model's win: the stored win bounds the search instead, or, without one, as where the model
            // has none (a bound as the one searched finds nothing new)
            stored = hasKnown ? Confirm(new[] { known! }) : null;
            int? storedBound = stored?.Moves.Count;
            if (searching && storedBound != bound && SearchInRollouts(storedBound) is { } again) return Done("rollout search", again);
            if (stored != null) return Done("model", stored);
        }
        if (givenUp)
        {
            Report = ReportOf("none (no plan won in a rollout)");
            return null;
        }
        return Fallback();
    }

    /// <summary>The level's plan request (<see cref="Requests.Plan"/>, screened): its rollouts' wins, and those the screen passed.</summary>
    private Requests.PlanReply Plan()
    {
        var reply = Requests.Decode<Requests.PlanReply>(pool.Ask(new[] { Requests.Encode(new Requests.Request("plan", level, maxDepth, Screen: true)) })[0]);
        spent = new Seconds(Plan: Lap(), Rollouts: reply.RolloutMilliseconds / 1000);
        if (reply.Failure != null) throw new InvalidOperationException($"{level}: {reply.Failure}");
        if (reply.FreeAtStart.Count > 0)
            throw new InvalidOperationException($"{level}: {string.Join(", ", reply.FreeAtStart)} free from the start; braid it in");
        return reply;
    }

    /// <summary>The known win as it stands, when it still wins as a stored win does and is robust; else null (and it is not tried again).</summary>
    private Search.Found? Kept(List<PinMove> known) => Confirm(new[] { known }) is { } kept ? Done("kept", kept) : null;

    /// <summary>
    /// Plays the lists not tried yet in the game, one at a time in their order: at the solution file's pace, and where it
    /// wins there as a stored win does (<see cref="Search.WhyNotStored"/>), at the verifier's paces. The first robust
    /// one, or null.
    /// </summary>
    private Confirmed? Confirm(IEnumerable<List<PinMove>> lists)
    {
        var candidates = lists.Where(c => tried.Add(Requests.Text(c))).Take(MaxCandidates).ToList();
        triedCandidates.AddRange(candidates);
        int verified = 0;
        foreach (var c in candidates)
        {
            if (verified >= MaxVerified) break;
            var r = pool.RunAll(new[] { new PlayTask(level, c, Search.PaceText) })[0];
            plays++;
            spent = spent with { Candidates = spent.Candidates + Lap() };
            if (Search.WhyNotStored(r.AllFree, r.Failure, r.MovesPlayed, c.Count) is { } why)
            {
                Fragile.Add((c, new Verifier.Verdict(1, new List<string> { Search.PaceText + ": " + why }, r.NarrowestFreedGap, r.Seconds)));
                continue;
            }
            verified++;
            var verdict = Verifier.VerifyEarlyOut(pool, level, c);
            plays += verdict.Paces;
            spent = spent with { Verifier = spent.Verifier + Lap() };
            if (verdict.Robust) return new Confirmed(c, r, verdict);
            Fragile.Add((c, verdict));
        }
        return null;
    }

    /// <summary>
    /// The rollout search, a length at a time: below the <paramref name="bound"/> of the model's win (a narrow search
    /// of the lists the model ranks best from three moves on), or, when the model has none, up to the longest list with
    /// a wider one. Every list of one and two moves is played; from <see cref="SplitDepth"/> moves on, under every first
    /// move the lists of that length, then the longer ones under a few first moves at a time, the likeliest first: a win
    /// found bounds the others, searched from then on only up to a move shorter. The first robust win, or null.
    /// </summary>
    private Confirmed? SearchInRollouts(int? bound)
    {
        int longest = bound is int moves ? moves - 1 : maxDepth;
        for (int depth = 1; depth <= Math.Min(longest, SplitDepth - 1); depth++)
            if (Confirm(SearchedWins(depth)) is { } won) return won;
        if (longest < SplitDepth) return null;
        // below the model's win, a budget for each length from three moves on
        int budget = bound != null ? ShorterNodesPerFirstMove * (longest - SplitDepth + 1) : NodesPerFirstMove;
        int beam = bound != null ? ShorterBeam : Beam;
        var firstMoves = bound != null ? ShorterFirstMovesOf(plan, longest) : plan.StartMoves ?? new();
        var searched = SearchDeeper(firstMoves, SplitDepth, SplitDepth, budget, beam);
        var likeliest = firstMoves.OrderBy(m => plan.PlanLengths?.GetValueOrDefault(m, int.MaxValue) ?? int.MaxValue).ToList();
        for (int at = 0; at < likeliest.Count; at += LongerFirstMovesAtOnce)
        {
            int upTo = searched == null ? longest : searched.Moves.Count - 1;
            if (upTo <= SplitDepth) break;
            searched = SearchDeeper(likeliest.Skip(at).Take(LongerFirstMovesAtOnce).ToList(), SplitDepth + 1, upTo, budget, beam) ?? searched;
        }
        return searched;
    }

    /// <summary>The bounded breadth-first search of whole-game plays (<see cref="Search"/>), the lists tried before first.</summary>
    private Search.Found? Fallback()
    {
        var fallback = new Search(pool, level, Math.Min(maxDepth, FallbackDepth)) { Preferred = triedCandidates, MaxLists = FallbackListsPerLength, MaxVerified = FallbackVerifiedPerLength };
        var found = fallback.Run();
        Fragile.AddRange(fallback.Fragile);
        plays += found?.Tried ?? fallback.Tried;
        Report = ReportOf(found == null ? "none" : "physics") with { Spent = spent with { Fallback = Lap() } };
        return found;
    }

    private Search.Found Done(string by, Confirmed found)
    {
        Report = ReportOf(by);
        return new Search.Found(found.Moves, found.Result, tried.Count, found.Verdict);
    }

    private Figures ReportOf(string found) =>
        new(found, plan.ModelShortest, plan.Plans, plan.Wins.Count, plays, plan.Milliseconds / 1000) { Spent = spent, SearchedNodes = searchedNodes };

    /// <summary>A list the verifier found robust, with its play at the solution file's pace.</summary>
    private sealed record Confirmed(List<PinMove> Moves, LevelPlayer.Result Result, Verifier.Verdict Verdict);

    private Requests.PlanReply plan = null!;
    private int plays, searchedNodes;
    private Seconds spent = new();
    /// <summary>The lists played in the game (<see cref="Confirm"/>), as text, and in the order they were played.</summary>
    private readonly HashSet<string> tried = new();
    private readonly List<List<PinMove>> triedCandidates = new();
    private readonly System.Diagnostics.Stopwatch clock = new();

    /// <summary>Seconds since the last lap.</summary>
    private double Lap()
    {
        double s = clock.Elapsed.TotalSeconds;
        clock.Restart();
        return s;
    }

    /// <summary>
    /// The first moves the search for a win of at most <paramref name="longest"/> moves grows from <see cref="SplitDepth"/>
    /// moves on, below the model's robust win: those of the model's first plans the rollouts won with, then the moves
    /// after which the model plans a win that short, the shortest plans first; at most <see cref="ShorterFirstMoves"/>.
    /// </summary>
    public static List<string> ShorterFirstMovesOf(Requests.PlanReply plan, int longest) =>
        plan.Wins.Select(w => w.Moves[0])
            .Concat((plan.PlanLengths ?? new()).Where(p => p.Value <= longest).OrderBy(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key))
            .Distinct().Take(ShorterFirstMoves).ToList();

    /// <summary>The rollout search's (<see cref="RolloutSearch"/>) wins of <paramref name="depth"/> moves, every list played, each waiting for its last move's whole window.</summary>
    private IEnumerable<List<PinMove>> SearchedWins(int depth) =>
        Wins(Searched(new[] { new Requests.Request("search", level, depth, MinDepth: depth, WholeWindow: true) })[0]);

    /// <summary>
    /// The rollout search's lists of <paramref name="from"/> to <paramref name="upTo"/> moves: one request under each
    /// first move, side by side, each growing its lists a length at a time (at most <paramref name="budget"/> of them, a
    /// beam of <paramref name="beam"/>) and answering with its wins of the first length it has any. The wins of the
    /// shortest length answered are confirmed first; a first move whose wins all fail is searched again from the next
    /// length, the others' answers kept. So a length without a win costs its lists once, not once for every longer length.
    /// </summary>
    private Confirmed? SearchDeeper(List<string> firstMoves, int from, int upTo, int budget, int beam)
    {
        Requests.Request Under(string first, int minDepth) => new("search", level, upTo, First: first, MaxNodes: budget, MinDepth: minDepth, Beam: beam);
        var asked = firstMoves.Select(m => Under(m, from)).ToList();
        var answers = asked.Zip(Searched(asked)).ToList();
        while (true)
        {
            var winning = answers.Where(a => a.Second.Wins.Count > 0).ToList();
            if (winning.Count == 0) return null;
            int depth = winning.Min(a => a.Second.Depth);
            var shortest = winning.Where(a => a.Second.Depth == depth).ToList();
            var found = Confirm(shortest.SelectMany(a => a.Second.Wins).OrderBy(w => w.Seconds).Select(ToMoves).ToList());
            if (found != null) return found;
            answers.RemoveAll(shortest.Contains);
            if (depth >= upTo) continue;
            var again = shortest.Select(a => Under(a.First.First!, depth + 1)).ToList();
            answers.AddRange(again.Zip(Searched(again)));
        }
    }

    /// <summary>Asks the requests side by side; their answers, in request order.</summary>
    private List<Requests.SearchReply> Searched(IReadOnlyList<Requests.Request> requests)
    {
        var replies = pool.Ask(requests.Select(Requests.Encode).ToList()).Select(Requests.Decode<Requests.SearchReply>).ToList();
        var failure = replies.FirstOrDefault(r => r.Failure != null);
        if (failure != null) throw new InvalidOperationException($"{level}: {failure.Failure}");
        searchedNodes += replies.Sum(r => r.Nodes);
        spent = spent with { Searches = spent.Searches + Lap() };
        return replies;
    }

    private static IEnumerable<List<PinMove>> Wins(Requests.SearchReply reply) => reply.Wins.OrderBy(w => w.Seconds).Select(ToMoves).ToList();

    private static List<PinMove> ToMoves(Requests.PlannedWin w) => w.Moves.Select(PinMove.Parse).ToList();
}
