using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// Shows a hinted move on the stage, drawn over the ropes (<see cref="Renderer.OnTop"/>) in a violet no rope, board or
/// bottom wears, edged in white: a pulsing ring round the pin's head, an arrow arching from above the pin down onto the
/// bottom it should go to, bobbing there, and a ring round that bottom on the board, pulsing with the first. It goes away
/// once any pin is lifted (the move it shows, or another that may leave it no longer a win) or that pin has moved, when
/// the level stops, or <see cref="Seconds"/> after it was shown or <see cref="Renew">renewed</see>.
/// </summary>
public sealed class HintMarker : Behaviour
{
    public const float Seconds = 8f, PulsePeriod = 0.6f, PulseGrowth = 0.25f;
    /// <summary>The marker's fill and its edge.</summary>
    public static readonly Color Colour = Color.FromBytes(0xA8, 0x3A, 0xF8), EdgeColour = Color.White;

    /// <summary>Sizes in world units: the arrow's shaft and head, the rings, the white edge round every part.</summary>
    public const float ShaftWidth = 0.13f, HeadWidth = 0.4f, HeadLength = 0.3f, RingRadius = 0.24f, RingWidth = 0.08f, EdgeWidth = 0.04f;
    /// <summary>
    /// Pixels a world unit takes on the screen at the bottom below which the strokes (shaft, head, ring widths, edges)
    /// grow, up to <see cref="MostThickening"/> times, so that the marker reads on a small window.
    /// </summary>
    public const float ThinPixelsPerUnit = 80, MostThickening = 1.6f;
    /// <summary>How far above the bottom the arrow's tip stands and how far it bobs; how high above the pin's head it starts.</summary>
    public const float TipHeight = 0.16f, Bob = 0.08f, StartHeight = 0.32f;
    /// <summary>How high the arrow's arch rises above its ends, and the least width across the screen between its legs.</summary>
    public const float ArchRise = 0.9f, ArchSpan = 1.1f;

    /// <summary>The move shown.</summary>
    public PinMove Move { get; private set; } = null!;

    /// <summary>The parts drawn over the ropes, each a white edge drawn first and the violet fill over it.</summary>
    public const string Halo = "halo", Arrow = "arrow", Target = "target", Edge = "Edge";

    // Move, stage, pin and bottomName are set by Show, which makes every marker, before its first frame.
    private GameStage stage = null!;
    private SceneObject pin = null!;
    private string bottomName = "";
    private Vector3 tip, bobDirection;
    private readonly List<Transform> rings = new(), arrows = new();
    private float age;

    /// <summary>The marker of <paramref name="move"/> on <paramref name="stage"/>, replacing any marker shown before.</summary>
    public static HintMarker? Show(GameStage stage, PinMove move)
    {
        foreach (var old in stage.GetComponentsInChildren<HintMarker>()) SceneObject.Destroy(old.SceneObject);
        var pin = stage.getPinByName(move.Pin);
        var bottom = stage.Transform.Find("btm")?.Find(move.Bottom)?.SceneObject;
        if (pin == null || bottom == null) return null;
        var o = new SceneObject("hint", stage.Transform);
        var marker = o.AddComponent<HintMarker>();
        marker.stage = stage;
        marker.pin = pin;
        marker.bottomName = move.Bottom;
        marker.Move = move;
        marker.Build(HeadOf(pin), bottom.Transform.Position);
        return marker;
    }

    /// <summary>The top of the pin's model: its highest drawn part.</summary>
    private static Vector3 HeadOf(SceneObject pin)
    {
        var parts = pin.GetComponentsInChildren<Renderer>();
        return parts.Length == 0 ? pin.Transform.Position : parts.Select(r => r.Transform.Position).MaxBy(p => p.Y);
    }

