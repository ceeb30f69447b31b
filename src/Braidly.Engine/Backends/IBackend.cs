namespace Braidly.Engine;

/// <summary>What the engine needs from the machine: a window, drawing, pointer input, sound and a clock.</summary>
public interface IBackend
{
    IWindow Window { get; }
    IRenderBackend Renderer { get; }
    IInputBackend Input { get; }
    IAudioBackend Audio { get; }
    IClock Clock { get; }
}

public interface IWindow
{
    int Width { get; }
    int Height { get; }
    bool ShouldClose { get; }
    /// <summary>Moves the window's content briefly (a stand-in for the device's vibration).</summary>
    void Shake(float seconds);
}

public interface IClock
{
    /// <summary>Real seconds since the previous frame.</summary>
    float NextFrameSeconds();
}

public interface IRenderBackend
{
    /// <summary>Draws the current state of the scene and the UI.</summary>
    void RenderFrame();
    /// <summary>Writes the last drawn frame to a PNG file; false when nothing can be captured.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>The pointer as the machine reports it: position in screen pixels with the origin at the bottom left.</summary>
public interface IInputBackend
{
    PointerState Poll();
}

public readonly record struct PointerState(Vector2 Position, bool Pressed, bool IsTouch = false);

public interface IAudioBackend
{
    /// <summary>Starts a voice; returns a handle or -1 when sound is unavailable.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume, float pitch);
    bool IsPlaying(int voice);
}
