using System.Numerics;
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen.Art;

/// <summary>
/// The app's icon: three braided ropes hanging from a wooden bar to their pins on a rounded purple tile. Drawn once at
/// 1024 px and shrunk for each size; written as a PNG (the Linux desktop entry), an .ico (the Windows executable) and
/// an .icns (the macOS bundle).
/// </summary>
public static class AppIcon
{
    const int Full = 1024;
    public const string Folder = "Icon";

    /// <summary>Sizes in the Windows icon and the macOS icon set.</summary>
    public static readonly int[] IcoSizes = { 16, 32, 64, 128, 256 };
    public static readonly int[] IcnsSizes = { 16, 32, 64, 128, 256, 512 };

    public static ImageAsset Png(Canvas full) => new(Path.Combine(Folder, "braidly.png"), Shrink(full, 512), "the app icon");

    /// <summary>The .ico and .icns files: their paths under the resources folder and their bytes.</summary>
    public static IEnumerable<(string RelativePath, byte[] Bytes)> Containers(Canvas full)
    {
        List<(int, byte[])> Pictures(int[] sizes) => sizes.Select(s => (s, Shrink(full, s).ToPng())).ToList();
        yield return (Path.Combine(Folder, "braidly.ico"), IconFiles.Ico(Pictures(IcoSizes)));
        yield return (Path.Combine(Folder, "braidly.icns"), IconFiles.Icns(Pictures(IcnsSizes)));
    }

    public static Canvas Draw()
    {
        var c = new Canvas(Full, Full);
        var tile = Shapes.RoundBox(512, 512, 440, 440, 190);
        c.Fill(tile.Move(0, 14), new Rgba(0.12f, 0.05f, 0.25f, 0.45f), soft: 18);
        c.Fill(tile, Paints.Vertical(72, Rgba.Hex("8c6cf0"), 952, Rgba.Hex("4a3aa8")));
        c.Fill(Shapes.Circle(512, 380, 420).Intersect(tile), Rgba.White.WithAlpha(0.10f));

        Rgba[] colours = { Palette.Skins[0], Palette.Skins[1], Palette.Skins[3] };
        float[] tops = { 372, 512, 652 }, bottoms = { 652, 372, 512 };
        const float y0 = 250, y1 = 760;
        // Each rope weaves around the middle line; the braid's crossings alternate which rope lies on top, so the
        // ropes are drawn in pieces, lower pieces first.
        const int pieces = 6;
        for (int layer = 0; layer < 2; layer++)
        {
            var laid = new List<(Sdf Piece, Rgba Colour)>();
            for (int r = 0; r < 3; r++)
            for (int k = 0; k < pieces; k++)
                if ((k + r) % 2 == layer)
                    laid.Add((RopePiece(tops[r], bottoms[r], r, y0, y1, k / (float)pieces, (k + 1) / (float)pieces), colours[r]));
            foreach (var (piece, colour) in laid) c.Fill(piece.Grow(10), colour.Shade(-0.45f));
            foreach (var (piece, colour) in laid)
                c.Fill(piece, Paints.Linear(new Vector2(0, 0), colour.Shade(0.25f), new Vector2(60, 60), colour));
        }

        // The bar the ropes hang from and the pins they end in.
        c.Fill(Shapes.Capsule(250, y0 - 8, 774, y0 - 8, 40).Grow(10), Palette.Wood.Shade(-0.5f));
        c.Fill(Shapes.Capsule(250, y0 - 8, 774, y0 - 8, 40), Paints.Vertical(y0 - 48, Palette.Wood.Shade(0.3f), y0 + 32, Palette.Wood));
        for (int r = 0; r < 3; r++)
        {
            float x = bottoms[r];
            c.Fill(Shapes.RoundBox(x, y1 + 50, 22, 56, 12).Grow(8), Palette.Steel.Shade(-0.55f));
            c.Fill(Shapes.RoundBox(x, y1 + 50, 22, 56, 12), Palette.Steel);
            c.Fill(Shapes.Circle(x, y1, 52).Grow(8), colours[r].Shade(-0.45f));
            c.Fill(Shapes.Circle(x, y1, 52), Paints.Radial(new Vector2(x - 16, y1 - 18), 64, colours[r].Shade(0.45f), colours[r]));
        }
        return c;
    }

    /// <summary>The part of rope <paramref name="r"/> between the fractions a and b of its length, as a chain of capsules.</summary>
    static Sdf RopePiece(float top, float bottom, int r, float y0, float y1, float a, float b)
    {
        const int steps = 12;
        var links = new Sdf[steps];
        Vector2 At(float t)
        {
            float x = top + (bottom - top) * t + 95 * MathF.Sin(MathF.PI * 3 * t + r * MathF.Tau / 3) * MathF.Sin(MathF.PI * t);
            return new Vector2(x, y0 + (y1 - y0) * t);
        }
        for (int i = 0; i < steps; i++)
            links[i] = Shapes.Capsule(At(a + (b - a) * i / steps), At(a + (b - a) * (i + 1) / steps), 30);
        return Shapes.Union(links);
    }

    public static Canvas Shrink(Canvas full, int size)
    {
        var small = new Canvas(size, size);
        small.Draw(full, 0, 0, full.Width / size);
        return small;
    }
}
