using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// One run of the game on one engine: it owns the controllers, the event hub, the managers, the SDK and its modules,
/// the main-thread queue, the requests in flight and the log file, and hands them to whoever asks through their
/// usual names (<c>DataControl.Instance</c>, <c>AdMgr.Ins</c>, <c>GameSDK.ModuleMgr</c> …), which forward here.
/// </summary>
/// <remarks>
/// A session lives as long as its engine: the current session is the one of <see cref="EngineInstance.Current"/>,
/// made on first use. The desktop program and the headless tools begin one engine for the process; each test begins
/// its own and disposes it.
/// </remarks>
public sealed class GameSession : IDisposable
{
    /// <summary>The session of the current engine.</summary>
    public static GameSession Current
    {
        get
        {
            var engine = EngineInstance.Current;
            if (engine.Owner is GameSession s) return s;
            lock (engine)
            {
                if (engine.Owner is GameSession made) return made;
                var session = new GameSession(engine);
                engine.Owner = session;
                return session;
            }
        }
    }

    /// <summary>Begins a fresh engine on <paramref name="backend"/> (headless when null) with a fresh session; dispose it to end both.</summary>
    public static GameSession Begin(IBackend? backend = null)
    {
        EngineInstance.Begin(backend);
        return Current;
    }

    private GameSession(EngineInstance engine) => Engine = engine;

    public EngineInstance Engine { get; }

    // ---- controllers and their holders, the hub, start-up choices ----
    internal readonly object ControllerLock = new();
    internal readonly Dictionary<Type, Behaviour> Controllers = new();
    internal readonly Dictionary<Type, SceneObject> ControllerHolders = new();
    internal readonly GameManager.Hub Hub = new();
    internal readonly GameStartup.Choices Startup = new();
    // The managers below are made on first use, by the forwards that name them.
    internal MainUI? MainUI;
    internal UIRoot? UIRoot;
    internal MonoStub? MonoStub;
    internal IAndroidJava? AndroidJava;

    // ---- rewards and SDK managers ----
    internal AdMgr? AdMgr;
    internal SwMgr? SwMgr;
    internal BonusMgr? BonusMgr;
    internal UIMgr? UIMgr;
    internal EventMgr? EventMgr;
    internal SDKMgr? SDKMgr;
    internal readonly SDKMgr.Login Login = new();
    internal App? App;
    internal readonly GameSDK.Parts Sdk = new();

    // ---- platform, settings, secrets ----
    internal IHostStandIn? HostStandIn;
    internal SdkSettings? Settings;
    internal readonly SecretBox.KeyFile Secrets = new();
    internal PrefsHandler? PrefsEvent;

    // ---- threads, timers, network, log ----
    internal readonly Common.MainThreadQueue Queue = new();
    internal readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> RequestsInFlight = new();
    internal ITimerScheduler Timers = new ThreadTimerScheduler();
    internal Func<DateTime> UtcNow = () => DateTime.UtcNow;
    internal readonly TCPClict.Events TcpEvents = new();
    internal readonly UDSocket.Events SocketEvents = new();
    internal readonly Debuger.Output LogOutput = new();

    public bool IsDisposed { get; private set; }

    /// <summary>Stops the login retry, closes the log file and ends the engine.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Timer.ClearTimeOut(Login.Timer);
        LogOutput.Close();
        Engine.Dispose();
    }
}
