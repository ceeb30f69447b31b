using Braidly.Engine;
using Braidly.Game;
using Braidly.Desktop.Graphics;
using Braidly.Desktop.Host;
using Braidly.RewardService.Hosting;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Desktop;

/// <summary>Runs the game in a window (or headless), with the reward service embedded unless told otherwise.</summary>
public static class DesktopApp
{
    public static int Run(DesktopOptions o)
    {
        var dataDir = Path.GetFullPath(o.DataDir ?? AppPaths.DefaultDataFolder());
        AppPaths.SetPersistentDataPath(dataDir);
        var service = o.Offline || o.ServiceUrl != null ? null : StartEmbeddedService(dataDir);

        IBackend backend = o.Headless ? new HeadlessBackend(o.Width, o.Height) : CreateWindow(o);
        try
        {
            EngineLoop.Reset(backend);
            AppPaths.SetPersistentDataPath(dataDir);
            Debuger.OpenLogFile(dataDir);
            SdkSettings.Current = ServiceSettings(o, service?.GetAwaiter().GetResult(), dataDir);
            GameStartup.StartLevel = o.Level;
            if (o.Scene == null) GameStartup.Boot();
            else if (!OpenScene(o.Scene)) return 2;
            RunFrames(backend, o.QuitAfter);
            if (o.Screenshot != null && !backend.Renderer.SaveScreenshot(Path.GetFullPath(o.Screenshot)))
                Debuger.LogError("screenshot not written: " + o.Screenshot);
            if (DataControl.HasInstance) DataControl.Instance.OnApplicationQuit();
            Preferences.Save();
            return 0;
        }
        finally
        {
            (backend as IDisposable)?.Dispose();
            Debuger.CloseLogFile();
            if (service != null) StopService(service);
        }
    }

    /// <summary>Registers the game and opens <paramref name="scene"/> in place of the launch flow (the authoring scenes).</summary>
    private static bool OpenScene(string scene)
    {
        GameStartup.Register();
        if (!SceneManager.Exists(scene))
        {
            Console.Error.WriteLine($"no scene named {scene}");
            return false;
        }
        Physics.Gravity = new System.Numerics.Vector3(0, -14, 0); // the game controller sets it in the game
        SceneManager.LoadNow(scene);
        return true;
    }

    private static void RunFrames(IBackend backend, float? quitAfter)
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
        bool firstFrame = true, firstLevelFrame = true;
        while (!backend.Window.ShouldClose)
        {
            EngineLoop.Tick();
            if (firstFrame)
            {
                firstFrame = false;
                Debuger.Log($"start-up: first frame after {(DateTime.Now - started).TotalMilliseconds:F0} ms");
            }
            if (firstLevelFrame && GameControl.HasInstance && GameControl.Instance.currGameStage != null)
            {
                firstLevelFrame = false;
                Debuger.Log($"start-up: first level frame after {(DateTime.Now - started).TotalMilliseconds:F0} ms");
            }
            ScratchMove();
            if (quitAfter is float limit && Time.UnscaledElapsed >= limit) break;
        }
    }

    private static int scratchStep;
    private static void ScratchMove()
    {
        var env = Environment.GetEnvironmentVariable("SCRATCH_MOVE");
        if (env == null || !GameControl.HasInstance || GameControl.Instance.currGameStage == null) return;
        var parts = env.Split(',');
        var st = GameControl.Instance.currGameStage;
        double t = Time.UnscaledElapsed;
        if (scratchStep == 0 && t > 3) { UiControl.Instance.mainui.startGame(); scratchStep++; }
        else if (scratchStep == 1 && t > 3.5) { st.pinClickHandler(parts[0], 0); scratchStep++; }
        else if (scratchStep == 2 && t > 4.0) { st.pinClickHandler(parts[1], 1); scratchStep++; }
    }

    private static IBackend CreateWindow(DesktopOptions o) =>
        new RaylibBackend(o.Width, o.Height, "Braidly", vsync: !o.Uncapped) { Overlay = HostOverlay.Draw };

    private static Task<RewardServiceHost> StartEmbeddedService(string dataDir) =>
        Task.Run(() => RewardServiceHost.StartAsync(new RewardServiceOptions { DataDir = Path.Combine(dataDir, "service") }));

    /// <summary>Where the SDK finds the web services: the embedded service, a running one, or none (offline).</summary>
    private static SdkSettings ServiceSettings(DesktopOptions o, RewardServiceHost embedded, string dataDir)
    {
        if (embedded != null)
        {
            return new SdkSettings
            {
                AppKey = embedded.Settings.AppKey,
                PlatPwdKey = embedded.Settings.PasswordSalt,
                Domain = new Uri(embedded.BaseUrl).Authority,
            };
        }
        if (o.ServiceUrl == null) return new SdkSettings(); // offline: no domain, every request fails and the reward layer stays off
        var settings = SdkSettings.Load(SdkSettings.DefaultPath);
        var url = new Uri(o.ServiceUrl);
        settings.Domain = url.Authority;
        foreach (var host in new[] { SdkSettings.GameWebHost, SdkSettings.RedpackHost, SdkSettings.MicroHost })
        {
            settings.HostLabels[host] = "";
            settings.Schemes[host] = url.Scheme;
        }
        return settings;
    }

    private static void StopService(Task<RewardServiceHost> service)
    {
        try { service.GetAwaiter().GetResult().StopAsync().GetAwaiter().GetResult(); }
        catch (Exception e) { Console.Error.WriteLine("reward service did not stop cleanly: " + e.Message); }
    }
}
