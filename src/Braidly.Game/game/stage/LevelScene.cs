using System.Reflection;
using Braidly.Engine;
using Braidly.Rope.Components;
using Braidly.Rope.Simulation;

namespace Braidly.Game;

/// <summary>Builds a level scene from its layout file: the camera and the stage object with the children the stage expects.</summary>
public static class LevelScene
{
    private static readonly string[] TunableFields =
        { "upInv", "crossRopeDist", "fourCrossRopeDist", "spinSpeed", "upSpeed", "INV_CHECK_TIME", "CHECK_NUM" };

    /// <summary>Scene resolver: the builder of the scene <paramref name="name"/> when a layout file exists for it.</summary>
    public static Action? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
        var text = Resources.Load<TextAsset>(LevelLayout.ResourceFolder + name);
        return text == null ? null : () => Build(LevelLayout.Parse(text.Text));
    }

    /// <summary>Creates the scene's objects in the active scene.</summary>
    public static GameStage Build(LevelLayout layout)
    {
        var cam = Frame(layout);

        var stageObj = new SceneObject("stage");
        var anchor = LevelLayout.ToVector(layout.Anchor);
        new SceneObject("hange1", stageObj.Transform).Transform.LocalPosition = anchor;
        new SceneObject("ropes", stageObj.Transform);
        Bar(stageObj.Transform, anchor, layout.BarHalfWidth);
        Background(stageObj.Transform, layout.Background, cam);
        Board(stageObj.Transform, layout.Board);
        var btm = new SceneObject("btm", stageObj.Transform);
        foreach (var b in layout.Bottoms) Bottom(btm.Transform, b);
        BottomDiscs(btm.Transform, layout.Bottoms);

        var stage = stageObj.AddComponent<GameStage>();
        Tune(stage, layout.Tuning);
        return stage;
    }

    /// <summary>
    /// Lens of the level camera: the field of view the skin window gives back when it closes, so the framing is the same
    /// before and after it.
    /// </summary>
    public const float FieldOfView = 60f;
    /// <summary>The camera's place in its rig at rest, where the skin window puts it back (it zooms by changing Z).</summary>
    public static readonly Vector3 RestLocalPosition = new(0, -2.495f, 12.404f);
    /// <summary>
    /// Free band of the screen between the main screen's top panels (coins, level caption, strip or move counter) and its
    /// bottom buttons, in canvas units of the 750-unit reference width: the anchor bar sits just below the top margin and
    /// the board's front edge just above the bottom margin.
    /// </summary>
    public const float TopMargin = 318f, BottomMargin = 350f, SideMargin = 40f;

    /// <summary>
    /// Places the main camera so the level fits the free band of the screen whatever the window's shape: the layout gives the
    /// camera's downward angle, the camera's height and distance follow from the anchor bar and the board's front edge.
    /// The camera hangs in a rig ("cameraRig") turned so that the camera's local Z runs from the stage towards it.
    /// </summary>
    public static Camera Frame(LevelLayout layout)
    {
        var rig = new SceneObject("cameraRig");
        var camObj = new SceneObject("Main Camera", rig.Transform) { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        var view = Euler.ToQuaternion(LevelLayout.ToVector(layout.Camera.Euler));
        var eye = FramedEye(layout, view, cam.Aspect);
        var turn = Euler.ToQuaternion(new Vector3(0, 180, 0));
        rig.Transform.Rotation = view * turn;
        camObj.Transform.LocalRotation = turn;
        camObj.Transform.LocalPosition = RestLocalPosition;
        rig.Transform.Position = eye - Vector3.Transform(RestLocalPosition, rig.Transform.Rotation);
        return cam;
    }

    /// <summary>
    /// The eye point that puts the bar's top at the band's top and the board's front edge at its bottom; when the board's
    /// front corners would come closer to the screen's sides than <see cref="SideMargin"/>, the band shrinks about its middle.
    /// </summary>
    private static Vector3 FramedEye(LevelLayout layout, Quaternion view, float aspect)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        var up = Vector3.Transform(Vector3.UnitY, view);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float unitsHigh = 750f / aspect;
        float top = 1 - 2 * TopMargin / unitsHigh, bottom = 2 * BottomMargin / unitsHigh - 1; // -1..1 of the screen height
        float middle = (top + bottom) / 2, sideLimit = 1 - 2 * SideMargin / 750f;

        var barTop = LevelLayout.ToVector(layout.Anchor) + new Vector3(0, 0.14f, 0);
        var (center, size) = layout.Board?.Position is { Length: 3 } bp && layout.Board.Size is { Length: 3 } bs
            ? (LevelLayout.ToVector(bp), LevelLayout.ToVector(bs))
            : (new Vector3(0, -2.55f, 0), new Vector3(3.2f, 0.1f, 2.6f));
        var front = center + new Vector3(0, -size.Y / 2, -size.Z / 2);
        var corner = center + new Vector3(size.X / 2, size.Y / 2, -size.Z / 2);

        var eye = Solve(barTop, top, front, bottom, center.X, up, forward, tan);
        for (int i = 0; i < 4; i++)
        {
            float depth = Vector3.Dot(corner - eye, forward);
            float room = depth * sideLimit * tan * aspect;
            float half = size.X / 2;
            if (depth <= 0 || half <= room * 1.001f) break;
            float k = room / half;
            top = middle + (top - middle) * k;
            bottom = middle + (bottom - middle) * k;
            eye = Solve(barTop, top, front, bottom, center.X, up, forward, tan);
        }
        return eye;
    }

    /// <summary>
    /// The eye at x = <paramref name="x"/> from which <paramref name="high"/> shows at screen height <paramref name="highAt"/>
    /// and <paramref name="low"/> at <paramref name="lowAt"/> (-1..1). A point P lands at height n when
    /// (P - eye)·(up - n·tan·forward) = 0; the two such planes fix the eye's y and z.
    /// </summary>
    private static Vector3 Solve(Vector3 high, float highAt, Vector3 low, float lowAt, float x, Vector3 up, Vector3 forward, float tan)
    {
        var a1 = up - highAt * tan * forward;
        var a2 = up - lowAt * tan * forward;
        float r1 = Vector3.Dot(high, a1) - x * a1.X, r2 = Vector3.Dot(low, a2) - x * a2.X;
        float det = a1.Y * a2.Z - a1.Z * a2.Y;
        if (MathF.Abs(det) < 1e-6f) return high - forward * 12f;
        return new Vector3(x, (r1 * a2.Z - r2 * a1.Z) / det, (a1.Y * r2 - a2.Y * r1) / det);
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

    /// <summary>A lit solid of a built-in shape in one colour.</summary>
    internal static MeshRenderer Solid(string name, Transform? parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Color colour) =>
        Solid(name, parent, shape, position, scale, new Material("Standard") { Color = colour });

    /// <summary>A solid of a built-in shape in <paramref name="material"/>, turned by <paramref name="euler"/>.</summary>
    internal static MeshRenderer Solid(string name, Transform? parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material,
        Vector3 euler = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler != default) o.Transform.LocalEulerAngles = euler;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
        return r;
    }

    private static void Bar(Transform stage, Vector3 anchor, float halfWidth)
    {
        var bar = Solid("bar", stage, PrimitiveShape.Cylinder, anchor + new Vector3(0, 0.06f, 0), new Vector3(0.12f, halfWidth, 0.12f), new Color(0.85f, 0.86f, 0.9f));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        RopeSolid(bar.SceneObject, ColliderKind.Capsule, 0.5f, 1f, Vector3.Zero);
    }

    /// <summary>Makes the object a solid for the ropes: a sphere or a capsule along its local Y, or a box, in its local units.</summary>
    internal static RopeCollider RopeSolid(SceneObject o, ColliderKind kind, float radius, float halfHeight, Vector3 halfExtents)
    {
        var c = o.AddComponent<RopeCollider>();
        c.Shape = kind;
        c.Radius = radius;
        c.HalfHeight = halfHeight;
        c.HalfExtents = halfExtents;
        return c;
    }

    /// <summary>The background quad of the layout, grown where needed to fill the camera's view, so no edge shows on a wide screen.</summary>
    private static void Background(Transform stage, LevelLayout.BackgroundLayout bg, Camera cam)
    {
        var size = bg?.Size is { Length: 2 } s ? new Vector2(s[0], s[1]) : new Vector2(16, 24);
        var position = bg?.Position is { Length: 3 } p ? LevelLayout.ToVector(p) : LevelLayout.ToVector(new LevelLayout.BackgroundLayout().Position);
        var (min, max) = (new Vector2(position.X, position.Y) - size / 2, new Vector2(position.X, position.Y) + size / 2);
        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) })
        {
            var ray = cam.ScreenPointToRay(corner * new Vector2(Screen.Width, Screen.Height));
            if (ray.Direction.Z <= 1e-4f) continue;
            var hit = ray.Origin + ray.Direction * ((position.Z - ray.Origin.Z) / ray.Direction.Z);
            var margin = new Vector2(0.5f, 0.5f);
            min = Vector2.Min(min, new Vector2(hit.X, hit.Y) - margin);
            max = Vector2.Max(max, new Vector2(hit.X, hit.Y) + margin);
        }
        var centre = (min + max) / 2;
        var quad = Solid("BG", stage, PrimitiveShape.Mesh, new Vector3(centre.X, centre.Y, position.Z), new Vector3(max.X - min.X, max.Y - min.Y, 1), Color.White);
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
        var top = Solid("board", stage, PrimitiveShape.Cube, LevelLayout.ToVector(p), LevelLayout.ToVector(s), new Color(0.93f, 0.9f, 0.86f));
        RopeSolid(top.SceneObject, ColliderKind.Box, 0, 0, new Vector3(0.5f));
    }

    /// <summary>A pin bottom: tagged, tappable through its box collider; its ring and hole are drawn by <see cref="BottomDiscs"/>.</summary>
    private static void Bottom(Transform btm, LevelLayout.BottomLayout layout)
    {
        var o = new SceneObject(layout.Name, btm) { Tag = GameManager.TAG_PIN_POS };
        o.Transform.LocalPosition = LevelLayout.ToVector(layout.Position);
        o.AddComponent<PinBottom>();
        o.AddComponent<ClickEventTrigger>();
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.12f, 0.5f);
        // The ring standing on the board (drawn by BottomDiscs) as a flat box round it.
        RopeSolid(o, ColliderKind.Box, 0, 0, new Vector3(BottomRingRadius, BottomRingHalfHeight, BottomRingRadius));
    }

    /// <summary>
    /// The rings and holes of all bottoms, which never move, as one mesh for the rings and one for the holes under "btm":
    /// two draws for the level instead of two for each bottom.
    /// </summary>
    private static void BottomDiscs(Transform btm, IReadOnlyList<LevelLayout.BottomLayout> bottoms)
    {
        var places = bottoms.Select(b => LevelLayout.ToVector(b.Position)).ToList();
        Discs("rings", btm, places, Vector3.Zero, BottomRingRadius, BottomRingHalfHeight, new Color(0.35f, 0.33f, 0.38f));
        Discs("holes", btm, places, new Vector3(0, 0.01f, 0), 0.08f, 0.025f, new Color(0.16f, 0.15f, 0.18f));
    }

    private const int DiscSides = 24;
    private const float BottomRingRadius = 0.17f, BottomRingHalfHeight = 0.025f;

    /// <summary>
    /// One mesh of upright discs (sides and top; the underside rests on the board) of <paramref name="radius"/> and
    /// <paramref name="halfHeight"/>, centred at each place plus <paramref name="offset"/>.
    /// </summary>
    private static void Discs(string name, Transform btm, List<Vector3> places, Vector3 offset, float radius, float halfHeight, Color colour)
    {
        const int n = DiscSides;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var place in places)
        {
            var c = place + offset;
            int side = vertices.Count;
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.Tau / n;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                vertices.Add(c + dir * radius - new Vector3(0, halfHeight, 0)); normals.Add(dir);
                vertices.Add(c + dir * radius + new Vector3(0, halfHeight, 0)); normals.Add(dir);
            }
            int top = vertices.Count;
            vertices.Add(c + new Vector3(0, halfHeight, 0)); normals.Add(Vector3.UnitY);
            for (int k = 0; k < n; k++) { vertices.Add(vertices[side + 2 * k + 1]); normals.Add(Vector3.UnitY); }
            // faces wind so that (b - a) x (c - a) points out of the disc
            for (int k = 0; k < n; k++)
            {
                int b0 = side + 2 * k, t0 = b0 + 1, b1 = side + 2 * ((k + 1) % n), t1 = b1 + 1;
                indices.AddRange(new[] { b0, t0, b1, b1, t0, t1 });
                indices.AddRange(new[] { top, top + 1 + (k + 1) % n, top + 1 + k });
            }
        }
        var discs = Solid(name, btm, PrimitiveShape.Mesh, Vector3.Zero, Vector3.One, colour);
        discs.SceneObject.AddComponent<MeshFilter>().Mesh = new Mesh
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = new Vector2[vertices.Count],
            Indices = indices.ToArray(),
        };
    }
}
