/*
 * Replays stored level solutions and reports how far the ropes were strained and how often they
 * passed through each other. Run plays the selected levels one after another and hands each
 * frame's stage to a fresh RopeWatch, whose fields keep running extremes and counts for that one
 * replay. Observe must see the frames in order, because it finds a crossing by comparing a pair's
 * linking number with the value from the frame before. Run prints a row per level, then totals
 * over the watches, and its return value depends only on levels being replayed and won, not on the
 * measurements.
 */
using System.Numerics;
using Braidly.Game;
using Braidly.Rope.Components;
using Braidly.Rope.Simulation;

namespace Braidly.LevelMaker;

/// <summary>
/// The "measure" command: replays each level's stored solution and watches the ropes after every frame. A rope is
/// held while its pin stands on the board, released from the moment its pin is pulled until it is hidden.
/// </summary>
public static class Measure
{
    /// <summary>
    /// Used only for the summary's count of levels whose worst segment ratio is strictly above it;
    /// exceeding it does not change the return value.
    /// </summary>
    public const float StretchLimit = 1.2f;

    /// <summary>
    /// Returns 0 when at least one level was replayed and all replayed levels were won, otherwise
    /// 1. A level without a stored solution gets a row but stays out of the totals and the result.
    /// </summary>
    public static int Run(AssetFiles files, List<string> names)
    {
        string dataDir = Worker.DataFolder("braidly-levelmaker");
        var all = new List<(string Level, bool Won, RopeWatch Watch)>();
        Console.WriteLine("level       win  gap/radii  crossings held released  stretch segment rope  top speed held released (u/s)");
        foreach (var d in Commands.Selected(files, names))
        {
            var solution = files.ReadSolution(d.Name);
            if (solution == null)
            {
                Console.WriteLine($"{d.Name,-11} no stored solution");
                continue;
            }
            var watch = new RopeWatch();
            // Frames in which the stage has no solver, or a destroyed one, are skipped, since
            // Observe reads the solver's actors straight away.
            var r = LevelPlayer.Play(d.Name, solution.Moves, dataDir, solution.Pace(), waitForWin: true,
                everyFrame: stage => { if (stage.solver != null && !stage.solver.IsDestroyed) watch.Observe(stage); });
            all.Add((d.Name, r.Won, watch));
            Console.WriteLine($"{d.Name,-11} {(r.Won ? "yes" : "NO "),-4} {Gap(watch.SmallestGap),9}  {watch.HeldCrossings,14} {watch.ReleasedCrossings,8}  " +
                $"{watch.LargestSegmentStretch,15:F2} {watch.LargestRopeStretch,4:F2}  {watch.TopHeldSpeed,14:F1} {watch.TopReleasedSpeed,8:F1}");
        }
        // The replays share this folder, so it goes only after the last one. A failed delete with
        // an IOException is ignored and leaves the result as it is.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        // Must come before the totals: Min and Max throw on an empty list.
        if (all.Count == 0) return 1;

        var watches = all.Select(a => a.Watch).ToList();
        Console.WriteLine();
        Console.WriteLine($"{all.Count} levels replayed, {all.Count(a => a.Won)} win");
        Console.WriteLine($"smallest gap between held ropes over the sum of radii: {Gap(watches.Min(w => w.SmallestGap))}");
        Console.WriteLine($"held ropes crossing: {watches.Sum(w => w.HeldCrossings)} in {watches.Count(w => w.HeldCrossings > 0)} levels; " +
            $"released ropes crossing a held one: {watches.Sum(w => w.ReleasedCrossings)} in {watches.Count(w => w.ReleasedCrossings > 0)} levels");
        Console.WriteLine($"largest stretch of a held rope: segment {watches.Max(w => w.LargestSegmentStretch):F2} " +
            $"({watches.Count(w => w.LargestSegmentStretch > StretchLimit)} levels above {StretchLimit}), whole rope {watches.Max(w => w.LargestRopeStretch):F2}");
        Console.WriteLine($"top speed: held {watches.Max(w => w.TopHeldSpeed):F1} u/s, released {watches.Max(w => w.TopReleasedSpeed):F1} u/s");
        return all.All(a => a.Won) ? 0 : 1;
    }

    /// <summary>
    /// float.MaxValue is the starting value of SmallestGap, so a dash means no pair of held ropes
    /// was ever measured.
    /// </summary>
    private static string Gap(float ratio) => ratio == float.MaxValue ? "-" : ratio.ToString("F2");
}

/// <summary>What one replay did to its ropes, gathered frame by frame.</summary>
public sealed class RopeWatch
{
    /// <summary>Smallest distance between particles of two held ropes over the sum of their radii.</summary>
    public float SmallestGap = float.MaxValue;
    /// <summary>Jumps of the linking number of a pair of held ropes (one rope passed through the other).</summary>
    public int HeldCrossings;
    /// <summary>The same between a released rope and a held one.</summary>
    public int ReleasedCrossings;
    /// <summary>Longest segment of a held rope over its rest length.</summary>
    public float LargestSegmentStretch;
    /// <summary>Longest held rope over its rest length.</summary>
    public float LargestRopeStretch;
    /// <summary>
    /// Highest particle speed seen in each state; a value stays 0 if no rope was observed in that
    /// state.
    /// </summary>
    public float TopHeldSpeed, TopReleasedSpeed;

