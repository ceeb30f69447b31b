using BenchmarkDotNet.Attributes;

namespace Braidly.Rope.Bench;

/// <summary>Cost of one 1/60 s of simulated time for four tangled ropes of 64 particles, single-threaded.</summary>
[MemoryDiagnoser]
public class StepBenchmarks
{
    private IRopeScene _xpbd;
    private IRopeScene _jitter;

    [GlobalSetup]
    public void Setup()
    {
        _xpbd = new XpbdRopes(BenchScene.Blueprints(BenchScene.FourRopes));
        _jitter = new JitterRopes(BenchScene.Blueprints(BenchScene.FourRopes));
        for (int f = 0; f < 60; f++) { _xpbd.Step(); _jitter.Step(); } // settle into the tangle
    }

    [Benchmark(Baseline = true, Description = "Braidly XPBD, 4 substeps")]
    public void Xpbd() => _xpbd.Step();

    [Benchmark(Description = "Jitter2 2.13.0, 4 substeps")]
    public void Jitter() => _jitter.Step();
}
