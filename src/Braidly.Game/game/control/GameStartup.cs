using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Registers the game's scenes and templates with the engine and names the launch scene.</summary>
public static class GameStartup
{
    public const string LaunchScene = "launch";

    /// <summary>What one session starts with.</summary>
    internal sealed class Choices
    {
        public Action? StartSdk = () => SDKMgr.Ins.Init();
        public Action<string>? ShowFailure = StartupFailurePanel.Show;
        public int? StartLevel;
        public int[]? StartSkins;
    }

    private static Choices C => GameSession.Current.Startup;

    /// <summary>The entry's first step: starts the platform SDK (tests that play without it set this to null).</summary>
    public static Action? StartSdk { get => C.StartSdk; set => C.StartSdk = value; }

    /// <summary>Puts a failure message in the window.</summary>
    public static Action<string>? ShowFailure { get => C.ShowFailure; set => C.ShowFailure = value; }

    /// <summary>Level to start at instead of the record's (the desktop app's --level); clamped to the level table.</summary>
    public static int? StartLevel { get => C.StartLevel; set => C.StartLevel = value; }

    /// <summary>Skins to wear from the start (the desktop app's --skins): each is added to the bag and worn for its type.</summary>
    public static int[]? StartSkins { get => C.StartSkins; set => C.StartSkins = value; }

    /// <summary>Registers everything the game needs on the current engine; call after <see cref="Engine.Begin"/>.</summary>
    public static void Register()
    {
        SceneManager.Register(LaunchScene, BuildLaunchScene);
        TemplateRegistry.Register();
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
