using System.Reflection;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Builds a level scene from its layout file: the camera and the stage object with the children the stage expects.</summary>
public static class LevelScene
{
    private static readonly string[] TunableFields =
        { "upInv", "crossRopeDist", "fourCrossRopeDist", "spinSpeed", "upSpeed", "INV_CHECK_TIME", "CHECK_NUM" };

    /// <summary>Scene resolver: the builder of the scene <paramref name="name"/> when a layout file exists for it.</summary>
    public static Action Resolve(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
        var text = Resources.Load<TextAsset>(LevelLayout.ResourceFolder + name);
        return text == null ? null : () => Build(LevelLayout.Parse(text.Text));
    }

    /// <summary>Creates the scene's objects in the active scene.</summary>
    public static GameStage Build(LevelLayout layout)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = LevelLayout.ToVector(layout.Camera.Position);
        camObj.Transform.EulerAngles = LevelLayout.ToVector(layout.Camera.Euler);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = layout.Camera.FieldOfView;

        var stageObj = new SceneObject("stage");
        var anchor = LevelLayout.ToVector(layout.Anchor);
        new SceneObject("hange1", stageObj.Transform).Transform.LocalPosition = anchor;
        new SceneObject("ropes", stageObj.Transform);
        Bar(stageObj.Transform, anchor, layout.BarHalfWidth);
        Background(stageObj.Transform, layout.Background);
        Board(stageObj.Transform, layout.Board);
        var btm = new SceneObject("btm", stageObj.Transform);
        foreach (var b in layout.Bottoms) Bottom(btm.Transform, b);

        var stage = stageObj.AddComponent<GameStage>();
        Tune(stage, layout.Tuning);
        return stage;
    }

    private static void Tune(GameStage stage, Dictionary<string, float> tuning)
    {
        if (tuning == null) return;
        foreach (var (key, value) in tuning)
        {
            if (!TunableFields.Contains(key) || !float.IsFinite(value))
            {
                Debuger.LogWarning("level layout: unknown tuning field " + key);
                continue;
            }
            typeof(GameStage).GetField(key, BindingFlags.Public | BindingFlags.Instance)!.SetValue(stage, value);
        }
    }

    private static MeshRenderer Solid(string name, Transform parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Color colour)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = new Material("Standard") { Color = colour };
        return r;
    }

    private static void Bar(Transform stage, Vector3 anchor, float halfWidth)
    {
        var bar = Solid("bar", stage, PrimitiveShape.Cylinder, anchor + new Vector3(0, 0.06f, 0), new Vector3(0.12f, halfWidth, 0.12f), new Color(0.85f, 0.86f, 0.9f));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
    }

    private static void Background(Transform stage, LevelLayout.BackgroundLayout bg)
    {
        var size = bg?.Size is { Length: 2 } s ? s : new[] { 16f, 24f };
        var position = bg?.Position is { Length: 3 } p ? LevelLayout.ToVector(p) : new Vector3(0, -1.5f, 6);
        var quad = Solid("BG", stage, PrimitiveShape.Mesh, position, new Vector3(size[0], size[1], 1), Color.White);
        quad.SceneObject.AddComponent<MeshFilter>().Mesh = BackgroundQuad;
    }

    /// <summary>A unit square in the XY plane facing the camera (-Z): one face to fill, where a thin box had two.</summary>
    private static readonly Mesh BackgroundQuad = new()
    {
        Name = "background",
        Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
        Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        Indices = new[] { 0, 2, 1, 0, 3, 2 },
    };

    private static void Board(Transform stage, LevelLayout.BoardLayout board)
    {
        if (board?.Position is not { Length: 3 } p || board.Size is not { Length: 3 } s) return;
        Solid("board", stage, PrimitiveShape.Cube, LevelLayout.ToVector(p), LevelLayout.ToVector(s), new Color(0.93f, 0.9f, 0.86f));
    }

    private static void Bottom(Transform btm, LevelLayout.BottomLayout layout)
    {
        var o = new SceneObject(layout.Name, btm) { Tag = GameManager.TAG_PIN_POS };
        o.Transform.LocalPosition = LevelLayout.ToVector(layout.Position);
        o.AddComponent<PinBottom>();
        o.AddComponent<ClickEventTrigger>();
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.12f, 0.5f);
        Solid("ring", o.Transform, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.34f, 0.025f, 0.34f), new Color(0.35f, 0.33f, 0.38f));
        Solid("hole", o.Transform, PrimitiveShape.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(0.16f, 0.025f, 0.16f), new Color(0.16f, 0.15f, 0.18f));
    }
}
