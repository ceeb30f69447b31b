using System.Diagnostics;
using Braidly.Engine;
using Braidly.Game;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.LevelMaker;

/// <summary>
/// Measures the move model against the physics. On every level's start position and on positions reached by random
/// moves (played by taps in the whole game), it compares:
/// <list type="bullet">
/// <item>the ropes the model says a move frees with the ropes the real game frees (the move played by taps), and with
/// what the rollout on a copy of the ropes frees;</item>
/// <item>the model's shortest win with the physics' shortest win: on a level's start, its verified stored solution;
/// elsewhere one move when a rollout of some single move wins, two when a two-move win is confirmed, else unknown;</item>
/// <item>the hint: whether one is found and whether it is as short as the physics' shortest win.</item>
/// </list>
/// </summary>
public sealed class Agreement
{
    private readonly string dataDir = Worker.DataFolder("braidly-agree");
    private readonly int seed;
    private Random random;
    private readonly TextWriter log;
    private int freedCases, freedModelAgrees, freedRolloutAgrees;
    private int winCases, winAgrees, winModelLonger, winModelShorter, winModelNone, winConfirmed, winUnknown, hintsFound, hintsShortest;
    private readonly Dictionary<string, int> disagreements = new();
    private readonly List<double> hintMilliseconds = new();

    public Agreement(int seed, TextWriter log)
    {
        this.seed = seed;
        random = new Random(seed);
        this.log = log;
    }

