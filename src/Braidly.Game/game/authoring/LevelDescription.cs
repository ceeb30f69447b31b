using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Braidly.Game;

/// <summary>
/// How a level is made: its ropes, the footholds the path robot uses, the pin bottoms of the finished scene, the
/// braid scripts and the design values of its table row. All levels live in one file, the resource
/// "Levels/Source/levels" (assets/Resources/Levels/Source/levels.json):
/// <code>
/// {
///   "format": "braidly-level-descriptions",
///   "version": 1,
///   "levels": [
///     { "name": "level3", "ropes": 2, "paths": ["AaYc", "BbXa"], "budget": { "type": 1, "slack": 2 },
///       "row": { "ID": 103, "Reward": 50, "GiftProgress": 60, "BGC": "1F3B4D", "Acolor": "FFD54F", "Bcolor": "EF5350" } }
///   ]
/// }
/// </code>
/// "name" is "level{N}" or "special{L}": the scene name and the blueprint folder. Every part but "name", "ropes" and
/// "paths" may be left out; footholds, bottoms, board and anchors then take the defaults below. "bottoms" maps bottom
/// names to positions; "footholds" are the five robot footholds a to e; "board" the board's box
/// ({"position": [x, y, z], "size": [w, h, d]}, as in the layout); "layout" names the board layout the level is
/// played on ("ring" when left out); "anchors" the x offset of each rope on the bar. "row" holds the row's design
/// fields; the level maker adds the fields it knows itself.
/// </summary>
public sealed class LevelDescription
{
    public const string FormatName = "braidly-level-descriptions";
    public const string ResourcePath = "Levels/Source/levels";
    public const float BottomHeight = -2.5f;
    /// <summary>Height of a pin's head over its bottom: where the rope's end is held.</summary>
    public const float PinTop = 0.3f;
    public const float RingRadius = 0.95f;
    /// <summary>The ropes' spacing along the bar, when no anchors are given.</summary>
    public const float AnchorSpacing = 0.45f;

    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("ropes")] public int Ropes { get; set; } = 1;
    [JsonPropertyName("ropePrefab")] public string? RopePrefab { get; set; }
    [JsonPropertyName("footholds")] public List<float[]>? Footholds { get; set; }
    [JsonPropertyName("bottoms")] public Dictionary<string, float[]>? Bottoms { get; set; }
    [JsonPropertyName("board")] public LevelLayout.BoardLayout? Board { get; set; }
    [JsonPropertyName("layout")] public string? Layout { get; set; }
    [JsonPropertyName("anchors")] public float[]? Anchors { get; set; }
    [JsonPropertyName("ropeLength")] public float RopeLength { get; set; } = 5.0f;
    [JsonPropertyName("paths")] public List<string> Paths { get; set; } = new();
    [JsonPropertyName("fbdist")] public float FbDist { get; set; } = 1f;
    /// <summary>Seconds each robot step lets its pin travel to the target (0: the pin jumps there).</summary>
    [JsonPropertyName("travelSeconds")] public float TravelSeconds { get; set; }
    [JsonPropertyName("settleSeconds")] public float SettleSeconds { get; set; } = 3f;
    [JsonPropertyName("budget")] public BudgetDescription Budget { get; set; } = new();
    [JsonPropertyName("row")] public JsonObject Row { get; set; } = new();

    public sealed class BudgetDescription
    {
        /// <summary>1 = steps, 2 = seconds, 0 = no limit.</summary>
        [JsonPropertyName("type")] public int Type { get; set; }
        /// <summary>Steps (or seconds) granted beyond the verified solution.</summary>
        [JsonPropertyName("slack")] public int Slack { get; set; }
    }

    /// <summary>The level's name read as such (a description names a valid level once validated).</summary>
    [JsonIgnore] public LevelName LevelName => LevelName.Parse(Name);

    public bool IsSpecial => LevelName.IsSpecial;

    /// <summary>The number after "level" or "special".</summary>
    public int Number => LevelName.Number;

    /// <summary>The name of the board layout: as given, or "ring" (the bottoms on a ring round the board's middle).</summary>
    public string LayoutName => string.IsNullOrEmpty(Layout) ? "ring" : Layout;

    public string RopePrefabName => string.IsNullOrEmpty(RopePrefab) ? "rope" + Ropes : RopePrefab;

    /// <summary>Pin bottoms on a ring round the board's middle: five, or three more than the ropes.</summary>
    public int RingCount => Math.Max(5, Ropes + 3);

    private Vector3 RingPoint(int j)
    {
        double angle = Math.PI + 2 * Math.PI * j / RingCount + Math.PI / RingCount;
        return new Vector3(RingRadius * (float)Math.Cos(angle), BottomHeight, RingRadius * (float)Math.Sin(angle));
    }

    /// <summary>The footholds a to e, at the height of a pin's head: as given, or over the first five bottoms of the ring.</summary>
    public IReadOnlyList<Vector3> FootholdPositions() => Footholds is { Count: 5 }
        ? Footholds.Select(LevelLayout.ToVector).ToList()
        : Enumerable.Range(0, 5).Select(j => RingPoint(j) + new Vector3(0, PinTop, 0)).ToList();

    /// <summary>The pin bottoms of the finished scene: as given, or the ring, named "pina", "pinb" …</summary>
    public IReadOnlyList<(string Name, Vector3 Position)> BottomPositions()
    {
        if (Bottoms is { Count: > 0 }) return Bottoms.Select(b => (b.Key, LevelLayout.ToVector(b.Value))).ToList();
        return Enumerable.Range(0, RingCount).Select(j => ("pin" + (char)('a' + j), RingPoint(j))).ToList();
    }

    /// <summary>Where rope <paramref name="k"/> (1-based) hangs from the bar, relative to "hange1".</summary>
    public Vector3 AnchorOffset(int k)
    {
        if (Anchors != null && Anchors.Length >= Ropes) return new Vector3(Anchors[k - 1], 0, 0);
        return new Vector3((k - (Ropes + 1) / 2f) * AnchorSpacing, 0, 0);
    }

    public void Validate()
    {
        if (!LevelName.TryParse(Name, out _))
            throw new InvalidDataException($"\"{Name}\" is no level name (level{{N}} or special{{L}}).");
        if (Ropes is < 1 or > 4) throw new InvalidDataException($"{Name}: a level has 1 to 4 ropes, not {Ropes}.");
        if (Footholds != null && Footholds.Count != 5) throw new InvalidDataException($"{Name}: give all five footholds or none.");
        if (Board != null && (Board.Position is not { Length: 3 } || Board.Size is not { Length: 3 } || Board.Size.Any(v => !(v > 0))))
            throw new InvalidDataException($"{Name}: a board needs a position and a size of three positive numbers.");
        if (!(TravelSeconds >= 0) || !float.IsFinite(TravelSeconds)) throw new InvalidDataException($"{Name}: the travel time must be 0 or more.");
        if (!(RopeLength > 1) || !float.IsFinite(RopeLength)) throw new InvalidDataException($"{Name}: the rope length must be above 1.");
        foreach (var p in Paths ?? new())
            if (string.IsNullOrEmpty(p)) throw new InvalidDataException($"{Name}: an empty path.");
    }

    private static readonly JsonSerializerOptions options = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the descriptions file; throws <see cref="InvalidDataException"/> naming the first problem.</summary>
    public static List<LevelDescription> ParseAll(string json)
    {
        DescriptionFile? file;
        try { file = JsonSerializer.Deserialize<DescriptionFile>(json, options); }
        catch (JsonException e) { throw new InvalidDataException("The level descriptions are not valid JSON: " + e.Message, e); }
        if (file?.Format != FormatName) throw new InvalidDataException($"Unknown level description format \"{file?.Format}\".");
        if (file.Levels == null || file.Levels.Any(d => d is null)) throw new InvalidDataException("\"levels\" must be a list of level descriptions.");
        var names = new HashSet<string>();
        foreach (var d in file.Levels)
        {
            d.Validate();
            if (!names.Add(d.Name)) throw new InvalidDataException($"The level \"{d.Name}\" is described twice.");
        }
        return file.Levels;
    }

    /// <summary>The shipped description of <paramref name="name"/>, or null.</summary>
    public static LevelDescription? Shipped(string name)
    {
        var text = Engine.Resources.Load<Engine.TextAsset>(ResourcePath);
        return text == null ? null : ParseAll(text.Text).FirstOrDefault(d => d.Name == name);
    }

    private sealed class DescriptionFile
    {
        [JsonPropertyName("format")] public string? Format { get; set; }
        [JsonPropertyName("version")] public int Version { get; set; }
        [JsonPropertyName("levels")] public List<LevelDescription> Levels { get; set; } = new();
    }
}
