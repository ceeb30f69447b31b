using System.Text.Json;
using System.Text.Json.Serialization;

namespace Braidly.Game;

/// <summary>
/// The verified shortest win of a level, stored beside its layout as "Levels/{level}.solution"
/// (assets/Resources/Levels/level5.solution.json):
/// <code>
/// { "format": "braidly-level-solution", "version": 1, "level": "level5",
///   "moves": [ { "pin": "pin1", "bottom": "pinc" } ], "settleSeconds": 1.0, "seconds": 3.4 }
/// </code>
/// "settleSeconds" is the wait after each move the search played with; "seconds" the level time from the start
/// tap until the last rope came free.
/// </summary>
public sealed class LevelSolution
{
    public const string FormatName = "braidly-level-solution";

    [JsonPropertyName("format")] public string Format { get; set; } = FormatName;
    [JsonPropertyName("version")] public int Version { get; set; } = 1;
    [JsonPropertyName("level")] public string Level { get; set; } = "";
    [JsonPropertyName("moves")] public List<LevelLayout.MoveLayout> Moves { get; set; } = new();
    [JsonPropertyName("settleSeconds")] public float SettleSeconds { get; set; } = LevelPlayer.DefaultSettleSeconds;
    [JsonPropertyName("seconds")] public float Seconds { get; set; }

    public static string ResourcePath(string level) => LevelLayout.ResourceFolder + level + ".solution";

    public List<LevelPlayer.Move> PlayerMoves() => Moves.Select(m => new LevelPlayer.Move(m.Pin, m.Bottom)).ToList();

    private static readonly JsonSerializerOptions options = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, options) + "\n";

    public static LevelSolution Parse(string json)
    {
        var s = JsonSerializer.Deserialize<LevelSolution>(json);
        if (s?.Format != FormatName) throw new InvalidDataException($"Unknown level solution format \"{s?.Format}\".");
        return s;
    }

    /// <summary>The stored solution of <paramref name="level"/>, or null.</summary>
    public static LevelSolution Shipped(string level)
    {
        var text = Engine.Resources.Load<Engine.TextAsset>(ResourcePath(level));
        return text == null ? null : Parse(text.Text);
    }
}
