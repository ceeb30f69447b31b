using BenchmarkDotNet.Attributes;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Bench;

/// <summary>One untangle check and one whole headless frame of a four-rope level.</summary>
[MemoryDiagnoser]
public class StageBenchmarks
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "braidly-game-bench-" + Guid.NewGuid().ToString("N"));
    private GameStage stage = null!; // made in Setup

    /// <summary>Crossed ropes (the usual case: a check stops at the first rope too close) or ropes apart (the longest check).</summary>
    [Params(true, false)]
    public bool Crossed { get; set; }

    [GlobalSetup]
    public void Setup() => stage = FourRopeStage.Start(dataDir, Crossed);

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Every ordered pair of the four ropes compared particle by particle. The stage counts as dragging, so that a
    /// rope found free is not released and every run measures the same full check.
    /// </summary>
    [Benchmark]
    public void checkNoCross()
    {
        stage.isMoving = true;
        stage.checkNoCross();
    }

    /// <summary>One frame of the engine: input, the stage's update, the rope solver's fixed steps, the main screen.</summary>
    [Benchmark]
    public void HeadlessFrame()
    {
        stage.isMoving = false;
        EngineLoop.Step(1);
    }
}
