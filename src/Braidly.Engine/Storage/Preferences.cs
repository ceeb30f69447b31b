using System.Text.Json;
using System.Text.Json.Nodes;

namespace Braidly.Engine;

/// <summary>
/// Small values kept between runs, in "prefs.json" in the user data folder. Changes are written at the end of the
/// frame they were made in (atomically), or at once by <see cref="Save"/>.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";
    private static JsonObject values;
    private static string loadedFrom;
    private static bool dirty;

    internal static void Reset()
    {
        values = null;
        loadedFrom = null;
        dirty = false;
    }

    private static string FilePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    private static JsonObject Values
    {
        get
        {
            if (values != null && loadedFrom == FilePath) return values;
            loadedFrom = FilePath;
            values = new JsonObject();
            try
            {
                if (File.Exists(loadedFrom) && JsonNode.Parse(File.ReadAllText(loadedFrom)) is JsonObject o) values = o;
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                Log.Warning($"preferences unreadable, starting empty: {e.Message}");
            }
            return values;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values[key] is JsonValue v && v.TryGetValue(out int i) ? i
        : Values[key] is JsonValue d && d.TryGetValue(out double x) ? (int)x : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values[key] is JsonValue v && v.TryGetValue(out double d) ? (float)d : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values[key] is JsonValue v && v.TryGetValue(out string s) ? s : defaultValue;

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    private static void Set(string key, JsonNode node)
    {
        Values[key] = node;
        MarkDirty();
    }

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) MarkDirty();
    }

    public static void DeleteAll()
    {
        Values.Clear();
        MarkDirty();
    }

    private static void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        if (!Engine.IsMainThread) return;
        Engine.FrameEnded += FlushOnce;
    }

    private static void FlushOnce()
    {
        Engine.FrameEnded -= FlushOnce;
        if (dirty) Save();
    }

    public static void Save()
    {
        if (values == null) return;
        dirty = false;
        try { AtomicFile.WriteAllText(FilePath, values.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (IOException e) { Log.Error($"preferences not saved: {e.Message}"); }
    }
}
