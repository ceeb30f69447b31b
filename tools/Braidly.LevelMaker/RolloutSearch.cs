using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// Breadth-first search for a level's shortest wins in rollouts of the real solver (<see cref="MoveRollout"/>), at the
/// verifier's shortest pause before every move: the tree of move lists is grown a length at a time, each list played
/// on a fork of the rollout of the list it extends, so a list costs one move of physics, not all of them. A list wins
/// when every rope comes free after its last move, within the 0.3 s before the next move or, as the last move, within
/// its check window. The first length with wins ends the search, all its wins are the answer. The lists of each length
/// are grown from the most promising first (the move model's shortest win from the rollout's ropes), so a search cut
/// short by its budget has tried the likeliest ones.
/// </summary>
public sealed class RolloutSearch
{
    /// <summary>The pause before each move: the verifier's shortest, where fragile wins fail.</summary>
    public const float PauseSeconds = PlayPace.ShortestPause;
    /// <summary>Most positions the model visits to rank one list.</summary>
    public const int RankPositions = 2_000;
    /// <summary>Most wins of one length the search screens and gives.</summary>
    public const int MaxWins = 4;
    /// <summary>
    /// Seconds after a list's last move within which its ropes must come free: the first four checks of the window
    /// (most wins come free at one of them), not the whole window, which would triple the cost of every list: the
    /// searches of many lists wait so long, the short ones the whole window.
    /// </summary>
    public const float LastMoveSeconds = 1.5f;

    /// <summary>
    /// The paces a win found at the search's own (the shortest pause, a quick tap on the bottom) must win at as well,
    /// as (the pauses before the moves, in turn; seconds the pin stays lifted): the game taps the bottom two frames
    /// after the lift, 0.01 s at 240 frames a second and 0.067 s at 30, which shifts the ropes' swing; long pauses let
    /// them settle, and long and short pauses in turn are the verifier's as well.
    /// </summary>
    public static readonly (float[] Pauses, float Lift)[] ScreenPaces =
    {
        (new[] { PauseSeconds }, 0.01f), (new[] { PauseSeconds }, 0.067f), (new[] { 1f }, HintFinder.QuickLiftPause),
        (new[] { 3f }, HintFinder.QuickLiftPause), (new[] { 3f, PauseSeconds }, HintFinder.QuickLiftPause), (new[] { PauseSeconds, 3f }, HintFinder.QuickLiftPause),
    };

    public sealed record Win(List<PinMove> Moves, float Seconds);

    /// <param name="Depth">The length the search ended at: of its wins, or the longest it grew.</param>
    /// <param name="Cut">The node budget ended it before it had grown every list up to <paramref name="Depth"/>.</param>
    public sealed record Outcome(List<Win> Wins, int Depth, int Nodes, bool Cut);

    private sealed record Node(MoveRollout Rollout, List<PinMove> Moves, int Rank);

    private readonly int maxMoves, maxNodes, minDepth;
    private readonly float secondsLeft, lastMoveSeconds;

    /// <param name="maxMoves">The longest list.</param>
    /// <param name="maxNodes">Most lists played.</param>
    /// <param name="minDepth">Wins shorter than this are passed over (they were searched before): a shorter list is
    /// only grown, without waiting for a rope to come free after it as the last move.</param>
    /// <param name="secondsLeft">Seconds of level time a win may take.</param>
    /// <param name="wholeWindow">Wait for the last move's whole check window instead of <see cref="LastMoveSeconds"/>.</param>
    public RolloutSearch(int maxMoves, int maxNodes, int minDepth = 1, float secondsLeft = float.PositiveInfinity, bool wholeWindow = false)
    {
        lastMoveSeconds = wholeWindow ? float.PositiveInfinity : LastMoveSeconds;
        this.maxMoves = maxMoves;
        this.maxNodes = maxNodes;
        this.minDepth = minDepth;
        this.secondsLeft = secondsLeft;
    }

    /// <summary>Searches from the stage as it stands, started; with <paramref name="first"/>, only the lists that begin with it.</summary>
    public Outcome Run(GameStage stage, PinMove? first = null)
    {
        var root = new MoveRollout(stage, HintFinder.QuickLiftPause);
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
                    if (won != null)
                    {
                        if (Screened(stage, won.Moves)) wins.Add(won);
                        if (wins.Count >= MaxWins) return new Outcome(wins, depth, nodes, Cut: false);
                        continue;
                    }
                    if (child != null) next.Add(child);
                }
            }
            if (wins.Count > 0) return new Outcome(wins, depth, nodes, Cut: false);
            frontier = next;
        }
        return new Outcome(wins, depth, nodes, Cut: false);
    }

    /// <summary>Whether <paramref name="moves"/> win at every pace of <see cref="ScreenPaces"/>, each in a fresh rollout from the start.</summary>
    private bool Screened(GameStage stage, List<PinMove> moves)
    {
        foreach (var (pauses, lift) in ScreenPaces)
        {
            var rollout = new MoveRollout(stage, lift);
            rollout.Settle(pauses[0]);
            for (int i = 0; i < moves.Count && !rollout.AllFree; i++)
                if (rollout.Play(moves[i], i < moves.Count - 1 ? pauses[(i + 1) % pauses.Length] : 0) == null || rollout.Seconds > secondsLeft) return false;
            rollout.FinishWindow();
            if (!rollout.AllFree || rollout.Seconds > secondsLeft) return false;
        }
        return true;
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
    /// after it or, as the last move (from <see cref="minDepth"/> on), within <see cref="lastMoveSeconds"/>; else the
    /// list to grow further (none when it cannot be played, takes too long, won sooner or is the longest).
    /// </summary>
    private (Node? Child, Win? Won) Grow(Node parent, PinMove move, int depth)
    {
        bool growOn = depth < maxMoves, asLast = depth >= minDepth;
        var rollout = parent.Rollout.Fork();
        var moves = new List<PinMove>(parent.Moves) { move };
        if (rollout.Play(move, PauseSeconds) == null || rollout.Seconds > secondsLeft) return (null, null);
        if (rollout.AllFree) return (null, asLast ? new Win(moves, rollout.Seconds) : null);
        if (asLast)
        {
            var last = growOn ? rollout.Fork() : rollout;
            if (float.IsFinite(lastMoveSeconds)) last.Settle(lastMoveSeconds - PauseSeconds);
            else last.FinishWindow();
            if (last.AllFree && last.Seconds <= secondsLeft) return (null, new Win(moves, last.Seconds));
        }
        if (!growOn) return (null, null);
        return (new Node(rollout, moves, Rank(rollout, maxMoves - moves.Count)), null);
    }

    /// <summary>
    /// How far the rollout's ropes look from a win, lowest first: the model's shortest win from them (beyond the moves
    /// left when it finds none), then the ropes still standing, then their windings round each other.
    /// </summary>
    private static int Rank(MoveRollout rollout, int movesLeft)
    {
        var model = MoveModel.Read(rollout.Board());
        int shortest = model.Wins(model.Start, movesLeft, RankPositions).FirstOrDefault()?.Count ?? movesLeft + 1;
        var at = model.Start;
        int standing = at.On.Count(o => o), windings = 0;
        for (int i = 0; i < at.On.Length; i++)
            for (int j = i + 1; j < at.On.Length; j++)
                if (at.On[i] && at.On[j]) windings += Math.Abs(at.Wound[i, j]);
        return shortest * 10_000 + standing * 100 + Math.Min(windings, 99);
    }
}
