using Braidly.Engine;
using Braidly.Game;
using Braidly.Desktop.Graphics;
using Braidly.Desktop.Host;
using Braidly.Desktop.Sessions;
using Braidly.RewardService.Hosting;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Desktop;

/// <summary>Runs the game in a window (or headless), with the reward service embedded unless told otherwise.</summary>
public static class DesktopApp
{
    /// <summary>"Braidly 1.2.0 (build 812, linux-x64)": printed by --version and logged at start.</summary>
    public static string VersionLine =>
        $"Braidly {AppVersion.Name} (build {AppVersion.Code}, {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})";

    public static int Run(DesktopOptions o)
    {
        DesktopHost.Install();
        if (o.CheckLayout != null || o.ContactSheet != null) return RunTour(o);
        SessionFile? replaying = null;
        if (o.Replay != null && !SessionRuns.Load(o, out replaying)) return 2;
        var dataDir = Path.GetFullPath(o.DataDir ?? (replaying != null ? SessionRuns.FreshDataFolder() : AppPaths.DefaultDataFolder()));
        if (replaying != null && !SessionRuns.PlaceStartingRecord(replaying, dataDir)) return 2;
        var recording = o.Record == null ? null : SessionRuns.Header(o, dataDir);
        AppPaths.SetPersistentDataPath(dataDir);
        var service = o.Offline || o.ServiceUrl != null ? null : StartEmbeddedService(dataDir);

        IBackend backend = o.Headless ? new HeadlessBackend(o.Width, o.Height) : CreateWindow(o);
        LevelWalk? walk = null;
        if (o.Walk != null)
        {
            var pointer = new ScriptedPointer(backend); // the walk taps through it
            backend = pointer;
            walk = new LevelWalk(o.Walk, pointer);
        }
        SessionRecorder? recorder = null;
        SessionReplay? replay = null;
        if (recording != null && o.Record != null) backend = recorder = new SessionRecorder(backend, Path.GetFullPath(o.Record), recording);
        if (replaying != null) backend = replay = new SessionReplay(backend, replaying);
        try
        {
            using var session = GameSession.Begin(backend);
            AppPaths.ReadsOnCallingThread = o.Headless;
            GameRandom.Seed((recording ?? replaying)?.Seed ?? Environment.TickCount);
            recorder?.Attach();
            replay?.Attach();
            AppPaths.SetPersistentDataPath(dataDir);
            Debuger.OpenLogFile(dataDir);
            Debuger.Log($"{VersionLine}; assets {AppPaths.AssetsRoot}; data {dataDir}");
            var embedded = EmbeddedService(service, out bool serviceDown);
            SdkSettings.Current = ServiceSettings(o, embedded, dataDir);
            GameStartup.StartLevel = o.Level;
            GameStartup.StartSkins = o.Skins;
            if (o.Scene == null) GameStartup.Boot();
            else if (!OpenScene(o.Scene)) return 2;
            var opener = o.Open == null ? null : new ScreenOpener(o.Open, online: !o.Offline);
            Action? afterFrame = walk != null ? walk.Tick : opener != null ? opener.Tick : null;
            if (serviceDown) afterFrame = ShowServiceDownOnceTheHostIsUp() + afterFrame;
            RunFrames(backend, o.QuitAfter, afterFrame, ended: () => walk?.Finished == true || replay?.Finished == true,
                measureFrom: opener == null ? null : () => opener.Opened);
            recorder?.Finish();
            if (o.Screenshot != null && !backend.Renderer.SaveScreenshot(Path.GetFullPath(o.Screenshot)))
                Debuger.LogError("screenshot not written: " + o.Screenshot);
            if (DataControl.HasInstance) DataControl.Instance.OnApplicationQuit();
            Preferences.Save();
            if (walk is { Finished: false }) Console.Error.WriteLine("walk failed: the game stopped before the walk's end");
            if (replay != null && replaying != null) return SessionRuns.ReplayExitCode(replay, replaying, dataDir);
            return walk == null ? 0 : walk.Finished ? walk.ExitCode : 1;
        }
        finally
        {
            (backend as IDisposable)?.Dispose();
            Debuger.CloseLogFile();
            if (service != null) StopService(service);
        }
    }

