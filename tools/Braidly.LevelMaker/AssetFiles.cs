using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>The asset folders the tool reads and writes, and atomic writes into them.</summary>
public sealed class AssetFiles
{
    public AssetFiles(string assetsRoot)
    {
        Root = Path.GetFullPath(assetsRoot);
        if (!Directory.Exists(Path.Combine(Root, "Resources")) || !Directory.Exists(Path.Combine(Root, "StreamingAssets")))
            throw new DirectoryNotFoundException($"{Root} holds no Resources and StreamingAssets folders");
    }

    public string Root { get; }
    public string Resources => Path.Combine(Root, "Resources");
    public string Streaming => Path.Combine(Root, "StreamingAssets");
    public string DescriptionsFile => Path.Combine(Resources, LevelDescription.ResourcePath + ".json");

    public string LayoutFile(string level) => Path.Combine(Resources, LevelLayout.ResourceFolder + level + ".json");

    public string SolutionFile(string level) => Path.Combine(Resources, LevelSolution.ResourcePath(level) + ".json");

    public List<LevelDescription> Descriptions() => LevelDescription.ParseAll(File.ReadAllText(DescriptionsFile));

    /// <summary>The level table the game reads the rows of normal levels from ("Stage.json"), or of challenges ("StageSpecial.json").</summary>
    public string TableFile(bool special) => Path.Combine(Streaming, special ? "StageSpecial.json" : "Stage.json");

    /// <summary>The level's row of its table, as written; null when the table has none.</summary>
    public string? TableRow(string level)
    {
        var name = LevelName.Parse(level);
        string table = TableFile(name.IsSpecial);
        if (!File.Exists(table)) return null;
        var rows = JsonNode.Parse(File.ReadAllText(table))?["data"]?.AsArray();
        return rows?.FirstOrDefault(r => (int?)r?["Level"] == name.Number)?.ToJsonString();
    }

    public LevelSolution? ReadSolution(string level) =>
        File.Exists(SolutionFile(level)) ? LevelSolution.Parse(File.ReadAllText(SolutionFile(level))) : null;

    /// <summary>
    /// Sets how the path robot plays <paramref name="level"/>'s braid in the descriptions file: its pins' travel time
    /// per step and the depth of its X and Y steps. The rest of the file stays as it is written.
    /// </summary>
    public void SetBraidPlay(string level, float travelSeconds, float fbDist)
    {
        var root = JsonNode.Parse(File.ReadAllText(DescriptionsFile), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!;
        var entry = root["levels"]!.AsArray().Single(l => (string?)l!["name"] == level)!.AsObject();
        entry["travelSeconds"] = travelSeconds;
        entry["fbdist"] = fbDist;
        WriteText(DescriptionsFile, root.ToJsonString(DescriptionsFormat) + "\n");
    }

    public static readonly JsonSerializerOptions DescriptionsFormat = new()
    {
        WriteIndented = true,
        IndentSize = 1,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes through a temporary file, so that a crash never leaves half a file; unchanged files are left alone.</summary>
    public void WriteText(string file, string text)
    {
        if (File.Exists(file) && File.ReadAllText(file) == text) return;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        string temporary = file + ".tmp";
        File.WriteAllText(temporary, text, new UTF8Encoding(false));
        File.Move(temporary, file, overwrite: true);
    }
}
