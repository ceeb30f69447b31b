namespace Braidly.Engine;

/// <summary>Pixels of an image; loaded from PNG files by the desktop backend, or made in code.</summary>
public sealed class Texture
{
    public string Name { get; init; } = "";
    public string? SourcePath { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>RGBA8 pixels, rows from the top, when made in code; null for a file the backend loads itself.</summary>
    public byte[]? Pixels { get; init; }
    /// <summary>Backend's own handle, set when first uploaded.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>A shader: a name and the properties it has.</summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> known = new();

    public string Name { get; }
    public IReadOnlySet<string> Properties { get; }

    public Shader(string name, params string[] properties)
    {
        Name = name;
        Properties = new HashSet<string>(properties);
    }

    public bool HasProperty(string property) => Properties.Contains(property);

    static Shader()
    {
        foreach (var s in new[]
        {
            new Shader("Standard", "_Color", "_MainTex", "_BumpMap", "_Glossiness"),
            new Shader("Unlit/Color", "_Color"),
            new Shader("Unlit/Texture", "_MainTex"),
            new Shader("UI/Default", "_Color", "_MainTex"),
            new Shader("UI/Grey", "_Color", "_MainTex"),
            new Shader("Particles", "_Color", "_MainTex"),
        }) Register(s);
    }

    public static void Register(Shader shader) { lock (known) known[shader.Name] = shader; }

    /// <summary>The shader of that name, or null.</summary>
    public static Shader? Find(string? name)
    {
        lock (known) return name != null && known.TryGetValue(name, out var s) ? s : null;
    }
}

/// <summary>How a surface looks: a shader, colour, float and texture properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Texture?> textures = new();

    public Material(string shaderName = "Standard") => Shader = Shader.Find(shaderName) ?? new Shader(shaderName, "_Color", "_MainTex");

    public Material(Shader shader) => Shader = shader;

    public Material(Material other)
    {
        Shader = other.Shader;
        Name = other.Name;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = "";
    public Shader? Shader { get; set; }
    public string? ShaderName => Shader?.Name;

    /// <summary>The "_MainTex" property.</summary>
    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>The "_Color" property.</summary>
    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public void SetColor(string property, Color c) => colors[property] = c;
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
    public void SetFloat(string property, float v) => floats[property] = v;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetTexture(string property, Texture? t) => textures[property] = t;
    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;

    /// <summary>Whether the shader has the property, or a value was set for it.</summary>
    public bool HasProperty(string property) =>
        (Shader?.HasProperty(property) ?? false) || colors.ContainsKey(property) || floats.ContainsKey(property) || textures.ContainsKey(property);

    /// <summary>Adds the shader and every property to a digest of what is drawn.</summary>
    internal void AddTo(DrawDigest digest)
    {
        digest.Add(Shader);
        foreach (var kv in colors) { digest.Add(kv.Key); digest.Add(kv.Value); }
        foreach (var kv in floats) { digest.Add(kv.Key); digest.Add(kv.Value); }
        foreach (var kv in textures) { digest.Add(kv.Key); digest.Add(kv.Value); }
    }
}

/// <summary>Triangles with normals and texture coordinates.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();
    public int[] Indices { get; set; } = Array.Empty<int>();
    /// <summary>Raised when the vertices change, so a backend can upload them again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
    public object? BackendHandle { get; set; }
}

/// <summary>What a renderer draws with. The backend implements it; headless drawing only counts calls.</summary>
public interface IDrawContext
{
    void DrawMesh(Mesh mesh, Matrix4x4 world, Material? material);
    void DrawSphere(Vector3 center, float radius, Material? material);
    void DrawCube(Matrix4x4 world, Material? material);
    void DrawCylinder(Vector3 from, Vector3 to, float radius, Material? material);
    /// <summary>A tube through <paramref name="points"/> with round cross-section.</summary>
    void DrawTube(ReadOnlySpan<Vector3> points, float radius, Material? material);
    void DrawLine(Vector3 from, Vector3 to, Color color);
}

