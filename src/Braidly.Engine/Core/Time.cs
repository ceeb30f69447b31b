namespace Braidly.Engine;

/// <summary>Frame and game time. Game time runs at <see cref="TimeScale"/>; real time does not.</summary>
public static class Time
{
    /// <summary>Longest frame the clock accepts; a longer stall is cut to this.</summary>
    public const float MaximumDeltaTime = 0.1f;

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float TimeScale { get; set; } = 1f;
    public static float FixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>Game time since start, in seconds.</summary>
    public static double Elapsed { get; private set; }
    /// <summary>Real time since start, in seconds.</summary>
    public static double UnscaledElapsed { get; private set; }
    public static int FrameCount { get; private set; }
    public static bool InFixedStep { get; internal set; }
    /// <summary>Physics steps run since start: the clock of everything that moves the ropes.</summary>
    public static long FixedStepCount { get; private set; }
    /// <summary>Game time of the physics steps run since start, in seconds (steps × their length).</summary>
    public static double FixedElapsed { get; private set; }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        TimeScale = 1f;
        FixedDeltaTime = 1f / 60f;
        Elapsed = UnscaledElapsed = 0;
        FrameCount = 0;
        InFixedStep = false;
        FixedStepCount = 0;
        FixedElapsed = 0;
    }

    internal static void BeginFrame(float realSeconds)
    {
        UnscaledDeltaTime = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * Math.Max(0f, TimeScale);
        Elapsed += DeltaTime;
        UnscaledElapsed += UnscaledDeltaTime;
    }

    internal static void EndFrame() => FrameCount++;

    internal static void BeginFixedStep()
    {
        InFixedStep = true;
        FixedStepCount++;
        FixedElapsed += FixedDeltaTime;
    }

    internal static void EndFixedStep() => InFixedStep = false;
}
