/*
 * Checks what ropes hand to the renderer: the tube mesh, its rebuilding in place, and the
 * decorations hung along a rope. The tests build a stage or a bare object, advance it where motion
 * matters, then inspect the result without a window. Draw calls go into a recording context, and
 * mesh vertices are measured against the line through the particles. Positions are read after the
 * last tick, so mesh, decorations and particles describe the same moment.
 */
using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Components;
using Braidly.Rope.Rendering;

namespace Braidly.Rope.Tests;

public class RenderingTests
{
    private sealed class RecordingDrawContext : IDrawContext
    {
        public List<(Mesh Mesh, Material? Material)> Meshes { get; } = new();
        public int Spheres { get; private set; }
        /// <summary>
        /// The world matrix is dropped, so the vertex checks compare raw mesh coordinates with
        /// particle positions.
        /// </summary>
        public void DrawMesh(Mesh mesh, Matrix4x4 world, Material? material) => Meshes.Add((mesh, material));
        public void DrawSphere(Vector3 center, float radius, Material? material) => Spheres++;
        public void DrawCube(Matrix4x4 world, Material? material) { }
        public void DrawCylinder(Vector3 from, Vector3 to, float radius, Material? material) { }
        public void DrawTube(ReadOnlySpan<Vector3> points, float radius, Material? material) { }
        public void DrawLine(Vector3 from, Vector3 to, Color color) { }
    }

    /// <summary>
    /// Projects the point on each segment and clamps to its ends: for a segment from x = 0 to 2 and
    /// a point at (3, 1, 0), t is 1.5, clamped to 1, and the distance is about 1.41. Neighbouring
    /// points must differ, since a segment of no length divides zero by zero; fewer than two points
    /// give float.MaxValue.
    /// </summary>
    private static float DistanceToPolyline(Vector3 p, IReadOnlyList<Vector3> line)
    {
        float best = float.MaxValue;
        for (int i = 1; i < line.Count; i++)
        {
            Vector3 a = line[i - 1], ab = line[i] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void TubeRenderer_DrawsOneClosedLitTubeAroundTheParticles_InItsOwnColour()
    {
        var stage = RopeStage.Twisted(new TwistedRopes { Strands = 2 });
        stage.Run(1);
        RopeActor rope = stage.Ropes[0];
        var renderer = rope.GetComponent<RopeTubeRenderer>();
        Assert.NotNull(renderer);
        renderer.Material.Color = new Color(1, 0, 0, 1);
        var ctx = new RecordingDrawContext();

        renderer.Draw(ctx);

        var (mesh, material) = Assert.Single(ctx.Meshes);
        Assert.Equal(0, ctx.Spheres);
        Assert.Equal(new Color(1, 0, 0, 1), material?.Color);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        Assert.Equal(0, mesh.Indices.Length % 3);
        var particles = Enumerable.Range(0, rope.ParticleCount).Select(rope.GetParticlePosition).ToList();
        float radius = rope.ParticleRadius;
        for (int v = 0; v < mesh.Vertices.Length; v++)
        {
            Assert.InRange(mesh.Normals[v].Length(), 0.999f, 1.001f);
            // The quarter radius of slack leaves room for a surface that does not follow the
            // straight pieces between particles exactly.
            Assert.InRange(DistanceToPolyline(mesh.Vertices[v], particles), 0, radius * 1.25f);
        }
        // Every edge is shared by exactly two triangles: the tube with its caps is watertight.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                Vector3 a = mesh.Vertices[mesh.Indices[t + e]], b = mesh.Vertices[mesh.Indices[t + (e + 1) % 3]];
                // Puts the smaller end first, by X, then Y, then Z, so both directions of an edge
                // share one key. Keying by position rather than index also joins vertices that are
                // stored twice at the same place; by index, such a seam would count as open.
                var key = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        Assert.All(edges.Values, count => Assert.Equal(2, count));
        // Every face turns outward, the way its vertex normals point, so the window can cull the faces turned away.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // A triangle with almost no area has no dependable direction. The cross product's
            // length is twice the area, so this skips areas below about 5e-8.
            if (face.LengthSquared() < 1e-14f) continue;
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0, $"triangle {t / 3} turns inward");
        }
    }

