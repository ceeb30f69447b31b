using System.Numerics;
using Braidly.Engine;
using Braidly.Game;
using Braidly.Rope.Blueprints;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.LevelMaker;

/// <summary>
/// Makes a level from its description: the path robot braids the ropes headless in the real solver, the ropes
/// settle, and their particles become the level's blueprints; the bottoms become the level's layout.
/// </summary>
public sealed class Maker
{
    private const float RobotTimeout = 120f;
    private readonly AssetFiles files;

    public Maker(AssetFiles files) => this.files = files;

    /// <summary>
    /// How far inside the untangle gap every rope must come to another after the braid: ropes resting on each other
    /// keep particle gaps of 0.16 to 0.17, inside 0.196 - 0.02 on four-rope levels. Whether a rope stands free in the
    /// game itself, after the ropes settle there, is checked by solve and the tests.
    /// </summary>
    public const float TouchMargin = 0.02f;

    /// <param name="LooseRopes">Ropes that come near no other rope (they would be released after the first move).</param>
    public sealed record Made(List<RopeBlueprint> Ropes, LevelLayout Layout, float SmallestGap, int LooseRopes);

    /// <summary>
    /// Other ways for the path robot to play the same braid scripts, the description's own first: the pins travel
    /// to each step's target instead of jumping there, or step further in front and behind. Tried in turn when a braid
    /// leaves a rope untangled, so that a level is re-made with its ropes, bottoms and scripts, in its place.
    /// </summary>
    public static IEnumerable<(float TravelSeconds, float FbDist)> BraidPlays(LevelDescription d) =>
        from travel in new[] { d.TravelSeconds, 0f, 0.4f, 0.8f, 1.2f }.Distinct()
        from depth in new[] { d.FbDist, 1f, 1.4f, 0.7f, 1.2f }.Distinct()
        select (travel, depth);

    public Made Make(LevelDescription d)
    {
        GameSession.Begin();
        Log.ToConsole = false;
        GameStartup.Register();
        Physics.Gravity = StageTuning.Gravity;
        (AuthoringScenes.RopeRig Rig, RopeMapRobot Robot)? built = null;
        SceneManager.Register("maker", () => built = AuthoringScenes.BuildRobotScene(d));
        SceneManager.LoadNow("maker");
        var scene = built ?? throw new InvalidOperationException($"{d.Name}: the maker scene was not built");
        if (!EngineLoop.StepUntil(() => scene.Robot.Finished, RobotTimeout))
            throw new InvalidOperationException($"{d.Name}: the robot did not finish within {RobotTimeout} s");
        EngineLoop.StepSeconds(d.SettleSeconds);
        var ropes = scene.Rig.Ropes.Select(r => r.CaptureBlueprint()).ToList();
        float gap = float.MaxValue;
        int loose = 0;
        for (int a = 0; a < ropes.Count; a++)
        {
            float nearest = float.MaxValue;
            for (int b = 0; b < ropes.Count; b++)
                if (b != a) nearest = MathF.Min(nearest, Gap(ropes[a], ropes[b]));
            gap = MathF.Min(gap, nearest);
            if (nearest >= StageTuning.UntangleGapFor(d.Ropes) - TouchMargin) loose++;
        }
        if (loose > 0 && d.Ropes > 1)
            throw new InvalidOperationException($"{d.Name}: {loose} rope(s) touch no other rope after the braid (smallest gap {gap:F3}); braid them in");
        var layout = new LevelLayout
        {
            BarHalfWidth = MathF.Max(0.6f, (d.Ropes - 1) * LevelDescription.AnchorSpacing / 2 + LevelDescription.AnchorSpacing),
            Board = d.Board ?? new LevelLayout.BoardLayout(),
            Bottoms = d.BottomPositions().Select(b => new LevelLayout.BottomLayout { Name = b.Name, Position = RoundArray(b.Position) }).ToList(),
        };
        CheckEnds(d, ropes, layout);
        return new Made(ropes, layout, ropes.Count > 1 ? gap : float.NaN, loose);
    }

    /// <summary>Each rope's end must lie over a bottom of its own, or the stage would put its pin elsewhere.</summary>
    private static void CheckEnds(LevelDescription d, List<RopeBlueprint> ropes, LevelLayout layout)
    {
        var taken = new HashSet<string>();
        for (int k = 0; k < ropes.Count; k++)
        {
            var end = ropes[k].Positions[^1];
            var nearest = layout.Bottoms.Where(b => !taken.Contains(b.Name)).OrderBy(b => Vector3.Distance(LevelLayout.ToVector(b.Position), end)).First();
            float dist = Vector3.Distance(LevelLayout.ToVector(nearest.Position), end);
            if (dist > LevelDescription.PinTop + 0.1f)
                throw new InvalidOperationException($"{d.Name}: rope {k + 1} ends {dist:F2} from the nearest free bottom; end its path on a foothold");
            taken.Add(nearest.Name);
        }
    }

    /// <summary>Writes the blueprints and the layout.</summary>
    public void Write(LevelDescription d, Made made)
    {
        for (int k = 1; k <= made.Ropes.Count; k++)
        {
            string path = d.LevelName.BlueprintPath(k);
            var bp = made.Ropes[k - 1];
            for (int i = 0; i < bp.Positions.Count; i++) bp.Positions[i] = Round(bp.Positions[i]);
            files.WriteText(RopeBlueprintFile.FileFor(files.Resources, path), RopeBlueprintFile.ToJson(bp));
        }
        // A level that had more ropes before keeps no blueprints of ropes it no longer has.
        for (int k = made.Ropes.Count + 1; k <= 4; k++)
        {
            string path = d.LevelName.BlueprintPath(k);
            File.Delete(RopeBlueprintFile.FileFor(files.Resources, path));
        }
        files.WriteText(files.LayoutFile(d.Name), made.Layout.ToJson());
    }

    /// <summary>
    /// Loads the level in the whole game, where its ropes settle on the stage they are played on (pins in the bottoms,
    /// the stage's solids), and writes the blueprints again as the ropes lie then: a level loads at rest.
    /// </summary>
    public void WriteAtRest(LevelDescription d)
    {
        string dataDir = Worker.DataFolder("braidly-levelmaker-rest");
        try
        {
            var stage = LevelPlayer.Boot(d.Name, dataDir) ?? throw new InvalidOperationException($"{d.Name}: the level did not load in the game");
            var actors = stage.solver.Actors;
            for (int k = 1; k <= actors.Count; k++)
            {
                var bp = actors[k - 1].CaptureBlueprint();
                for (int i = 0; i < bp.Positions.Count; i++) bp.Positions[i] = Round(bp.Positions[i]);
                string path = d.LevelName.BlueprintPath(k);
                files.WriteText(RopeBlueprintFile.FileFor(files.Resources, path), RopeBlueprintFile.ToJson(bp));
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static float[] RoundArray(Vector3 v) => new[] { Round(v.X), Round(v.Y), Round(v.Z) };

    private static float Round(float f) => MathF.Round(f, 4);

    private static Vector3 Round(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    private static float Gap(RopeBlueprint a, RopeBlueprint b)
    {
        float min = float.MaxValue;
        foreach (var p in a.Positions)
            foreach (var q in b.Positions)
                min = MathF.Min(min, Vector3.Distance(p, q));
        return min;
    }
}
