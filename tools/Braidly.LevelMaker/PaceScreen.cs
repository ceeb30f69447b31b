using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// The verifier's 31 paces (<see cref="PlayPace.RobustnessSet"/>) and the solution file's (<see cref="Search.PaceText"/>)
/// in rollouts that play as the game does (<see cref="MoveRollout.PlayAtPace"/>): the level is booted once, a rollout
/// for each pace taps its start there, and a list is played on forks of those, in the order of <see cref="Paces"/>. A
/// list the screen passes wins in the whole game played by taps at every one of those paces, and plays all its moves at
/// the solution file's.
/// </summary>
public sealed class PaceScreen
{
    /// <summary>
    /// The paces in the order a new screen plays them, so that a list that fails costs little: the shortest pauses first
    /// (where fragile wins fail most, and the quickest to play), at each length of pause 30 frames a second first (the
    /// frame rate the verifier's other failures come at most). From then on the screen plays first the paces that
    /// failed most of its lists (<see cref="FirstFailure"/>).
    /// </summary>
    public static IReadOnlyList<string> Paces { get; } = PlayPace.RobustnessSet.Append(Search.PaceText)
        .OrderBy(p => Enumerable.Range(0, 4).Average(PlayPace.Parse(p).PauseBefore)).ThenBy(p => FramesOf(p) != "30").ToList();

    private readonly List<(string Pace, MoveRollout Root)> roots;
    /// <summary>The roots in the order they are played, those that failed most lists first; how many lists each failed.</summary>
    private readonly List<int> order;
    private readonly int[] failed;

    private PaceScreen(List<(string, MoveRollout)> roots, MoveRollout start, int movesLeft, float secondsLeft)
    {
        this.roots = roots;
        order = Enumerable.Range(0, roots.Count).ToList();
        failed = new int[roots.Count];
        Start = start;
        MovesLeft = movesLeft;
        SecondsLeft = secondsLeft;
    }

    /// <summary>A rollout from the start tap at 60 frames a second, before the first pause: a search forks its lists from it.</summary>
    public MoveRollout Start { get; }

    /// <summary>The moves the level allows at the start (<see cref="HintFinder.MovesLeft"/>).</summary>
    public int MovesLeft { get; }

    /// <summary>The seconds the level allows at the start (<see cref="HintFinder.SecondsLeft"/>).</summary>
    public float SecondsLeft { get; }

    /// <summary>
    /// Boots <paramref name="level"/> and takes the screen's rollouts there, each tapping the start at its pace
    /// (<see cref="MoveRollout.TapToStart"/>); null when the boot fails. The rollouts hold all they play with, so they
    /// play on as the game would after the engine has booted other games.
    /// </summary>
    public static PaceScreen? Boot(string level, string dataDir)
    {
        var stage = LevelPlayer.Boot(level, dataDir);
        if (stage == null) return null;
        var roots = Paces.Select(p => (p, new MoveRollout(stage, PlayPace.Parse(p)))).ToList();
        var start = new MoveRollout(stage); // 60 frames a second
        foreach (var root in roots.Select(r => r.Item2).Append(start)) root.TapToStart();
        return new PaceScreen(roots, start, HintFinder.MovesLeft(stage), HintFinder.SecondsLeft(stage));
    }

    /// <summary>
    /// Whether <paramref name="moves"/> win at every pace, each on a fork of the rollout taken at the start: the first
    /// pace they fail at, or null. The paces that failed most lists before are played first, so that most lists that
    /// fail cost one or two plays (whether a list passes does not depend on the order).
    /// </summary>
    public string? FirstFailure(IReadOnlyList<PinMove> moves)
    {
        for (int at = 0; at < order.Count; at++)
        {
            var (pace, root) = roots[order[at]];
            var r = root.Fork().PlayAtPace(moves);
            string? why = pace == Search.PaceText ? Search.WhyNotStored(r.AllFree, r.Failure, r.MovesPlayed, moves.Count)
                : r.Failure ?? (r.AllFree ? null : "not every rope came free");
            if (why == null) continue;
            Failed(at);
            return pace + ": " + why;
        }
        return null;
    }

    /// <summary>Counts a failure of the root played <paramref name="at"/>-th and moves it ahead of those that failed fewer lists.</summary>
    private void Failed(int at)
    {
        int root = order[at];
        failed[root]++;
        for (; at > 0 && failed[order[at - 1]] < failed[root]; at--) order[at] = order[at - 1];
        order[at] = root;
    }

    /// <summary><paramref name="moves"/> played at <paramref name="pace"/>, one of <see cref="Paces"/>, on a fork of its rollout taken at the start.</summary>
    public MoveRollout.PacedResult Play(string pace, IReadOnlyList<PinMove> moves) => roots.First(r => r.Pace == pace).Root.Fork().PlayAtPace(moves);

    private static string FramesOf(string pace) => pace[..pace.IndexOf(':')];
}
