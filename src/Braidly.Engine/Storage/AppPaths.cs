using Braidly.Shared;
using System.Diagnostics.CodeAnalysis;
namespace Braidly.Engine;

/// <summary>Where the app keeps the user's data and finds its shipped files.</summary>
public static class AppPaths
{
    /// <summary>One engine's folders.</summary>
    internal sealed class Folders
    {
        public string? Persistent, AssetsRoot;
        public bool ReadsOnCallingThread, ScratchData;

        public Folders Copy() => (Folders)MemberwiseClone();
    }

    private static Folders F => EngineInstance.Current.Paths;

    /// <summary>
    /// The user data folder: %APPDATA%\Braidly on Windows, ~/Library/Application Support/Braidly on macOS,
    /// $XDG_DATA_HOME/Braidly or ~/.local/share/Braidly elsewhere.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var f = F;
            if (f.Persistent != null) return f.Persistent;
            f.Persistent = DefaultDataFolder();
            PrivateFiles.CreateFolder(f.Persistent);
            return f.Persistent;
        }
    }

    public static void SetPersistentDataPath(string path)
    {
        var full = Path.GetFullPath(path);
        F.Persistent = full;
        F.ScratchData = false; // a folder is kept until its user says it is scratch
        PrivateFiles.CreateFolder(full);
    }

    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Braidly");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Braidly");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Braidly");
        return Path.Combine(home, ".local", "share", "Braidly");
    }

    /// <summary>
    /// The shipped "assets" folder: $BRAIDLY_ASSETS; else the one beside the executable (an unpacked build), in the
    /// macOS bundle's Contents/Resources, or the nearest one above the app's folder (a build in the source tree).
    /// </summary>
    /// <remarks>Set to null, it is looked for again.</remarks>
    [AllowNull]
    public static string AssetsRoot
    {
        get => F.AssetsRoot ??= FindAssets(AppContext.BaseDirectory, Environment.GetEnvironmentVariable("BRAIDLY_ASSETS"));
        set => F.AssetsRoot = value;
    }

    public static string StreamingAssetsPath => Path.Combine(AssetsRoot, "StreamingAssets");
    public static string ResourcesPath => Path.Combine(AssetsRoot, "Resources");

    public static string FindAssets(string appFolder, string? overridden)
    {
        if (!string.IsNullOrEmpty(overridden)) return Path.GetFullPath(overridden);
        static bool Holds(string assets) => Directory.Exists(Path.Combine(assets, "StreamingAssets"));
        var bundled = Path.GetFullPath(Path.Combine(appFolder, "..", "Resources", "assets"));
        if (!Holds(Path.Combine(appFolder, "assets")) && Holds(bundled)) return bundled;
        for (var d = new DirectoryInfo(appFolder); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Holds(candidate)) return candidate;
        }
        return Path.Combine(appFolder, "assets");
    }

    /// <summary>
    /// Reads a shipped data file off the main thread; <paramref name="done"/> runs on the main thread during a later frame
    /// with the text, or with null and the error message.
    /// </summary>
    public static void ReadStreamingAssetAsync(string relativePath, Action<string?, string?> done)
    {
        var full = Path.Combine(StreamingAssetsPath, relativePath);
        void Read()
        {
            string? text = null, error = null;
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
    public static bool ReadsOnCallingThread
    {
        get => F.ReadsOnCallingThread;
        set => F.ReadsOnCallingThread = value;
    }

    /// <summary>
    /// The user data folder is a scratch folder, emptied for each run and thrown away after it (the level tools' plays):
    /// files are still replaced whole (<see cref="AtomicFile"/>), but nothing waits for the disk to hold them.
    /// </summary>
    public static bool ScratchData
    {
        get => F.ScratchData;
        set => F.ScratchData = value;
    }
}
