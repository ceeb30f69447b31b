using System.Diagnostics;
using System.Text.Json.Nodes;
using Braidly.Engine;
using Braidly.Game;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Desktop.Sessions;

/// <summary>
/// Plays a recorded session back (<c>--replay FILE</c>), in the window or headless: each frame takes the recorded frame
/// time and pointer, and runs the main-thread work the recorded frame ran, waiting for it to arrive (so web replies and
/// file reads land in the same frames). After each frame the level flow's state is compared with the recording's, and
/// at the end the player record; the first difference ends the replay and says at which frame and how.
/// </summary>
public sealed class SessionReplay : IBackend, IInputBackend, IClock, IWorkGate, IDisposable
{
    /// <summary>Wall-clock seconds a frame waits for the work its recorded frame ran.</summary>
    public const double WorkTimeoutSeconds = 30;

    private readonly IBackend real;
    private readonly SessionFile session;
    private int index = -1;
    private PointerState pointer;
    private readonly FlowWatch flow = new();

    public SessionReplay(IBackend real, SessionFile session)
    {
        this.real = real;
        this.session = session;
    }

    public void Attach()
    {
        WorkGate.Current = this;
        EngineLoop.FrameEnded += EndFrame;
    }

    /// <summary>Every recorded frame was played, or the replay diverged.</summary>
    public bool Finished { get; private set; }

    /// <summary>How the replay left the recording, or null while it follows it.</summary>
    public string? Divergence { get; private set; }

    public IWindow Window => real.Window;
    public IRenderBackend Renderer => real.Renderer;
    public IInputBackend Input => this;
    public IAudioBackend Audio => real.Audio;
    public IClock Clock => this;

    private SessionFile.Frame? Current => index >= 0 && index < session.Frames.Count ? session.Frames[index] : null;

    public float NextFrameSeconds()
    {
        real.Clock.NextFrameSeconds(); // keeps the window's own pacing
        index++;
        flow.Frame = index;
        return Current?.Seconds ?? 1f / 60;
    }

    public PointerState Poll()
    {
        real.Input.Poll();
        if (Current?.Pointer is PointerState p) pointer = p;
        return pointer;
    }

    public int Allow(string queue, Func<int> waiting, int limit)
    {
        int wanted = Current?.Work.GetValueOrDefault(queue) ?? 0;
        if (wanted == 0 || Divergence != null) return 0;
        var clock = Stopwatch.StartNew();
        while (waiting() < wanted && clock.Elapsed.TotalSeconds < WorkTimeoutSeconds) Thread.Sleep(1);
        int arrived = waiting();
        if (arrived < wanted)
            Diverge($"the recording ran {wanted} item(s) of the {queue} queue here; {arrived} arrived within {WorkTimeoutSeconds} s");
        return Math.Min(wanted, arrived);
    }

    public void Ran(string queue, int count) { }

    private void EndFrame()
    {
        if (Finished) return;
        flow.Look();
        if (FlowDifference() is string how)
        {
            Diverge(how);
            return;
        }
        if (index + 1 < session.Frames.Count) return;
        var differences = RecordDifferences(session.FinalRecord, SessionRecorder.PlayerRecordJson());
        if (differences.Count > 0) Diverge("the player record differs: " + string.Join("; ", differences));
        else
        {
            Console.WriteLine($"replay: {session.Frames.Count} frames, the same {session.Flow.Count} flow states and the same player record");
            Debuger.Log("replay: the same flow states and player record as the recording");
        }
        Finished = true;
    }

    /// <summary>How the flow states so far differ from the recording's up to this frame, or null.</summary>
    private string? FlowDifference()
    {
        var played = flow.States;
        var recorded = session.Flow;
        for (int k = 0; k < played.Count; k++)
        {
            if (k >= recorded.Count) return $"the level flow entered {played[k].State}, which the recording's never did after {recorded.LastOrDefault().State}";
            if (played[k] != recorded[k])
                return $"the level flow entered {played[k].State} (its state {k + 1}), the recording's entered {recorded[k].State} at frame {recorded[k].Frame}";
        }
        if (played.Count < recorded.Count && recorded[played.Count].Frame <= index)
            return $"the recording's level flow entered {recorded[played.Count].State} here; the replay's stays in {played.LastOrDefault().State ?? "no state"}";
        return null;
    }

    private void Diverge(string how)
    {
        if (Divergence != null) return;
        Divergence = $"replay diverged at frame {index}: {how}";
        Console.Error.WriteLine(Divergence);
        Debuger.LogError(Divergence);
        Finished = true;
    }

    /// <summary>The fields of two player records (JSON objects) that differ, as "field: recorded → replayed".</summary>
    public static List<string> RecordDifferences(string recorded, string replayed)
    {
        var a = JsonNode.Parse(recorded) as JsonObject ?? new JsonObject();
        var b = JsonNode.Parse(replayed) as JsonObject ?? new JsonObject();
        return a.Select(p => p.Key).Union(b.Select(p => p.Key))
            .Where(k => a[k]?.ToJsonString() != b[k]?.ToJsonString())
            .Select(k => $"{k}: {a[k]?.ToJsonString() ?? "none"} → {b[k]?.ToJsonString() ?? "none"}")
            .ToList();
    }

    public void Dispose()
    {
        EngineLoop.FrameEnded -= EndFrame;
        if (WorkGate.Current == this) WorkGate.Current = null;
        (real as IDisposable)?.Dispose();
    }
}
