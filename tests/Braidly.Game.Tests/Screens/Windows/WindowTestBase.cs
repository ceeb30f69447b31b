using Braidly.Desktop.Host;
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Windows;

/// <summary>
/// The main screen open on the screen controller's canvas and the SDK on its desktop platform, so rewarded videos play
/// as the desktop host's test videos.
/// </summary>
public abstract class WindowTestBase : ScreenTestBase
{
    protected readonly MainUI Main;

    protected WindowTestBase() : this(null) { }

    /// <param name="backend">A backend of another window shape than the default one.</param>
    protected WindowTestBase(Action<PlayerVo>? prepare, IBackend? backend = null)
    {
        if (backend != null) BeginRun(backend);
        SdkSettings.Current = new SdkSettings();
        SecretBox.KeyDirectory = DataDir;
        Main = OpenMainScreen(prepare);
        EngineLoop.Step();
    }

    protected static GameControl Game => GameControl.Instance;

    /// <summary>Opens a window the way the main screen does: a full-screen child of the main screen.</summary>
    protected T Open<T>(string path) where T : Behaviour
    {
        var wnd = UiWindow.Open(path, Main.Transform);
        Assert.NotNull(wnd);
        EngineLoop.Step();
        return wnd.Require<T>();
    }

    /// <summary>A descendant of a window by name.</summary>
    protected static SceneObject Part(Behaviour wnd, string name)
    {
        var t = wnd.Transform.FindDeep(name);
        Assert.True(t != null, "no child " + name);
        return t.SceneObject;
    }

    protected static void Click(Behaviour wnd, string name) => Click(Part(wnd, name));

    /// <summary>Lets the desktop host's test video run to its end.</summary>
    protected static void WatchVideo() => EngineLoop.StepSeconds(DesktopHost.VideoSeconds + 0.5f);

    /// <summary>Closes the running test video with its cross before its end.</summary>
    protected static void CloseVideoEarly()
    {
        EngineLoop.Step(2);
        TestHosts.Desktop.Close(TestHosts.Desktop.Panels.Single(p => p.Kind == HostPanelKind.RewardedVideo));
        EngineLoop.StepSeconds(1.5f);
    }
}
