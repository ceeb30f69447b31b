namespace Braidly.Engine;

/// <summary>No window and no sound: a fixed frame time and a pointer the caller moves. Used by tests and tools.</summary>
public sealed class HeadlessBackend : IBackend, IWindow, IClock, IRenderBackend, IInputBackend, IAudioBackend
{
    private readonly Queue<PointerState> script = new();
    private PointerState pointer;
    private readonly HashSet<int> voices = new();
    private int nextVoice;

    public HeadlessBackend(int width = 1080, int height = 1920, float frameSeconds = 1f / 60f)
    {
        Width = width;
        Height = height;
        FrameSeconds = frameSeconds;
    }

    public float FrameSeconds { get; set; }
    /// <summary>When set, gives the length of each frame instead of <see cref="FrameSeconds"/> (a varying frame rate).</summary>
    public Func<float>? FrameTimes { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool ShouldClose { get; set; }
    public float ShakeSeconds { get; private set; }
    public int FramesRendered { get; private set; }

    public IWindow Window => this;
    public IRenderBackend Renderer => this;
    public IInputBackend Input => this;
    public IAudioBackend Audio => this;
    public IClock Clock => this;

    public void Shake(float seconds) => ShakeSeconds += seconds;
    public float NextFrameSeconds() => FrameTimes?.Invoke() ?? FrameSeconds;
    public void RenderFrame() => FramesRendered++;
    public bool SaveScreenshot(string path) => false;

    /// <summary>Queues pointer states, one consumed per frame; the last one holds.</summary>
    public void Queue(PointerState state) => script.Enqueue(state);

    public PointerState Poll()
    {
        if (script.Count > 0) pointer = script.Dequeue();
        return pointer;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int v = ++nextVoice;
        if (loop) voices.Add(v);
        PlayedClips.Add(clip.Name);
        return v;
    }

    /// <summary>Names of the clips played, in order.</summary>
    public List<string> PlayedClips { get; } = new();
    public void Stop(int voice) => voices.Remove(voice);
    public void SetVolume(int voice, float volume, float pitch) { }
    public bool IsPlaying(int voice) => voices.Contains(voice);
}
