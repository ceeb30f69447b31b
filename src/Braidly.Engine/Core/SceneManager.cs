namespace Braidly.Engine;

/// <summary>Scenes built by name. A load replaces every object except the survivors, at the end of the frame.</summary>
public static class SceneManager
{
    /// <summary>Scene name that objects marked to survive loads belong to.</summary>
    public const string SurvivorScene = "DontDestroyOnLoad";

    private static readonly Dictionary<string, Action> builders = new();
    private static readonly List<Func<string, Action>> resolvers = new();
    private static string pending;

    public static string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene was built, with its name.</summary>
    public static event Action<string> SceneLoaded;

    internal static void Reset()
    {
        builders.Clear();
        resolvers.Clear();
        pending = null;
        ActiveSceneName = "";
        SceneLoaded = null;
    }

    public static void Register(string name, Action build) => builders[name] = build;

    /// <summary>Adds a source of scenes not registered by name (for example level layouts read from files).</summary>
    public static void AddResolver(Func<string, Action> resolve) => resolvers.Add(resolve);

    public static bool Exists(string name) => Find(name) != null;

    private static Action Find(string name)
    {
        if (name != null && builders.TryGetValue(name, out var b)) return b;
        foreach (var r in resolvers)
        {
            var found = r(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Requests a load; it happens at the end of the current frame.</summary>
    public static void LoadScene(string name)
    {
        if (Find(name) == null)
        {
            Log.Error($"scene '{name}' does not exist");
            return;
        }
        pending = name;
    }

    public static bool IsLoadPending => pending != null;

    internal static void ApplyPending()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        LoadNow(name);
    }

    /// <summary>Loads at once (start-up and tools).</summary>
    public static void LoadNow(string name)
    {
        var build = Find(name) ?? throw new ArgumentException($"scene '{name}' does not exist");
        World.DestroySceneObjects();
        ActiveSceneName = name;
        using (World.DeferLifecycle()) build();
        SceneLoaded?.Invoke(name);
    }
}
