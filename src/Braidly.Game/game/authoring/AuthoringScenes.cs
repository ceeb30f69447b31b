/*
 * Turns scene names into actions that build a rope stage in code. Register hands Resolve to the
 * scene manager; Resolve returns a builder to run later, or null for a name it doesn't know. Both
 * builders start from NewRig, then call NewPin and AddRope for each rope, and end by adding the
 * component that drives the stage and filling its fields. Rope numbers k start at 1, and the rig's
 * lists are filled in that order, so index k - 1 belongs to rope k.
 */
using Braidly.Engine;
using Braidly.Engine.UI;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Components;

namespace Braidly.Game;

/// <summary>
/// The scenes for making levels. "authoring" shows the path robot braiding a two-rope demo; "authoring-level{N}"
/// and "authoring-special{L}" braid the shipped description of that level (what the level maker records).
/// "editor" and "editor-level{N}" / "editor-special{L}" open a finished level on the editor stage, where pins can be
/// tried by hand with no budget and no checks.
/// </summary>
public static class AuthoringScenes
{
    public const string AuthoringScene = "authoring", EditorScene = "editor";
    public const float ParticleSpacing = 0.1f;
    /// <summary>
    /// The middle of the bar; each rope's start in the robot scene is this point plus its
    /// AnchorOffset.
    /// </summary>
    private static readonly Vector3 Anchor = new(0, 2.3f, 0);
    private static readonly Vector3 PinModelRotation = new(-90, 180, 0);
    /// <summary>
    /// Indexed by k - 1, so it covers ropes 1 to 4, the same limit that Validate and
    /// CountBlueprints keep.
    /// </summary>
    private static readonly string[] DefaultColours = { "EF5350", "42A5F5", "FFCA28", "66BB6A" };

    public static void Register() => SceneManager.AddResolver(Resolve);

    /// <summary>A two-rope braid: A crosses behind B to the middle, B comes round in front.</summary>
    public static LevelDescription Demo() => new()
    {
        Name = "level1",
        Ropes = 2,
        Paths = new() { "AaYc", "BbXa", "AcYe" },
    };

    private static Action? Resolve(string? name)
    {
        if (name == AuthoringScene) return () => BuildRobotScene(Demo());
        if (name == EditorScene) return () => BuildEditorScene("level1");
        // A null name gives null here, not true, and falls through to the end. "authoring-level3"
        // passes "level3" on.
        if (name?.StartsWith(AuthoringScene + "-", StringComparison.Ordinal) == true)
        {
            // The descriptions are parsed while the name is being resolved, so a malformed file
            // throws here and not when the returned action runs.
            var description = LevelDescription.Shipped(name[(AuthoringScene.Length + 1)..]);
            return description == null ? null : () => BuildRobotScene(description);
        }
        if (name?.StartsWith(EditorScene + "-", StringComparison.Ordinal) == true)
        {
            string level = name[(EditorScene.Length + 1)..];
            // Only the layout's presence is tested; BuildEditorScene loads it again and looks for
            // the blueprints itself.
            return Resources.Load<TextAsset>(LevelLayout.ResourceFolder + level) == null ? null : () => BuildEditorScene(level);
        }
        return null;
    }

    /// <summary>The objects both authoring scenes share.</summary>
    public sealed class RopeRig
    {
        public required SceneObject Stage;
        /// <summary>
        /// Sits at the bar's middle; AddRope attaches the hanging end of each rope to it.
        /// </summary>
        public required SceneObject Hange;
        public required RopeSolver Solver;
        /// <summary>
        /// Ropes and Pins grow together, one entry per rope number; the builders read both by
        /// position.
        /// </summary>
        public List<RopeActor> Ropes = new();
        public List<SceneObject> Pins = new();
    }

    /// <summary>
    /// Builds the path robot's scene for <paramref name="d"/>: straight ropes from the bar to pins standing where the
    /// robot first puts them, the five footholds, and the robot with the description's paths.
    /// </summary>
    public static (RopeRig Rig, RopeMapRobot Robot) BuildRobotScene(LevelDescription d)
    {
        var rig = NewRig(d.RopePrefabName);
        rig.Stage.AddComponent<RopeGameAttribute>();
        // There are five in every case: a given list is used only when it has exactly five
        // entries, else five come from the ring. The fixed indexes 0 to 4 further down depend on
        // this.
        var feet = d.FootholdPositions();
        var footholds = new SceneObject("footholds", rig.Stage.Transform);
        var footObjects = new List<SceneObject>();
        for (int i = 0; i < feet.Count; i++)
        {
            var foot = new SceneObject("foothold" + (char)('a' + i), footholds.Transform);
            foot.Transform.Position = feet[i];
            footObjects.Add(foot);
        }
        for (int k = 1; k <= d.Ropes; k++)
        {
            var start = Anchor + d.AnchorOffset(k);
            // Rope k starts at foothold k, moved 0.8 along z. A validated description has at most
            // four ropes, so the index stays within the five footholds.
            var end = feet[k - 1] + new Vector3(0, 0, 0.8f);
            var pin = NewPin(rig, k, end);
            pin.AddComponent<PinRigidbody>();
            AddRope(rig, k, StraightRope(start, end, d.RopeLength), pin, RowColour(d, k));
        }
        var robot = rig.Stage.AddComponent<RopeMapRobot>();
        robot.m_paths = d.Paths.ToArray();
        robot.fbdist = d.FbDist;
        robot.travelTime = d.TravelSeconds;
        robot.m_footholda = footObjects[0];
        robot.m_footholdb = footObjects[1];
        robot.m_footholdc = footObjects[2];
        robot.m_footholdd = footObjects[3];
        robot.m_footholde = footObjects[4];
        // Pins beyond the rope count stay null: a two-rope level leaves m_pinC and m_pinD empty.
        robot.m_pinA = rig.Pins.ElementAtOrDefault(0);
        robot.m_pinB = rig.Pins.ElementAtOrDefault(1);
        robot.m_pinC = rig.Pins.ElementAtOrDefault(2);
        robot.m_pinD = rig.Pins.ElementAtOrDefault(3);
        return (rig, robot);
    }

