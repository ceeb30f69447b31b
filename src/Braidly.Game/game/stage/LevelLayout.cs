using System.Text.Json;
using System.Text.Json.Serialization;

namespace Braidly.Game;

/// <summary>
/// The layout of a level scene, read from the resource "Levels/{scene}" (assets/Resources/Levels/{scene}.json) and
/// written by the level tools. Positions are [x, y, z] in the stage's space (the stage sits at the origin); angles are
/// Euler degrees. Example:
/// <code>
/// {
///   "format": "braidly-level-layout",
///   "version": 1,
///   "camera": { "euler": [23, 0, 0] },
///   "anchor": [0, 2.3, 0],
///   "barHalfWidth": 1.1,
///   "background": { "position": [0, -1.5, 30], "size": [16, 24] },
///   "board": { "position": [0, -2.55, 0], "size": [3.2, 0.1, 2.6] },
///   "bottoms": [ { "name": "pina", "position": [0.9, -2.5, 0] } ],
///   "tuning": { "crossRopeDist": 0.203 }
/// }
/// </code>
/// "anchor" places "hange1" (the first particle of every rope hangs from it at its blueprint offset). "bottoms" are the
/// pin bottoms under "btm", in that order; names must not have a digit at index 3 ("pina" .. "pinz"). "tuning" may
/// override the stage's float tuning fields (upInv, crossRopeDist, fourCrossRopeDist, spinSpeed, upSpeed,
/// INV_CHECK_TIME, CHECK_NUM). Every part but "bottoms" may be left out. A level's winning moves are kept in its
/// solution file (<see cref="LevelSolution"/>); a "solution" member older layouts carry is not read.
/// </summary>
public sealed class LevelLayout
{
    public const string FormatName = "braidly-level-layout";
    public const int Version = 1;
    public const string ResourceFolder = "Levels/";

    [JsonPropertyName("format")] public string Format { get; set; } = FormatName;
    [JsonPropertyName("version")] public int FileVersion { get; set; } = Version;
    [JsonPropertyName("camera")] public CameraLayout Camera { get; set; } = new();
    [JsonPropertyName("anchor")] public float[] Anchor { get; set; } = { 0, 2.3f, 0 };
    [JsonPropertyName("barHalfWidth")] public float BarHalfWidth { get; set; } = 1.1f;
    [JsonPropertyName("background")] public BackgroundLayout Background { get; set; } = new();
    [JsonPropertyName("board")] public BoardLayout Board { get; set; } = new();
    [JsonPropertyName("bottoms")] public List<BottomLayout> Bottoms { get; set; } = new();
    [JsonPropertyName("tuning")] public Dictionary<string, float> Tuning { get; set; } = new();

    public sealed class CameraLayout
    {
        // The camera's downward look; its place follows from the bar and the board (LevelScene.Frame).
        [JsonPropertyName("euler")] public float[] Euler { get; set; } = { 23, 0, 0 };
    }

    public sealed class BackgroundLayout
    {
        // Far behind the board, beyond the victory effect's place (z 24.2 under the stage), so the burst shows in front of it.
        [JsonPropertyName("position")] public float[] Position { get; set; } = { 0, -1.5f, 30 };
        [JsonPropertyName("size")] public float[] Size { get; set; } = { 16, 24 };
    }

    public sealed class BoardLayout
    {
        [JsonPropertyName("position")] public float[] Position { get; set; } = { 0, -2.55f, 0 };
        [JsonPropertyName("size")] public float[] Size { get; set; } = { 3.2f, 0.1f, 2.6f };
    }

    public sealed class BottomLayout
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        [JsonPropertyName("position")] public float[] Position { get; set; } = { 0, 0, 0 };
    }

    private static readonly JsonSerializerOptions options = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static LevelLayout Parse(string json)
    {
        LevelLayout? layout;
        try { layout = JsonSerializer.Deserialize<LevelLayout>(json, options); }
        catch (JsonException e) { throw new InvalidDataException("The level layout is not valid JSON: " + e.Message, e); }
        if (layout == null) throw new InvalidDataException("The level layout is empty.");
        layout.Validate();
        return layout;
    }

    public string ToJson()
    {
        Validate();
        return JsonSerializer.Serialize(this, options) + "\n";
    }

    /// <summary>Throws <see cref="InvalidDataException"/> naming the first problem.</summary>
    public void Validate()
    {
        if (Format != FormatName) throw new InvalidDataException($"Unknown level layout format \"{Format}\".");
        if (FileVersion > Version) throw new InvalidDataException($"Unsupported level layout version {FileVersion}.");
        CheckVector(Anchor, "anchor");
        CheckVector(Camera?.Euler, "camera.euler");
        if (Bottoms == null || Bottoms.Count == 0) throw new InvalidDataException("A level needs pin bottoms.");
        var names = new HashSet<string>();
        foreach (var b in Bottoms)
        {
            if (string.IsNullOrEmpty(b?.Name) || (b.Name.Length > 3 && char.IsAsciiDigit(b.Name[3])))
                throw new InvalidDataException($"\"{b?.Name}\" cannot name a pin bottom (a digit at index 3 names a pin).");
            if (!names.Add(b.Name)) throw new InvalidDataException($"The pin bottom \"{b.Name}\" appears twice.");
            CheckVector(b.Position, "bottom " + b.Name);
        }
    }

    private static void CheckVector(float[]? v, string what)
    {
        if (v == null || v.Length != 3 || v.Any(f => !float.IsFinite(f)))
            throw new InvalidDataException($"\"{what}\" must be three finite numbers.");
    }

    public static System.Numerics.Vector3 ToVector(float[] v) => new(v[0], v[1], v[2]);
    public static float[] FromVector(System.Numerics.Vector3 v) => new[] { v.X, v.Y, v.Z };
}
