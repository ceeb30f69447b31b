using System.Runtime.CompilerServices;
using Braidly.Engine.UI;

namespace Braidly.Engine;

/// <summary>
/// What a part of a frame draws, taken down so that two frames can be compared: a 64-bit hash of everything but the
/// places (objects by identity, colours, sizes of type and materials by their bits) and the places themselves, in
/// screen pixels. Two digests draw the same picture to the eye when their hashes are equal and no place moved by more
/// than <see cref="Tolerance"/>: a rope at rest still creeps by a hair each step, and a slow pulse grows by a tenth of a
/// pixel a frame, neither of which should make a kept picture new every frame.
/// </summary>
public sealed class DrawDigest
{
    /// <summary>How far a place may lie from the kept one, in pixels, for the picture to count as the same.</summary>
    public const float Tolerance = 1f;

    private const ulong Prime = 0x100000001B3;
    private ulong hash = 0xCBF29CE484222325;
    private readonly List<float> places = new();
    private float pixelsPerUnit = 1;

    public ulong Hash => hash;
    public int PlaceCount => places.Count;

    /// <summary>
    /// Whether <paramref name="other"/> draws the same picture (see the class), no place lying further than
    /// <paramref name="tolerance"/> pixels from its own.
    /// </summary>
    public bool Matches(DrawDigest? other, float tolerance = Tolerance)
    {
        if (other == null || other.hash != hash || other.places.Count != places.Count) return false;
        for (int i = 0; i < places.Count; i++)
            if (MathF.Abs(places[i] - other.places[i]) > tolerance) return false;
        return true;
    }

    /// <summary>Makes this digest a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(DrawDigest other)
    {
        hash = other.hash;
        places.Clear();
        places.AddRange(other.places);
    }

    /// <summary>Empties the digest for a new frame.</summary>
    public void Clear()
    {
        hash = 0xCBF29CE484222325;
        places.Clear();
        pixelsPerUnit = 1;
    }

