using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// Breadth-first search for a level's shortest wins in rollouts of the real solver (<see cref="MoveRollout"/>), which
/// play as the game does, at 60 frames a second and the verifier's shortest pause before every move: the tree of move
/// lists is grown a length at a time, each list played on a fork of the rollout of the list it extends, so a list costs
/// one move of physics, not all of them. A list wins when every rope comes free after its last move, within the 0.3 s
/// before the next move or, as the last move, within its check window (see <see cref="Grow"/>), and it wins at every pace of the screen
/// (<see cref="PaceScreen"/>). The first length with wins ends the search, its first <see cref="MaxWins"/> wins the answer. The lists of
/// each length are grown from the most promising first (the move model's shortest win from the rollout's ropes), so a
/// search cut short by its budget has tried the likeliest ones; with a beam, only the most promising of each length
/// are grown at all, so that a budget reaches longer lists.
/// </summary>
public sealed class RolloutSearch
{
    /// <summary>The pause before each move: the verifier's shortest, where fragile wins fail.</summary>
    public const float PauseSeconds = PlayPace.ShortestPause;
    /// <summary>Most positions the model visits to rank one list.</summary>
    public const int RankPositions = 2_000;
    /// <summary>Most wins of one length the search gives: the screen plays as the game does, so the first that passes it wins in the game.</summary>
    public const int MaxWins = 1;
    /// <summary>
    /// Seconds after a list's last move within which its ropes must come free: the first four checks of the window
    /// (most wins come free at one of them), not the whole window, which would triple the cost of every list: the
    /// searches of many lists wait so long, the short ones the whole window, and so does every list at its search's
    /// full length or after which the model reads every standing rope as free.
    /// </summary>
    public const float LastMoveSeconds = 1.5f;

    /// <summary>The shortest lists a beam trims: the lists of one and two moves are all grown.</summary>
    public const int BeamFrom = 3;

    /// <summary>
    /// A beam keeps one list in this many grown from a win the screen failed: the model reads such lists as nearly won
    /// and would fill the beam with them, and a move more wins at every pace after only a few.
    /// </summary>
    public const int FailedWinsShare = 4;

    public sealed record Win(List<PinMove> Moves, float Seconds);

    /// <param name="Depth">The length the search ended at: of its wins, or the longest it grew.</param>
    /// <param name="Cut">The node budget ended it before it had grown every list up to <paramref name="Depth"/>.</param>
    public sealed record Outcome(List<Win> Wins, int Depth, int Nodes, bool Cut);

    /// <param name="FailedWin">Its list freed every rope in the search's rollout and failed the screen.</param>
    private sealed record Node(MoveRollout Rollout, List<PinMove> Moves, int Rank, bool FailedWin = false);

    private readonly int maxMoves, maxNodes, minDepth, beam;
    private readonly float secondsLeft, lastMoveSeconds;

    /// <param name="maxMoves">The longest list.</param>
    /// <param name="maxNodes">Most lists played.</param>
    /// <param name="minDepth">Wins shorter than this are passed over (they were searched before): a shorter list is
    /// only grown, without waiting for a rope to come free after it as the last move.</param>
    /// <param name="secondsLeft">Seconds of level time a win may take.</param>
    /// <param name="wholeWindow">Wait for the last move's whole check window instead of <see cref="LastMoveSeconds"/>.</param>
    /// <param name="beam">From <see cref="BeamFrom"/> moves on, only this many of a length's lists, the most promising, are
    /// grown further, so that the budget reaches the longer lists; 0: every list.</param>
    public RolloutSearch(int maxMoves, int maxNodes, int minDepth = 1, float secondsLeft = float.PositiveInfinity, bool wholeWindow = false, int beam = 0)
    {
        this.beam = beam;
        lastMoveSeconds = wholeWindow ? float.PositiveInfinity : LastMoveSeconds;
        this.maxMoves = maxMoves;
        this.maxNodes = maxNodes;
        this.minDepth = minDepth;
        this.secondsLeft = secondsLeft;
    }

    /// <summary>
    /// Searches from the start (<see cref="PaceScreen.Start"/>); with <paramref name="first"/>, only the lists that begin
    /// with it. Its wins are those that <paramref name="screen"/> passes.
    /// </summary>
    public Outcome Run(PaceScreen screen, PinMove? first = null)
    {
        var root = screen.Start.Fork(); // the bottom tapped as soon as the pin is lifted, as the game's taps
        root.Settle(PauseSeconds); // the pause before the first move, from the start tap
        var frontier = new List<Node> { new(root, new(), 0) };
        var wins = new List<Win>();
        int nodes = 0, depth = 0;
        while (depth < maxMoves && frontier.Count > 0)
        {
            depth++;
            var next = new List<Node>();
            foreach (var parent in frontier.OrderBy(n => n.Rank))
            {
                foreach (var move in Children(parent, depth == 1 ? first : null))
                {
                    if (nodes >= maxNodes) return new Outcome(wins, depth, nodes, Cut: true);
                    nodes++;
                    var (child, won) = Grow(parent, move, depth);
                    if (won != null && screen.FirstFailure(won.Moves) == null)
                    {
                        wins.Add(won);
                        if (wins.Count >= MaxWins) return new Outcome(wins, depth, nodes, Cut: false);
                        continue;
                    }
                    // a list the screen fails is grown on: a move more may hold its last rope clear at every pace
                    if (child != null) next.Add(won != null ? child with { FailedWin = true } : child);
                }
            }
            if (wins.Count > 0) return new Outcome(wins, depth, nodes, Cut: false);
            frontier = beam > 0 && depth >= BeamFrom ? Beamed(next) : next;
        }
        return new Outcome(wins, depth, nodes, Cut: false);
    }

