using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Braidly.Game.Bench;

if (args.Contains("--help"))
{
    Console.WriteLine("""
        Braidly.Game.Bench: the rope stage on the headless backend, a four-rope level of 64 particles per rope.
          (no options)   checkNoCross (target 0.1 ms or less) and one whole headless frame (target 1 ms or less)
          --quick        a short run (for a smoke test)
          --help         this text
        """);
    return;
}

Job job = (args.Contains("--quick") ? Job.ShortRun : Job.Default).WithAffinity((IntPtr)1);
BenchmarkRunner.Run<StageBenchmarks>(DefaultConfig.Instance.AddJob(job));
