namespace Braidly.Engine;

/// <summary>Scenes built by name. A load replaces every object except the survivors, at the end of the frame.</summary>
public static class SceneManager
{
    /// <summary>Scene name that objects marked to survive loads belong to.</summary>
    public const string SurvivorScene = "DontDestroyOnLoad";

    private static Scenes S => EngineInstance.Current.Scenes;

    public static string ActiveSceneName => S.ActiveSceneName;

    /// <summary>Raised after a scene was built, with its name.</summary>
    public static event Action<string> SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    /// <summary>How many listeners <see cref="SceneLoaded"/> has now.</summary>
    public static int SceneLoadedListenerCount => S.SceneLoaded?.GetInvocationList().Length ?? 0;

    public static void Register(string name, Action build) => S.Builders[name] = build;

    /// <summary>Adds a source of scenes not registered by name (for example level layouts read from files).</summary>
    public static void AddResolver(Func<string, Action?> resolve) => S.Resolvers.Add(resolve);

    public static bool Exists(string name) => S.Find(name) != null;

    /// <summary>Requests a load; it happens at the end of the current frame.</summary>
    public static void LoadScene(string name)
    {
        var s = S;
        if (s.Find(name) == null)
        {
            Log.Error($"scene '{name}' does not exist");
            return;
        }
        s.Pending = name;
    }

    public static bool IsLoadPending => S.Pending != null;

    /// <summary>Loads at once (start-up and tools).</summary>
    public static void LoadNow(string name) => S.LoadNow(name);

    /// <summary>One engine's scenes.</summary>
    internal sealed class Scenes
    {
        public readonly Dictionary<string, Action> Builders = new();
        public readonly List<Func<string, Action?>> Resolvers = new();
        public string? Pending;
        public string ActiveSceneName = "";
        public Action<string>? SceneLoaded;

        public Action? Find(string? name)
        {
            if (name == null) return null;
            if (Builders.TryGetValue(name, out var b)) return b;
            foreach (var r in Resolvers)
            {
                var found = r(name);
                if (found != null) return found;
            }
            return null;
        }

        public void ApplyPending()
        {
            if (Pending == null) return;
            var name = Pending;
            Pending = null;
            LoadNow(name);
        }

        public void LoadNow(string name)
        {
            var build = Find(name) ?? throw new ArgumentException($"scene '{name}' does not exist");
            var world = World.Current;
            world.DestroySceneObjects();
            ActiveSceneName = name;
            using (world.DeferLifecycle()) build();
            SceneLoaded?.Invoke(name);
        }
    }
}
