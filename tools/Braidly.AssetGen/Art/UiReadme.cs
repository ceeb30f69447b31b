namespace Braidly.AssetGen.Art;

/// <summary>Builds UI/README.md: each interface picture with its size, 9-slice borders and use.</summary>
public static class UiReadme
{
    public static string Build(IEnumerable<ImageAsset> ui)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("# UI art");
        sb.AppendLine();
        sb.AppendLine("Made by `dotnet run --project tools/Braidly.AssetGen -- --out assets/Resources`; do not edit by hand.");
        sb.AppendLine("Borders are 9-slice insets in pixels (left, top, right, bottom) of the part that must not stretch; \"none\" means draw the picture as it is.");
        sb.AppendLine("White pictures (particle_dot, confetti, spark) are meant to be tinted.");
        sb.AppendLine();
        sb.AppendLine("| File | Size | 9-slice borders | Use |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var a in ui)
            sb.AppendLine($"| {Path.GetFileName(a.RelativePath)} | {a.Image.Width}x{a.Image.Height} | {a.Slice} | {a.Purpose} |");
        return sb.ToString();
    }
}
