using System.Numerics;

namespace Braidly.AssetGen.Imaging;

/// <summary>Signed distance to a shape in pixels: negative inside, positive outside.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>Signed-distance primitives and the operations that combine them.</summary>
public static class Shapes
{
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Sdf Circle(float x, float y, float r) => Circle(new Vector2(x, y), r);

    /// <summary>A box centred at (cx, cy) with half extents (hx, hy) and corner radius r.</summary>
    public static Sdf RoundBox(float cx, float cy, float hx, float hy, float r)
    {
        r = MathF.Min(r, MathF.Min(hx, hy));
        return p =>
        {
            float qx = MathF.Abs(p.X - cx) - hx + r, qy = MathF.Abs(p.Y - cy) - hy + r;
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    /// <summary>A rounded box given by its left/top corner and size.</summary>
    public static Sdf RoundRect(float x, float y, float w, float h, float r) => RoundBox(x + w / 2, y + h / 2, w / 2, h / 2, r);

    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    };

    public static Sdf Capsule(float x0, float y0, float x1, float y1, float r) => Capsule(new(x0, y0), new(x1, y1), r);

    /// <summary>Exact distance to a closed polygon (any winding, may be concave).</summary>
    public static Sdf Polygon(IReadOnlyList<Vector2> v)
    {
        var pts = v.ToArray();
        return p =>
        {
            float d = Vector2.DistanceSquared(p, pts[0]);
            float sign = 1;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                Vector2 e = pts[j] - pts[i], w = p - pts[i];
                Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        };
    }

    public static Sdf Polygon(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Polygon(pts);
    }

    /// <summary>Points of a regular star (or polygon when inner == outer) around c, first point at angle <paramref name="rotation"/> (radians, 0 = up).</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points, float rotation = 0)
    {
        var list = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = rotation + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            list[i] = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        }
        return list;
    }

    public static Sdf Star(Vector2 c, float outer, float inner, int points, float rotation = 0) =>
        Polygon(StarPoints(c, outer, inner, points, rotation));

    /// <summary>A pie slice of a disc between two angles (radians, 0 = up, clockwise).</summary>
    public static Sdf Sector(Vector2 c, float r, float from, float to)
    {
        int steps = Math.Max(8, (int)((to - from) / (MathF.PI / 64)));
        var pts = new List<Vector2> { c };
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            pts.Add(c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r);
        }
        return Polygon(pts);
    }

    /// <summary>The heart outline used by decorations, centred at c with half width s.</summary>
    public static Sdf Heart(Vector2 c, float s)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 96; i++)
        {
            float t = MathF.Tau * i / 96;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts.Add(c + new Vector2(x, -y) * (s / 16));
        }
        return Polygon(pts);
    }

    public static Sdf Union(params Sdf[] s) => p =>
    {
        float d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(p));
        return d;
    };

    public static Sdf Intersect(this Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    public static Sdf Minus(this Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    /// <summary>Grows (r &gt; 0) or shrinks (r &lt; 0) a shape.</summary>
    public static Sdf Grow(this Sdf a, float r) => p => a(p) - r;

    /// <summary>A band of half width w along the outline.</summary>
    public static Sdf Outline(this Sdf a, float w) => p => MathF.Abs(a(p)) - w;

    public static Sdf Move(this Sdf a, float dx, float dy) => p => a(new Vector2(p.X - dx, p.Y - dy));

    /// <summary>Rotates the shape by <paramref name="angle"/> radians (clockwise on screen) around c.</summary>
    public static Sdf Rotate(this Sdf a, Vector2 c, float angle)
    {
        float cos = MathF.Cos(-angle), sin = MathF.Sin(-angle);
        return p =>
        {
            Vector2 q = p - c;
            return a(c + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos));
        };
    }

    /// <summary>Half plane above (y &lt; y0) the line y = y0.</summary>
    public static Sdf Above(float y0) => p => p.Y - y0;

    /// <summary>Tiles the plane with copies of the shape drawn in the cell [0, period) so the result wraps seamlessly.</summary>
    public static Sdf Repeat(this Sdf a, float periodX, float periodY) => p =>
    {
        float x = p.X - MathF.Floor(p.X / periodX) * periodX, y = p.Y - MathF.Floor(p.Y / periodY) * periodY;
        float d = float.MaxValue;
        for (int i = -1; i <= 1; i++)
        for (int j = -1; j <= 1; j++)
            d = MathF.Min(d, a(new Vector2(x + i * periodX, y + j * periodY)));
        return d;
    };
}

public static class MoreShapes
{
    /// <summary>An ellipse (approximate distance, exact on the outline) centred at c with radii rx, ry.</summary>
    public static Sdf Ellipse(Vector2 c, float rx, float ry) => p =>
    {
        Vector2 q = (p - c) / new Vector2(rx, ry);
        float k = q.Length();
        if (k < 1e-6f) return -MathF.Min(rx, ry);
        Vector2 grad = q / new Vector2(rx, ry);
        return (k - 1) * k / grad.Length();
    };
}
