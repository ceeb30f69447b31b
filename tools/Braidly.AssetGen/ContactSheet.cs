/*
 * Tiles the pictures ten to a row over a checkerboard that shows through their transparent parts,
 * and writes the sheet as one PNG.
 */
using System.Numerics;
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen;

/// <summary>One overview picture of the generated images on a checkerboard, for looking the art over.</summary>
public static class ContactSheet
{
    const int Cell = 136, Columns = 10;

    public static void Write(IReadOnlyList<ImageAsset> images, string path)
    {
        // Rounds up, so 21 pictures take (21 + 9) / 10 = 3 rows. An empty list still gets one row,
        // since the PNG encoder rejects a height of zero.
        int rows = Math.Max(1, (images.Count + Columns - 1) / Columns);
        var sheet = new Canvas(Columns * Cell, rows * Cell);
        sheet.Shade(p => ((int)(p.X / 8) + (int)(p.Y / 8)) % 2 == 0 ? Rgba.Hex("d8d8d8") : Rgba.Hex("bcbcbc"));
        for (int i = 0; i < images.Count; i++)
        {
            var img = images[i].Image;
            // Smallest whole factor that fits the longer side into 128 pixels: 512 gives 4, 130
            // gives 2, and smaller pictures stay at 1.
            int shrink = Math.Max(1, (int)MathF.Ceiling(Math.Max(img.Width, img.Height) / (float)(Cell - 8)));
            int x = i % Columns * Cell + (Cell - img.Width / shrink) / 2;
            int y = i / Columns * Cell + (Cell - img.Height / shrink) / 2;
            sheet.Draw(img, x, y, shrink);
        }
        OutputFile.Write(path, sheet.ToPng());
    }
}
