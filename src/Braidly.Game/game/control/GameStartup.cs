using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Registers the game's scenes and templates with the engine and names the launch scene.</summary>
public static class GameStartup
{
    public const string LaunchScene = "launch";

    /// <summary>The entry's first step: starts the platform SDK (tests that play without it set this to null).</summary>
    public static Action StartSdk = () => SDKMgr.Ins.Init();

    /// <summary>Puts a failure message in the window.</summary>
    public static Action<string> ShowFailure = StartupFailurePanel.Show;

    private static readonly List<Action> registrations = new();

    /// <summary>Adds a piece of start-up registration (templates, scenes) that runs after every engine reset.</summary>
    public static void AddRegistration(Action register)
    {
        if (!registrations.Contains(register)) registrations.Add(register);
    }

    /// <summary>Level to start at instead of the record's (the desktop app's --level); clamped to the level table.</summary>
    public static int? StartLevel;

    /// <summary>Skins to wear from the start (the desktop app's --skins): each is added to the bag and worn for its type.</summary>
    public static int[] StartSkins;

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
