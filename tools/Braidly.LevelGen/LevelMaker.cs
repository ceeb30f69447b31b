/*
 * Builds a level by playing it: Make writes straight ropes to disk, Scramble boots that level and
 * tangles it, and Verify boots the rewritten level and plays the moves backwards. The files under
 * Resources are the link between these steps, so each Write must come before the Boot that loads
 * it. Boot sets up global game state, so levels are made one at a time. A failed attempt leaves
 * its reason in a shared field and the next attempt starts again from straight ropes.
 */
using System.Numerics;
using Braidly.Engine;
using Braidly.Game;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Components;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.LevelGen;

/// <summary>One level to make: its scene, rope count, blueprint folder, scramble length and seed.</summary>
public sealed record LevelPlan(string Scene, int Ropes, string BlueprintFolder, int Moves, int Seed, SceneVo Row, StageSpecialVo Special);

/// <summary>
/// Makes a level headless in the real game: ropes hang straight and apart, a seeded scramble of pin moves tangles them
/// (with the untangle checks off), the settled ropes become the blueprints, and the reversed scramble is the solution,
/// which is then played in the real stage with its checks on. Plans that do not end tangled, or whose solution does not
/// win within the budget, are tried again with the next seed.
/// </summary>
public sealed class LevelMaker
{
    private readonly string assetsRoot;
    private readonly string dataDir;

    public LevelMaker(string assetsRoot, string dataDir)
    {
        this.assetsRoot = assetsRoot;
        this.dataDir = dataDir;
    }

    /// <summary>
    /// Reason for the latest failure, set by Scramble and Verify and read by Make's trace lines.
    /// </summary>
    private string why = "";
    private static readonly bool verbose = Environment.GetEnvironmentVariable("LEVELGEN_TRACE") == "1";
    private static void Trace(string line) { if (verbose) Console.Error.WriteLine(line); }

    private string ResourcesRoot => Path.Combine(assetsRoot, "Resources");

