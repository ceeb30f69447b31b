using System.Numerics;

namespace Braidly.AssetGen.Imaging;

/// <summary>
/// An RGBA image held premultiplied in floats. Shapes are filled from their signed distance: pixels well inside or
/// outside take one sample, pixels near an edge are supersampled on a 4x4 grid for smooth anti-aliased edges.
/// </summary>
public sealed class Canvas
{
    const int Grid = 4;
    public readonly int Width, Height;
    readonly float[] px;   // premultiplied r, g, b, a

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public void Fill(Sdf shape, Rgba color, float soft = 0) => Fill(shape, _ => color, soft);

    /// <summary>Paints the inside of <paramref name="shape"/> over what is there. A <paramref name="soft"/> edge (pixels) blurs it for shadows and glows.</summary>
    public void Fill(Sdf shape, Paint paint, float soft = 0) =>
        // Rows are independent and every pixel is computed the same way whatever the thread, so the result stays deterministic.
        Parallel.For(0, Height, y => FillRow(y, shape, paint, soft));

    void FillRow(int y, Sdf shape, Paint paint, float soft)
    {
        for (int x = 0; x < Width; x++)
        {
            var centre = new Vector2(x + 0.5f, y + 0.5f);
            float d = shape(centre);
            float cover;
            if (soft > 0)
                cover = SmoothStep(soft, -soft, d);
            else if (d <= -1.5f) cover = 1;
            else if (d >= 1.5f) cover = 0;
            else
            {
                cover = 0;
                for (int sy = 0; sy < Grid; sy++)
                for (int sx = 0; sx < Grid; sx++)
                {
                    var s = new Vector2(x + (sx + 0.5f) / Grid, y + (sy + 0.5f) / Grid);
                    cover += Math.Clamp(0.5f - shape(s) * Grid, 0, 1);
                }
                cover /= Grid * Grid;
            }
            if (cover <= 0) continue;
            Blend(x, y, paint(centre), cover);
        }
    }

    /// <summary>Sets every pixel from a function of its centre (used for the tileable textures and gradients).</summary>
    public void Shade(Func<Vector2, Rgba> color)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
            Blend(x, y, color(new Vector2(x + 0.5f, y + 0.5f)), 1);
    }

    void Blend(int x, int y, Rgba c, float cover)
    {
        float a = Math.Clamp(c.A * cover, 0, 1);
        int i = (y * Width + x) * 4;
        float keep = 1 - a;
        px[i] = c.R * a + px[i] * keep;
        px[i + 1] = c.G * a + px[i + 1] * keep;
        px[i + 2] = c.B * a + px[i + 2] * keep;
        px[i + 3] = a + px[i + 3] * keep;
    }

    /// <summary>Draws another canvas with its top-left corner at (x, y), scaled down by an integer factor (box filter).</summary>
    public void Draw(Canvas src, int x, int y, int shrink = 1)
    {
        for (int dy = 0; dy < src.Height / shrink; dy++)
        for (int dx = 0; dx < src.Width / shrink; dx++)
        {
            int tx = x + dx, ty = y + dy;
            if (tx < 0 || ty < 0 || tx >= Width || ty >= Height) continue;
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < shrink; sy++)
            for (int sx = 0; sx < shrink; sx++)
            {
                int i = ((dy * shrink + sy) * src.Width + dx * shrink + sx) * 4;
                r += src.px[i]; g += src.px[i + 1]; b += src.px[i + 2]; a += src.px[i + 3];
            }
            float n = shrink * shrink;
            int o = (ty * Width + tx) * 4;
            float keep = 1 - a / n;
            px[o] = r / n + px[o] * keep;
            px[o + 1] = g / n + px[o + 1] * keep;
            px[o + 2] = b / n + px[o + 2] * keep;
            px[o + 3] = a / n + px[o + 3] * keep;
        }
    }

    /// <summary>8-bit straight-alpha RGBA bytes, row by row from the top.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = px[i * 4 + 3];
            byte alpha = ToByte(a);
            bytes[i * 4 + 3] = alpha;
            if (alpha == 0) continue;
            for (int k = 0; k < 3; k++) bytes[i * 4 + k] = ToByte(px[i * 4 + k] / a);
        }
        return bytes;
    }

    public byte[] ToPng() => PngWriter.Encode(Width, Height, ToRgba8());

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
