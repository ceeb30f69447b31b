using System.Numerics;
using Raylib_cs;
using E = Braidly.Engine;
using RL = Raylib_cs.Raylib;

namespace Braidly.Desktop.Graphics;

/// <summary>
/// Draws the scene's renderers in 3D with one directional light: meshes uploaded once and again when their version
/// changes, tubes as smooth lit meshes, and built-in spheres, cubes and cylinders. A flat mesh (one normal for every
/// vertex, such as the background quad) is lit once for its middle and drawn in that colour without a light per pixel:
/// on a software renderer that per-pixel light is most of the cost of a surface that fills the screen. Renderers drawn
/// <see cref="E.Renderer.OnTop"/> come last, without the depth test. Meshes no longer drawn leave the card
/// (<see cref="CardMeshes"/>).
/// </summary>
internal sealed unsafe class SceneDrawContext : E.IDrawContext, IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.15;
            float specular = pow(max(dot(n, normalize(l + v)), 0.0), 40.0) * 0.35;
            vec3 color = base.rgb * (0.38 + 0.62 * diffuse) + vec3(specular + rim);
            finalColor = vec4(color, base.a);
        }
        """;

    private const int CullFront = 0, CullBack = 1; // rlgl's RL_CULL_FACE_FRONT and RL_CULL_FACE_BACK

    private readonly Shader shader;
    private readonly Material material;
    private readonly Material flat;
    private Vector3 eye;
    private readonly int viewPosLoc, lightDirLoc;
    private readonly Mesh sphere, cube, cylinder;
    private readonly List<GpuMesh> tubePool = new();
    private readonly CardMeshes meshes = new();
    private readonly HashSet<string> reported = new();
    private int tubesUsed;

    public SceneDrawContext()
    {
        shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        viewPosLoc = RL.GetShaderLocation(shader, "viewPos");
        lightDirLoc = RL.GetShaderLocation(shader, "lightDir");
        material = RL.LoadMaterialDefault();
        material.Shader = shader;
        flat = RL.LoadMaterialDefault(); // Raylib's own shader: texture times colour
        sphere = RL.GenMeshSphere(1f, 12, 18); // pin heads and knots are small on screen; the lighting keeps them round
        cube = RL.GenMeshCube(1f, 1f, 1f);
        cylinder = RL.GenMeshCylinder(1f, 1f, 24);
    }

    /// <summary>The light shines from the upper left, slightly from the viewer (engine space).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.5f));

    /// <summary>The renderers of <paramref name="layers"/> as <paramref name="cam"/> sees them.</summary>
    public void DrawScene(E.Camera cam, int width, int height, E.SceneLayers layers = E.SceneLayers.All)
    {
        var renderers = E.Renderer.InDrawingOrder(layers).ToList();
        if (renderers.Count == 0) return; // no pass for an empty layer (most frames have nothing on top)
        if (layers.HasFlag(E.SceneLayers.Under)) meshes.BeginPassUnder();
        var t = cam.Transform;
        eye = t.Position;
        var position = Convert.ToRaylib(eye);
        var camera = new Camera3D
        {
            Position = position,
            Target = Convert.ToRaylib(t.Position + t.Forward),
            Up = Convert.ToRaylib(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2 : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        RL.SetShaderValue(shader, viewPosLoc, position, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, lightDirLoc, Convert.ToRaylib(LightDirection), ShaderUniformDataType.Vec3);
        tubesUsed = 0;
        RL.BeginMode3D(camera);
        // Faces turned away from the camera are not drawn. The z flip into Raylib's space turns every winding round,
        // so the faces that point away now wind the way Raylib takes for front faces: cull those.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        bool over = false;
        foreach (var r in renderers)
        {
            if (r.OnTop && !over)
            {
                // what is drawn from here on lies over the scene: no depth test, each over the one before
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                over = true;
            }
            try { r.Draw(this); }
            catch (Exception e) { Report(r.GetType().Name, e); }
        }
        Rlgl.DrawRenderBatchActive(); // the scene's batched lines go out under the scene's culling
        if (over) Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullBack);
        RL.EndMode3D();
    }

    private void Report(string what, Exception e)
    {
        if (reported.Add(what)) E.Log.Exception(e, $"drawing {what}");
    }

    private void Draw(Mesh mesh, Matrix4x4 engineWorld, E.Material? m) =>
        Draw(mesh, engineWorld, m, Unlit(m) ? flat : material, m?.Color ?? E.Color.White);

    /// <summary>A material of the unlit shaders ("Unlit/Color", "Unlit/Texture") is drawn in its own colour, without the light.</summary>
    private static bool Unlit(E.Material? m) => m?.ShaderName?.StartsWith("Unlit/", StringComparison.Ordinal) == true;

    private void Draw(Mesh mesh, Matrix4x4 engineWorld, E.Material? m, Material target, E.Color color)
    {
        target.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRaylib(color);
        var tex = m?.MainTexture != null ? TextureCache.Get(m.MainTexture) : (Texture2D?)null;
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        bool blend = color.A < 0.999f;
        if (blend) Rlgl.DisableDepthMask();
        RL.DrawMesh(mesh, target, Convert.ToRaylib(engineWorld));
        if (blend) Rlgl.EnableDepthMask();
    }

    /// <summary>The lit shader's colour at one point of a surface (engine space), for a flat mesh drawn without light.</summary>
    private E.Color LitOnce(E.Color baseColor, Vector3 point, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        var v = Vector3.Normalize(eye - point);
        if (Vector3.Dot(n, v) < 0) n = -n;
        var l = Vector3.Normalize(-LightDirection);
        float diffuse = MathF.Max(Vector3.Dot(n, l), 0);
        float rim = MathF.Pow(1 - MathF.Max(Vector3.Dot(n, v), 0), 3) * 0.15f;
        float specular = MathF.Pow(MathF.Max(Vector3.Dot(n, Vector3.Normalize(l + v)), 0), 40) * 0.35f;
        float shade = 0.38f + 0.62f * diffuse, glow = specular + rim;
        return new E.Color(baseColor.R * shade + glow, baseColor.G * shade + glow, baseColor.B * shade + glow, baseColor.A);
    }

    public void DrawMesh(E.Mesh mesh, Matrix4x4 world, E.Material? m)
    {
        if (mesh == null || mesh.Indices.Length == 0 || mesh.Vertices.Length == 0) return;
        var gpu = meshes.For(mesh);
        if (!gpu.Sync(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.Indices, mesh.Version))
        {
            if (reported.Add("mesh " + mesh.Name)) E.Log.Warning($"mesh '{mesh.Name}' has more than 65535 vertices; not drawn");
            return;
        }
        if (gpu.FlatNormal is Vector3 normal && !Unlit(m) && Matrix4x4.Invert(world, out var inverse))
        {
            var worldNormal = Vector3.TransformNormal(normal, Matrix4x4.Transpose(inverse));
            var middle = Vector3.Transform(gpu.Middle, world);
            Draw(gpu.Mesh, world, m, flat, LitOnce(m?.Color ?? E.Color.White, middle, worldNormal));
        }
        else Draw(gpu.Mesh, world, m);
    }

    public void DrawSphere(Vector3 center, float radius, E.Material? m) =>
        Draw(sphere, Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(center), m);

    public void DrawCube(Matrix4x4 world, E.Material? m) => Draw(cube, world, m);

    public void DrawCylinder(Vector3 from, Vector3 to, float radius, E.Material? m)
    {
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-6f) return;
        var dir = axis / length;
        var rot = RotationFromUp(dir);
        // the generated cylinder stands on y = 0 and is 1 tall
        Draw(cylinder, Matrix4x4.CreateScale(radius, length, radius) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(from), m);
    }

    private static Quaternion RotationFromUp(Vector3 dir)
    {
        var up = Vector3.UnitY;
        float d = Vector3.Dot(up, dir);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(up, dir)), MathF.Acos(d));
    }

    public void DrawTube(ReadOnlySpan<Vector3> points, float radius, E.Material? m)
    {
        if (points.Length < 2 || radius <= 0) return;
        TubeGeometry.Build(points, radius, 14, out var verts, out var normals, out var uv, out var indices);
        if (tubesUsed == tubePool.Count) tubePool.Add(new GpuMesh());
        var gpu = tubePool[tubesUsed++];
        if (!gpu.Sync(verts, normals, uv, indices, gpu.Version + 1)) return;
        Draw(gpu.Mesh, Matrix4x4.Identity, m);
        DrawSphere(points[0], radius, m);
        DrawSphere(points[^1], radius, m);
    }

    public void DrawLine(Vector3 from, Vector3 to, E.Color color) =>
        RL.DrawLine3D(Convert.ToRaylib(from), Convert.ToRaylib(to), Convert.ToRaylib(color));

    public void Dispose()
    {
        meshes.Dispose();
        foreach (var g in tubePool) g.Dispose();
        RL.UnloadMesh(sphere);
        RL.UnloadMesh(cube);
        RL.UnloadMesh(cylinder);
        RL.UnloadShader(shader);
    }
}

/// <summary>An engine mesh on the graphics card, uploaded again when its version or its size changes.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private int[] indexCopy = Array.Empty<int>();

    public Mesh Mesh;
    public int Version = int.MinValue;
    public bool Uploaded;
    /// <summary>The pass under the top that last drew it (<see cref="CardMeshes"/>).</summary>
    public int LastPass;
    /// <summary>The one normal of every vertex when the mesh is flat, else null.</summary>
    public Vector3? FlatNormal;
    /// <summary>The mean of the vertices (mesh space).</summary>
    public Vector3 Middle;

    /// <summary>False when the mesh cannot be drawn with 16-bit indices.</summary>
    public bool Sync(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] indices, int version)
    {
        if (vertices.Length > ushort.MaxValue) return false;
        if (Uploaded && version == Version) return true;
        bool sameShape = Uploaded && Mesh.VertexCount == vertices.Length && indexCopy.AsSpan().SequenceEqual(indices);
        if (!sameShape)
        {
            Dispose();
            Mesh = new Mesh { VertexCount = vertices.Length, TriangleCount = indices.Length / 3 };
            Mesh.AllocVertices();
            Mesh.AllocNormals();
            Mesh.AllocTexCoords();
            Mesh.AllocIndices();
        }
        Fill(vertices, normals, uv);
        Measure(vertices, normals);
        if (sameShape)
        {
            RL.UpdateMeshBuffer(Mesh, 0, Mesh.Vertices, vertices.Length * 12, 0);
            RL.UpdateMeshBuffer(Mesh, 1, Mesh.TexCoords, vertices.Length * 8, 0);
            RL.UpdateMeshBuffer(Mesh, 2, Mesh.Normals, vertices.Length * 12, 0);
        }
        else
        {
            for (int i = 0; i < indices.Length; i++) Mesh.Indices[i] = (ushort)indices[i];
            indexCopy = (int[])indices.Clone();
            RL.UploadMesh(ref Mesh, true);
            Uploaded = true;
        }
        Version = version;
        return true;
    }

    private void Measure(Vector3[] vertices, Vector3[] normals)
    {
        var sum = Vector3.Zero;
        foreach (var v in vertices) sum += v;
        Middle = vertices.Length > 0 ? sum / vertices.Length : Vector3.Zero;
        bool flat = normals.Length == vertices.Length && normals.Length > 0;
        for (int i = 1; flat && i < normals.Length; i++) flat = normals[i] == normals[0];
        FlatNormal = flat && normals[0].LengthSquared() > 1e-12f ? normals[0] : null;
    }

    private void Fill(Vector3[] v, Vector3[] n, Vector2[] uv)
    {
        for (int i = 0; i < v.Length; i++)
        {
            Mesh.Vertices[3 * i] = v[i].X; Mesh.Vertices[3 * i + 1] = v[i].Y; Mesh.Vertices[3 * i + 2] = v[i].Z;
            var ni = i < n.Length ? n[i] : Vector3.UnitY;
            Mesh.Normals[3 * i] = ni.X; Mesh.Normals[3 * i + 1] = ni.Y; Mesh.Normals[3 * i + 2] = ni.Z;
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            Mesh.TexCoords[2 * i] = t.X; Mesh.TexCoords[2 * i + 1] = t.Y;
        }
    }

    public void Dispose()
    {
        if (!Uploaded) return;
        RL.UnloadMesh(Mesh);
        Uploaded = false;
    }
}

/// <summary>A round tube along a polyline, with frames carried along the curve so it does not twist.</summary>
internal static class TubeGeometry
{
    public static void Build(ReadOnlySpan<Vector3> p, float radius, int sides,
        out Vector3[] vertices, out Vector3[] normals, out Vector2[] uv, out int[] indices)
    {
        int n = p.Length;
        vertices = new Vector3[n * sides];
        normals = new Vector3[n * sides];
        uv = new Vector2[n * sides];
        indices = new int[(n - 1) * sides * 6];
        var tangent = Vector3.Normalize(p[1] - p[0]);
        var normal = Vector3.Cross(tangent, MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        normal = Vector3.Normalize(normal);
        for (int i = 0; i < n; i++)
        {
            var next = i + 1 < n ? p[i + 1] - p[i] : p[i] - p[i - 1];
            var prev = i > 0 ? p[i] - p[i - 1] : next;
            var t = next + prev;
            t = t.LengthSquared() < 1e-12f ? tangent : Vector3.Normalize(t);
            // carry the normal over: drop its part along the new tangent
            normal = normal - Vector3.Dot(normal, t) * t;
            normal = normal.LengthSquared() < 1e-12f ? Vector3.Normalize(Vector3.Cross(t, Vector3.UnitX)) : Vector3.Normalize(normal);
            var binormal = Vector3.Cross(t, normal);
            for (int s = 0; s < sides; s++)
            {
                float a = s * MathF.Tau / sides;
                var dir = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                vertices[i * sides + s] = p[i] + dir * radius;
                normals[i * sides + s] = dir;
                uv[i * sides + s] = new Vector2(s / (float)sides, i / (float)(n - 1));
            }
            tangent = t;
        }
        int k = 0;
        for (int i = 0; i + 1 < n; i++)
            for (int s = 0; s < sides; s++)
            {
                int a = i * sides + s, b = i * sides + (s + 1) % sides, c = a + sides, d = b + sides;
                indices[k++] = a; indices[k++] = b; indices[k++] = c; // turned outward, as the culling wants
                indices[k++] = b; indices[k++] = d; indices[k++] = c;
            }
    }
}
