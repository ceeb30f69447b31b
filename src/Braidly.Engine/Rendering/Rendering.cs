namespace Braidly.Engine;

/// <summary>Pixels of an image; loaded from PNG files by the desktop backend, or made in code.</summary>
public sealed class Texture
{
    public string Name { get; init; } = "";
    public string SourcePath { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>RGBA8 pixels, rows from the top, when made in code; null for a file the backend loads itself.</summary>
    public byte[] Pixels { get; init; }
    /// <summary>Backend's own handle, set when first uploaded.</summary>
    public object BackendHandle { get; set; }
}

/// <summary>How a surface looks: a shader name, colour properties and a texture.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();

    public Material(string shaderName = "Standard") => ShaderName = shaderName;

    public Material(Material other)
    {
        ShaderName = other.ShaderName;
        Name = other.Name;
        MainTexture = other.MainTexture;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = "";
    public string ShaderName { get; set; }
    public Texture MainTexture { get; set; }

    /// <summary>The "_Color" property.</summary>
    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public void SetColor(string property, Color c) => colors[property] = c;
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
    public bool HasProperty(string property) => colors.ContainsKey(property) || floats.ContainsKey(property);
    public void SetFloat(string property, float v) => floats[property] = v;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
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
    public object BackendHandle { get; set; }
}

/// <summary>What a renderer draws with. The backend implements it; headless drawing only counts calls.</summary>
public interface IDrawContext
{
    void DrawMesh(Mesh mesh, Matrix4x4 world, Material material);
    void DrawSphere(Vector3 center, float radius, Material material);
    void DrawCube(Matrix4x4 world, Material material);
    void DrawCylinder(Vector3 from, Vector3 to, float radius, Material material);
    /// <summary>A tube through <paramref name="points"/> with round cross-section.</summary>
    void DrawTube(ReadOnlySpan<Vector3> points, float radius, Material material);
    void DrawLine(Vector3 from, Vector3 to, Color color);
}

/// <summary>Something visible in the 3D scene.</summary>
public abstract class Renderer : Behaviour
{
    private Material shared;
    private Material own;

    public bool Visible { get; set; } = true;

    /// <summary>The material other renderers may share; changing it changes all of them.</summary>
    public Material SharedMaterial { get => shared; set { shared = value; own = null; } }

    /// <summary>This renderer's own copy of its material, made on first access.</summary>
    public Material Material
    {
        get => own ??= shared == null ? (shared = new Material()) : new Material(shared);
        set { own = value; shared = value; }
    }

    /// <summary>The material to draw with: the renderer's own copy when it has one.</summary>
    public Material DrawMaterial => own ?? shared;

    public abstract void Draw(IDrawContext ctx);

    protected internal override void OnCloned(Component original)
    {
        if (own != null) own = new Material(own);
    }
}

/// <summary>The mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh Mesh { get; set; }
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