    /// <summary>The most promising lists of a length, <see cref="beam"/> of them, of which at most one in <see cref="FailedWinsShare"/> grown from a failed win.</summary>
    private List<Node> Beamed(List<Node> lists)
    {
        int failedWins = beam / FailedWinsShare;
        var kept = new List<Node>();
        foreach (var n in lists.OrderBy(n => n.Rank))
        {
            if (kept.Count >= beam) break;
            if (n.FailedWin && failedWins-- <= 0) continue;
            kept.Add(n);
        }
        return kept;
    }

    /// <summary>The moves after <paramref name="parent"/>'s list: a standing pin other than the one just moved, to a bottom no standing pin covers.</summary>
    private static IEnumerable<PinMove> Children(Node parent, PinMove? only)
    {
        if (only != null)
        {
            yield return only;
            yield break;
        }
        var standing = parent.Rollout.Standing().ToList();
        string? last = parent.Moves.Count > 0 ? parent.Moves[^1].Pin : null;
        var covered = standing.Select(s => s.Bottom).ToHashSet();
        foreach (var pin in standing.Where(s => s.Pin != last))
            foreach (var bottom in parent.Rollout.BottomNames.Where(b => !covered.Contains(b)).OrderBy(b => b, StringComparer.Ordinal))
                yield return new PinMove(pin.Pin, bottom);
    }

    /// <summary>
    /// Plays <paramref name="move"/> on a fork of the parent's rollout: the win when every rope comes free in the pause
    /// after it or, as the last move (from <see cref="minDepth"/> on), after it; and the list to grow further (none when
    /// it cannot be played, takes too long, is free in the pause or is the longest), also beside a win that frees its
    /// ropes only after the pause. A last move waits <see cref="lastMoveSeconds"/> for its ropes, and its whole check
    /// window where a win is likeliest: as the longest list (nothing grows from it) and where the model reads every
    /// standing rope as free (ropes that slide off slowly come free at a late check).
    /// </summary>
    private (Node? Child, Win? Won) Grow(Node parent, PinMove move, int depth)
    {
        bool growOn = depth < maxMoves, asLast = depth >= minDepth;
        var rollout = parent.Rollout.Fork();
        var moves = new List<PinMove>(parent.Moves) { move };
        if (rollout.Play(move, PauseSeconds) == null || rollout.Seconds > secondsLeft) return (null, null);
        if (rollout.AllFree) return (null, asLast ? new Win(moves, rollout.Seconds) : null);
        var model = growOn ? MoveModel.Read(rollout.Board()) : null;
        Win? won = null;
        if (asLast)
        {
            var last = growOn ? rollout.Fork() : rollout;
            if (float.IsFinite(lastMoveSeconds) && model != null && !AllStandingFree(model)) last.Settle(lastMoveSeconds - PauseSeconds);
            else last.FinishWindow();
            if (last.AllFree && last.Seconds <= secondsLeft) won = new Win(moves, last.Seconds);
        }
        return (model == null ? null : new Node(rollout, moves, Rank(model, maxMoves - moves.Count)), won);
    }

    /// <summary>Whether the model reads every rope still standing as free, to come off at the next check.</summary>
    private static bool AllStandingFree(MoveModel model) => model.FreeRopes(model.Start).Count == model.Start.On.Count(o => o);

    /// <summary>
    /// How far the rollout's ropes look from a win, lowest first: the model's shortest win from them (beyond the moves
    /// left when it finds none), then the ropes still standing, then their windings round each other.
    /// </summary>
    private static int Rank(MoveModel model, int movesLeft)
    {
        int shortest = model.Wins(model.Start, movesLeft, RankPositions).FirstOrDefault()?.Count ?? movesLeft + 1;
        var at = model.Start;
        int standing = at.On.Count(o => o), windings = 0;
        for (int i = 0; i < at.On.Length; i++)
            for (int j = i + 1; j < at.On.Length; j++)
                if (at.On[i] && at.On[j]) windings += Math.Abs(at.Wound[i, j]);
        return shortest * 10_000 + standing * 100 + Math.Min(windings, 99);
    }
}
