using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// Plays a level's moves at every pace of <see cref="PlayPace.RobustnessSet"/> (frame rates from 30 to 240 a second
/// and jittered, pauses from 0.3 s to 3 s before each move): a solution is robust when it frees every rope at each
/// and every move it comes to can be played (its pin still standing, its bottom free).
/// </summary>
public static class Verifier
{
    /// <param name="Failures">The paces it did not win at, with what happened.</param>
    /// <param name="NarrowestFreedGap">The narrowest gap between a freed rope and the others at its release, over every pace.</param>
    /// <param name="SlowestSeconds">The longest time from the start tap to the last rope freed.</param>
    public sealed record Verdict(int Paces, List<string> Failures, float? NarrowestFreedGap, float SlowestSeconds)
    {
        public bool Robust => Failures.Count == 0;

        public string Describe(float freeGap)
        {
            string gap = NarrowestFreedGap is float g ? $"narrowest freed gap {g:F3} (margin {g - freeGap:+0.000;-0.000})" : "no rope freed beside another";
            return Robust
                ? $"robust at {Paces} paces, {gap}, slowest win {SlowestSeconds:F1} s"
                : $"FRAGILE: fails at {Failures.Count} of {Paces} paces ({string.Join("; ", Failures.Take(4))}{(Failures.Count > 4 ? "; …" : "")}), {gap}";
        }
    }

    /// <summary>
    /// The paces a win fails at most often, the shortest pause before every move at each frame rate: played first by
    /// <see cref="VerifyEarlyOut"/>, so that a fragile win costs five plays instead of thirty.
    /// </summary>
    public static IReadOnlyList<string> FirstPaces { get; } = PlayPace.RobustnessSet.Where(p => p.EndsWith(":0.3", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Verifies one list of moves at every pace of the set, the <see cref="FirstPaces"/> first: when it fails at one of
    /// them the verdict is given on those alone, else on all thirty.
    /// </summary>
    public static Verdict VerifyEarlyOut(WorkerPool pool, string level, List<PinMove> moves)
    {
        var first = Verify(pool, level, moves, FirstPaces);
        if (!first.Robust) return first;
        var rest = Verify(pool, level, moves, PlayPace.RobustnessSet.Except(FirstPaces).ToList());
        float? narrowest = new[] { first.NarrowestFreedGap, rest.NarrowestFreedGap }.Where(g => g != null).Min();
        return new Verdict(first.Paces + rest.Paces, first.Failures.Concat(rest.Failures).ToList(), narrowest, MathF.Max(first.SlowestSeconds, rest.SlowestSeconds));
    }

    private static Verdict Verify(WorkerPool pool, string level, List<PinMove> moves, IReadOnlyList<string> paces) =>
        VerifyAll(pool, level, new[] { moves }, paces)[0];

    /// <summary>Verifies each list of moves of <paramref name="level"/>, all plays in one batch of the pool.</summary>
    public static Verdict[] VerifyAll(WorkerPool pool, string level, IReadOnlyList<List<PinMove>> candidates, IReadOnlyList<string>? paces = null)
    {
        paces ??= PlayPace.RobustnessSet;
        var tasks = candidates.SelectMany(moves => paces.Select(p => new PlayTask(level, moves, p))).ToList();
        var results = pool.RunAll(tasks);
        var verdicts = new Verdict[candidates.Count];
        for (int c = 0; c < candidates.Count; c++)
        {
            var failures = new List<string>();
            float? narrowest = null;
            float slowest = 0;
            for (int p = 0; p < paces.Count; p++)
            {
                var r = results[c * paces.Count + p];
                // a move that cannot be played (its pin freed or its bottom covered sooner than at the search's pace) fails it
                if (!r.AllFree || r.Failure != null) failures.Add($"{paces[p]}: {Why(r)}");
                else slowest = MathF.Max(slowest, r.Seconds);
                if (r.NarrowestFreedGap is float g && (narrowest == null || g < narrowest)) narrowest = g;
            }
            verdicts[c] = new Verdict(paces.Count, failures, narrowest, slowest);
        }
        return verdicts;
    }

    private static string Why(LevelPlayer.Result r) =>
        r.Failure ?? (r.OutOfBudget ? "out of budget" : "standing " + string.Join(" ", r.Standing.Select(m => m.Pin)));
}
