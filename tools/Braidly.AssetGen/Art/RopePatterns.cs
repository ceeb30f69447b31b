using System.Numerics;
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen.Art;

/// <summary>
/// The ten rope patterns, as marks on a square tile that wraps seamlessly in both directions. The textures are white
/// with grey marks so a rope material's colour tints them; x runs along the rope and y around it.
/// </summary>
public static class RopePatterns
{
    public const int Count = 10;
    public const int Tile = 128;
    const float Sqrt2 = 1.41421356f;

    public static readonly string[] Names =
        { "fibre", "stripes", "dots", "twist", "zigzag", "checks", "bands", "diamonds", "hearts", "stars" };

    /// <summary>How strongly the marks of pattern n darken the rope (0..1).</summary>
    public static float Strength(int n) => n switch { 1 => 0.22f, 4 => 0.4f, _ => 0.5f };

    /// <summary>Signed distance to the marks of pattern n (1..10) in tile pixels.</summary>
    public static Sdf Marks(int n) => n switch
    {
        1 => p => MathF.Abs(Wrap(p.X + p.Y * 2, 8) - 4) / 2.236f - 0.8f,
        2 => p => MathF.Abs(Wrap(p.X + p.Y, 64) - 32) / Sqrt2 - 11,
        3 => Shapes.Union(Shapes.Circle(16, 16, 10), Shapes.Circle(48, 48, 10)).Repeat(64, 64),
        4 => p => MathF.Abs(Wrap(p.X + p.Y * 2, 32) - 16) / 2.236f - 5.5f,
        5 => p =>
        {
            float tri = MathF.Abs(Wrap(p.X, 32) - 16) * 0.75f;
            return (MathF.Abs(Wrap(p.Y - tri, 32) - 16) - 5) * 0.8f;
        },
        6 => Shapes.Union(Shapes.RoundBox(16, 16, 12, 12, 4), Shapes.RoundBox(48, 48, 12, 12, 4)).Repeat(64, 64),
        7 => p => MathF.Min(MathF.Abs(Wrap(p.X, 32) - 8) - 3, MathF.Abs(Wrap(p.X, 32) - 18) - 2),
        8 => Shapes.Polygon(32, 12, 50, 32, 32, 52, 14, 32).Repeat(64, 64),
        9 => Shapes.Union(Shapes.Heart(new Vector2(16, 17), 10), Shapes.Heart(new Vector2(48, 49), 10)).Repeat(64, 64),
        10 => Shapes.Union(Shapes.Star(new Vector2(16, 17), 12, 5.5f, 5), Shapes.Star(new Vector2(48, 49), 12, 5.5f, 5)).Repeat(64, 64),
        _ => throw new ArgumentOutOfRangeException(nameof(n)),
    };

    static float Wrap(float v, float period) => v - MathF.Floor(v / period) * period;

    public static IEnumerable<ImageAsset> Textures()
    {
        for (int n = 1; n <= Count; n++)
        {
            var tex = new Canvas(Tile, Tile);
            tex.Shade(_ => Rgba.White);
            var marks = Marks(n);
            tex.Fill(marks, Rgba.Black.WithAlpha(Strength(n)));
            if (n == 4) tex.Fill(marks.Grow(5), Rgba.Black.WithAlpha(0.12f), 4);   // soft shade beside each strand groove
            yield return new ImageAsset($"Material/Tex/rope_pattern{n}.png", tex, $"rope pattern {n}: {Names[n - 1]}");
        }
    }
}
