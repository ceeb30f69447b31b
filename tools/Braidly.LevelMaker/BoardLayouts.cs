using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// The board layouts new levels are laid out on: where the pin bottoms stand and the board's box. A level of n ropes
/// has max(5, n + 3) bottoms, as on the ring; the first five are the path robot's footholds a to e (the middle ones,
/// so that the braid is played where the ropes hang), the rest follow. No two bottoms stand closer than
/// <see cref="NearestBottoms"/> (their tap boxes would overlap) nor one behind the other in the move model's view.
/// </summary>
public static class BoardLayouts
{
    public const float NearestBottoms = 0.55f;
    /// <summary>Least distance across the move model's view between two bottoms.</summary>
    public const float NearestInView = 0.1f;

    /// <param name="MarginX">How far the board reaches beyond the outermost bottoms across.</param>
    /// <param name="MarginZ">How far it reaches beyond them in depth.</param>
    public sealed record Layout(string Name, Func<int, List<(float X, float Z)>> Bottoms, float MarginX = 0.55f, float MarginZ = 0.5f);

    /// <summary>The layouts in the order levels introduce them; "ring" is the description's default.</summary>
    public static IReadOnlyList<Layout> All { get; } = new Layout[]
    {
        new("ring", n => Ring(n, 0.95f, 0.95f, 0)),
        new("row", n => MiddleFirst(Enumerable.Range(0, n).Select(i => ((i - (n - 1) / 2f) * 0.56f, 0.1f)).ToList()),
            0.55f, 0.6f),
        new("arc", n => MiddleFirst(Enumerable.Range(0, n).Select(i =>
            {
                double a = (200 + 140.0 * i / (n - 1)) * Math.PI / 180;
                return (1.4f * (float)Math.Cos(a), 0.6f + 1.4f * (float)Math.Sin(a));
            }).ToList()),
            0.5f, 0.55f),
        new("rows", n => MiddleFirst(Enumerable.Range(0, n).Select(i => ((i - (n - 1) / 2f) * 0.36f, i % 2 == 0 ? -0.5f : 0.5f)).ToList()), 0.7f, 0.45f),
        new("star", n => Star(n), 0.5f, 0.5f),
        new("wide", n => Ring(n, 1.6f, 0.62f, 0.25f), 0.45f, 0.5f),
        new("slant", n => MiddleFirst(Enumerable.Range(0, n).Select(i =>
            {
                float t = (i - (n - 1) / 2f) * 0.58f;
                return (t * 0.906f, t * 0.423f);
            }).ToList()),
            0.5f, 0.5f),
    };

    public static Layout Named(string name) => All.FirstOrDefault(l => l.Name == name) ?? throw new InvalidDataException($"no board layout \"{name}\"");

    /// <summary>Writes the layout's bottoms, footholds and board into <paramref name="d"/> (the ring is left to the description's defaults).</summary>
    public static void Apply(Layout layout, LevelDescription d)
    {
        d.Layout = layout.Name;
        if (layout.Name == "ring") return;
        var points = layout.Bottoms(Math.Max(5, d.Ropes + 3));
        Check(layout.Name, points);
        d.Bottoms = new Dictionary<string, float[]>();
        for (int i = 0; i < points.Count; i++)
            d.Bottoms["pin" + (char)('a' + i)] = new[] { Round(points[i].X), LevelDescription.BottomHeight, Round(points[i].Z) };
        d.Footholds = points.Take(5).Select(p => new[] { Round(p.X), LevelDescription.BottomHeight + LevelDescription.PinTop, Round(p.Z) }).ToList();
        d.Board = Board(layout, points);
    }

    /// <summary>The board: the box round the bottoms, reaching the layout's margins beyond them, its top under the bottoms.</summary>
    public static LevelLayout.BoardLayout Board(Layout layout, List<(float X, float Z)> points)
    {
        float minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minZ = points.Min(p => p.Z), maxZ = points.Max(p => p.Z);
        float cx = (minX + maxX) / 2, cz = (minZ + maxZ) / 2;
        return new LevelLayout.BoardLayout
        {
            Position = new[] { Round(cx), -2.55f, Round(cz) },
            Size = new[] { Round(maxX - minX + 2 * layout.MarginX), 0.1f, Round(maxZ - minZ + 2 * layout.MarginZ) },
        };
    }

    /// <summary>Checks every layout at every bottom count a level can have (five to seven).</summary>
    public static void CheckAll()
    {
        foreach (var layout in All)
            for (int n = 5; n <= 7; n++) Check(layout.Name + " of " + n, layout.Bottoms(n));
    }

    /// <summary>Throws when two bottoms stand too close, or one behind the other in the move model's view.</summary>
    public static void Check(string name, List<(float X, float Z)> points)
    {
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
            {
                float dx = points[i].X - points[j].X, dz = points[i].Z - points[j].Z;
                if (MathF.Sqrt(dx * dx + dz * dz) < NearestBottoms) throw new InvalidDataException($"layout {name}: bottoms {i} and {j} stand too close");
                var a = RopeBraid.View(new System.Numerics.Vector3(points[i].X, 0, points[i].Z));
                var b = RopeBraid.View(new System.Numerics.Vector3(points[j].X, 0, points[j].Z));
                if (MathF.Abs(a.X - b.X) < NearestInView) throw new InvalidDataException($"layout {name}: bottoms {i} and {j} stand one behind the other in the view");
            }
    }

    /// <summary>n points on an ellipse round the middle, turned by <paramref name="turn"/> radians.</summary>
    private static List<(float, float)> Ring(int n, float rx, float rz, float turn) =>
        Enumerable.Range(0, n).Select(j =>
        {
            double a = Math.PI + 2 * Math.PI * j / n + Math.PI / n + turn;
            return (rx * (float)Math.Cos(a), rz * (float)Math.Sin(a));
        }).ToList();

    /// <summary>
    /// One bottom in the middle and the others round it, turned so that none stands behind another in the move model's
    /// view: seen from the view's side, the m directions and their mirror images lie evenly 180/m (m even) or 90/m
    /// (m odd) degrees apart when turned by half of that.
    /// </summary>
    private static List<(float, float)> Star(int n)
    {
        int m = n - 1;
        double turn = (RopeBraid.ViewDegrees + (m % 2 == 0 ? 90.0 : 45.0) / m) * Math.PI / 180;
        var points = new List<(float, float)> { (0, 0) };
        for (int j = 0; j < m; j++)
        {
            double a = 2 * Math.PI * j / m + turn;
            points.Add((1.05f * (float)Math.Cos(a), 1.05f * (float)Math.Sin(a)));
        }
        return points;
    }

    /// <summary>Points along a line, reordered so that the five in the middle come first (left to right), then the rest.</summary>
    private static List<(float X, float Z)> MiddleFirst(List<(float X, float Z)> line)
    {
        int skip = (line.Count - 5) / 2;
        var middle = line.Skip(skip).Take(5).ToList();
        return middle.Concat(line.Where(p => !middle.Contains(p))).ToList();
    }

    private static float Round(float f) => MathF.Round(f, 3);
}
