using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Braidly.Engine;

namespace Braidly.Rope.Blueprints;

/// <summary>
/// Reads and writes rope blueprints as JSON and loads them by resource path ("Blueprint/demo/rope2" is the file
/// Blueprint/demo/rope2.json under the resources folder). The file looks like:
/// <code>
/// {
///   "format": "braidly-rope-blueprint",
///   "version": 1,
///   "particleRadius": 0.08,
///   "particleMass": 0.05,
///   "restLength": 0.1,
///   "positions": [
///     [0.25, 0, 0],
///     [0.25, -0.1, 0]
///   ],
///   "active": [true, true],
///   "groups": [
///     { "name": "start", "particles": [0] },
///     { "name": "end", "particles": [1] }
///   ]
/// }
/// </code>
/// "active" may be left out (every particle active) and "restLength" may be 0 or left out (mean spacing).
/// Positions are in the rope actor's local space. The first group is the anchored end, the last the pin end.
/// </summary>
public static class RopeBlueprintFile
{
    public const string FormatName = "braidly-rope-blueprint";
    public const int Version = 1;

    /// <summary>
    /// Loads the blueprint registered under <paramref name="resourcePath"/>, or parses the JSON file found there.
    /// Returns null when there is neither. The result is shared: take <see cref="RopeBlueprint.Clone"/> before changing it.
    /// </summary>
    public static RopeBlueprint? Load(string resourcePath)
    {
        RopeBlueprint? registered = Resources.Load<RopeBlueprint>(resourcePath);
        if (registered != null) return registered;
        TextAsset? text = Resources.Load<TextAsset>(resourcePath);
        if (text == null) return null;
        try
        {
            return Parse(text.Text);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Rope blueprint \"{resourcePath}\": {e.Message}", e);
        }
    }

    public static RopeBlueprint Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json ?? "");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The file is not valid JSON: " + e.Message, e);
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("The blueprint must be a JSON object.");
            string? format = OptionalString(root, "format");
            if (format != null && format != FormatName) throw new InvalidDataException($"Unknown format \"{format}\".");
            if (root.TryGetProperty("version", out JsonElement version) && (!version.TryGetInt32(out int v) || v > Version))
                throw new InvalidDataException($"Unsupported blueprint version {version}.");

            var blueprint = new RopeBlueprint
            {
                ParticleRadius = RequiredFloat(root, "particleRadius"),
                ParticleMass = RequiredFloat(root, "particleMass"),
                RestLength = root.TryGetProperty("restLength", out _) ? RequiredFloat(root, "restLength") : 0,
            };
            foreach (JsonElement p in Array(root, "positions", required: true))
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3)
                    throw new InvalidDataException("Every position must be an array of three numbers.");
                blueprint.Positions.Add(new Vector3(Number(p[0]), Number(p[1]), Number(p[2])));
            }
            foreach (JsonElement a in Array(root, "active", required: false))
            {
                if (a.ValueKind != JsonValueKind.True && a.ValueKind != JsonValueKind.False)
                    throw new InvalidDataException("Active flags must be true or false.");
                blueprint.Active.Add(a.GetBoolean());
            }
            foreach (JsonElement g in Array(root, "groups", required: false))
            {
                if (g.ValueKind != JsonValueKind.Object) throw new InvalidDataException("Every group must be an object.");
                var indices = new List<int>();
                foreach (JsonElement i in Array(g, "particles", required: true))
                {
                    if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int index))
                        throw new InvalidDataException("Group particles must be whole numbers.");
                    indices.Add(index);
                }
                blueprint.Groups.Add(new ParticleGroup(OptionalString(g, "name") ?? "", indices));
            }
            blueprint.Validate();
            return blueprint;
        }
    }

    public static string ToJson(RopeBlueprint blueprint)
    {
        blueprint.Validate();
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"format\": \"").Append(FormatName).Append("\",\n");
        sb.Append("  \"version\": ").Append(Version).Append(",\n");
        sb.Append("  \"particleRadius\": ").Append(Format(blueprint.ParticleRadius)).Append(",\n");
        sb.Append("  \"particleMass\": ").Append(Format(blueprint.ParticleMass)).Append(",\n");
        sb.Append("  \"restLength\": ").Append(Format(blueprint.RestLength)).Append(",\n");
        sb.Append("  \"positions\": [\n");
        for (int i = 0; i < blueprint.Positions.Count; i++)
        {
            Vector3 p = blueprint.Positions[i];
            sb.Append("    [").Append(Format(p.X)).Append(", ").Append(Format(p.Y)).Append(", ").Append(Format(p.Z)).Append(']');
            sb.Append(i + 1 < blueprint.Positions.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n");
        if (blueprint.Active.Count > 0)
            sb.Append("  \"active\": [").Append(string.Join(", ", blueprint.Active.Select(a => a ? "true" : "false"))).Append("],\n");
        sb.Append("  \"groups\": [\n");
        for (int g = 0; g < blueprint.Groups.Count; g++)
        {
            ParticleGroup group = blueprint.Groups[g];
            sb.Append("    { \"name\": ").Append(JsonSerializer.Serialize(group.Name)).Append(", \"particles\": [");
            sb.Append(string.Join(", ", group.ParticleIndices)).Append("] }");
            sb.Append(g + 1 < blueprint.Groups.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Writes the blueprint to <paramref name="filePath"/> through a temporary file, so a crash never leaves half a file.</summary>
    public static void Save(RopeBlueprint blueprint, string filePath)
    {
        string json = ToJson(blueprint);
        // A full path always has a folder above the file.
        string folder = Path.GetDirectoryName(Path.GetFullPath(filePath))!;
        Directory.CreateDirectory(folder);
        string temporary = filePath + ".tmp";
        File.WriteAllText(temporary, json, new UTF8Encoding(false));
        File.Move(temporary, filePath, overwrite: true);
    }

    /// <summary>File that <see cref="Load"/> reads for <paramref name="resourcePath"/> under the resources folder <paramref name="resourcesRoot"/>.</summary>
    public static string FileFor(string resourcesRoot, string resourcePath) =>
        Path.Combine(resourcesRoot, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".json");

    private static string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static IEnumerable<JsonElement> Array(JsonElement parent, string name, bool required)
    {
        if (!parent.TryGetProperty(name, out JsonElement array))
        {
            if (required) throw new InvalidDataException($"\"{name}\" is missing.");
            return System.Array.Empty<JsonElement>();
        }
        if (array.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"\"{name}\" must be an array.");
        return array.EnumerateArray().ToList();
    }

    private static float RequiredFloat(JsonElement parent, string name)
    {
        if (!parent.TryGetProperty(name, out JsonElement value)) throw new InvalidDataException($"\"{name}\" is missing.");
        return Number(value);
    }

    private static float Number(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new InvalidDataException($"{value} is not a finite number.");
        return f;
    }

    private static string? OptionalString(
JsonElement parent, string name) =>
        parent.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
