using Braidly.Desktop.Host;
using Braidly.Engine;
using Braidly.Engine.UI;
using Braidly.Game.Tests.Foundation;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens;

/// <summary>The game's data loaded on a headless engine, with helpers to open the main screen and find its parts.</summary>
public abstract class ScreenTestBase : GameTestBase
{
    DataControl? data;

    /// <summary>The data <see cref="OpenMainScreen"/> loaded.</summary>
    protected DataControl Data => data ?? throw new InvalidOperationException("the main screen has not been opened");

    protected PlayerVo Player => Data.Player;

    /// <summary>Loads the data and builds the main screen as the game's level initialisation does; runs its first frame.</summary>
    protected MainUI OpenMainScreen(Action<PlayerVo>? prepare = null)
    {
        data = LoadData();
        prepare?.Invoke(Player);
        RegisterBareLevelScenes();
        BonusMgr.Ins.IsGuide = 1;
        GameControl.Instance.currSceneVo = Data.getMapVoByLevel(-1);
        GameControl.Instance.initGame();
        EngineLoop.Step();
        var main = UiControl.Instance.mainui;
        Assert.NotNull(main);
        return main;
    }

    /// <summary>Registers a stand-in window under <paramref name="path"/> that counts how often it was created.</summary>
    protected List<SceneObject> StubWindow(string path)
    {
        var made = new List<SceneObject>();
        Resources.Register(new Template(path, parent =>
        {
            var o = new SceneObject(path.Split('/').Last(), parent);
            RectTransform.Of(o).Stretch();
            made.Add(o);
            return o;
        }));
        return made;
    }

    protected static SceneObject Child(SceneObject? root, string path, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(root))] string? rootExpression = null)
    {
        Assert.True(root != null, $"{rootExpression} is not set");
        var t = root.Transform.Find(path);
        Assert.True(t != null, $"'{root.Name}' has no child '{path}'");
        return t.SceneObject;
    }

    protected static string TextOf(SceneObject o) => o.Require<Text>().Content;

    protected static bool Shown([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>Clicks a button of a screen by its centre, through the pointer and the UI hit test.</summary>
    /// <summary>
    /// A test interstitial of the desktop host covers the window and takes every tap for its few seconds: the player
    /// waits until it ends.
    /// </summary>
    public static void WaitOutInterstitial() =>
        Assert.True(EngineLoop.StepUntil(() => DesktopHost.Current?.Panels.Any(p => p.Kind == HostPanelKind.Interstitial) != true,
            DesktopHost.InterstitialSeconds + 1), "the interstitial did not end");

    protected static void Click(SceneObject button)
    {
        WaitOutInterstitial();
        Canvas.ForceUpdateCanvases();
        var c = RectTransform.Of(button).ScreenRect.Center;
        HeadlessInput.Tap(c);
    }
}
