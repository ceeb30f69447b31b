namespace Braidly.Engine;

/// <summary>The frame loop of the current engine (<see cref="EngineInstance.Current"/>).</summary>
public static class Engine
{
    private static EngineInstance E => EngineInstance.Current;

    public static IBackend Backend => E.Backend;
    public static HeadlessBackend? Headless => E.Backend as HeadlessBackend;

    /// <summary>Most fixed steps run in one frame; a slower machine then runs the physics in slow motion instead of spiralling.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>Raised at the end of every frame, before drawing.</summary>
    public static event Action FrameEnded
    {
        add => E.FrameEnded += value;
        remove => E.FrameEnded -= value;
    }

    /// <summary>Starts a fresh engine on <paramref name="backend"/> (headless when null) for this flow of execution; dispose it to end it.</summary>
    public static EngineInstance Begin(IBackend? backend = null) => EngineInstance.Begin(backend);

    public static bool IsMainThread => Environment.CurrentManagedThreadId == E.MainThreadId;

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame; callable from any thread.</summary>
    public static void Post(Action action) => E.MainThreadQueue.Enqueue(action);

    public static void Tick()
    {
        var e = E;
        var world = e.World;
        var clock = e.Clock;
        clock.BeginFrame(e.Backend.Clock.NextFrameSeconds());
        e.Pointer.Begin(e.Backend.Input.Poll());
        world.RunPendingStarts();

        e.FixedAccumulator += clock.DeltaTime;
        int steps = 0;
        while (e.FixedAccumulator >= clock.FixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            // The behaviours' step first (the rope solver among them), then what runs on the physics clock: what a
            // tween or a wait completes in this step, the behaviours see in the next.
            clock.BeginFixedStep();
            world.Run(World.Phase.Fixed);
            Sequence.StepAll(fixedPhase: true);
            Tween.StepAll(fixedPhase: true);
            clock.EndFixedStep();
            e.FixedAccumulator -= clock.FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame) e.FixedAccumulator = Math.Min(e.FixedAccumulator, clock.FixedDeltaTime);

        EventSystem.Process();
        world.RunPendingStarts();
        world.Run(World.Phase.Update);
        Sequence.StepAll(fixedPhase: false);
        Tween.StepAll(fixedPhase: false);
        world.Run(World.Phase.Late);
        DrainMainThreadQueue(e);
        world.ProcessDestroys();
        e.Scenes.ApplyPending();
        e.FrameEnded?.Invoke();
        e.Backend.Renderer.RenderFrame();
        clock.EndFrame();
    }

    public const string MainThreadQueueName = "engine";

    private static void DrainMainThreadQueue(EngineInstance e)
    {
        var queue = e.MainThreadQueue;
        int n = WorkGate.Allow(MainThreadQueueName, () => queue.Count, queue.Count), ran = 0;
        while (ran < n && queue.TryDequeue(out var a))
        {
            ran++;
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "main-thread work"); }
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
