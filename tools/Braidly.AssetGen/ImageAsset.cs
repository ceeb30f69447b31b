using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen;

/// <summary>One generated picture: where it goes under the resources folder, its pixels and, for UI art, its 9-slice borders and purpose.</summary>
public sealed record ImageAsset(string RelativePath, Canvas Image, string Purpose = "", Borders Slice = default);

/// <summary>9-slice borders in pixels (left, top, right, bottom); all zero means the image is not meant to be sliced.</summary>
public readonly record struct Borders(int Left, int Top, int Right, int Bottom)
{
    public static Borders All(int b) => new(b, b, b, b);
    public bool IsNone => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
    public override string ToString() => IsNone ? "none" : $"L{Left} T{Top} R{Right} B{Bottom}";
}