    [Fact]
    public void TubeBuilder_RebuildingOneMesh_FollowsTheNewPoints_WhetherTheTubeKeepsItsSizeOrNot()
    {
        var builder = new TubeMeshBuilder();
        var mesh = new Mesh();
        static List<Vector3> Line(int count, float y) => Enumerable.Range(0, count).Select(i => new Vector3(i * 0.1f, y, 0)).ToList();
        // Going 8 to 8 and 5 to 5 points moves the line at the same size; 8 to 12 and 12 to 5
        // force the mesh to grow and shrink.
        foreach (var points in new[] { Line(8, 0), Line(8, 2), Line(12, -1), Line(5, 3), Line(5, 4) })
        {
            // Kept from before the build, so that the check at the end can compare the array
            // itself and not just its contents.
            var vertices = mesh.Vertices;
            int version = mesh.Version;
            builder.Build(points, 0.05f, mesh);

            Assert.True(mesh.Version > version);
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
            Assert.Equal(mesh.Vertices.Length, mesh.Uv.Length);
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
            Assert.All(mesh.Vertices, v => Assert.InRange(DistanceToPolyline(v, points), 0, 0.0501f));
            if (vertices.Length == mesh.Vertices.Length) Assert.Same(vertices, mesh.Vertices); // no new arrays each frame
        }
    }

    [Fact]
    public void TubeRenderer_OfARopeWithoutBlueprint_DrawsNothing()
    {
        Braidly.Engine.Engine.Begin();
        var obj = new SceneObject("Tev Rope1");
        obj.AddComponent<RopeActor>();
        var ctx = new RecordingDrawContext();
        // The actor never gets a blueprint, and drawing must cope with that without a frame having
        // run.
        obj.AddComponent<RopeTubeRenderer>().Draw(ctx);
        Assert.Empty(ctx.Meshes);
    }

    [Fact]
    public void DecorationPlacer_PlacesCopiesAlongTheRope_FirstAtItsStart_AndKeepsThemOnIt()
    {
        var stage = RopeStage.Create(new[] { RopeBlueprint.CreateStraight(Vector3.Zero, new Vector3(1.9f, 0, 0), 20) });
        RopeActor rope = stage.Ropes[0];
        // Brings the pin to about 1.56 from the anchor, less than the rope's 1.9, so the rope
        // moves and bends and the copies have to follow it.
        stage.Pins[0].Transform.Position = new Vector3(1.2f, -1, 0);
        int built = 0;
        var placer = rope.SceneObject.AddComponent<RopeDecorationPlacer>();
        placer.Template = new Template("Prefab/rope/knot", parent => { built++; return new SceneObject("knot", parent); });
        placer.Every = 5;
        // Setting the template and spacing builds nothing yet; the copies appear while frames run.
        Assert.Null(placer.FirstInstance);

        stage.Run(1);

        // With 20 particles and a step of 5 the copies sit at particles 0, 5, 10 and 15; 20 would
        // be past the end.
        Assert.Equal(4, placer.Instances.Count);
        // Counts calls of the template's factory: still four after 60 frames, so the copies are
        // moved, not rebuilt.
        Assert.Equal(4, built);
        Assert.Same(placer.Instances[0], placer.FirstInstance);
        for (int k = 0; k < 4; k++)
        {
            Assert.Same(rope.Transform, placer.Instances[k].Transform.Parent);
            Assert.True(Vector3.Distance(rope.GetParticlePosition(k * 5), placer.Instances[k].Transform.Position) < 1e-4f);
        }
        // The second copy sits at particle 5, so the line between its neighbours 4 and 6 gives the
        // rope's direction there. A dot product above 0.99 allows a tilt of about 8 degrees.
        Vector3 along = rope.GetParticlePosition(6) - rope.GetParticlePosition(4);
        Assert.True(Vector3.Dot(Vector3.Normalize(along), placer.Instances[1].Transform.Up) > 0.99f);
    }
}
