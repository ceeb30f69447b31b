using System.Numerics;
using System.Runtime.InteropServices;
using Braidly.Engine;

namespace Braidly.Rope.Rendering;

/// <summary>
/// Builds a closed, smooth tube mesh around a polyline: the points are smoothed with a Catmull-Rom spline,
/// each ring is oriented by parallel transport (no twisting), and both ends are capped. The mesh's arrays are refilled in
/// place while the tube keeps its size.
/// </summary>
public sealed class TubeMeshBuilder
{
    private readonly List<Vector3> _centres = new();
    private readonly List<Vector3> _tangents = new();
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _indices = new();

    /// <summary>Vertices around each ring.</summary>
    public int Sides { get; set; } = 10;

    /// <summary>Rings per segment between two points.</summary>
    public int Subdivisions { get; set; } = 3;

    /// <summary>Fills <paramref name="mesh"/> with a tube of <paramref name="radius"/> through <paramref name="points"/>; an empty mesh for fewer than two points.</summary>
    public void Build(IReadOnlyList<Vector3> points, float radius, Mesh mesh)
    {
        _vertices.Clear(); _normals.Clear(); _uv.Clear(); _indices.Clear();
        if (points.Count >= 2)
        {
            Smooth(points);
            Rings(radius);
            Caps();
        }
        mesh.Vertices = Fill(mesh.Vertices, _vertices);
        mesh.Normals = Fill(mesh.Normals, _normals);
        mesh.Uv = Fill(mesh.Uv, _uv);
        mesh.Indices = Fill(mesh.Indices, _indices);
        mesh.MarkChanged();
    }

    /// <summary>The mesh's array refilled with <paramref name="items"/>, or a new one when the count changed: a rope keeps its size from frame to frame.</summary>
    private static T[] Fill<T>(T[] array, List<T> items)
    {
        if (array == null || array.Length != items.Count) array = new T[items.Count];
        CollectionsMarshal.AsSpan(items).CopyTo(array);
        return array;
    }

    private void Smooth(IReadOnlyList<Vector3> p)
    {
        _centres.Clear(); _tangents.Clear();
        int sub = Math.Max(1, Subdivisions);
        int last = p.Count - 1;
        for (int s = 0; s < last; s++)
        {
            Vector3 p0 = p[Math.Max(s - 1, 0)], p1 = p[s], p2 = p[s + 1], p3 = p[Math.Min(s + 2, last)];
            int steps = s == last - 1 ? sub + 1 : sub;
            for (int k = 0; k < steps; k++)
            {
                float t = k / (float)sub;
                _centres.Add(CatmullRom(p0, p1, p2, p3, t));
                _tangents.Add(CatmullRomTangent(p0, p1, p2, p3, t));
            }
        }
        for (int i = 0; i < _tangents.Count; i++)
        {
            Vector3 t = _tangents[i];
            if (t.LengthSquared() < 1e-12f) t = i > 0 ? _tangents[i - 1] : Vector3.UnitY;
            _tangents[i] = Vector3.Normalize(t);
        }
    }

    private void Rings(float radius)
    {
        int sides = Math.Max(3, Sides);
        Vector3 normal = AnyPerpendicular(_tangents[0]);
        float along = 0;
        for (int r = 0; r < _centres.Count; r++)
        {
            if (r > 0)
            {
                normal = Transport(normal, _tangents[r - 1], _tangents[r]);
                along += Vector3.Distance(_centres[r - 1], _centres[r]);
            }
            Vector3 binormal = Vector3.Cross(_tangents[r], normal);
            for (int k = 0; k <= sides; k++)
            {
                float angle = k == sides ? 0 : k * 2 * MathF.PI / sides; // the seam closes exactly
                Vector3 n = normal * MathF.Cos(angle) + binormal * MathF.Sin(angle);
                _vertices.Add(_centres[r] + n * radius);
                _normals.Add(n);
                _uv.Add(new Vector2(k / (float)sides, along));
            }
            if (r == 0) continue;
            int row = (r - 1) * (sides + 1), next = r * (sides + 1);
            // wound like the caps, so the faces turn outward: (b - a) x (c - a) along the normal
            for (int k = 0; k < sides; k++)
            {
                _indices.Add(row + k); _indices.Add(row + k + 1); _indices.Add(next + k);
                _indices.Add(row + k + 1); _indices.Add(next + k + 1); _indices.Add(next + k);
            }
        }
    }

    private void Caps()
    {
        int sides = Math.Max(3, Sides);
        int ringSize = sides + 1;
        Cap(0, -_tangents[0], reverse: true, ringSize, sides);
        Cap((_centres.Count - 1) * ringSize, _tangents[^1], reverse: false, ringSize, sides);
    }

    private void Cap(int ringStart, Vector3 outward, bool reverse, int ringSize, int sides)
    {
        int centre = _vertices.Count;
        Vector3 c = Vector3.Zero;
        for (int k = 0; k < sides; k++) c += _vertices[ringStart + k];
        _vertices.Add(c / sides);
        _normals.Add(outward);
        _uv.Add(new Vector2(0.5f, 0.5f));
        int first = _vertices.Count;
        for (int k = 0; k < ringSize; k++)
        {
            _vertices.Add(_vertices[ringStart + k]);
            _normals.Add(outward);
            _uv.Add(new Vector2(0.5f, 0.5f));
        }
        for (int k = 0; k < sides; k++)
        {
            _indices.Add(centre);
            _indices.Add(reverse ? first + k + 1 : first + k);
            _indices.Add(reverse ? first + k : first + k + 1);
        }
    }

    /// <summary>Turns <paramref name="normal"/> by the rotation that takes tangent <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Vector3 Transport(Vector3 normal, Vector3 from, Vector3 to)
    {
        Vector3 axis = Vector3.Cross(from, to);
        float sin = axis.Length();
        float cos = Vector3.Dot(from, to);
        if (sin > 1e-6f) normal = Vector3.Transform(normal, Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos)));
        // Keep it exactly perpendicular and of unit length despite rounding.
        normal -= Vector3.Dot(normal, to) * to;
        float length = normal.Length();
        return length > 1e-6f ? normal / length : AnyPerpendicular(to);
    }

    private static Vector3 AnyPerpendicular(Vector3 t)
    {
        Vector3 other = MathF.Abs(t.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(t, other));
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    private static Vector3 CatmullRomTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        return 0.5f * ((p2 - p0) + 2 * (2 * p0 - 5 * p1 + 4 * p2 - p3) * t + 3 * (3 * p1 - p0 - 3 * p2 + p3) * t2);
    }
}