    /// <summary>
    /// Builds a finished level (its layout and blueprints) on the editor stage: pins in their nearest bottoms,
    /// clickable, with "关卡 N" on the screen.
    /// </summary>
    public static EditorGameStage BuildEditorScene(string level)
    {
        // Resolve has already checked this for scene names, but the method is public and may be
        // called with a level that has no layout.
        var file = Resources.Load<TextAsset>(LevelLayout.ResourceFolder + level) ?? throw new InvalidOperationException($"no layout for level \"{level}\"");
        var layout = LevelLayout.Parse(file.Text);
        var description = LevelDescription.Shipped(level);
        // A level without a description is sized by its blueprint files, and its prefab name
        // follows from that count.
        int ropes = description?.Ropes ?? CountBlueprints(level);
        var rig = NewRig(description?.RopePrefabName ?? "rope" + ropes);
        // The name and the parent matter: EditorGameStage accepts a clicked bottom only if its
        // group is a direct child of the stage and is called "btm", "btmX" or "btmY".
        var btm = new SceneObject("btm", rig.Stage.Transform);
        foreach (var b in layout.Bottoms)
        {
            var o = new SceneObject(b.Name, btm.Transform) { Tag = GameManager.TAG_PIN_POS };
            o.Transform.Position = LevelLayout.ToVector(b.Position);
            o.AddComponent<PinBottom>();
            o.AddComponent<ClickEventTrigger>();
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.12f, 0.5f);
            LevelScene.Solid("ring", o.Transform, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.34f, 0.025f, 0.34f), new Color(0.35f, 0.33f, 0.38f));
        }
        var name = LevelName.Parse(level);
        // Names of the bottoms already given to a pin, so that no two pins share one.
        var taken = new HashSet<string>();
        for (int k = 1; k <= ropes; k++)
        {
            var blueprint = RopeBlueprintFile.Load(name.BlueprintPath(k));
            // The first missing blueprint ends the loop, so list positions still match rope
            // numbers, though there may be fewer ropes than the description says.
            if (blueprint == null) break;
            // The last particle is the rope's pin end.
            var end = blueprint.Positions[^1];
            // The choice is made in rope order: when two ropes end near the same bottom, the lower
            // number gets it and the other takes its nearest free one. With no bottom left, the
            // pin stands at the rope's own end.
            var bottom = layout.Bottoms.Where(b => !taken.Contains(b.Name))
                .OrderBy(b => Vector3.Distance(LevelLayout.ToVector(b.Position), end)).FirstOrDefault();
            if (bottom != null) taken.Add(bottom.Name);
            var pin = NewPin(rig, k, bottom != null ? LevelLayout.ToVector(bottom.Position) : end);
            AddRope(rig, k, blueprint.Clone(), pin, description != null ? RowColour(description, k) : DefaultColours[k - 1]);
        }
        var stage = rig.Stage.AddComponent<EditorGameStage>();
        // The stage's Start writes this number into leveltxt, so both must be set before it runs.
        stage.level = name.Number;
        stage.special = name.IsSpecial;
        stage.pins = rig.Pins.ToArray();
        stage.rope1 = rig.Ropes.ElementAtOrDefault(0);
        stage.rope2 = rig.Ropes.ElementAtOrDefault(1);
        stage.rope3 = rig.Ropes.ElementAtOrDefault(2);
        stage.rope4 = rig.Ropes.ElementAtOrDefault(3);
        stage.leveltxt = LevelLabel();
        return stage;
    }

    private static int CountBlueprints(string level)
    {
        // Counts upward to the first gap and stops at four: with blueprints 1, 2 and 4 the result
        // is 2.
        int n = 0;
        var name = LevelName.Parse(level);
        while (n < 4 && Resources.Load<TextAsset>(name.BlueprintPath(n + 1)) != null) n++;
        return n;
    }

    private static RopeRig NewRig(string ropePrefab)
    {
        LevelScene.Frame(new LevelLayout()); // the game's camera on the default bar and board

        var stage = new SceneObject("stage");
        var hange = new SceneObject("hange1", stage.Transform);
        hange.Transform.LocalPosition = Anchor;
        var bar = LevelScene.Solid("bar", stage.Transform, PrimitiveShape.Cylinder, Anchor + new Vector3(0, 0.06f, 0), new Vector3(0.12f, 1.1f, 0.12f), new Color(0.85f, 0.86f, 0.9f));
        // The cylinder's long axis is y; a quarter turn about z lays it along x, the direction in
        // which the ropes are spread.
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        LevelScene.Solid("BG", stage.Transform, PrimitiveShape.Cube, new Vector3(0, -1.5f, 6), new Vector3(16, 24, 0.1f), new Color(0.2f, 0.24f, 0.3f));
        LevelScene.Solid("board", stage.Transform, PrimitiveShape.Cube, new Vector3(0, -2.55f, 0), new Vector3(3.2f, 0.1f, 2.6f), new Color(0.93f, 0.9f, 0.86f));
        var ropes = new SceneObject("ropes", stage.Transform);
        var set = RopeSet.Instantiate(ropePrefab, ropes.Transform);
        return new RopeRig { Stage = stage, Hange = hange, Solver = RopeSet.SolverOf(set) };
    }

    private static SceneObject NewPin(RopeRig rig, int k, Vector3 position)
    {
        // The pin goes into rope k's own group, where AddRope later finds its renderers. Its place
        // is then set as Position, not LocalPosition, because the callers pass scene coordinates.
        var pin = new SceneObject("pin" + k, RopeSet.GroupOf(rig.Solver, k));
        pin.Transform.Position = position;
        pin.AddComponent<Pin>();
        // The model is only the visible part: without the template the pin still exists and still
        // holds its rope.
        var template = Resources.Load<Template>("Prefab/pin/pin1");
        if (template != null)
        {
            var model = SceneObject.Instantiate(template, pin.Transform);
            model.Transform.LocalEulerAngles = PinModelRotation;
            model.Transform.LocalScale = new Vector3(1.8f);
            model.Name = "pin" + k;
        }
        rig.Pins.Add(pin);
        return pin;
    }

    /// <summary>
    /// Call this after NewPin for the same k: it needs the pin to attach to, and it colours what is
    /// in the group at that moment.
    /// </summary>
    private static void AddRope(RopeRig rig, int k, RopeBlueprint blueprint, SceneObject pin, string colour)
    {
        var actor = RopeSet.ActorOf(rig.Solver, k);
        // Subscribed before Blueprint is assigned, so that a load raised by the assignment itself
        // is not missed. The handler ties one end to the bar and the other to the pin.
        actor.BlueprintLoaded += (a, bp) =>
        {
            var (hang, pinned) = RopeSet.Ends(a, bp);
            a.Attach(hang, rig.Hange);
            a.Attach(pinned, pin);
        };
        actor.Blueprint = blueprint;
        // Colours are kept as bare hex digits, so the "#" is added here.
        var c = HtmlColor.Parse("#" + colour);
        // The search covers the whole group, so the pin's model takes the rope's colour too.
        foreach (var r in RopeSet.GroupOf(rig.Solver, k).SceneObject.GetComponentsInChildren<Renderer>(true)) r.Material.SetColor("_Color", c);
        rig.Ropes.Add(actor);
    }

    /// <summary>A rope of <paramref name="length"/> from <paramref name="start"/> to <paramref name="end"/>, particles <see cref="ParticleSpacing"/> apart at rest.</summary>
    public static RopeBlueprint StraightRope(Vector3 start, Vector3 end, float length)
    {
        // A length of 5 gives 50 gaps and 51 particles. The minimum of 2 keeps the division below
        // from dividing by zero for very short ropes.
        int count = Math.Max(2, (int)MathF.Round(length / ParticleSpacing) + 1);
        var rope = RopeBlueprint.CreateStraight(start, end, count);
        // The rest length comes from the wanted length, not from the distance between start and
        // end, so the rope may begin stretched or slack. It also takes up the rounding: 2.34 gives
        // 24 particles about 0.1017 apart.
        rope.RestLength = length / (count - 1);
        return rope;
    }

    private static string RowColour(LevelDescription d, int k)
    {
        // Rope 2 reads "Bcolor". A row without the field falls back to the default colour, while a
        // value that isn't a string makes GetValue throw.
        string field = (char)('A' + k - 1) + "color";
        return d.Row?[field]?.GetValue<string>() ?? DefaultColours[k - 1];
    }

    /// <summary>
    /// The text starts empty; EditorGameStage fills it in its Start. The canvas is a root object of
    /// its own, not a child of the stage.
    /// </summary>
    private static Text LevelLabel()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        return UiKit.Label("leveltxt", canvasObj.Transform, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(400, 80), "", 48, Color.White, outline: true);
    }
}
