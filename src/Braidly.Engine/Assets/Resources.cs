namespace Braidly.Engine;

/// <summary>The text (and bytes) of a shipped data file.</summary>
public sealed class TextAsset
{
    public string Name { get; init; } = "";
    public byte[] Bytes { get; init; } = Array.Empty<byte>();
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// Templates and assets by resource path ("Prefab/UI/MainWnd", "AudioClip/au_pin", "Blueprint/level1/rope1").
/// Registered objects come first; otherwise a file under the Resources folder with the path and a known extension.
/// </summary>
public static class Resources
{
    /// <summary>Registrations every engine runs as it begins (code-built templates); one list for the process.</summary>
    private static readonly List<Action> registrars = new();
    private static Dictionary<string, object> Registered => EngineInstance.Current.RegisteredResources;

    private static readonly (string Ext, Func<string, string, object> Load)[] loaders =
    {
        (".json", (p, n) => new TextAsset { Name = n, Bytes = File.ReadAllBytes(p) }),
        (".txt", (p, n) => new TextAsset { Name = n, Bytes = File.ReadAllBytes(p) }),
        (".bytes", (p, n) => new TextAsset { Name = n, Bytes = File.ReadAllBytes(p) }),
        (".png", (p, n) => PngInfo.Load(p, n)),
        (".wav", (p, n) => new AudioClip { Name = n, SourcePath = p }),
        (".ogg", (p, n) => new AudioClip { Name = n, SourcePath = p }),
        (".mp3", (p, n) => new AudioClip { Name = n, SourcePath = p }),
    };

    /// <summary>Folder searched for asset files; defaults to the shipped assets' Resources folder.</summary>
    public static string? Root
    {
        get => EngineInstance.Current.ResourcesRoot;
        set => EngineInstance.Current.ResourcesRoot = value;
    }

    /// <summary>Adds a registration that runs now and again in every engine begun later (for code-built templates).</summary>
    public static void AddRegistrar(Action register)
    {
        lock (registrars) registrars.Add(register);
        register();
    }

    internal static void RunRegistrars()
    {
        Action[] all;
        lock (registrars) all = registrars.ToArray();
        foreach (var r in all) r();
    }

    public static void Register(Template template) => Registered[template.Path] = template;
    public static void Register(string path, object asset) => Registered[path] = asset;
    public static bool IsRegistered(string path) => Registered.ContainsKey(path);
    public static IEnumerable<string> RegisteredPaths => Registered.Keys;

    public static T? Load<T>(string? path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        var engine = EngineInstance.Current;
        var cache = engine.CachedResources;
        if (engine.RegisteredResources.TryGetValue(path, out var r)) return r as T;
        if (cache.TryGetValue(path, out var c)) return c as T;
        var root = engine.ResourcesRoot ?? AppPaths.ResourcesPath;
        var name = System.IO.Path.GetFileName(path);
        foreach (var (ext, load) in loaders)
        {
            var file = System.IO.Path.Combine(root, path + ext);
            if (!File.Exists(file)) continue;
            object asset;
            try { asset = load(file, name); }
            catch (IOException e) { Log.Error($"resource '{path}' unreadable: {e.Message}"); return null; }
            if (asset is not T) continue;
            cache[path] = asset;
            return (T)asset;
        }
        return null;
    }

    /// <summary>Forgets a cached file asset so the next load reads the file again.</summary>
    public static void Unload(string path) => EngineInstance.Current.CachedResources.Remove(path);
}

/// <summary>Reads the size from a PNG header; the backend decodes the pixels.</summary>
internal static class PngInfo
{
    public static Texture Load(string path, string name)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        int n = f.Read(head);
        int w = 0, h = 0;
        if (n == 24 && head[12] == 'I' && head[13] == 'H' && head[14] == 'D' && head[15] == 'R')
        {
            w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        }
        return new Texture { Name = name, SourcePath = path, Width = w, Height = h };
    }
}
