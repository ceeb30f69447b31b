using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Game;
using Braidly.RewardService.Hosting;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Desktop;

/// <summary>
/// Opens screens of the <c>--open</c> list one after another on one backend, each in a fresh game against one
/// embedded reward service, and hands each screen, once it has settled, to a visitor in every language. The layout
/// check and the contact sheet are made with it. The whole tour is one player: the first game logs in as a new guest
/// and its data folder, as it stands after that game, is where every later game starts from, with the login it
/// already has (no login per screen, so no guest limit of the service is met, and each screen shows the same player).
/// </summary>
public sealed class ScreenTour : IDisposable
{
    public static readonly (int Width, int Height)[] Shapes = { (540, 960), (600, 800), (1080, 2400) };
    public static readonly string[] Languages = { Localizer.DefaultLanguage, GameLanguage.Chinese };

    /// <summary>Seconds of game time after the screen opened: its entrance tweens and the prize icon's first turn are over.</summary>
    public const float SettleSeconds = 3.2f;
    /// <summary>Seconds after a language change, for the texts that follow it at their next frame.</summary>
    private const float LanguageSeconds = 0.2f;
    /// <summary>Real seconds the reward layer may take to log in before a screen opens without it.</summary>
    private const double LoginWaitSeconds = 15;
    /// <summary>The frame time of the tour, whatever the backend's clock says, so every screen is seen at the same moment.</summary>
    private const float FrameSeconds = 1f / 60f;

    private readonly string folder;
    private readonly RewardServiceHost? service;
    private int runs;
    /// <summary>The player's data folder after the first game, and its web login's reply (null offline).</summary>
    private string? player;
    private string? login;

    public static IReadOnlyList<string> Screens => ScreenOpener.Names.ToList();

    /// <param name="folder">Where the players' data folders and the service's database go; the caller removes it.</param>
    public ScreenTour(string folder, bool online = true)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
        Host.DesktopHost.Install();
        if (online)
            service = RewardServiceHost.StartAsync(new RewardServiceOptions { DataDir = Path.Combine(folder, "service") }).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Boots the game on <paramref name="backend"/>, opens <paramref name="screen"/> and, once it has settled, calls
    /// <paramref name="visit"/> in each of <see cref="Languages"/>. False when the screen never opened.
    /// </summary>
    public bool Visit(IBackend backend, string screen, Action<string> visit)
    {
        var dataDir = Path.Combine(folder, $"game{++runs}");
        if (player != null) CopyFolder(player, dataDir);
        var clocked = new FixedClock(backend);
        GameSession.Begin(clocked);
        SDKMgr.LoginReply = login;
        AppPaths.SetPersistentDataPath(dataDir);
        AppPaths.ReadsOnCallingThread = backend is HeadlessBackend;
        Debuger.OpenLogFile(dataDir);
        try
        {
            SdkSettings.Current = DesktopApp.ServiceSettings(new DesktopOptions { Offline = service == null }, service, dataDir);
            GameStartup.StartLevel = null;
            GameStartup.StartSkins = null;
            GameStartup.Boot();
            var opener = new ScreenOpener(screen, online: service != null);
            var loginClock = System.Diagnostics.Stopwatch.StartNew();
            while (!opener.Opened && !backend.Window.ShouldClose)
            {
                bool waitingForLogin = service != null && !SwMgr.Ins.ShowBonus && loginClock.Elapsed.TotalSeconds < LoginWaitSeconds;
                if (waitingForLogin && GameControl.HasInstance && GameControl.Instance.currGameStage != null) Thread.Sleep(2);
                EngineLoop.Tick();
                if (!waitingForLogin) opener.Tick();
            }
            if (!opener.Opened) return false;
            Run(SettleSeconds, opener);
            if (!ScreenOpener.IsRewardPage(screen)) ScreenOpener.CloseRewardPages(); // login packets that came after the screen
            Run(LanguageSeconds, opener);
            foreach (var language in Languages)
            {
                Localizer.SetLanguage(language);
                Run(LanguageSeconds, opener);
                visit(language);
            }
            return true;
        }
        finally
        {
            Preferences.Save();
            Debuger.CloseLogFile();
            if (player == null)
            {
                // The player as the first game leaves it (its account, the welcome gift taken) is the tour's player.
                player = Path.Combine(folder, "player");
                CopyFolder(dataDir, player);
                login = SDKMgr.LoginReply;
            }
        }
    }

    /// <summary>Copies the player's files (not the logs) into <paramref name="to"/>, which is made.</summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>Runs the game for <paramref name="seconds"/>, the opener taking the screen's second step (a tab, say) when it comes.</summary>
    private static void Run(float seconds, ScreenOpener opener)
    {
        for (float t = 0; t < seconds; t += FrameSeconds)
        {
            EngineLoop.Tick();
            opener.Tick();
        }
    }

    public void Dispose()
    {
        if (service == null) return;
        try { service.StopAsync().GetAwaiter().GetResult(); }
        catch (Exception e) { Console.Error.WriteLine("reward service did not stop cleanly: " + e.Message); }
    }

    /// <summary>
    /// Passes everything through except the clock, which advances by <see cref="FrameSeconds"/> a frame, and the
    /// drawing of frames: the visitor draws (or measures) the one frame it looks at.
    /// </summary>
    private sealed class FixedClock : IBackend, IClock, IRenderBackend
    {
        private readonly IBackend real;
        public FixedClock(IBackend real) => this.real = real;
        public IWindow Window => real.Window;
        public IRenderBackend Renderer => this;
        public void RenderFrame() { }
        public bool SaveScreenshot(string path) => real.Renderer.SaveScreenshot(path);
        public IInputBackend Input => real.Input;
        public IAudioBackend Audio => real.Audio;
        public IClock Clock => this;

        public float NextFrameSeconds()
        {
            real.Clock.NextFrameSeconds();
            return FrameSeconds;
        }
    }
}
