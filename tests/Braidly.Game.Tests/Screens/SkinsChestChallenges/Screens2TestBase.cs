using Braidly.Desktop.Host;
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.SkinsChestChallenges;

/// <summary>The main screen on the headless engine with the desktop host stand-in answering rewarded videos.</summary>
public abstract class Screens2TestBase : ScreenTestBase
{
    /// <summary>The skin rows the change-show event carried, in order.</summary>
    protected readonly List<SkinVo> Applied = new();
    protected int InitEvents;

    protected Screens2TestBase()
    {
        SdkSettings.Current = new SdkSettings();
        SecretBox.KeyDirectory = DataDir;
        _ = GameSDK.ModuleMgr;
    }

    /// <summary>Opens the main screen and records the skins applied and the level refreshes raised after it.</summary>
    protected MainUI Main(Action<PlayerVo>? prepare = null)
    {
        var main = OpenMainScreen(prepare);
        GameManager.changeShowHandler += o => Applied.Add((SkinVo)o.Require<ItemClickListener>().parameter.Required());
        GameManager.handler += () => InitEvents++;
        return main;
    }

    /// <summary>Opens the window at <paramref name="path"/> under the main screen and runs its first frame.</summary>
    protected T Open<T>(string path) where T : Behaviour
    {
        var wnd = UiWindow.Open(path, MainUI.instance.Required().Transform);
        Assert.NotNull(wnd);
        EngineLoop.Step();
        return wnd.Require<T>();
    }

    /// <summary>The first challenge row of <paramref name="type"/> in the loaded table (1: a step budget, 2: a time budget).</summary>
    protected StageSpecialVo ChallengeOfType(int type)
    {
        var row = Data.SpecialRows.FirstOrDefault(r => r.Type == type);
        Assert.True(row != null, "the challenge table has no row of type " + type);
        return row;
    }

    protected StageSpecialVo StepChallenge => ChallengeOfType(1);
    protected StageSpecialVo TimeChallenge => ChallengeOfType(2);

    /// <summary>Lets the stand-in host play a rewarded video to its end.</summary>
    protected static void WatchVideo() => EngineLoop.StepSeconds(DesktopHost.VideoSeconds + 0.5f);

    /// <summary>Lets a coin flight land.</summary>
    protected static void LandCoin() => EngineLoop.StepSeconds(MoneyFlight.Seconds + 0.2f);

    /// <summary>A camera for the level scene behind the windows.</summary>
    protected static Camera MainCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        return cam.AddComponent<Camera>();
    }
}
