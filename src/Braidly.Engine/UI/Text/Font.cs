using System.Collections.Concurrent;

namespace Braidly.Engine.UI;

/// <summary>
/// A TrueType font by resource path ("Font/wqy-microhei"). Glyph advances come from the file itself, so text can be
/// measured without a window. A font size in pixels is the height from descender to ascender, as the backend draws it.
/// Without the file a fixed advance stands in (half an em, a whole em for wide characters).
/// </summary>
public sealed class Font
{
    public const string DefaultPath = "Font/wqy-microhei";

    private static readonly ConcurrentDictionary<string, TrueTypeMetrics> parsed = new();
    private static readonly HashSet<string> reportedMissing = new();
    private readonly TrueTypeMetrics? metrics;

    private Font(string name, string? filePath, TrueTypeMetrics? metrics)
    {
        Name = name;
        FilePath = filePath;
        this.metrics = metrics;
    }

    public string Name { get; }
    /// <summary>The .ttf file, or null for the fixed-advance stand-in.</summary>
    public string? FilePath { get; }
    /// <summary>The backend's own font object, made on first draw.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The shipped Latin and CJK font.</summary>
    public static Font Default => Load(DefaultPath);

    /// <summary>Loads a .ttf (or .ttc) under the resources folder; the fixed-advance stand-in when it is missing or unreadable.</summary>
    public static Font Load(string resourcePath)
    {
        var registered = Resources.Load<Font>(resourcePath);
        if (registered != null) return registered;
        var root = Resources.Root ?? AppPaths.ResourcesPath;
        string? file = new[] { ".ttf", ".ttc", ".otf" }.Select(e => Path.Combine(root, resourcePath + e)).FirstOrDefault(File.Exists);
        TrueTypeMetrics? m = null;
        if (file != null)
        {
            try { m = parsed.GetOrAdd(Path.GetFullPath(file), p => TrueTypeMetrics.Read(File.ReadAllBytes(p))); }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
            {
                Log.Error($"font '{resourcePath}' unreadable: {e.Message}");
                file = null;
            }
        }
        else
        {
            lock (reportedMissing)
                if (reportedMissing.Add(resourcePath)) Log.Warning($"font '{resourcePath}' not found; text is measured with a fixed advance");
        }
        var font = new Font(Path.GetFileName(resourcePath), file, m);
        Resources.Register(resourcePath, font);
        return font;
    }

    private float UnitsTall => metrics == null ? 1f : Math.Max(1, metrics.Ascender - metrics.Descender);

    /// <summary>Pixels per font unit at <paramref name="size"/>.</summary>
    public float Scale(float size) => metrics == null ? size : size / UnitsTall;

    public float Ascent(float size) => metrics == null ? size * 0.8f : metrics.Ascender * Scale(size);
    public float Descent(float size) => metrics == null ? -size * 0.2f : metrics.Descender * Scale(size);
    /// <summary>Distance between the baselines of two lines.</summary>
    public float LineHeight(float size) => metrics == null ? size : (metrics.Ascender - metrics.Descender + metrics.LineGap) * Scale(size);

    public bool HasGlyph(int codepoint) => metrics?.HasGlyph(codepoint) ?? true;

    public float Advance(int codepoint, float size)
    {
        if (metrics != null) return metrics.Advance(codepoint) * Scale(size);
        return size * (IsWide(codepoint) ? 1f : 0.5f);
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += Advance(r.Value, size);
        return w;
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms: a line may break before or after each.</summary>
    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;
}
