using System.Text.Json;
using System.Text.Json.Nodes;
using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>The tool's commands.</summary>
public static class Commands
{
    public static List<LevelDescription> Selected(AssetFiles files, List<string> names)
    {
        var all = files.Descriptions();
        var unknown = names.Where(n => all.All(d => d.Name != n)).ToList();
        if (unknown.Count > 0) throw new InvalidDataException("not described: " + string.Join(", ", unknown));
        return names.Count == 0 ? all : all.Where(d => names.Contains(d.Name)).ToList();
    }

    /// <param name="rebraid">A braid that is refused is played again in the other ways of <see cref="Maker.BraidPlays"/>;
    /// the first that is accepted is written into the descriptions file.</param>
    public static int Make(AssetFiles files, List<string> names, bool rebraid = false)
    {
        var maker = new Maker(files);
        int failed = 0;
        var written = new List<LevelDescription>();
        foreach (var d in Selected(files, names))
        {
            Maker.Made? made = null;
            var (travel, depth) = (d.TravelSeconds, d.FbDist);
            foreach (var play in rebraid ? Maker.BraidPlays(d) : new[] { (d.TravelSeconds, d.FbDist) })
            {
                (d.TravelSeconds, d.FbDist) = play;
                try
                {
                    made = maker.Make(d);
                    break;
                }
                catch (InvalidOperationException e) { Console.WriteLine(e.Message + (rebraid ? $" (travel {d.TravelSeconds} s, depth {d.FbDist})" : "")); }
            }
            if (made == null)
            {
                failed++;
                continue;
            }
            if ((d.TravelSeconds, d.FbDist) != (travel, depth))
            {
                files.SetBraidPlay(d.Name, d.TravelSeconds, d.FbDist);
                Console.WriteLine($"{d.Name}: re-braided with the pins travelling {d.TravelSeconds} s a step, X and Y steps {d.FbDist} deep");
            }
            maker.Write(d, made);
            written.Add(d);
            Console.WriteLine($"{d.Name}: {d.Ropes} rope(s), {made.Ropes.Sum(r => r.ParticleCount)} particles, smallest gap {made.SmallestGap:F3}, {made.LooseRopes} loose");
        }
        Rows(files);
        // The game loads each level from the table, so the ropes are laid at rest once the rows are written.
        foreach (var d in written) maker.WriteAtRest(d);
        return failed == 0 ? 0 : 1;
    }

    /// <param name="physicsOnly">Search by the physics alone, breadth first (<see cref="Search"/>), instead of the model's plans first (<see cref="GuidedSearch"/>).</param>
    /// <param name="atOnce">Levels searched side by side, all feeding the one pool of workers (default: twice the workers, so that
    /// one level's wait on its plays leaves no worker idle).</param>
    /// <param name="triage">Give up a level whose plans no rollout wins, without the fallback search (<see cref="GuidedSearch.Triage"/>).</param>
    public static int Solve(AssetFiles files, List<string> names, int jobs, int maxDepth, bool keepRobust = false, bool physicsOnly = false, int atOnce = 0, bool triage = false)
    {
        int failed = 0;
        var gate = new object();
        var levels = Selected(files, names).OrderByDescending(Dearness).ThenBy(d => d.IsSpecial ? d.Row?["Unlock"]?.GetValue<int>() ?? 3 * d.Number : d.Number).ToList();
        var options = new ParallelOptions { MaxDegreeOfParallelism = atOnce > 0 ? atOnce : physicsOnly ? 1 : 2 * jobs };
        using var pool = new WorkerPool(files, jobs, options.MaxDegreeOfParallelism);
        var total = System.Diagnostics.Stopwatch.StartNew();
        // the dearest first, so that the last levels to finish are short ones and no worker waits long at the end
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(levels, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), options, d =>
        {
            var (ok, line) = SolveOne(files, pool, d, maxDepth, keepRobust, physicsOnly, triage);
            lock (gate)
            {
                if (!ok) failed++;
                Console.WriteLine(line);
            }
        });
        Rows(files);
        Console.WriteLine($"{levels.Count - failed} of {levels.Count} level(s) solved in {total.Elapsed.TotalSeconds:F0} s with {jobs} worker(s)");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// How dear a level's search is likely to be: its ropes, then its braid's hops (each pin's path past its foothold);
    /// the hand-made levels, braided by hand, come with the most tangled.
    /// </summary>
    public static int Dearness(LevelDescription d) =>
        100 * d.Ropes + (d.Layout == null ? 50 : 0) + d.Paths.Sum(p => p.Count(c => c is 'X' or 'Y'));

