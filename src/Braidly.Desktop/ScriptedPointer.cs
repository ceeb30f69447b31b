using Braidly.Engine;

namespace Braidly.Desktop;

/// <summary>
/// A backend that passes everything through to the real one except the pointer: queued taps come first, one pointer
/// state a frame, and the machine's pointer once the queue is empty. The game sees the taps as it sees the mouse.
/// </summary>
public sealed class ScriptedPointer : IBackend, IInputBackend, IDisposable
{
    private readonly IBackend real;
    private readonly Queue<PointerState> queued = new();

    public ScriptedPointer(IBackend real) => this.real = real;

    public IWindow Window => real.Window;
    public IRenderBackend Renderer => real.Renderer;
    public IInputBackend Input => this;
    public IAudioBackend Audio => real.Audio;
    public IClock Clock => real.Clock;

    /// <summary>True while queued taps are still to be seen by the game.</summary>
    public bool Busy => queued.Count > 0;

    /// <summary>A press at <paramref name="screen"/> (pixels, origin at the bottom left) in the next frame and the release in the one after.</summary>
    public void Tap(System.Numerics.Vector2 screen)
    {
        queued.Enqueue(new PointerState(screen, true));
        queued.Enqueue(new PointerState(screen, false));
    }

    public PointerState Poll() => queued.Count > 0 ? queued.Dequeue() : real.Input.Poll();

    public void Dispose() => (real as IDisposable)?.Dispose();
}
