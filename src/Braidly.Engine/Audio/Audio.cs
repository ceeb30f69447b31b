/*
 * Plays a clip through the current engine's audio backend. Play starts a voice and keeps its
 * handle, which Stop, IsPlaying and the Volume and Pitch setters act on; a negative handle means
 * there is no voice to act on.
 */
namespace Braidly.Engine;

/// <summary>A sound; the backend loads its file on first play.</summary>
public sealed class AudioClip
{
    public string Name { get; init; } = "";
    public string SourcePath { get; init; } = "";
    public float Length { get; init; }
    public object? BackendHandle { get; set; }
}

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>Plays clips through the backend. Without a sound device it plays nothing and says so once.</summary>
public sealed class AudioSource : Behaviour
{
    private int voice = -1;
    private float volume = 1f, pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloffMode RolloffMode { get; set; }
    public bool Mute { get; set; }

    public float Volume { get => volume; set { volume = Math.Clamp(value, 0f, 1f); Apply(); } }
    public float Pitch { get => pitch; set { pitch = value; Apply(); } }

    public bool IsPlaying => voice >= 0 && Engine.Backend.Audio.IsPlaying(voice);

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        // The handle is about to be overwritten, so the old voice has to end first or nothing here
        // could reach it again.
        Stop();
        voice = Engine.Backend.Audio.Play(Clip, Mute ? 0 : volume, pitch, Loop);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        // The returned handle is dropped, so Stop and later volume changes do not reach this
        // voice. A volume of 0.5 with a scale of 0.5 plays at 0.25.
        if (clip != null) Engine.Backend.Audio.Play(clip, Mute ? 0 : volume * volumeScale, pitch, false);
    }

    public void Stop()
    {
        if (voice >= 0) Engine.Backend.Audio.Stop(voice);
        voice = -1;
    }

    private void Apply()
    {
        // With no voice the new values just stay in the fields until the next Play.
        if (voice >= 0) Engine.Backend.Audio.SetVolume(voice, Mute ? 0 : volume, pitch);
    }

    protected internal override void OnDisable() => Stop();
}
