/*
 * Generates the sounds, icons and interface art under one output folder and returns a report of
 * the written files along with the pictures. Generate gathers the pictures in one list so that a
 * single loop encodes and writes them, while the icon canvas and the UI list are also kept apart
 * because the icon containers and the README are built from them afterwards. Describe reads each
 * length back from disk, so it has to run after its file is written.
 */
using Braidly.AssetGen.Art;
using Braidly.AssetGen.Audio;
using Braidly.AssetGen.Imaging;

namespace Braidly.AssetGen;

/// <summary>Writes every generated asset under the resources folder and reports each file with its size.</summary>
public static class AssetRun
{
    /// <summary>
    /// A null only runs all three groups. A string other than "sounds", "icons" or "ui" matches no
    /// group, so nothing is written and both lists come back empty.
    /// </summary>
    public static (List<string> Report, List<ImageAsset> Images) Generate(string outDir, string? only = null)
    {
        var report = new List<string>();
        var images = new List<ImageAsset>();
        if (only is null or "sounds")
        {
            SoundBank.Write(outDir);
            foreach (var (name, _) in SoundBank.Sounds)
                report.Add(Describe(outDir, Path.Combine("AudioClip", name + ".wav")));
        }
        if (only is null or "icons")
        {
            images.AddRange(SkinIcons.All());
            images.AddRange(RopePatterns.Textures());
        }
        var ui = new List<ImageAsset>();
        Canvas? icon = null;
        if (only is null or "ui")
        {
            ui.AddRange(UiArt.All());
            images.AddRange(ui);
            icon = AppIcon.Draw();
            images.Add(AppIcon.Png(icon));
        }
        foreach (var image in images)
        {
            OutputFile.Write(Path.Combine(outDir, image.RelativePath), image.Image.ToPng());
            report.Add(Describe(outDir, image.RelativePath) + $" {image.Image.Width}x{image.Image.Height}");
        }
        if (icon != null)
        {
            foreach (var (path, bytes) in AppIcon.Containers(icon))
            {
                OutputFile.Write(Path.Combine(outDir, path), bytes);
                report.Add(Describe(outDir, path));
            }
        }
        if (ui.Count > 0)
        {
            string readme = Path.Combine("UI", "README.md");
            OutputFile.Write(Path.Combine(outDir, readme), UiReadme.Build(ui));
            report.Add(Describe(outDir, readme));
        }
        return (report, images);
    }

    static string Describe(string outDir, string relative) =>
        $"{relative.Replace('\\', '/')} {new FileInfo(Path.Combine(outDir, relative)).Length} bytes";
}
