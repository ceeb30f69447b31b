using Braidly.Engine;
using Braidly.Rope.Components;
using Braidly.Rope.Rendering;
using Braidly.Rope.Simulation;

namespace Braidly.Game;

/// <summary>
/// Templates of the rope stage: rope sets "Prefab/rope/rope1".."rope4", pin models "Prefab/pin/pin1".."pin6",
/// hanging decorations "Prefab/hang/hang1".."hang5", the stage effects and the rope materials "Material/rope_mat1".."rope_mat8";
/// and the level scenes read from "Levels/{scene}".
/// </summary>
public static class StageTemplates
{
    public const int MaxRopes = 4, PinSkins = 6, HangSkins = 5, RopeMaterials = 8;

    public static void Register()
    {
        for (int n = 1; n <= MaxRopes; n++) Resources.Register(RopeSet(n));
        for (int s = 1; s <= PinSkins; s++) Resources.Register(PinModel(s));
        for (int s = 1; s <= HangSkins; s++) Resources.Register(Hang(s));
        for (int s = 1; s <= RopeMaterials; s++) Resources.Register("Material/rope_mat" + s, RopeMaterial(s));
        StageEffectTemplates.Register();
        SceneManager.AddResolver(LevelScene.Resolve);
    }

    private static Material Lit(Color colour, float gloss = 0.3f)
    {
        var m = new Material("Standard") { Color = colour };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static SceneObject Shape(string name, Transform? parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material) =>
        LevelScene.Solid(name, parent, shape, position, scale, material).SceneObject;

    /// <summary>Particles between two bands along a rope.</summary>
    public const int RopeBandEvery = 17;
    /// <summary>A band's size: the cylinder's diameter across the rope (whose tube is 0.16 thick) and half its length along it.</summary>
    public static readonly Vector3 RopeBandScale = new(0.205f, 0.03f, 0.205f);

    /// <summary>
    /// A segment decoration: a short band a little thicker than the rope, placed across it every <see cref="RopeBandEvery"/>
    /// particles. The stage gives the bands the rope's colour and skin material.
    /// </summary>
    public static readonly Template RopeBand = new(GameStage.RopePrefabPath + "band", parent =>
        Shape("band", parent, PrimitiveShape.Cylinder, Vector3.Zero, RopeBandScale, Lit(Color.White, 0.45f)));

    /// <summary>
    /// "rope{n}": the solver "Tev Solver" with "rope"k / "Tev Rope"k, each rope carrying its segment decorations (bands),
    /// and the knot "dot2" beside each rope.
    /// </summary>
    public static Template RopeSet(int ropes) => new(GameStage.RopePrefabPath + "rope" + ropes, parent =>
    {
        var root = new SceneObject("rope" + ropes, parent);
        var solverObj = new SceneObject("Tev Solver", root.Transform);
        solverObj.AddComponent<RopeSolver>();
        // The ropes' own material looks like the default rope skin (4001, "rope_mat1"), pattern included.
        var ropeMaterial = RopeMaterial(1);
        ropeMaterial.Name = "rope";
        for (int k = 1; k <= ropes; k++)
        {
            var group = new SceneObject("rope" + k, solverObj.Transform);
            var actorObj = new SceneObject("Tev Rope" + k, group.Transform);
            var actor = actorObj.AddComponent<RopeActor>();
            var tube = actorObj.AddComponent<RopeTubeRenderer>();
            tube.SharedMaterial = ropeMaterial;
            var bands = actorObj.AddComponent<RopeDecorationPlacer>();
            bands.Template = RopeBand;
            bands.Every = RopeBandEvery;
            bands.Scale = RopeBandScale;
            var dot = Shape("dot2", group.Transform, PrimitiveShape.Sphere, Vector3.Zero, Vector3.One, ropeMaterial);
            dot.AddComponent<Animator>().Controller = KnotMarker.Controller();
            dot.AddComponent<KnotMarker>().rope = actor;
        }
        return root;
    });

    /// <summary>Pin model of skin <paramref name="skin"/>: its local +Z points up once the stage turns it (-90, 180, 0).</summary>
    public static Template PinModel(int skin) => new("Prefab/pin/pin" + skin, parent =>
    {
        var root = new SceneObject("pin", parent);
        var head = skin switch
        {
            2 => (PrimitiveShape.Cube, new Vector3(0.14f)),
            3 => (PrimitiveShape.Cylinder, new Vector3(0.12f, 0.03f, 0.12f)),
            4 => (PrimitiveShape.Sphere, new Vector3(0.18f)),
            5 => (PrimitiveShape.Cube, new Vector3(0.14f, 0.06f, 0.14f)),
            6 => (PrimitiveShape.Sphere, new Vector3(0.12f)),
            _ => (PrimitiveShape.Sphere, new Vector3(0.16f)),
        };
        // The coloured head comes first: the stage colours the first renderer of the model.
        var headObj = Shape("head", root.Transform, head.Item1, new Vector3(0, 0, 0.17f), head.Item2, Lit(Color.White, 0.6f));
        headObj.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var stem = Shape("stem", root.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0, 0.085f), new Vector3(0.045f, 0.085f, 0.045f), Lit(new Color(0.92f, 0.92f, 0.95f)));
        stem.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // Other ropes wrap round the stem; the pin's own rope passes through it (it is attached to the pin). The head is
        // left out: as wide as three rope radii, a travelling pin's head would sweep the other ropes before it.
        LevelScene.RopeSolid(stem, ColliderKind.Capsule, 0.5f, 1f, Vector3.Zero);
        var hit = root.AddComponent<SphereCollider>();
        hit.Center = new Vector3(0, 0, 0.15f);
        hit.Radius = 0.09f;
        root.AddComponent<ClickEventTrigger>();
        return root;
    });

    /// <summary>Hanging decoration of skin <paramref name="skin"/> on the key hook "hange1".</summary>
    public static Template Hang(int skin) => new("Prefab/hang/hang" + skin, parent =>
    {
        var root = new SceneObject("hang" + skin, parent);
        var colours = new[] { new Color(0.98f, 0.8f, 0.25f), new Color(0.55f, 0.85f, 1f), new Color(1f, 0.55f, 0.7f), new Color(0.6f, 0.95f, 0.55f), new Color(0.85f, 0.65f, 1f) };
        var colour = colours[(skin - 1) % colours.Length];
        Shape("ring", root.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(0.16f, 0.02f, 0.16f), Lit(colour, 0.7f));
        Shape("charm", root.Transform, skin % 2 == 0 ? PrimitiveShape.Cube : PrimitiveShape.Sphere, new Vector3(0, 0.24f, 0), new Vector3(0.16f), Lit(colour, 0.7f));
        return root;
    });

    /// <summary>Rope material of skin <paramref name="skin"/>: a lit surface with its rope pattern when the pattern image is shipped.</summary>
    public static Material RopeMaterial(int skin)
    {
        var m = Lit(Color.White, 0.45f);
        m.Name = "rope_mat" + skin;
        var pattern = Resources.Load<Texture>("Material/Tex/rope_pattern" + skin);
        if (pattern != null) m.MainTexture = pattern;
        return m;
    }
}
