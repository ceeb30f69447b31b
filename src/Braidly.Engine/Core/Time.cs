namespace Braidly.Engine;

/// <summary>Frame and game time of the current engine. Game time runs at <see cref="TimeScale"/>; real time does not.</summary>
public static class Time
{
    /// <summary>Longest frame the clock accepts; a longer stall is cut to this.</summary>
    public const float MaximumDeltaTime = 0.1f;

    private static Clock C => EngineInstance.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    /// <summary>Game time since start, in seconds.</summary>
    public static double Elapsed => C.Elapsed;
    /// <summary>Real time since start, in seconds.</summary>
    public static double UnscaledElapsed => C.UnscaledElapsed;
    public static int FrameCount => C.FrameCount;
    public static bool InFixedStep => C.InFixedStep;
    /// <summary>Physics steps run since start: the clock of everything that moves the ropes.</summary>
    public static long FixedStepCount => C.FixedStepCount;
    /// <summary>Game time of the physics steps run since start, in seconds (steps × their length).</summary>
    public static double FixedElapsed => C.FixedElapsed;
    /// <summary>Frame time not yet run as physics steps: the next frame's steps start from it.</summary>
    public static double FixedTimeOwed => EngineInstance.Current.FixedAccumulator;

    /// <summary>One engine's clock.</summary>
    internal sealed class Clock
    {
        public float DeltaTime, UnscaledDeltaTime, TimeScale = 1f, FixedDeltaTime = 1f / 60f;
        public double Elapsed, UnscaledElapsed, FixedElapsed;
        public int FrameCount;
        public long FixedStepCount;
        public bool InFixedStep;

        public void BeginFrame(float realSeconds)
        {
            UnscaledDeltaTime = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
            DeltaTime = UnscaledDeltaTime * Math.Max(0f, TimeScale);
            Elapsed += DeltaTime;
            UnscaledElapsed += UnscaledDeltaTime;
        }

        public void EndFrame() => FrameCount++;

        public void BeginFixedStep()
        {
            InFixedStep = true;
            FixedStepCount++;
            FixedElapsed += FixedDeltaTime;
        }

        public void EndFixedStep() => InFixedStep = false;
    }
}