    public (int Attempt, List<LevelLayout.MoveLayout> Solution) Make(LevelPlan plan, int attempts = 200)
    {
        var geometry = new LevelGeometry(plan.Ropes);
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var layout = Layout(geometry);
            // Every attempt starts from straight ropes, because the previous one may have left
            // tangled blueprints in the same files.
            Write(plan, layout, Enumerable.Range(0, plan.Ropes).Select(k => StraightRope(geometry, k)).ToList());
            // Every 50 failed attempts add one move: a plan of 4 uses 4 for attempts 0 to 49 and 5
            // from attempt 50. The random seed depends on plan and attempt alone; plan seed 7 at
            // attempt 12 gives 7012.
            var scramble = Scramble(plan with { Moves = plan.Moves + attempt / 50 }, geometry, new Random(plan.Seed * 1000 + attempt), out var captured);
            if (scramble == null) { Trace($"{plan.Scene} attempt {attempt}: {why}"); continue; }
            // Undoes the scramble from its last move, sending each pin back to where it came from.
            // If A went a to b and then B went c to d, the solution is B to c, then A to a.
            layout.Solution = scramble.AsEnumerable().Reverse().Select(m => new LevelLayout.MoveLayout { Pin = m.Pin, Bottom = m.From }).ToList();
            // Must come before Verify, which loads the tangled ropes from these files.
            Write(plan, layout, captured);
            if (Verify(plan, layout.Solution)) return (attempt, layout.Solution);
            Trace($"{plan.Scene} attempt {attempt}: solution did not win ({why})");
        }
        throw new InvalidOperationException($"no winnable tangle found for {plan.Scene}");
    }

    /// <summary>
    /// The bar reaches 0.45 past the outermost anchors: with 3 ropes, 2 * 0.45 / 2 + 0.45 = 0.9.
    /// Solution stays unset until Make has a scramble to reverse.
    /// </summary>
    private static LevelLayout Layout(LevelGeometry g) => new()
    {
        Anchor = new[] { 0f, LevelGeometry.AnchorY, 0f },
        BarHalfWidth = (g.Ropes - 1) * LevelGeometry.AnchorSpacing / 2 + 0.45f,
        Bottoms = g.Bottoms.Select((b, j) => new LevelLayout.BottomLayout { Name = g.BottomNames[j], Position = LevelLayout.FromVector(b) }).ToList(),
    };

    private static RopeBlueprint StraightRope(LevelGeometry g, int k)
    {
        var bp = RopeBlueprint.CreateStraight(g.Anchors[k], g.PinEnd(g.Start[k]), LevelGeometry.ParticlesPerRope);
        // 50 particles have 49 gaps, so each rests at 5.0 / 49, about 0.102, whatever the straight
        // distance from anchor to pin.
        bp.RestLength = LevelGeometry.RopeLength / (LevelGeometry.ParticlesPerRope - 1);
        return bp;
    }

    private void Write(LevelPlan plan, LevelLayout layout, List<RopeBlueprint> ropes)
    {
        string layoutPath = LevelLayout.ResourceFolder + plan.Scene;
        WriteAtomically(Path.Combine(ResourcesRoot, layoutPath + ".json"), layout.ToJson());
        for (int k = 1; k <= ropes.Count; k++)
        {
            // File names count from 1 while the list counts from 0, so rope1 holds ropes[0].
            string path = "Blueprint/" + plan.BlueprintFolder + "/rope" + k;
            RopeBlueprintFile.Save(ropes[k - 1], RopeBlueprintFile.FileFor(ResourcesRoot, path));
        }
    }

    private static void WriteAtomically(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file + ".tmp", text);
        File.Move(file + ".tmp", file, overwrite: true);
    }

    /// <summary>A fresh headless game with the tables loaded and the level scene of <paramref name="plan"/> running.</summary>
    private GameStage Boot(LevelPlan plan)
    {
        GameSession.Begin();
        Log.ToConsole = false;
        AppPaths.SetPersistentDataPath(dataDir);
        AppPaths.AssetsRoot = assetsRoot;
        GameStartup.StartSdk = null;
        GameStartup.Register();
        var data = DataControl.Instance;
        data.initDataMap();
        // The wait also ends on a load error, so the error is tested again afterwards; a timeout
        // throws as well.
        if (!EngineLoop.PumpUntil(() => data.IsLoaded || data.HasLoadError, TimeSpan.FromSeconds(30)) || data.HasLoadError)
            throw new InvalidOperationException("tables did not load: " + string.Join("; ", data.loadErrors));
        var game = GameControl.Instance;
        game.isSpecialLevel = plan.Special != null;
        game.currSpecialVo = plan.Special;
        game.currSceneVo = plan.Row;
        // Special plans carry no Row, so the player's level is set for ordinary levels only.
        if (plan.Row != null) data.playerVo.currLevel = plan.Row.Level;
        SceneManager.LoadNow(plan.Scene);
        game.currStatus = GameStatus.START;
        EngineLoop.Step(1);
        return game.currGameStage;
    }

    private sealed record Move(string Pin, string From, string To);

    /// <summary>
    /// Returns null and sets the reason when the scramble fails; captured is then null too.
    /// </summary>
    private List<Move> Scramble(LevelPlan plan, LevelGeometry g, Random random, out List<RopeBlueprint> captured)
    {
        captured = null;
        var stage = Boot(plan);
        stage.gaming = false; // no untangle checks while tangling
        EngineLoop.Step(90);
        var moves = new List<Move>();
        string lastPin = null;
        // Skipped picks count as tries too, so a board with few open paths cannot loop forever.
        for (int tries = 0; moves.Count < plan.Moves && tries < 200; tries++)
        {
            var pin = stage.ropePins[random.Next(stage.ropePins.Count)];
            // No pin moves twice running, so each step of the solution picks up a different pin
            // from the one before.
            if (pin.Name == lastPin) continue;
            var state = pin.GetComponent<Pin>();
            int from = Array.IndexOf(g.BottomNames, state.currBottom);
            var covered = stage.ropePins.Where(p => p != pin).Select(p => Array.IndexOf(g.BottomNames, p.GetComponent<Pin>().currBottom)).ToList();
            // There are three more bottoms than ropes, so three are uncovered while all pins
            // stand; the path test may rule out some or all of them.
            var free = Enumerable.Range(0, g.Bottoms.Length).Where(b => b != from && !covered.Contains(b) && g.PathIsClear(from, b, covered)).ToList();
            if (free.Count == 0) continue;
            int to = free[random.Next(free.Count)];
            if (!PlayMove(stage, pin.Name, g.BottomNames[to])) { why = "move failed"; return null; }
            moves.Add(new Move(pin.Name, g.BottomNames[from], g.BottomNames[to]));
            lastPin = pin.Name;
            EngineLoop.Step(45);
        }
        if (moves.Count < plan.Moves) { why = "too few moves"; return null; }
        // Lets the ropes settle before their gaps are measured and their shape is captured.
        EngineLoop.Step(150);
        var actors = stage.solver.Actors;
        // Each rope needs a neighbour closer than 90 % of the stage's crossing distance, which
        // keeps it off the borderline. If that distance were 0.2, a rope whose nearest neighbour
        // is 0.19 away would be rejected.
        float limit = 0.9f * stage.currCheckCrossDist;
        foreach (var a in actors)
            if (!actors.Any(b => b != a && Gap(a, b) < limit)) { why = $"{a.Name} free, gaps {string.Join(",", actors.Where(b => b != a).Select(b => Gap(a, b).ToString("F3")))}"; return null; }
        // The order of the actors decides which rope number each blueprint gets in Write.
        captured = actors.Select(a => a.CaptureBlueprint()).ToList();
        return moves;
    }

    /// <summary>Taps the pin, then the bottom, and runs frames until the pin stands again.</summary>
    public static bool PlayMove(GameStage stage, string pin, string bottom)
    {
        stage.pinClickHandler(pin, GameStage.PinClick);
        if (!EngineLoop.StepUntil(() => !stage.moved, 2)) return false;
        // The first tap may end without a pin raised; tapping a bottom would then move nothing.
        if (stage.currUpPin == null) return false;
        stage.pinClickHandler(bottom, GameStage.BottomClick);
        return EngineLoop.StepUntil(() => !stage.moved && stage.currUpPin == null, 5);
    }

    /// <summary>
    /// Compares particle centres pair by pair, so rope thickness is not subtracted; two ropes of 50
    /// particles take 2500 distances.
    /// </summary>
    public static float Gap(RopeActor a, RopeActor b)
    {
        float min = float.MaxValue;
        for (int i = 0; i < a.ParticleCount; i++)
            for (int j = 0; j < b.ParticleCount; j++)
                min = MathF.Min(min, Vector3.Distance(a.GetParticlePosition(i), b.GetParticlePosition(j)));
        return min;
    }

    private bool Verify(LevelPlan plan, List<LevelLayout.MoveLayout> solution)
    {
        var stage = Boot(plan);
        foreach (var move in solution)
        {
            var pin = stage.getPinByName(move.Pin);
            // A rope freed by an earlier move can take its pin out of play, so moves left for that
            // pin are skipped.
            if (pin == null || !pin.ActiveSelf) continue;
            if (!PlayMove(stage, move.Pin, move.Bottom)) return false;
            EngineLoop.Step(20);
        }
        bool won = EngineLoop.StepUntil(() => GameControl.Instance.currStatus == GameStatus.END, 12);
        why = $"won {won}, pins left {stage.ropePins.Count(p => p.ActiveSelf)}";
        int type = plan.Special?.Type ?? plan.Row.RequireType;
        int budget = plan.Special?.Value ?? plan.Row.Value;
        // Counts every listed move, including skipped ones: 4 moves against a budget of 3 fail
        // even if one was skipped. Type 2 compares elapsed time instead, and other types have no
        // budget check.
        if (type == 1 && solution.Count > budget) return false;
        if (type == 2 && Time.Elapsed > budget) return false;
        return won;
    }
}
