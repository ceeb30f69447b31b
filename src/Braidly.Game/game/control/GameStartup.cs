using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Registers the game's scenes and templates with the engine and names the launch scene.</summary>
public static class GameStartup
{
    public const string LaunchScene = "launch";

    /// <summary>Starts the platform SDK; set by the SDK layer, called first by the entry.</summary>
    public static Action StartSdk;

    /// <summary>Puts a failure message in the window (set by the screens).</summary>
    public static Action<string> ShowFailure = message => Debuger.LogError(message);

    private static readonly List<Action> registrations = new();

    /// <summary>Adds a piece of start-up registration (templates, scenes) that runs after every engine reset.</summary>
    public static void AddRegistration(Action register)
    {
        if (!registrations.Contains(register)) registrations.Add(register);
    }

    /// <summary>Registers everything the game needs on the current engine; call after <see cref="Engine.Reset"/>.</summary>
    public static void Register()
    {
        GameManager.ResetHub();
        Resources.Register(MainWindowTemplates.MainWnd);
        SceneManager.Register(LaunchScene, BuildLaunchScene);
        foreach (var r in registrations) r();
    }

    private static void BuildLaunchScene()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        new SceneObject("GameEntry").AddComponent<GameEntry>();
    }

    /// <summary>Registers the game and loads the launch scene.</summary>
    public static void Boot()
    {
        Register();
        SceneManager.LoadNow(LaunchScene);
    }
}