    public void Add(ulong bits)
    {
        hash = (hash ^ bits) * Prime;
        hash ^= hash >> 29;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
    public void Add(object? o) => Add(o == null ? 0 : RuntimeHelpers.GetHashCode(o) + 1);

    public void Add(string? s)
    {
        Add(s?.Length ?? -1);
        if (s != null) foreach (char c in s) Add(c);
    }

    public void Add(Material? m)
    {
        Add((object?)m);
        m?.AddTo(this);
    }

    /// <summary>A place or length: in pixels for the UI, in world units for the scene (see <see cref="AddScene"/>).</summary>
    public void AddPlace(float v) => places.Add(v * pixelsPerUnit);
    public void AddPlace(Vector2 v) { AddPlace(v.X); AddPlace(v.Y); }
    public void AddPlace(Vector3 v) { AddPlace(v.X); AddPlace(v.Y); AddPlace(v.Z); }

    /// <summary>
    /// Adds the 3D scene as <paramref name="camera"/> sees it: the camera and every visible renderer's draws (of
    /// <paramref name="layers"/>), their places in pixels at the distance of the world's origin (the plane the ropes
    /// hang in).
    /// </summary>
    public void AddScene(Camera? camera, SceneLayers layers = SceneLayers.All)
    {
        Add((int)layers);
        Add(Screen.Width);
        Add(Screen.Height);
        if (camera == null) return;
        var t = camera.Transform;
        Add(t.Position.X); Add(t.Position.Y); Add(t.Position.Z);
        Add(t.Forward.X); Add(t.Forward.Y); Add(t.Forward.Z);
        Add(t.Up.X); Add(t.Up.Y); Add(t.Up.Z);
        Add(camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView);
        Add(camera.Orthographic ? 1 : 0);
        Add(camera.Near);
        Add(camera.Far);
        Add(camera.BackgroundColor);
        float depth = MathF.Abs(t.InverseTransformPoint(Vector3.Zero).Z);
        float half = camera.HalfHeightAt(Math.Max(depth, camera.Near));
        float before = pixelsPerUnit;
        pixelsPerUnit = half > 0 && Screen.Height > 0 ? Screen.Height / (2 * half) : 100;
        var scene = new SceneTaker(this);
        foreach (var r in Renderer.InDrawingOrder(layers))
        {
            Add(r.OnTop ? 1 : 0);
            try { r.Draw(scene); }
            catch (Exception) { Add(r); } // the drawing reports it
        }
        pixelsPerUnit = before;
    }

    /// <summary>Adds the UI graphics whose place in the drawing order is from <paramref name="from"/> to before <paramref name="to"/>, as last laid out.</summary>
    public void AddUi(int from, int to)
    {
        Add(Screen.Width);
        Add(Screen.Height);
        UiRenderer.DrawRange(new UiTaker(this), from, to);
    }

    private sealed class SceneTaker : IDrawContext
    {
        private readonly DrawDigest d;
        public SceneTaker(DrawDigest digest) => d = digest;

        /// <summary>The turning and scaling part of a matrix by its bits, its move as a place.</summary>
        private void World(in Matrix4x4 m)
        {
            d.Add(m.M11); d.Add(m.M12); d.Add(m.M13); d.Add(m.M21); d.Add(m.M22); d.Add(m.M23); d.Add(m.M31); d.Add(m.M32); d.Add(m.M33);
            d.AddPlace(m.Translation);
        }

        public void DrawMesh(Mesh mesh, Matrix4x4 world, Material? material)
        {
            d.Add(1);
            d.Add(mesh);
            if (mesh != null)
            {
                d.Add(mesh.Indices.Length);
                foreach (var v in mesh.Vertices) d.AddPlace(v);
            }
            World(world);
            d.Add(material);
        }

        public void DrawSphere(Vector3 center, float radius, Material? material) { d.Add(2); d.AddPlace(center); d.AddPlace(radius); d.Add(material); }
        public void DrawCube(Matrix4x4 world, Material? material) { d.Add(3); World(world); d.Add(material); }
        public void DrawCylinder(Vector3 from, Vector3 to, float radius, Material? material) { d.Add(4); d.AddPlace(from); d.AddPlace(to); d.AddPlace(radius); d.Add(material); }

        public void DrawTube(ReadOnlySpan<Vector3> points, float radius, Material? material)
        {
            d.Add(5);
            foreach (var p in points) d.AddPlace(p);
            d.AddPlace(radius);
            d.Add(material);
        }

        public void DrawLine(Vector3 from, Vector3 to, Color color) { d.Add(6); d.AddPlace(from); d.AddPlace(to); d.Add(color); }
    }

    private sealed class UiTaker : IUiDrawContext
    {
        private readonly DrawDigest d;
        public UiTaker(DrawDigest digest) => d = digest;

        private void Quad(UiQuad q) { d.AddPlace(q.Center); d.AddPlace(q.Size); d.Add(q.Rotation); }

        public void DrawRect(UiQuad quad, Color color, float cornerRadius) { d.Add(1); Quad(quad); d.Add(color); d.AddPlace(cornerRadius); }

        public void DrawImage(UiQuad quad, Texture texture, UiRect source, Color color, Material? material)
        {
            d.Add(2); Quad(quad); d.Add(texture); d.Add(source.Min); d.Add(source.Size); d.Add(color); d.Add(material);
        }

        public void DrawTriangles(IReadOnlyList<UiVertex> vertices, Texture? texture, Color color, Material? material)
        {
            d.Add(3);
            d.Add(vertices.Count);
            for (int i = 0; i < vertices.Count; i++) { d.AddPlace(vertices[i].Position); d.Add(vertices[i].Uv); }
            d.Add(texture); d.Add(color); d.Add(material);
        }

        public void DrawText(UiTextRun run) { d.Add(4); d.Add(run.Text); d.Add(run.Font); d.AddPlace(run.PixelSize); d.AddPlace(run.Baseline); d.Add(run.Color); }
        public void PushClip(UiRect rect) { d.Add(5); d.AddPlace(rect.Min); d.AddPlace(rect.Size); }
        public void PopClip() => d.Add(6);
    }
}
