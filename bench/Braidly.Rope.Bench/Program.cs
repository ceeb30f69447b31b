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
          --tangle       run only the tangle check
          --quick        benchmarks with a short run (for a smoke test)
          --help         this text
        """);
    return;
}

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
