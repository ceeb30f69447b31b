using System.Globalization;
using System.Text.Json;

namespace Braidly.Engine.Localization;

/// <summary>
/// The localisation table "Localization": one JSON object of key → text per language, stored at
/// "Localization/&lt;Language&gt;.json" under the resources folder. Lookups of a missing key give the key itself
/// (logged once per key and language).
/// </summary>
public static class Localizer
{
    public const string TableName = "Localization";
    public const string DefaultLanguage = "English";

    /// <summary>One engine's loaded tables, language and listeners.</summary>
    internal sealed class Tables
    {
        public readonly Dictionary<string, Dictionary<string, string>> ByLanguage = new();
        public readonly HashSet<string> ReportedMissing = new();
        public string Language = DefaultLanguage;
        public Action? LanguageChanged;
    }

    private static Tables S => EngineInstance.Current.Texts;

    /// <summary>Raised after the language changed; screens set their texts again.</summary>
    public static event Action LanguageChanged
    {
        add => S.LanguageChanged += value;
        remove => S.LanguageChanged -= value;
    }

    /// <summary>How many listeners <see cref="LanguageChanged"/> has now.</summary>
    public static int LanguageListenerCount => S.LanguageChanged?.GetInvocationList().Length ?? 0;

    public static string Language => S.Language;

    /// <summary>Languages that have a table file (or were added in code).</summary>
    public static IReadOnlyList<string> Languages
    {
        get
        {
            var names = new SortedSet<string>(S.ByLanguage.Where(t => t.Value.Count > 0).Select(t => t.Key));
            var dir = Path.Combine(Resources.Root ?? AppPaths.ResourcesPath, TableName);
            if (Directory.Exists(dir))
                foreach (var f in Directory.GetFiles(dir, "*.json")) names.Add(Path.GetFileNameWithoutExtension(f));
            return names.ToList();
        }
    }

    /// <summary>Adds or replaces texts of a language (tools and tests).</summary>
    public static void AddTexts(string lang, IReadOnlyDictionary<string, string> texts)
    {
        var table = Table(lang);
        foreach (var kv in texts) table[kv.Key] = kv.Value;
    }

    /// <summary>Switches the language and tells the listeners; false when the language has no table.</summary>
    public static bool SetLanguage(string lang)
    {
        if (string.IsNullOrEmpty(lang) || (Table(lang).Count == 0 && !Languages.Contains(lang)))
        {
            Log.Warning($"language '{lang}' has no localisation table");
            return false;
        }
        bool changed = lang != S.Language;
        S.Language = lang;
        if (changed) RaiseChanged();
        return true;
    }

    private static void RaiseChanged()
    {
        var handlers = S.LanguageChanged;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e, "language change listener"); }
        }
    }

    public static bool Has(string key) => key != null && Table(S.Language).ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in the present language, or the key itself when it has none.</summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return key ?? "";
        if (Table(S.Language).TryGetValue(key, out var text)) return text;
        lock (S.ReportedMissing)
            if (S.ReportedMissing.Add(S.Language + "\n" + key)) Log.Warning($"localisation key '{key}' has no text in {S.Language}");
        return key;
    }

    /// <summary>The text of <paramref name="key"/> with {0}, {1} … filled from <paramref name="args"/>.</summary>
    public static string Format(string key, params object[] args)
    {
        var text = Get(key);
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            Log.Warning($"localisation text of '{key}' is not a valid format: {text}");
            return text;
        }
    }

    private static Dictionary<string, string> Table(string lang)
    {
        if (S.ByLanguage.TryGetValue(lang, out var t)) return t;
        t = Load(lang);
        S.ByLanguage[lang] = t;
        return t;
    }

    private static Dictionary<string, string> Load(string lang)
    {
        var result = new Dictionary<string, string>();
        if (lang.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || lang.Contains("..")) return result;
        var asset = Resources.Load<TextAsset>($"{TableName}/{lang}");
        if (asset == null) return result;
        try
        {
            using var doc = JsonDocument.Parse(asset.Bytes);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = p.Value.GetString()!; // a string element always reads as a string
        }
        catch (JsonException e) { Log.Error($"localisation table {lang} unreadable: {e.Message}"); }
        return result;
    }
}
