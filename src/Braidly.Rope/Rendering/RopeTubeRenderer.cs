using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Components;

namespace Braidly.Rope.Rendering;

/// <summary>Draws the rope on the same object as a smooth lit tube through its active particles, in its material.</summary>
public sealed class RopeTubeRenderer : Renderer
{
    private TubeMeshBuilder _builder = new();
    private readonly List<Vector3> _points = new();
    private Mesh _mesh = new() { Name = "rope tube" };

    /// <summary>Tube radius as a share of the particle radius.</summary>
    public float Thickness { get; set; } = 1f;

    public int Sides { get => _builder.Sides; set => _builder.Sides = value; }

    public int Subdivisions { get => _builder.Subdivisions; set => _builder.Subdivisions = value; }

    /// <summary>The mesh of the last draw (world space).</summary>
    public Mesh Mesh => _mesh;

    /// <summary>Rebuilds <see cref="Mesh"/> from the rope's present particle positions.</summary>
    public Mesh BuildMesh()
    {
        RopeActor? actor = GetComponent<RopeActor>();
        _points.Clear();
        if (actor != null && actor.Blueprint != null) actor.GetActivePositions(_points);
        _builder.Build(_points, (actor?.ParticleRadius ?? 0) * Thickness, _mesh);
        return _mesh;
    }

    public override void Draw(IDrawContext ctx)
    {
        if (!Visible) return;
        BuildMesh();
        if (_mesh.Indices.Length > 0) ctx.DrawMesh(_mesh, Matrix4x4.Identity, DrawMaterial ?? Material);
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _builder = new TubeMeshBuilder { Sides = _builder.Sides, Subdivisions = _builder.Subdivisions };
        _mesh = new Mesh { Name = "rope tube" };
    }
}
