/*
 * Holds the named colours that the drawing code shares and shades lighter or darker for gradients
 * and edges. Skins is picked from by position, as the app icon does with entries 0, 1 and 3, so
 * reordering it recolours those pictures. Some of its entries repeat the hex of Red, Green, Yellow
 * and Pink as separate values, so changing one side leaves the other as it was.
 */
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen.Art;

/// <summary>The interface's warm palette.</summary>
public static class Palette
{
    public static readonly Rgba Ink = Rgba.Hex("6b3d22");        // outlines and dark marks
    public static readonly Rgba Cream = Rgba.Hex("fff6e4");
    public static readonly Rgba Sand = Rgba.Hex("ffe2b0");
    public static readonly Rgba Orange = Rgba.Hex("ff9a3c");
    public static readonly Rgba Green = Rgba.Hex("5ccb4f");
    public static readonly Rgba Yellow = Rgba.Hex("ffc531");
    public static readonly Rgba Red = Rgba.Hex("f2544b");
    public static readonly Rgba Grey = Rgba.Hex("a7a4ad");
    /// <summary>
    /// Gradients on metal parts run from this at the top to DeepGold at the bottom.
    /// </summary>
    public static readonly Rgba Gold = Rgba.Hex("ffcf3a");
    public static readonly Rgba DeepGold = Rgba.Hex("e8920f");
    public static readonly Rgba Packet = Rgba.Hex("e8323a");
    public static readonly Rgba Sky = Rgba.Hex("68c7f2");
    public static readonly Rgba Pink = Rgba.Hex("ff7fa6");
    public static readonly Rgba Purple = Rgba.Hex("9b7bea");
    public static readonly Rgba Wood = Rgba.Hex("c17a3f");
    public static readonly Rgba Steel = Rgba.Hex("b9c3cf");

    /// <summary>Ten clearly different colours for the ten skins of each kind.</summary>
    public static readonly Rgba[] Skins =
    {
        Rgba.Hex("f2544b"), Rgba.Hex("3fa9f5"), Rgba.Hex("5ccb4f"), Rgba.Hex("ffc531"), Rgba.Hex("a070f0"),
        Rgba.Hex("ff8a3c"), Rgba.Hex("ff7fa6"), Rgba.Hex("2ec4b6"), Rgba.Hex("8d6e63"), Rgba.Hex("5c6bc0"),
    };
}
