using BenchmarkDotNet.Attributes;
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Bench;

/// <summary>
/// One hint (<see cref="HintFinder.Find"/>): the move model read from the ropes, its plans played out on copies of the
/// ropes by the real solver, on shipped levels at the start and after a wrong move played by taps. Each process prints
/// its calls at the end: whether each found a hint (and of how many moves), and in how long.
/// </summary>
[MemoryDiagnoser]
public class HintBenchmarks
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "braidly-hint-bench-" + Guid.NewGuid().ToString("N"));
    private GameStage stage = null!; // made in Setup

    [Params("level7", "level23", "level28", "level35", "level40", "special4")]
    public string Level { get; set; } = "level7";

    [Params(0, 1)]
    public int WrongMoves { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        stage = LevelPlayer.Boot(Level, dataDir) ?? throw new InvalidOperationException(Level + " did not load");
        for (int i = 0; i < 5 && GameControl.Instance.currStatus != GameStatus.START; i++)
        {
            LevelPlayer.Tap(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height * 0.45f));
            EngineLoop.Step(10);
        }
        var solution = (LevelSolution.Shipped(Level) ?? throw new InvalidOperationException(Level + " has no stored solution")).Moves;
        for (int n = 0; n < WrongMoves; n++)
        {
            var covered = stage.ropePins.Where(p => p.ActiveSelf).Select(p => p.GetComponent<Pin>()?.currBottom).ToHashSet();
            var move = (from pin in stage.ropePins.Where(p => p.ActiveSelf)
                        from b in BoardState.BottomsOf(stage)
                        where !covered.Contains(b.Name) && !solution.Contains(new PinMove(pin.Name, b.Name))
                        select new PinMove(pin.Name, b.Name)).First();
            LevelPlayer.PlayMove(stage, move);
            EngineLoop.StepUntil(() => !stage.gaming, LevelPlayer.DefaultSettleSeconds);
        }
        EngineLoop.Step(30);
    }

    private readonly List<string> calls = new();

    [GlobalCleanup]
    public void Cleanup()
    {
        // the calls of this process, the warm-up's first: whether each found a hint, and in how long
        Console.WriteLine($"// hint calls {Level} after {WrongMoves} wrong: {string.Join(", ", calls)}");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public bool Hint()
    {
        var hint = HintFinder.Find(stage);
        calls.Add($"{(hint.Found ? "found " + hint.Win.Count : "none")} {hint.Milliseconds:F0} ms");
        return hint.Found;
    }
}