    /// <summary>
    /// Measures the levels' starts (when <paramref name="first"/> is 0) and the random positions numbered
    /// <paramref name="first"/> to <paramref name="first"/> + <paramref name="positions"/> - 1; position i is on level
    /// i modulo the level count, with its own random moves, so runs over parts of the numbers add up to one run.
    /// </summary>
    public int Run(List<LevelDescription> levels, int positions, int first = 0)
    {
        var clock = Stopwatch.StartNew();
        if (first == 0)
            foreach (var d in levels) Measure(d, randomMoves: 0);
        for (int i = first; i < first + positions; i++)
        {
            random = new Random(seed * 100_003 + i);
            Measure(levels[i % levels.Count], randomMoves: 1 + random.Next(2));
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        double Share(int a, int b) => b == 0 ? 0 : 100.0 * a / b;
        log.WriteLine();
        log.WriteLine($"freed ropes: model agrees with the game on {freedModelAgrees}/{freedCases} moves ({Share(freedModelAgrees, freedCases):F1} %); " +
                      $"rollout agrees with the game on {freedRolloutAgrees}/{freedCases} ({Share(freedRolloutAgrees, freedCases):F1} %)");
        int known = winCases - winUnknown;
        log.WriteLine($"shortest win: model agrees with the physics on {winAgrees}/{known} positions where the physics' shortest is known ({Share(winAgrees, known):F1} %); " +
                      $"model longer {winModelLonger}, shorter {winModelShorter}, none found {winModelNone}; unknown {winUnknown}; model's first win confirmed by the rollout {winConfirmed}/{winCases}");
        log.WriteLine($"hint: found on {hintsFound}/{winCases} positions ({Share(hintsFound, winCases):F1} %), as short as the physics' shortest on {hintsShortest}/{known}");
        hintMilliseconds.Sort();
        if (hintMilliseconds.Count > 0)
            log.WriteLine($"hint: median {hintMilliseconds[hintMilliseconds.Count / 2]:F0} ms, 95th percentile {hintMilliseconds[(int)(hintMilliseconds.Count * 0.95)]:F0} ms, longest {hintMilliseconds[^1]:F0} ms");
        foreach (var (what, count) in disagreements.OrderByDescending(x => x.Value)) log.WriteLine($"  {count,4} × {what}");
        log.WriteLine($"{(first == 0 ? levels.Count : 0)} level starts and {positions} random positions in {clock.Elapsed.TotalSeconds:F0} s");
        return 0;
    }

    private void Disagree(string what) => disagreements[what] = disagreements.GetValueOrDefault(what) + 1;

    private void Measure(LevelDescription d, int randomMoves)
    {
        var stage = LevelPlayer.Boot(d.Name, dataDir);
        if (stage == null)
        {
            log.WriteLine($"{d.Name}: did not load");
            return;
        }
        var game = GameControl.Instance;
        for (int i = 0; i < 5 && game.currStatus != GameStatus.START; i++)
        {
            LevelPlayer.Tap(LevelPlayer.StartTapPoint);
            EngineLoop.Step(10);
        }
        var played = new List<PinMove>();
        for (int i = 0; i < randomMoves; i++)
        {
            var move = RandomMove(stage);
            if (move == null || LevelPlayer.PlayMove(stage, move) != null) break;
            played.Add(move);
            EngineLoop.StepUntil(() => !stage.gaming, LevelPlayer.DefaultSettleSeconds);
            if (stage.checkAllPin() || !stage.gaming) return;
        }
        EngineLoop.Step(30);
        string where = d.Name + (played.Count > 0 ? " after " + string.Join(" ", played) : "");

        var model = MoveModel.Read(BoardState.Of(stage));
        var clock = Stopwatch.StartNew();
        var hint = HintFinder.Find(stage);
        hintMilliseconds.Add(clock.Elapsed.TotalMilliseconds);
        MeasureWin(d, stage, model, played.Count == 0, where, hint);

        if (Environment.GetEnvironmentVariable("AGREE_DEBUG") == "1") Explain(stage, model);
        var next = RandomMove(stage);
        if (next != null) MeasureFreed(stage, model, next, where);
    }

    private void MeasureWin(LevelDescription d, GameStage stage, MoveModel model, bool atStart, string where, HintFinder.Hint hint)
    {
        var modelWin = model.Wins(MoveModel.MaxMoves, HintFinder.MaxPositions).FirstOrDefault();
        bool confirmed = modelWin != null && HintFinder.Confirms(new MoveRollout(stage), modelWin);
        // The physics' shortest win: the verified stored solution at a level's start; elsewhere one move when some
        // single move wins in a rollout, else two when a two-move win is confirmed, else unknown.
        int? physics;
        if (atStart) physics = LevelSolution.Shipped(d.Name)?.Moves.Count;
        else if (WinsInOne(stage)) physics = 1;
        else if (confirmed && modelWin is { Count: 2 } || hint.Found && hint.Win.Count == 2) physics = 2;
        else physics = null;
        winCases++;
        if (confirmed) winConfirmed++;
        if (hint.Found) hintsFound++;
        if (hint.Found && physics != null && hint.Win.Count == physics) hintsShortest++;
        if (physics == null)
        {
            winUnknown++;
            Disagree("shortest win not known to the physics (no win in one or two moves found)");
        }
        else if (modelWin == null) { winModelNone++; Disagree("no model win where the physics wins"); }
        else if (modelWin.Count == physics) winAgrees++;
        else if (modelWin.Count > physics) { winModelLonger++; Disagree("model's win longer than the physics'"); }
        else { winModelShorter++; Disagree("model's win shorter than the physics'"); }
        log.WriteLine($"{where}: braid {model.Braid}; model win {(modelWin == null ? "none" : string.Join(" ", modelWin))}{(confirmed ? " (confirmed)" : "")}, physics {physics?.ToString() ?? "?"}; " +
                      $"hint {(hint.Found ? string.Join(" ", hint.Win) : "none")} ({hint.Tried} tried, {hint.Milliseconds:F0} ms)");
    }

    /// <summary>Whether some single move frees every rope in a rollout.</summary>
    private static bool WinsInOne(GameStage stage)
    {
        var rollout = new MoveRollout(stage);
        var covered = rollout.Standing().Select(s => s.Bottom).ToHashSet();
        foreach (var pin in rollout.Standing().ToList())
            foreach (var bottom in rollout.BottomNames.Where(b => !covered.Contains(b)))
                if (HintFinder.Confirms(new MoveRollout(stage), new[] { new PinMove(pin.Pin, bottom) })) return true;
        return false;
    }

    private void MeasureFreed(GameStage stage, MoveModel model, PinMove move, string where)
    {
        var predicted = model.Play(model.Start, move.Pin, move.Bottom)?.Freed ?? new List<string>();
        var rollout = new MoveRollout(stage);
        var rolled = rollout.Play(move, 0) ?? new List<string>();
        rolled.AddRange(rollout.FinishWindow());
        var before = Standing(stage);
        if (LevelPlayer.PlayMove(stage, move) != null) return;
        EngineLoop.StepUntil(() => !stage.startCheck || !stage.gaming, stage.CheckWindowSeconds + 0.5f);
        EngineLoop.Step(5);
        var inGame = before.Except(Standing(stage)).ToList();
        string Set(IEnumerable<string> s) => "{" + string.Join(",", s.OrderBy(x => x)) + "}";
        freedCases++;
        bool modelAgrees = Set(predicted) == Set(inGame), rolloutAgrees = Set(rolled) == Set(inGame);
        if (modelAgrees) freedModelAgrees++;
        else Disagree(predicted.Count > inGame.Count ? "model frees a rope the game does not" : predicted.Count < inGame.Count ? "model misses a rope the game frees" : "model frees other ropes than the game");
        if (rolloutAgrees) freedRolloutAgrees++;
        else Disagree("rollout differs from the game");
        if (!modelAgrees || !rolloutAgrees)
            log.WriteLine($"{where}, then {move}: model frees {Set(predicted)}, rollout {Set(rolled)}, game {Set(inGame)}");
    }

    private void Explain(GameStage stage, MoveModel model)
    {
        int n = model.RopeCount;
        var w = new List<string>();
        for (int i = 0; i < n; i++) for (int j = i + 1; j < n; j++) w.Add($"{i}{j}:{model.Start.Wound[i, j]}");
        log.WriteLine("  wound " + string.Join(" ", w) + " free now " + string.Join(",", model.FreeRopes(model.Start)));
        var covered = stage.ropePins.Where(p => p.ActiveSelf).Select(p => p.GetComponent<Pin>()?.currBottom).ToHashSet();
        foreach (var pin in stage.ropePins.Where(p => p.ActiveSelf))
            foreach (var b in BoardState.BottomsOf(stage).Select(b => b.Name).Where(b => !covered.Contains(b)))
            {
                var move = new PinMove(pin.Name, b);
                if (model.Play(model.Start, move.Pin, move.Bottom) is not { } m)
                {
                    log.WriteLine($"  {move}: the model cannot play it");
                    continue;
                }
                var r = new MoveRollout(stage);
                if (r.Play(move, 0) is not { } rolled)
                {
                    log.WriteLine($"  {move}: the rollout cannot play it");
                    continue;
                }
                rolled.AddRange(r.FinishWindow());
                var ww = new List<string>();
                for (int i = 0; i < n; i++) for (int j = i + 1; j < n; j++) ww.Add($"{m.After.Wound[i, j]}");
                log.WriteLine($"  {move}: model {string.Join(",", m.Freed)} (wound {string.Join(" ", ww)}) rollout {string.Join(",", rolled)}");
            }
    }

    private static List<string> Standing(GameStage stage) =>
        stage.ropePins.Where(p => p != null && p.ActiveSelf).Select(p => p.Name[^1].ToString()).ToList();

    private PinMove? RandomMove(GameStage stage)
    {
        var standing = stage.ropePins.Where(p => p != null && p.ActiveSelf).ToList();
        var free = BoardState.BottomsOf(stage).Where(b => b.GetComponent<PinBottom>() is { isCover: false }).Select(b => b.Name).ToList();
        if (standing.Count == 0 || free.Count == 0) return null;
        return new PinMove(standing[random.Next(standing.Count)].Name, free[random.Next(free.Count)]);
    }
}
