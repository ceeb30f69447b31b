/*
 * Turns hex text into 0..1 float colours and blends them, with Shade built on Lerp towards white
 * or black at unchanged alpha.
 */
using System.Globalization;

namespace Braidly.AssetGen.Imaging;

/// <summary>A straight (not premultiplied) colour with components in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex)
    {
        hex = hex.TrimStart('#');
        // Takes two digits at offset i, so "#FF8000" gives 1, 0.502 and 0; fewer than six digits
        // throws.
        float C(int i) => int.Parse(hex.AsSpan(i, 2), NumberStyles.HexNumber) / 255f;
        return new Rgba(C(0), C(2), C(4), hex.Length >= 8 ? C(6) : 1f);
    }

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>Mixes towards white (amount &gt; 0) or black (amount &lt; 0).</summary>
    public Rgba Shade(float amount) => amount >= 0 ? Lerp(this, White with { A = A }, amount) : Lerp(this, Black with { A = A }, -amount);

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