    /// <summary>The layout check or the contact sheet, each player in a throw-away folder.</summary>
    private static int RunTour(DesktopOptions o)
    {
        var folder = Path.Combine(Path.GetTempPath(), "braidly-tour-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (o.ContactSheet != null) return ContactSheet.Write(Path.GetFullPath(o.ContactSheet), folder);
            return LayoutReport.RunAll(folder, o.CheckLayout is { Length: > 0 } ? o.CheckLayout : ScreenTour.Screens);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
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
        Physics.Gravity = StageTuning.Gravity; // the game controller sets it in the game
        SceneManager.LoadNow(scene);
        return true;
    }

    /// <summary>
    /// Runs frames until the window closes, <paramref name="quitAfter"/> seconds pass or <paramref name="ended"/> says so,
    /// and logs the frame rate from the first level frame, or from when <paramref name="measureFrom"/> first holds
    /// (an opened screen).
    /// </summary>
    private static void RunFrames(IBackend backend, float? quitAfter, Action? afterFrame, Func<bool> ended, Func<bool>? measureFrom = null)
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
        bool firstFrame = true, firstLevelFrame = true;
        var levelClock = new System.Diagnostics.Stopwatch();
        var process = System.Diagnostics.Process.GetCurrentProcess();
        var cpuAtStart = TimeSpan.Zero;
        var keptAtStart = KeptFrames(backend);
        int levelFrames = 0;
        while (!backend.Window.ShouldClose && !ended())
        {
            EngineLoop.Tick();
            afterFrame?.Invoke();
            if (firstFrame)
            {
                firstFrame = false;
                Debuger.Log($"start-up: first frame after {(DateTime.Now - started).TotalMilliseconds:F0} ms");
            }
            if (firstLevelFrame && GameControl.HasInstance && GameControl.Instance.currGameStage != null)
            {
                firstLevelFrame = false;
                Debuger.Log($"start-up: first level frame after {(DateTime.Now - started).TotalMilliseconds:F0} ms");
                levelClock.Start();
                cpuAtStart = CpuTime(process);
                keptAtStart = KeptFrames(backend);
            }
            else if (levelClock.IsRunning) levelFrames++;
            if (measureFrom != null && levelClock.IsRunning && measureFrom())
            {
                measureFrom = null;
                levelClock.Restart();
                cpuAtStart = CpuTime(process);
                keptAtStart = KeptFrames(backend);
                levelFrames = 0;
            }
            if (quitAfter is float limit && Time.UnscaledElapsed >= limit) break;
        }
        if (levelFrames == 0) return;
        double cpu = (CpuTime(process) - cpuAtStart).TotalMilliseconds / levelFrames;
        var (kept, redrawn, scene, sceneRedrawn) = KeptFrames(backend);
        string keptLine = backend is RaylibBackend
            ? $", {kept - keptAtStart.FramesKept} drawn over a kept frame ({redrawn - keptAtStart.Redrawn} kept anew; " +
              $"of them {scene - keptAtStart.SceneKept} over the scene alone, {sceneRedrawn - keptAtStart.SceneRedrawn} kept anew)"
            : "";
        Debuger.Log($"frames: {levelFrames} in {levelClock.Elapsed.TotalSeconds:F2} s of level, {levelFrames / levelClock.Elapsed.TotalSeconds:F0} fps, " +
            $"{levelClock.Elapsed.TotalMilliseconds / levelFrames:F2} ms a frame, {cpu:F1} ms of CPU a frame{keptLine}");
    }

    /// <summary>The window's frames drawn over a kept frame so far, and the times it was kept anew (none headless).</summary>
    private static (int FramesKept, int Redrawn, int SceneKept, int SceneRedrawn) KeptFrames(IBackend backend) =>
        backend is RaylibBackend window ? window.KeptFrames : (0, 0, 0, 0);

    /// <summary>The CPU time of every thread of the process so far (a software renderer's raster threads included).</summary>
    private static TimeSpan CpuTime(System.Diagnostics.Process process)
    {
        process.Refresh();
        return process.TotalProcessorTime;
    }

    private static IBackend CreateWindow(DesktopOptions o) =>
        new RaylibBackend(o.Width, o.Height, "Braidly", vsync: !o.Uncapped, msaa: o.Msaa, keepStill: !o.WholeFrames);

    /// <summary>
    /// The embedded service once it runs, or null and <paramref name="down"/> when it could not start (its folder is a
    /// file, a settings file is broken …): the game then plays with the reward layer off, as offline, tells the player
    /// so (<see cref="ServiceDownNotice"/>) and the reason goes to the log.
    /// </summary>
    private static RewardServiceHost? EmbeddedService(Task<RewardServiceHost>? starting, out bool down)
    {
        down = false;
        if (starting == null) return null;
        try
        {
            return starting.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Debuger.LogError($"reward service did not start: {e.GetType().Name}: {e.Message}; playing with the reward layer off");
            down = true;
            return null;
        }
    }

    /// <summary>The player's notice that the reward service did not start, in the present language.</summary>
    private static string ServiceDownNotice => Braidly.Engine.Localization.Localizer.Get("host.serviceDown");

    /// <summary>A frame action that shows <see cref="ServiceDownNotice"/> as the host's toast as soon as the host stand-in is up.</summary>
    private static Action ShowServiceDownOnceTheHostIsUp()
    {
        bool shown = false;
        return () =>
        {
            if (shown || DesktopHost.Current == null) return;
            shown = true;
            SDKMgr.ShowToast(ServiceDownNotice);
        };
    }

    private static Task<RewardServiceHost> StartEmbeddedService(string dataDir) =>
        Task.Run(() => RewardServiceHost.StartAsync(new RewardServiceOptions { DataDir = Path.Combine(dataDir, "service") }));

    /// <summary>Where the SDK finds the web services: the embedded service, a running one, or none (offline).</summary>
    internal static SdkSettings ServiceSettings(DesktopOptions o, RewardServiceHost? embedded, string dataDir)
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
        RewardServiceHost running;
        try { running = service.GetAwaiter().GetResult(); }
        catch (Exception) { return; } // it never ran; the reason was logged
        try { running.StopAsync().GetAwaiter().GetResult(); }
        catch (Exception e) { Console.Error.WriteLine("reward service did not stop cleanly: " + e.Message); }
    }
}
