using Braidly.Shared;
namespace Braidly.Engine;

/// <summary>Where the app keeps the user's data and finds its shipped files.</summary>
public static class AppPaths
{
    private static string persistent;
    private static string assetsRoot;

    /// <summary>The user data folder: $XDG_DATA_HOME/Braidly, ~/.local/share/Braidly, or %APPDATA%\Braidly.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (persistent != null) return persistent;
            persistent = DefaultDataFolder();
            PrivateFiles.CreateFolder(persistent);
            return persistent;
        }
    }

    public static void SetPersistentDataPath(string path)
    {
        persistent = Path.GetFullPath(path);
        PrivateFiles.CreateFolder(persistent);
    }

    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Braidly");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "Braidly");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Braidly");
    }

    /// <summary>The shipped "assets" folder: $BRAIDLY_ASSETS, else the nearest "assets" folder at or above the app's folder.</summary>
    public static string AssetsRoot
    {
        get => assetsRoot ??= FindAssets();
        set => assetsRoot = value;
    }

    public static string StreamingAssetsPath => Path.Combine(AssetsRoot, "StreamingAssets");
    public static string ResourcesPath => Path.Combine(AssetsRoot, "Resources");

    private static string FindAssets()
    {
        var env = Environment.GetEnvironmentVariable("BRAIDLY_ASSETS");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "StreamingAssets"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>
    /// Reads a shipped data file off the main thread; <paramref name="done"/> runs on the main thread during a later frame
    /// with the text, or with null and the error message.
    /// </summary>
    public static void ReadStreamingAssetAsync(string relativePath, Action<string, string> done)
    {
        var full = Path.Combine(StreamingAssetsPath, relativePath);
        void Read()
        {
            string text = null, error = null;
            try { text = File.ReadAllText(full); }
            catch (Exception e) { error = e.Message; }
            Engine.Post(() => done(text, error));
        }
        if (ReadsOnCallingThread) Read();
        else Task.Run(Read);
    }

    /// <summary>
    /// Reads shipped files on the calling thread (their results still arrive in a later frame). A headless run whose
    /// frames outpace real time sets it, so the frame a table arrives in does not depend on how busy the machine is.
    /// </summary>
    public static bool ReadsOnCallingThread { get; set; }
}