    private static (bool Ok, string Line) SolveOne(AssetFiles files, WorkerPool pool, LevelDescription d, int maxDepth, bool keepRobust, bool physicsOnly, bool triage)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var known = files.ReadSolution(d.Name)?.Moves;
        Search.Found? found;
        List<(List<PinMove> Moves, Verifier.Verdict Verdict)> fragile;
        string how;
        try
        {
            if (physicsOnly)
            {
                var search = new Search(pool, d.Name, maxDepth) { KeepRobust = keepRobust };
                found = search.Run(known);
                fragile = search.Fragile;
                how = $"{search.Tried} list(s) played";
            }
            else
            {
                var search = new GuidedSearch(pool, d.Name, maxDepth) { KeepRobust = keepRobust, Triage = triage, SearchRollouts = true };
                found = search.Run(known);
                fragile = search.Fragile;
                var r = search.Report!;
                how = $"found by {r.Found}; model's shortest {r.ModelShortest?.ToString() ?? "none"}, {r.RolloutWins} of {r.Plans} plan(s) won in rollouts ({r.PlanSeconds:F1} s), {r.SearchedNodes} list(s) in the rollout search, {r.Plays} play(s); {r.Spent}";
            }
        }
        catch (InvalidOperationException e) { return (false, e.Message); }
        var lines = fragile.Select(f => $"{d.Name}: {string.Join(" ", f.Moves)} {f.Verdict.Describe(StageTuning.UntangleGapFor(d.Ropes))}").ToList();
        if (found == null)
        {
            lines.Add($"{d.Name}: no robust win found ({clock.Elapsed.TotalSeconds:F0} s; {how}); re-make its braid");
            return (false, string.Join("\n", lines));
        }
        var solution = new LevelSolution
        {
            Level = d.Name,
            Moves = found.Moves,
            SettleSeconds = Search.PauseSeconds,
            Seconds = MathF.Round(found.Result.Seconds, 2),
            NarrowestFreedGap = found.Verdict.NarrowestFreedGap is float g ? MathF.Round(g, 4) : null,
        };
        files.WriteText(files.SolutionFile(d.Name), solution.ToJson());
        lines.Add($"{d.Name}: {found.Moves.Count} move(s) {string.Join(" ", found.Moves)} in {solution.Seconds:F1} s of play; {how}; {clock.Elapsed.TotalSeconds:F0} s; {found.Verdict.Describe(StageTuning.UntangleGapFor(d.Ropes))}");
        return (true, string.Join("\n", lines));
    }

    public static int Replay(AssetFiles files, List<string> names)
    {
        int failed = 0;
        string dataDir = Worker.DataFolder("braidly-levelmaker");
        foreach (var d in Selected(files, names))
        {
            var solution = files.ReadSolution(d.Name);
            if (solution == null)
            {
                Console.WriteLine($"{d.Name}: no stored solution");
                failed++;
                continue;
            }
            var r = LevelPlayer.Play(d.Name, solution.Moves, dataDir, solution.Pace(), waitForWin: true);
            bool freeAtStart = d.Ropes > 1 && r.FreeAtStart.Count > 0;
            Console.WriteLine($"{d.Name}: {(r.Won ? "wins" : "DOES NOT WIN")} with {solution.Moves.Count} move(s) in {r.Seconds:F1} s" +
                $"{(r.Failure != null ? " (" + r.Failure + ")" : "")}{(freeAtStart ? "; FREE FROM THE START: " + string.Join(", ", r.FreeAtStart) : "")}");
            if (!r.Won || freeAtStart) failed++;
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Plays each level's stored solution at every pace of the verifier and reports how robust it is.</summary>
    public static int Verify(AssetFiles files, List<string> names, int jobs)
    {
        int fragile = 0;
        float narrowestMargin = float.MaxValue;
        string? narrowestLevel = null;
        using var pool = new WorkerPool(files, jobs);
        foreach (var d in Selected(files, names))
        {
            var solution = files.ReadSolution(d.Name);
            if (solution == null)
            {
                Console.WriteLine($"{d.Name}: no stored solution");
                fragile++;
                continue;
            }
            var verdict = Verifier.VerifyAll(pool, d.Name, new[] { solution.Moves })[0];
            Console.WriteLine($"{d.Name}: {string.Join(" ", solution.Moves)} {verdict.Describe(StageTuning.UntangleGapFor(d.Ropes))}");
            if (!verdict.Robust) fragile++;
            if (verdict.NarrowestFreedGap is float g && g - StageTuning.UntangleGapFor(d.Ropes) < narrowestMargin)
            {
                narrowestMargin = g - StageTuning.UntangleGapFor(d.Ropes);
                narrowestLevel = d.Name;
            }
        }
        Console.WriteLine($"{(fragile == 0 ? "every level robust" : fragile + " level(s) fragile")}" +
            (narrowestLevel != null ? $"; narrowest margin {narrowestMargin:+0.000;-0.000} ({narrowestLevel})" : ""));
        return fragile == 0 ? 0 : 1;
    }

    public static int Play(AssetFiles files, List<string> args, PlayPace pace)
    {
        if (args.Count == 0) throw new InvalidDataException("play needs a level");
        string dataDir = Worker.DataFolder("braidly-levelmaker");
        var r = LevelPlayer.Play(args[0], args.Skip(1).Select(PinMove.Parse).ToList(), dataDir, pace, waitForWin: true);
        Console.WriteLine($"{args[0]}: all free {r.AllFree}, won {r.Won}, {r.MovesPlayed} move(s) played, {r.Seconds:F2} s, out of budget {r.OutOfBudget}" +
            $"{(r.Failure != null ? ", " + r.Failure : "")}; standing {string.Join(" ", r.Standing)}");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return r.Won ? 0 : 1;
    }

    /// <summary>
    /// Writes each level's layout and solution again in the formats of this build. A layout written before the
    /// solution file was the only place of a level's moves carries them as "solution": they go, once they are found
    /// to be the solution file's moves. A layout whose moves are not the solution file's (or that has no solution file)
    /// is left as it is and reported.
    /// </summary>
    public static int Upgrade(AssetFiles files, List<string> names)
    {
        int left = 0, written = 0;
        foreach (var d in Selected(files, names))
        {
            string layoutFile = files.LayoutFile(d.Name);
            if (!File.Exists(layoutFile)) continue;
            string text = File.ReadAllText(layoutFile);
            var layoutMoves = JsonNode.Parse(text)!["solution"]?.Deserialize<List<PinMove>>() ?? new();
            var solution = files.ReadSolution(d.Name);
            if (layoutMoves.Count > 0 && (solution == null || !solution.Moves.SequenceEqual(layoutMoves)))
            {
                Console.WriteLine($"{d.Name}: the layout's moves {string.Join(" ", layoutMoves)} are not its solution file's " +
                    (solution == null ? "(there is none)" : string.Join(" ", solution.Moves)) + "; left as it is: solve it again");
                left++;
                continue;
            }
            string layout = LevelLayout.Parse(text).ToJson();
            if (layout != text) written++;
            files.WriteText(layoutFile, layout);
            if (solution != null) files.WriteText(files.SolutionFile(d.Name), solution.ToJson());
        }
        Console.WriteLine($"{written} layout(s) written again{(left > 0 ? $", {left} left as they are" : "")}");
        return left == 0 ? 0 : 1;
    }

    public static int Rows(AssetFiles files)
    {
        new TableRows(files).Write(files.Descriptions());
        return 0;
    }
}
