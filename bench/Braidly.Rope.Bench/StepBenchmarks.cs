using BenchmarkDotNet.Attributes;

namespace Braidly.Rope.Bench;

/// <summary>Cost of one 1/60 s of simulated time for four tangled ropes of 64 particles, single-threaded.</summary>
[MemoryDiagnoser]
public class StepBenchmarks
{
    // Made in Setup, which the benchmark runner calls before any benchmark.
    private IRopeScene _xpbd = null!;
    private IRopeScene _xpbdSolids = null!;
    private IRopeScene _jitter = null!;

    [GlobalSetup]
    public void Setup()
    {
        _xpbd = new XpbdRopes(BenchScene.Blueprints(BenchScene.FourRopes));
        _xpbdSolids = new XpbdRopes(BenchScene.Blueprints(BenchScene.FourRopes), solids: true);
        _jitter = new JitterRopes(BenchScene.Blueprints(BenchScene.FourRopes));
        for (int f = 0; f < 60; f++) { _xpbd.Step(); _xpbdSolids.Step(); _jitter.Step(); } // settle into the tangle
    }

    [Benchmark(Baseline = true, Description = "Braidly XPBD, 4 substeps")]
    public void Xpbd() => _xpbd.Step();

    [Benchmark(Description = "Braidly XPBD with the solids, 4 substeps")]
    public void XpbdWithSolids() => _xpbdSolids.Step();

    [Benchmark(Description = "Jitter2 2.13.0, 4 substeps")]
    public void Jitter() => _jitter.Step();
}

/// <summary>How the cost of one 1/60 s grows with the ropes and their particles, solids included, single-threaded.</summary>
[MemoryDiagnoser]
public class ScaleBenchmarks
{
    private IRopeScene _scene = null!; // made in Setup

    [Params("4x64", "8x64", "8x128", "16x128")]
    public string Ropes { get; set; } = "4x64";

    [GlobalSetup]
    public void Setup()
    {
        string[] size = Ropes.Split('x');
        _scene = new XpbdRopes(BenchScene.Tangles(int.Parse(size[0]), int.Parse(size[1])), solids: true);
        for (int f = 0; f < 60; f++) _scene.Step(); // settle into the tangle
    }

    [Benchmark(Description = "Braidly XPBD with the solids, 4 substeps")]
    public void Step() => _scene.Step();
}
