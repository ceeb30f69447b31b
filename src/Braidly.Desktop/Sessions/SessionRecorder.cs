using System.Text.Json;
using Braidly.Engine;
using Braidly.Game;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Desktop.Sessions;

/// <summary>
/// Records a session (<c>--record FILE</c>): passes everything through to the backend it wraps and notes, frame by
/// frame, the frame time, the pointer the game saw, the main-thread work that ran and the level flow's state. Wrap
/// the walk's scripted pointer in it and the walk's taps are what it records.
/// </summary>
public sealed class SessionRecorder : IBackend, IInputBackend, IClock, IWorkGate, IDisposable
{
    private readonly IBackend real;
    private readonly StreamWriter file;
    private readonly SessionFile.Frame frame = new();
    private readonly FlowWatch flow = new();
    private PointerState? lastPointer;
    private int frames;

    public SessionRecorder(IBackend real, string path, SessionFile header)
    {
        this.real = real;
        file = new StreamWriter(path, append: false) { AutoFlush = false };
        header.WriteHeader(file);
        flow.Noted += (frame, state) => pendingFlow.Add($"flow {frame} {state}");
    }

    private readonly List<string> pendingFlow = new();

    /// <summary>Starts noting the engine's frames (after the engine was reset onto this backend).</summary>
    public void Attach()
    {
        WorkGate.Current = this;
        EngineLoop.FrameEnded += EndFrame;
    }

    public IWindow Window => real.Window;
    public IRenderBackend Renderer => real.Renderer;
    public IInputBackend Input => this;
    public IAudioBackend Audio => real.Audio;
    public IClock Clock => this;

    public float NextFrameSeconds()
    {
        frame.Seconds = real.Clock.NextFrameSeconds();
        frame.Pointer = null;
        frame.Work.Clear();
        return frame.Seconds;
    }

    public PointerState Poll()
    {
        var p = real.Input.Poll();
        if (p != lastPointer) frame.Pointer = p;
        lastPointer = p;
        return p;
    }

    public int Allow(string queue, Func<int> waiting, int limit) => limit;

    public void Ran(string queue, int count)
    {
        if (count > 0) frame.Work[queue] = frame.Work.GetValueOrDefault(queue) + count;
    }

    private void EndFrame()
    {
        flow.Look();
        file.WriteLine(SessionFile.FrameLine(frames, frame));
        foreach (var line in pendingFlow) file.WriteLine(line);
        pendingFlow.Clear();
        flow.Frame = ++frames;
    }

    /// <summary>Ends the recording with the player record the run ended with.</summary>
    public void Finish()
    {
        EngineLoop.FrameEnded -= EndFrame;
        if (WorkGate.Current == this) WorkGate.Current = null;
        file.WriteLine("end " + frames);
        file.WriteLine("record " + PlayerRecordJson());
        file.Flush();
        Console.WriteLine($"record: {frames} frames written");
    }

    /// <summary>The player record as JSON (every field), for comparing runs.</summary>
    public static string PlayerRecordJson() =>
        DataControl.HasInstance && DataControl.Instance.playerVo != null
            ? JsonSerializer.Serialize(DataControl.Instance.playerVo, new JsonSerializerOptions { IncludeFields = true })
            : "{}";

    public void Dispose()
    {
        file.Dispose();
        (real as IDisposable)?.Dispose();
    }
}