    private void Build(Vector3 head, Vector3 bottom)
    {
        var view = View.Of(Camera.Main);
        tip = bottom + Vector3.UnitY * TipHeight;
        var path = ArrowPath(view, view.OnPlaneOf(head + Vector3.UnitY * StartHeight, tip), tip);
        bobDirection = Vector3.Normalize(path[^2] - path[^1]);
        float thick = Math.Clamp(ThinPixelsPerUnit / view.PixelsPerUnit(bottom), 1, MostThickening);
        float ringWidth = RingWidth * thick;
        foreach (bool edge in new[] { true, false })
        {
            float e = edge ? EdgeWidth * thick : 0;
            string suffix = edge ? Edge : "";
            rings.Add(Part(Halo + suffix, head, edge, Annulus(view.Right, view.Up, RingRadius - ringWidth / 2 - e, RingRadius + ringWidth / 2 + e), -view.Forward));
            rings.Add(Part(Target + suffix, bottom, edge, Annulus(Vector3.UnitX, Vector3.UnitZ, RingRadius - ringWidth / 2 - e, RingRadius + ringWidth / 2 + e), Vector3.UnitY));
            arrows.Add(Part(Arrow + suffix, tip, edge, ArrowShape(view, path.Select(p => p - tip).ToArray(), thick, e), -view.Forward));
        }
    }

    /// <summary>A flat part at <paramref name="place"/>, its triangles given about that place in world axes, drawn unlit over the ropes.</summary>
    private Transform Part(string name, Vector3 place, bool edge, List<Vector3> triangles, Vector3 normal)
    {
        var o = new SceneObject(name, Transform);
        o.Transform.Position = place;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Mesh;
        r.SharedMaterial = new Material("Unlit/Color") { Color = edge ? EdgeColour : Colour };
        r.OnTop = true;
        var toLocal = o.Transform.WorldToLocal;
        var points = triangles.Select(v => Vector3.Transform(place + v, toLocal)).ToArray();
        o.AddComponent<MeshFilter>().Mesh = Flat(name, points, Vector3.Normalize(Vector3.TransformNormal(normal, toLocal)));
        return o.Transform;
    }

    /// <summary>
    /// The arrow's centre line: from <paramref name="start"/> up, over and down onto <paramref name="end"/> as the
    /// camera sees it, its legs leaning apart the nearer the two lie one above the other on the screen.
    /// </summary>
    private static Vector3[] ArrowPath(View view, Vector3 start, Vector3 end)
    {
        float across = Vector3.Dot(end - start, view.Right);
        // the legs lean apart, the way up away from the bottom and the way down away from the pin, so that they stand
        // apart on the screen however near the two are
        var side = view.Right * (across >= 0 ? 1 : -1) * (0.6f * MathF.Max(0, ArchSpan - MathF.Abs(across)));
        var a = start + view.Up * ArchRise - side;
        var b = end + view.Up * (ArchRise + MathF.Max(0, Vector3.Dot(start - end, view.Up))) + side;
        const int Steps = 24;
        var path = new Vector3[Steps + 1];
        for (int i = 0; i <= Steps; i++)
        {
            float t = i / (float)Steps, u = 1 - t;
            path[i] = u * u * u * start + 3 * u * u * t * a + 3 * u * t * t * b + t * t * t * end;
        }
        return path;
    }

    /// <summary>
    /// The arrow's triangles (three points each) about its tip: a ribbon along <paramref name="path"/> (ending at the
    /// tip, 0) and a head at its end, both <paramref name="thick"/> times their widths, widened by <paramref name="grow"/>
    /// on every side.
    /// </summary>
    private static List<Vector3> ArrowShape(View view, Vector3[] path, float thick, float grow)
    {
        var triangles = new List<Vector3>();
        int headStart = path.Length - 1;
        float run = 0;
        while (headStart > 0 && run < HeadLength) run += Vector3.Distance(path[headStart], path[--headStart]);
        var dir = Vector3.Normalize(path[^1] - path[headStart]);
        var headSide = view.Across(dir);
        var headBase = path[^1] - dir * HeadLength;
        Vector3 Side(int i) => view.Across(path[Math.Min(i + 1, path.Length - 1)] - path[Math.Max(i - 1, 0)]);
        float half = ShaftWidth * thick / 2 + grow;
        for (int i = 0; i < headStart; i++)
        {
            var (p, q) = (path[i], path[i + 1]);
            var (sp, sq) = (Side(i) * half, Side(i + 1) * half);
            if (i == 0) p -= Vector3.Normalize(q - p) * grow;
            triangles.AddRange(new[] { p - sp, p + sp, q + sq, p - sp, q + sq, q - sq });
        }
        // the shaft runs on into the head's base so that no gap opens where the path bends
        var last = path[headStart];
        triangles.AddRange(new[] { last - Side(headStart) * half, last + Side(headStart) * half, headBase + headSide * half,
                                   last - Side(headStart) * half, headBase + headSide * half, headBase - headSide * half });
        float headHalf = HeadWidth * thick / 2 + grow * 1.8f;
        var back = headBase - dir * grow;
        triangles.AddRange(new[] { back - headSide * headHalf, back + headSide * headHalf, path[^1] + dir * grow * 1.8f });
        return triangles;
    }

