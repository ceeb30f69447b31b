using System.Text.Json;
using System.Text.Json.Serialization;

namespace Braidly.Game;

/// <summary>
/// The verified shortest win of a level, the one place a level's winning moves are kept (the layout holds none),
/// stored beside its layout as "Levels/{level}.solution" (assets/Resources/Levels/level5.solution.json):
/// <code>
/// { "format": "braidly-level-solution", "version": 1, "level": "level5",
///   "moves": [ { "pin": "pin1", "bottom": "pinc" } ], "settleSeconds": 1.0, "seconds": 3.4 }
/// </code>
/// "settleSeconds" is the pause before each move the search played with (at 60 frames a second); "seconds" the
/// level time from the start tap until the last rope came free; "narrowestFreedGap", when given, the narrowest gap
/// between a freed rope and the others at its release over every pace the verifier played it at.
/// </summary>
public sealed class LevelSolution
{
    public const string FormatName = "braidly-level-solution";

    [JsonPropertyName("format")] public string Format { get; set; } = FormatName;
    [JsonPropertyName("version")] public int Version { get; set; } = 1;
    [JsonPropertyName("level")] public string Level { get; set; } = "";
    [JsonPropertyName("moves")] public List<PinMove> Moves { get; set; } = new();
    [JsonPropertyName("settleSeconds")] public float SettleSeconds { get; set; } = LevelPlayer.DefaultSettleSeconds;
    [JsonPropertyName("seconds")] public float Seconds { get; set; }
    [JsonPropertyName("narrowestFreedGap")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public float? NarrowestFreedGap { get; set; }

    /// <summary>The pace the solution was found at.</summary>
    public PlayPace Pace() => PlayPace.Parse("60:" + SettleSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string ResourcePath(string level) => LevelLayout.ResourceFolder + level + ".solution";

    private static readonly JsonSerializerOptions options = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, options) + "\n";

    /// <summary>Reads a solution file; throws <see cref="InvalidDataException"/> naming the first problem.</summary>
    public static LevelSolution Parse(string json)
    {
        LevelSolution? s;
        try { s = JsonSerializer.Deserialize<LevelSolution>(json); }
        catch (JsonException e) { throw new InvalidDataException("The level solution is not valid JSON: " + e.Message, e); }
        if (s?.Format != FormatName) throw new InvalidDataException($"Unknown level solution format \"{s?.Format}\".");
        if (s.Moves == null || s.Moves.Any(m => string.IsNullOrEmpty(m?.Pin) || string.IsNullOrEmpty(m.Bottom)))
            throw new InvalidDataException($"{s.Level}: every move of a solution needs a pin and a bottom.");
        return s;
    }

    /// <summary>The stored solution of <paramref name="level"/>, or null.</summary>
    public static LevelSolution? Shipped(string level)
    {
        var text = Engine.Resources.Load<Engine.TextAsset>(ResourcePath(level));
        return text == null ? null : Parse(text.Text);
    }
}
