using Braidly.Desktop.Host;
using Braidly.Engine;
using Braidly.Engine.UI;
using Braidly.Game.Tests.Rewards;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Screens.Rewards;

/// <summary>
/// The main screen on the headless engine with the SDK logged in for real against the reward service on loopback,
/// so the bonus layer is on and packets are created and received by the service.
/// </summary>
public abstract class RewardScreenTestBase : ScreenTestBase, IClassFixture<RewardServiceFixture>
{
    private static int loginSecond;
    protected readonly RewardServiceFixture Service;

    protected RewardScreenTestBase(RewardServiceFixture service)
    {
        Service = service;
        SecretBox.KeyDirectory = DataDir;
        Directory.CreateDirectory(DataDir);
        // A guest login is signed with the time in seconds and each sign is accepted once: each test uses its own second.
        int offset = 250 - Interlocked.Increment(ref loginSecond) % 40; // away from the seconds the rewards client tests sign with
        Timer.UtcNow = () => DateTime.UtcNow.AddSeconds(-offset);
    }

    /// <summary>Starts the SDK against the service (the bonus layer comes on), then opens the main screen.</summary>
    /// <summary>With <paramref name="dayOffered"/> false the new-player and login packets count as handed out already.</summary>
    protected MainUI OpenRewardScreen(Action<PlayerVo>? prepare = null, bool dayOffered = false)
    {
        SdkSettings.Current = Service.ClientSettings();
        bool inited = false;
        SDKMgr.Ins.Init(() => inited = true);
        Pump(() => inited && SwMgr.Ins.ShowBonus);
        if (!dayOffered)
        {
            BonusMgr.Ins.IsNewPlayer = 1;
            BonusMgr.Ins.IsLoginedToday();
        }
        return OpenMainScreen(prepare);
    }

    protected static void Pump(Func<bool> done) =>
        Assert.True(EngineLoop.PumpUntil(done, TimeSpan.FromSeconds(60)), "condition not reached within 60 s");

    protected static T? Page<T>() where T : Behaviour =>
        SceneObject.FindObjectsOfType<T>().FirstOrDefault(p => !p.IsDestroyed);

    protected static List<T> Pages<T>() where T : Behaviour =>
        SceneObject.FindObjectsOfType<T>().Where(p => !p.IsDestroyed).ToList();

    protected static HostPanel? Video => DesktopHost.Current?.Panels.FirstOrDefault(p => p.Kind == HostPanelKind.RewardedVideo);

    protected static bool Toasted(string text) => DesktopHost.Current?.Panels.Any(p => p.Kind == HostPanelKind.Toast && p.Text == text) == true;

    /// <summary>Waits for the test video to be shown, then watches it to the end.</summary>
    protected static void WatchVideo()
    {
        Pump(() => Video != null);
        EngineLoop.StepSeconds(DesktopHost.VideoSeconds + 0.5f);
    }

    protected static string Content(Transform t, string path) => t.Require(path).SceneObject.Require<Text>().Content;

}
