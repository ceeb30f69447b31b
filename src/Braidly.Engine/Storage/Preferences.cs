/*
 * Holds a JSON object of named values for the current engine instance and mirrors it to a file.
 * Getters and setters reach the object through Values, which loads it on first use. Setters and
 * deletions change it in memory and call MarkDirty, which hooks a single flush to the end of the
 * frame; that flush calls Save, which writes the whole object.
 */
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
    /// <summary>One engine's values, as loaded from its file.</summary>
    internal sealed class Store
    {
        public JsonObject? Values;
        public string? LoadedFrom;
        public bool Dirty;
        public Action? Flush;
    }

    private static Store S => EngineInstance.Current.Prefs;

    private static string FilePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    private static JsonObject Values
    {
        get
        {
            var s = S;
            var path = FilePath;
            // The loaded object is kept only while the path stays the same; a new data folder
            // leads to a fresh load.
            if (s.Values != null && s.LoadedFrom == path) return s.Values;
            s.LoadedFrom = path;
            // Set before reading, so a missing file, a parse error or a root that is not an object
            // leaves an empty store, and later calls do not read again.
            s.Values = new JsonObject();
            try
            {
                if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject o) s.Values = o;
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                Log.Warning($"preferences unreadable, starting empty: {e.Message}");
            }
            return s.Values;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// A number that does not read as an int is read as a double and cut toward zero, so a stored
    /// 2.9 gives 2.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Values[key] is JsonValue v && v.TryGetValue(out int i) ? i
        : Values[key] is JsonValue d && d.TryGetValue(out double x) ? (int)x : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values[key] is JsonValue v && v.TryGetValue(out double d) ? (float)d : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    /// <summary>
    /// Widened because GetFloat asks for a double, and a node created from a float would not hand
    /// one out until reloaded.
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    private static void Set(string key, JsonNode node)
    {
        Values[key] = node;
        MarkDirty();
    }

    public static void DeleteKey(string key)
    {
        // Removing an absent key causes no write.
        if (Values.Remove(key)) MarkDirty();
    }

    public static void DeleteAll()
    {
        Values.Clear();
        MarkDirty();
    }

    private static void MarkDirty()
    {
        var s = S;
        if (s.Dirty) return;
        s.Dirty = true;
        if (!Engine.IsMainThread) return;
        // The delegate is kept so that the same instance can be unhooked when it runs. If Save was
        // called earlier in the frame, it finds Dirty cleared and writes nothing.
        s.Flush ??= () =>
        {
            Engine.FrameEnded -= s.Flush;
            if (s.Dirty) Save();
        };
        Engine.FrameEnded += s.Flush;
    }

    public static void Save()
    {
        var s = S;
        if (s.Values == null) return;
        // Cleared before the write, so a write that fails is logged and not tried again until
        // another change or call to Save.
        s.Dirty = false;
        try { AtomicFile.WriteAllText(FilePath, s.Values.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (IOException e) { Log.Error($"preferences not saved: {e.Message}"); }
    }
}
