namespace Braidly.Engine;

/// <summary>
/// How much of the work other threads posted to the main thread runs in a frame. Without a gate every queue runs what
/// waits (up to its own limit); a recording notes what each frame ran, and a replay makes each frame run what the
/// recorded frame ran, waiting for it to arrive, so web replies and file reads land in the same frames again.
/// </summary>
public interface IWorkGate
{
    /// <summary>How many items of <paramref name="queue"/> run in this frame, at most <paramref name="limit"/>; may wait for <paramref name="waiting"/> to grow.</summary>
    int Allow(string queue, Func<int> waiting, int limit);

    /// <summary><paramref name="count"/> items of <paramref name="queue"/> ran in this frame.</summary>
    void Ran(string queue, int count);
}

public static class WorkGate
{
    /// <summary>The gate of the current engine's run, or null.</summary>
    public static IWorkGate? Current
    {
        get => EngineInstance.Current.WorkGate;
        set => EngineInstance.Current.WorkGate = value;
    }

    public static int Allow(string queue, Func<int> waiting, int limit) => Current?.Allow(queue, waiting, limit) ?? limit;

    public static void Ran(string queue, int count) => Current?.Ran(queue, count);
}
