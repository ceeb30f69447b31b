using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Braidly.Engine;

/// <summary>
/// One running engine: its backend and frame loop, its objects and behaviours, clock, scenes, templates and assets,
/// pointer, event system, canvases, cameras, tweens and sequences, preferences, localisation, log sinks, randomness,
/// physics settings and user data folder. The engine's static faces (<see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="Resources"/> …) reach the <see cref="Current"/> one.
/// </summary>
/// <remarks>
/// The current engine belongs to the flow of execution that began it: it follows into tasks, thread-pool work, timer
/// and socket callbacks and new threads started from that flow, so engines run side by side (tests in parallel) each
/// see their own. Where no engine was begun, one engine for the process stands in.
/// </remarks>
public sealed class EngineInstance : IDisposable
{
    private static readonly AsyncLocal<EngineInstance?> current = new();
    private static readonly Lazy<EngineInstance> processWide = new(() => Create(null));

    /// <summary>The engine of this flow of execution.</summary>
    public static EngineInstance Current => current.Value ?? processWide.Value;

    /// <summary>
    /// Starts a fresh engine on <paramref name="backend"/> (headless when null) as the current one of this flow; the one
    /// this flow began before, if any, ends. The new engine keeps the data and assets folders and the console setting of
    /// the engine it follows (the process's when this flow had none), as a program that starts over in the same place.
    /// </summary>
    public static EngineInstance Begin(IBackend? backend = null)
    {
        var before = current.Value ?? processWide.Value;
        var engine = new EngineInstance(backend) { Paths = before.Paths.Copy(), LogToConsole = before.LogToConsole };
        current.Value?.Dispose();
        current.Value = engine;
        engine.Initialize();
        return engine;
    }

    private static EngineInstance Create(IBackend? backend)
    {
        var engine = new EngineInstance(backend);
        var before = current.Value;
        current.Value = engine;
        try { engine.Initialize(); }
        finally { current.Value = before; }
        return engine;
    }

    private EngineInstance(IBackend? backend)
    {
        Backend = backend ?? new HeadlessBackend();
        MainThreadId = Environment.CurrentManagedThreadId;
        World = new World(this);
    }

    /// <summary>What needs the instance to be current: the UI's raycaster and layout, the code-built templates.</summary>
    private void Initialize()
    {
        EventSystem.AddRaycaster(new SceneRaycaster());
        UI.UiSystem.Start();
        Resources.RunRegistrars();
    }

    public IBackend Backend { get; }

    /// <summary>Another part's state that lives as long as this engine (the game's session), or null.</summary>
    public object? Owner { get; set; }

    public bool IsDisposed { get; private set; }

    // ---- the frame loop ----
    internal readonly ConcurrentQueue<Action> MainThreadQueue = new();
    internal double FixedAccumulator;
    internal readonly int MainThreadId;
    internal Action? FrameEnded;
    internal IWorkGate? WorkGate;

    // ---- objects, time, scenes, assets ----
    internal readonly World World;
    internal readonly Time.Clock Clock = new();
    internal readonly SceneManager.Scenes Scenes = new();
    internal readonly Dictionary<string, object> RegisteredResources = new();
    internal readonly Dictionary<string, object> CachedResources = new();
    internal string? ResourcesRoot;
    internal AppPaths.Folders Paths { get; private init; } = new();

    // ---- pointer, UI, cameras ----
    internal Input.PointerFrames Pointer;
    internal readonly EventSystem.State Events = new();
    internal readonly List<UI.Canvas> Canvases = new();
    internal readonly List<Camera> Cameras = new();
    internal SceneObject? DrawnElement;

    // ---- what runs on the clocks ----
    internal readonly List<TweenHandle> Tweens = new();
    internal readonly List<Sequence> Sequences = new();

    // ---- settings, texts, log, randomness ----
    internal readonly Preferences.Store Prefs = new();
    internal readonly Localization.Localizer.Tables Texts = new();
    internal readonly List<Action<LogLevel, string>> LogSinks = new();
    internal bool LogToConsole = true;
    internal Random Random = new();
    internal Vector3 Gravity = Physics.DefaultGravity;

    /// <summary>
    /// Ends this engine and the session it carries: every object is dead to whoever still holds one, and nothing more
    /// runs at the end of its frames. The flow that began it has no engine of its own after that.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        World.Kill();
        FrameEnded = null;
        (Owner as IDisposable)?.Dispose();
        if (current.Value == this) current.Value = null;
    }
}
