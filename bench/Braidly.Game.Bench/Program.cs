using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Braidly.Game.Bench;

if (args.Contains("--help"))
{
    Console.WriteLine("""
        Braidly.Game.Bench: the rope stage on the headless backend, a four-rope level of 64 particles per rope.
          (no options)   checkNoCross (target 0.1 ms or less) and one whole headless frame (target 1 ms or less)
          --hint         one hint on shipped levels, at the start and after a wrong move (target 0.5 s or less)
          --play         a stored solution played in the whole game by taps (its boot included) and in a rollout
          --quick        a short run (for a smoke test)
          --help         this text
        """);
    return;
}

Job job = (args.Contains("--quick") ? Job.ShortRun : Job.Default).WithAffinity((IntPtr)1);
if (args.Contains("--hint"))
{
    // a hint takes up to half a second: a few single calls per level give its spread
    var hintJob = Job.Dry.WithAffinity((IntPtr)1).WithWarmupCount(1).WithIterationCount(args.Contains("--quick") ? 1 : 5).WithInvocationCount(1).WithUnrollFactor(1);
    BenchmarkRunner.Run<HintBenchmarks>(DefaultConfig.Instance.AddJob(hintJob));
}
else if (args.Contains("--play"))
{
    // a play takes 20-200 ms: single calls, enough of them for a median on a busy machine
    var playJob = job.WithWarmupCount(3).WithIterationCount(args.Contains("--quick") ? 3 : 25).WithInvocationCount(1).WithUnrollFactor(1);
    BenchmarkRunner.Run<PlayBenchmarks>(DefaultConfig.Instance.AddJob(playJob));
}
else BenchmarkRunner.Run<StageBenchmarks>(DefaultConfig.Instance.AddJob(job));
