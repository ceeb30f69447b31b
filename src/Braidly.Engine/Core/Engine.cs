using System.Collections.Concurrent;

namespace Braidly.Engine;

/// <summary>The frame loop and the engine-wide state.</summary>
public static class Engine
{
    private static readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private static double fixedAccumulator;
    private static int mainThreadId;

    public static IBackend Backend { get; private set; } = new HeadlessBackend();
    public static HeadlessBackend Headless => Backend as HeadlessBackend;

    /// <summary>Most fixed steps run in one frame; a slower machine then runs the physics in slow motion instead of spiralling.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>Raised at the end of every frame, before drawing.</summary>
    public static event Action FrameEnded;

    /// <summary>Forgets every object, scene, template, asset and setting, and starts over on <paramref name="backend"/>.</summary>
    public static void Reset(IBackend backend = null)
    {
        Backend = backend ?? new HeadlessBackend();
        mainThreadId = Environment.CurrentManagedThreadId;
        while (mainThreadQueue.TryDequeue(out _)) { }
        fixedAccumulator = 0;
        FrameEnded = null;
        WorkGate.Current = null;
        World.Reset();
        Time.Reset();
        SceneManager.Reset();
        Resources.Reset();
        Tween.Reset();
        Input.Reset();
        EventSystem.Reset();
        UI.UiSystem.Reset();
        Localization.Localizer.Reset();
        Physics.Reset();
        Camera.Reset();
        Preferences.Reset();
        GameRandom.Reset();
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame; callable from any thread.</summary>
    public static void Post(Action action) => mainThreadQueue.Enqueue(action);

    public static void Tick()
    {
        Time.BeginFrame(Backend.Clock.NextFrameSeconds());
        Input.BeginFrame(Backend.Input.Poll());
        World.RunPendingStarts();

        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            // The behaviours' step first (the rope solver among them), then what runs on the physics clock: what a
            // tween or a wait completes in this step, the behaviours see in the next.
            Time.BeginFixedStep();
            World.Run(World.Phase.Fixed);
            Sequence.StepAll(fixedPhase: true);
            Tween.StepAll(fixedPhase: true);
            Time.EndFixedStep();
            fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame) fixedAccumulator = Math.Min(fixedAccumulator, Time.FixedDeltaTime);

        EventSystem.Process();
        World.RunPendingStarts();
        World.Run(World.Phase.Update);
        Sequence.StepAll(fixedPhase: false);
        Tween.StepAll(fixedPhase: false);
        World.Run(World.Phase.Late);
        DrainMainThreadQueue();
        World.ProcessDestroys();
        SceneManager.ApplyPending();
        FrameEnded?.Invoke();
        Backend.Renderer.RenderFrame();
        Time.EndFrame();
    }

    public const string MainThreadQueueName = "engine";

    private static void DrainMainThreadQueue()
    {
        int n = WorkGate.Allow(MainThreadQueueName, () => mainThreadQueue.Count, mainThreadQueue.Count), ran = 0;
        while (ran < n && mainThreadQueue.TryDequeue(out var a))
        {
            ran++;
            try { a(); }
            catch (Exception e) { Log.Exception(e, "main-thread work"); }
        }
        WorkGate.Ran(MainThreadQueueName, ran);
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Tick();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real frame time have passed.</summary>
    public static void StepSeconds(float seconds)
    {
        double end = Time.UnscaledElapsed + seconds - 1e-6;
        while (Time.UnscaledElapsed < end) Tick();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public static bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        double end = Time.UnscaledElapsed + maxSeconds;
        while (!condition())
        {
            if (Time.UnscaledElapsed >= end) return false;
            Tick();
        }
        return true;
    }

    /// <summary>
    /// Runs frames, pausing briefly between them, until <paramref name="condition"/> holds or <paramref name="timeout"/> of
    /// wall-clock time passed: for waiting on work of other threads (files, HTTP, sockets) that posts back to the main thread.
    /// </summary>
    public static bool PumpUntil(Func<bool> condition, TimeSpan timeout)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > timeout) return false;
            Tick();
            Thread.Sleep(1);
        }
        return true;
    }
}