    /// <summary>A flat ring about the origin in the plane of <paramref name="a"/> and <paramref name="b"/>, as triangles.</summary>
    private static List<Vector3> Annulus(Vector3 a, Vector3 b, float inner, float outer)
    {
        const int Segments = 40;
        var triangles = new List<Vector3>();
        for (int i = 0; i < Segments; i++)
        {
            float s = i * MathF.Tau / Segments, t = (i + 1) * MathF.Tau / Segments;
            Vector3 At(float angle, float r) => (a * MathF.Cos(angle) + b * MathF.Sin(angle)) * r;
            triangles.AddRange(new[] { At(s, inner), At(s, outer), At(t, outer), At(s, inner), At(t, outer), At(t, inner) });
        }
        return triangles;
    }

    /// <summary>A mesh of <paramref name="triangles"/> seen from both sides, one normal for all (drawn flat).</summary>
    private static Mesh Flat(string name, Vector3[] triangles, Vector3 normal)
    {
        int n = triangles.Length;
        var indices = new int[2 * n];
        for (int i = 0; i < n; i += 3)
        {
            indices[i] = i; indices[i + 1] = i + 1; indices[i + 2] = i + 2;
            indices[n + i] = i; indices[n + i + 1] = i + 2; indices[n + i + 2] = i + 1;
        }
        return new Mesh
        {
            Name = "hint " + name,
            Vertices = triangles,
            Normals = Enumerable.Repeat(normal, n).ToArray(),
            Uv = new Vector2[n],
            Indices = indices,
        };
    }

    /// <summary>How the camera sees the stage: its axes, and where a point lies on the screen.</summary>
    private readonly record struct View(Camera? Camera, Vector3 Eye, Vector3 Right, Vector3 Up, Vector3 Forward, bool Orthographic)
    {
        public static View Of(Camera? camera) => camera == null
            ? new View(null, new Vector3(0, 0, -10), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, true)
            : new View(camera, camera.Transform.Position, camera.Transform.Right, camera.Transform.Up, camera.Transform.Forward, camera.Orthographic);

        /// <summary>Where <paramref name="point"/> is seen, on the camera's plane through <paramref name="plane"/>.</summary>
        public Vector3 OnPlaneOf(Vector3 point, Vector3 plane)
        {
            if (Orthographic) return point - Forward * Vector3.Dot(point - plane, Forward);
            float depth = Vector3.Dot(point - Eye, Forward), target = Vector3.Dot(plane - Eye, Forward);
            return depth <= 1e-4f ? point : Eye + (point - Eye) * (target / depth);
        }

        /// <summary>Pixels a world unit across the screen takes at <paramref name="place"/>.</summary>
        public float PixelsPerUnit(Vector3 place)
        {
            if (Camera == null) return ThinPixelsPerUnit;
            var a = Camera.WorldToScreenPoint(place);
            var b = Camera.WorldToScreenPoint(place + Right);
            return MathF.Max(1e-3f, MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y)));
        }

        /// <summary>The unit vector across <paramref name="along"/> in the screen's plane.</summary>
        public Vector3 Across(Vector3 along)
        {
            var across = Vector3.Cross(Forward, along);
            return across.LengthSquared() < 1e-10f ? Right : Vector3.Normalize(across);
        }
    }

    /// <summary>Shows the marker for its whole <see cref="Seconds"/> again, from now.</summary>
    public void Renew() => age = 0;

    protected override void Update()
    {
        age += Time.DeltaTime;
        var state = pin.GetComponent<Pin>();
        bool done = age > Seconds || stage == null || stage.IsDestroyed || !stage.gaming || state == null || !pin.ActiveSelf
                    || state.isUp || state.currBottom == bottomName || stage.currUpPin != null;
        if (done)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        // only the parts drawn over the scene move, so that the window keeps the scene under them
        float beat = 0.5f * (1 - MathF.Cos(age * MathF.Tau / PulsePeriod));
        foreach (var ring in rings) ring.LocalScale = Vector3.One * (1 + PulseGrowth * beat);
        foreach (var arrow in arrows) arrow.Position = tip + bobDirection * (Bob * beat);
    }
}
