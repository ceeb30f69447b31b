using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The skins beyond the stage's first ones: pin models "Prefab/pin/pin7".."pin10", hanging decorations
/// "Prefab/hang/hang6".."hang10" and the rope materials "Material/rope_mat9" and "rope_mat10", built from primitives
/// like the stage's own, each with a shape of its own so that skins are told apart by more than colour.
/// </summary>
public static class MoreSkinTemplates
{
    public const int FirstPin = StageTemplates.PinSkins + 1, LastPin = 10;
    public const int FirstHang = StageTemplates.HangSkins + 1, LastHang = 10;
    public const int FirstRopeMaterial = StageTemplates.RopeMaterials + 1, LastRopeMaterial = 10;

    public static void Register()
    {
        for (int s = FirstPin; s <= LastPin; s++) Resources.Register(PinModel(s));
        for (int s = FirstHang; s <= LastHang; s++) Resources.Register(Hang(s));
        for (int s = FirstRopeMaterial; s <= LastRopeMaterial; s++) Resources.Register("Material/rope_mat" + s, StageTemplates.RopeMaterial(s));
    }

    private static Material Lit(Color colour, float gloss)
    {
        var m = new Material("Standard") { Color = colour };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static SceneObject Part(string name, Transform parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material, Vector3 euler = default) =>
        LevelScene.Solid(name, parent, shape, position, scale, material, euler).SceneObject;

    /// <summary>Pin model of skin 7 to 10, standing along local +Z like the stage's pins; the coloured head is the first renderer.</summary>
    public static Template PinModel(int skin) => new("Prefab/pin/pin" + skin, parent =>
    {
        var root = new SceneObject("pin", parent);
        var head = Lit(Color.White, 0.65f);
        var metal = Lit(new Color(0.9f, 0.9f, 0.93f), 0.8f);
        var upright = new Vector3(90, 0, 0);
        switch (skin)
        {
            case 7: // a tall capsule: a cylinder capped by two spheres
                Part("head", root.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0, 0.17f), new Vector3(0.1f, 0.05f, 0.1f), head, upright);
                Part("cap", root.Transform, PrimitiveShape.Sphere, new Vector3(0, 0, 0.22f), new Vector3(0.1f), head);
                break;
            case 8: // a diamond: a cube on its corner
                Part("head", root.Transform, PrimitiveShape.Cube, new Vector3(0, 0, 0.18f), new Vector3(0.1f), head, new Vector3(45, 0, 45));
                break;
            case 9: // a mushroom: a wide flat cap over a knob
                Part("head", root.Transform, PrimitiveShape.Sphere, new Vector3(0, 0, 0.19f), new Vector3(0.2f, 0.2f, 0.09f), head);
                Part("knob", root.Transform, PrimitiveShape.Sphere, new Vector3(0, 0, 0.15f), new Vector3(0.07f), metal);
                break;
            default: // a double ball, one over the other
                Part("head", root.Transform, PrimitiveShape.Sphere, new Vector3(0, 0, 0.21f), new Vector3(0.1f), head);
                Part("ball", root.Transform, PrimitiveShape.Sphere, new Vector3(0, 0, 0.13f), new Vector3(0.08f), head);
                break;
        }
        Part("stem", root.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0, 0.085f), new Vector3(0.035f, 0.085f, 0.035f), metal, upright);
        var hit = root.AddComponent<SphereCollider>();
        hit.Center = new Vector3(0, 0, 0.12f);
        hit.Radius = 0.14f;
        root.AddComponent<ClickEventTrigger>();
        return root;
    });

    /// <summary>Hanging decoration of skin 6 to 10 on the key hook.</summary>
    public static Template Hang(int skin) => new("Prefab/hang/hang" + skin, parent =>
    {
        var root = new SceneObject("hang" + skin, parent);
        var colours = new[] { new Color(1f, 0.72f, 0.3f), new Color(0.45f, 0.8f, 0.75f), new Color(0.95f, 0.45f, 0.45f), new Color(0.7f, 0.7f, 1f), new Color(1f, 0.9f, 0.45f) };
        var main = Lit(colours[(skin - FirstHang) % colours.Length], 0.7f);
        var gold = Lit(new Color(0.95f, 0.8f, 0.35f), 0.85f);
        Part("ring", root.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(0.14f, 0.02f, 0.14f), gold);
        switch (skin)
        {
            case 6: // a bell
                Part("bell", root.Transform, PrimitiveShape.Sphere, new Vector3(0, 0.24f, 0), new Vector3(0.2f, 0.16f, 0.2f), main);
                Part("clapper", root.Transform, PrimitiveShape.Sphere, new Vector3(0, 0.34f, 0), new Vector3(0.06f), gold);
                break;
            case 7: // a chain of three beads
                for (int i = 0; i < 3; i++)
                    Part("bead" + i, root.Transform, PrimitiveShape.Sphere, new Vector3(0, 0.14f + 0.1f * i, 0), new Vector3(0.09f), main);
                break;
            case 8: // a star: two crossed cubes
                Part("star", root.Transform, PrimitiveShape.Cube, new Vector3(0, 0.26f, 0), new Vector3(0.15f, 0.15f, 0.04f), main, new Vector3(0, 0, 45));
                Part("star2", root.Transform, PrimitiveShape.Cube, new Vector3(0, 0.26f, 0), new Vector3(0.15f, 0.15f, 0.04f), main);
                break;
            case 9: // a lantern: a drum with caps
                Part("drum", root.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.13f, 0.08f, 0.13f), main);
                Part("cap", root.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.16f, 0), new Vector3(0.09f, 0.015f, 0.09f), gold);
                Part("foot", root.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.34f, 0), new Vector3(0.09f, 0.015f, 0.09f), gold);
                break;
            default: // a heart-like pair of balls over a cube tip
                Part("left", root.Transform, PrimitiveShape.Sphere, new Vector3(-0.05f, 0.22f, 0), new Vector3(0.11f), main);
                Part("right", root.Transform, PrimitiveShape.Sphere, new Vector3(0.05f, 0.22f, 0), new Vector3(0.11f), main);
                Part("tip", root.Transform, PrimitiveShape.Cube, new Vector3(0, 0.29f, 0), new Vector3(0.1f), main, new Vector3(0, 0, 45));
                break;
        }
        return root;
    });
}
