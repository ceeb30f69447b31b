using BenchmarkDotNet.Attributes;

namespace Braidly.Game.Bench;

/// <summary>
/// A level's stored solution played at the verifier's 60:0.3 (60 frames a second, 0.3 s before every move) the two
/// ways the level tools play: in the whole game by taps (<see cref="LevelPlayer.Play"/>, its boot included), as the
/// verifier does, and in a rollout on a copy of the ropes (<see cref="MoveRollout.PlayAtPace"/> on a fork of a rollout
/// taken at the start), as the rollout search and the screen do.
/// </summary>
[MemoryDiagnoser]
public class PlayBenchmarks
{
    private const string Pace = "60:0.3";
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "braidly-play-bench-" + Guid.NewGuid().ToString("N"));
    private List<PinMove> moves = new();
    private MoveRollout start = null!; // made in Setup

    /// <summary>Four ropes on the ring (two and four moves), four ropes on the wide board (four moves).</summary>
    [Params("level23", "level30", "level150")]
    public string Level { get; set; } = "level23";

    [GlobalSetup]
    public void Setup()
    {
        moves = (LevelSolution.Shipped(Level) ?? throw new InvalidOperationException(Level + " has no stored solution")).Moves;
        var stage = LevelPlayer.Boot(Level, dataDir) ?? throw new InvalidOperationException(Level + " did not load");
        start = new MoveRollout(stage, PlayPace.Parse(Pace));
        start.TapToStart();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public bool WholeGame() => LevelPlayer.Play(Level, moves, dataDir, PlayPace.Parse(Pace)).AllFree;

    [Benchmark]
    public bool Rollout() => start.Fork().PlayAtPace(moves).AllFree;
}