/// <summary>Something visible in the 3D scene, drawn with a list of materials (the first is the surface, the rest overlays).</summary>
public abstract class Renderer : Behaviour
{
    private Material?[] shared = Array.Empty<Material?>();
    private bool ownsFirst;

    public bool Visible { get; set; } = true;

    /// <summary>
    /// Drawn after the rest of the scene and over it, whatever lies nearer the camera: a marker the player must see
    /// through the ropes. Such renderers are drawn in scene order, each over the ones before it.
    /// </summary>
    public bool OnTop { get; set; }

    /// <summary>
    /// The scene's renderers of <paramref name="layers"/> as a frame draws them: the visible ones in scene order, those
    /// <see cref="OnTop"/> last.
    /// </summary>
    public static IEnumerable<Renderer> InDrawingOrder(SceneLayers layers = SceneLayers.All)
    {
        var shown = SceneObject.FindObjectsOfType<Renderer>().Where(r => r.Visible && r.IsActiveAndEnabled).ToList();
        var under = layers.HasFlag(SceneLayers.Under) ? shown.Where(r => !r.OnTop) : Enumerable.Empty<Renderer>();
        return under.Concat(layers.HasFlag(SceneLayers.OnTop) ? shown.Where(r => r.OnTop) : Enumerable.Empty<Renderer>());
    }

    /// <summary>The materials other renderers may share; changing one changes all renderers that use it.</summary>
    public Material?[] SharedMaterials
    {
        get => shared;
        set { shared = value ?? Array.Empty<Material?>(); ownsFirst = false; }
    }

    public Material? SharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) shared = new[] { value };
            else { shared = (Material?[])shared.Clone(); shared[0] = value; }
            ownsFirst = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first access.</summary>
    public Material Material
    {
        get
        {
            if (!ownsFirst)
            {
                var copy = SharedMaterial == null ? new Material() : new Material(SharedMaterial);
                SharedMaterial = copy;
                ownsFirst = true;
            }
            // The first material is this renderer's own copy from here on, which is never null.
            return shared[0]!;
        }
        set { SharedMaterial = value; ownsFirst = true; }
    }

    /// <summary>The material to draw the surface with.</summary>
    public Material? DrawMaterial => SharedMaterial;

    public abstract void Draw(IDrawContext ctx);

    protected internal override void OnCloned(Component original)
    {
        shared = (Material?[])shared.Clone();
        if (ownsFirst && shared.Length > 0) shared[0] = new Material(shared[0]!);
    }
}

/// <summary>The mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws its object's mesh, or a built-in primitive shape.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Mesh;

    public override void Draw(IDrawContext ctx)
    {
        var m = DrawMaterial;
        var world = Transform.LocalToWorld;
        switch (Shape)
        {
            case PrimitiveShape.Sphere:
                var s = Transform.LossyScale;
                ctx.DrawSphere(Transform.Position, 0.5f * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), m);
                break;
            case PrimitiveShape.Cube: ctx.DrawCube(world, m); break;
            case PrimitiveShape.Cylinder:
                var up = Transform.TransformPoint(new Vector3(0, 1, 0));
                var down = Transform.TransformPoint(new Vector3(0, -1, 0));
                ctx.DrawCylinder(down, up, 0.5f * MathF.Max(Transform.LossyScale.X, Transform.LossyScale.Z), m);
                break;
            default:
                var mesh = GetComponent<MeshFilter>()?.Mesh;
                if (mesh != null) ctx.DrawMesh(mesh, world, m);
                break;
        }
    }
}

public enum PrimitiveShape { Mesh, Sphere, Cube, Cylinder }

/// <summary>The scene's renderers drawn in the depth of the scene, those drawn over it (<see cref="Renderer.OnTop"/>), or both.</summary>
[Flags]
public enum SceneLayers { Under = 1, OnTop = 2, All = Under | OnTop }
