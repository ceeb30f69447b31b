/*
 * Measures the cost of stepping tangled ropes on two physics engines, picking the work from the
 * command-line switches. Help and the step-by-step timing each end the run early. Otherwise the
 * tangle check prints one line per scene before the benchmarks, so the timings can be read beside
 * whether each engine held the tangle.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Braidly.Rope.Bench;

if (args.Contains("--help"))
{
    Console.WriteLine("""
        Braidly.Rope.Bench: four tangled ropes of 64 particles, one 1/60 s step, Braidly's XPBD solver against Jitter2.
          (no options)   run the tangle check on both engines, then the benchmarks pinned to one core: four ropes
                         of 64 particles on both engines, then 4×64 to 16×128 particles with the solids
          --scale        only the benchmarks of the sizes
          --best-of N    instead of the benchmarks, time N steps of every scene one by one and print the fastest and
                         the median (for a machine busy with other work)
          --tangle       run only the tangle check
          --quick        benchmarks with a short run (for a smoke test)
          --help         this text
        """);
    return;
}

int bestOf = Array.IndexOf(args, "--best-of");
if (bestOf >= 0)
{
    // A missing, unreadable or non-positive count falls back to 3000: "--best-of 500" times 500
    // steps, "--best-of --quick" times 3000.
    BestOf.Run(bestOf + 1 < args.Length && int.TryParse(args[bestOf + 1], out int n) && n > 0 ? n : 3000);
    return;
}

// The affinity is a bit mask, so 1 selects only the first logical processor.
Job job = (args.Contains("--quick") ? Job.ShortRun : Job.Default).WithAffinity((IntPtr)1);
if (!args.Contains("--scale"))
{
    Console.WriteLine(TangleCheck.Run(new XpbdRopes(BenchScene.Blueprints(BenchScene.Pair))));
    Console.WriteLine(TangleCheck.Run(new XpbdRopes(BenchScene.Blueprints(BenchScene.Pair), solids: true)));
    Console.WriteLine(TangleCheck.Run(new JitterRopes(BenchScene.Blueprints(BenchScene.Pair))));
    if (args.Contains("--tangle")) return;
    BenchmarkRunner.Run<StepBenchmarks>(DefaultConfig.Instance.AddJob(job));
}
BenchmarkRunner.Run<ScaleBenchmarks>(DefaultConfig.Instance.AddJob(job));