    /// <summary>
    /// Linking numbers of the previous observed frame, keyed by the two names in the order of the
    /// solver's actors; a pair listed the other way round would not find its earlier value.
    /// </summary>
    private readonly Dictionary<(string, string), double> _linking = new();
    private readonly Dictionary<(string, string), double> _next = new();

    private sealed record Rope(string Name, bool Held, Vector3[] Points, float Radius);

    public void Observe(GameStage stage)
    {
        var ropes = new List<Rope>();
        foreach (RopeActor actor in stage.solver.Actors)
        {
            // Rope and pin are matched by the last character of the actor's name: a name ending in
            // 3 looks up "pin3". A missing pin counts as released.
            var pin = stage.getPinByName("pin" + actor.Name[^1]);
            bool held = pin != null && pin.ActiveSelf;
            var points = new List<Vector3>();
            actor.GetActivePositions(points);
            ropes.Add(new Rope(actor.Name, held, points.ToArray(), actor.ParticleRadius));
            Speeds(actor, held);
            if (held) Stretch(actor, points);
        }

        var pairs = new List<(Rope A, Rope B)>();
        // Each pair is taken once, and pairs with both ropes released are left out, so a pair that
        // is not all held below has exactly one held rope.
        for (int a = 0; a < ropes.Count; a++)
            for (int b = a + 1; b < ropes.Count; b++)
                if (ropes[a].Held || ropes[b].Held) pairs.Add((ropes[a], ropes[b]));
        var numbers = new double[pairs.Count];
        // Each iteration writes only its own slot, so the threads need no lock; the counters and
        // dictionaries are touched only in the sequential loop that follows.
        Parallel.For(0, pairs.Count, k => numbers[k] = Linking.Number(pairs[k].A.Points, pairs[k].B.Points));

        _next.Clear();
        for (int k = 0; k < pairs.Count; k++)
        {
            var (a, b) = pairs[k];
            var key = (a.Name, b.Name);
            _next[key] = numbers[k];
            // A pair's first frame has nothing to compare with and only sets the baseline. After
            // that, a change from 0.1 to 0.9 counts as one crossing, while 0.1 to 0.4 passes as
            // ordinary movement.
            if (_linking.TryGetValue(key, out double before) && Math.Abs(numbers[k] - before) > 0.5)
            {
                if (a.Held && b.Held) HeldCrossings++;
                else ReleasedCrossings++;
            }
            // Dividing by both radii makes ropes of different thickness comparable: particles 0.25
            // apart with radii of 0.1 give 1.25.
            if (a.Held && b.Held) SmallestGap = MathF.Min(SmallestGap, Gap(a.Points, b.Points) / (a.Radius + b.Radius));
        }
        // Replacing the whole set makes this frame the next baseline, so one jump is counted once,
        // and drops pairs that are no longer followed.
        _linking.Clear();
        foreach (var (key, value) in _next) _linking[key] = value;
    }

    private void Speeds(RopeActor actor, bool held)
    {
        for (int i = 0; i < actor.ParticleCount; i++)
        {
            if (!actor.IsParticleActive(i)) continue;
            float speed = actor.GetParticleVelocity(i).Length();
            if (held) TopHeldSpeed = MathF.Max(TopHeldSpeed, speed);
            else TopReleasedSpeed = MathF.Max(TopReleasedSpeed, speed);
        }
    }

    private void Stretch(RopeActor actor, List<Vector3> points)
    {
        float rest = actor.RestLength();
        if (points.Count < 2 || rest <= 0) return;
        // Takes the rest length as evenly spread: 11 points and a rest length of 10 give 1 per
        // segment, so a segment of 1.3 has ratio 1.3 even if the whole rope, at 10.5, has only
        // 1.05.
        float segmentRest = rest / (points.Count - 1);
        float length = 0;
        for (int i = 1; i < points.Count; i++)
        {
            float segment = Vector3.Distance(points[i - 1], points[i]);
            length += segment;
            LargestSegmentStretch = MathF.Max(LargestSegmentStretch, segment / segmentRest);
        }
        LargestRopeStretch = MathF.Max(LargestRopeStretch, length / rest);
    }

    private static float Gap(Vector3[] a, Vector3[] b)
    {
        float min = float.MaxValue;
        // Compares squared distances and takes a single root at the end, as this runs over all
        // particle pairs of two ropes in each frame.
        foreach (Vector3 p in a)
            foreach (Vector3 q in b)
                min = MathF.Min(min, Vector3.DistanceSquared(p, q));
        return MathF.Sqrt(min);
    }
}
