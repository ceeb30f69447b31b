/*
 * Plays clips through Raylib, loading each source path once and giving every play its own alias,
 * so a sound can overlap itself. Play returns a number that Stop, SetVolume and IsPlaying look up
 * in the voices table. Update has to run each frame, since it restarts loops and frees voices that
 * ended.
 */
using Raylib_cs;
using E = Braidly.Engine;
using RL = Raylib_cs.Raylib;

namespace Braidly.Desktop.Graphics;

/// <summary>Plays wav and ogg clips; each play is a voice (an alias of the loaded sound). Silent without a device.</summary>
internal sealed class RaylibAudio : E.IAudioBackend, IDisposable
{
    private readonly Dictionary<string, Sound> loaded = new();
    private readonly Dictionary<int, (Sound Alias, E.AudioClip Clip, bool Loop)> voices = new();
    /// <summary>
    /// Paths that failed to load, so that a bad file is tried and warned about once.
    /// </summary>
    private readonly HashSet<string> unreadable = new();
    private readonly bool ready;
    private int next;

    public RaylibAudio()
    {
        try
        {
            RL.InitAudioDevice();
            ready = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library counts as no device instead of ending the game.
            ready = false;
        }
        if (!ready) E.Log.Warning("no sound device: the game runs without sound");
    }

    public int Play(E.AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!ready || clip?.SourcePath == null) return -1;
        if (!loaded.TryGetValue(clip.SourcePath, out var sound))
        {
            if (unreadable.Contains(clip.SourcePath)) return -1;
            sound = RL.LoadSound(clip.SourcePath);
            if (sound.FrameCount == 0)
            {
                unreadable.Add(clip.SourcePath);
                E.Log.Warning($"sound '{clip.Name}' could not be loaded");
                return -1;
            }
            loaded[clip.SourcePath] = sound;
        }
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.SetSoundPitch(alias, pitch <= 0 ? 1 : pitch);
        RL.PlaySound(alias);
        // Numbers start at 1, so -1 from a failed Play matches no voice.
        int v = ++next;
        voices[v] = (alias, clip, loop);
        return v;
    }

    public void Stop(int voice)
    {
        // Removing first makes a repeated Stop do nothing, so an alias is unloaded once.
        if (!voices.Remove(voice, out var s)) return;
        RL.StopSound(s.Alias);
        RL.UnloadSoundAlias(s.Alias);
    }

    public void SetVolume(int voice, float volume, float pitch)
    {
        if (!voices.TryGetValue(voice, out var s)) return;
        RL.SetSoundVolume(s.Alias, volume);
        RL.SetSoundPitch(s.Alias, pitch <= 0 ? 1 : pitch);
    }

    /// <summary>
    /// A loop counts as playing even between its end and its restart in Update.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var s) && (s.Loop || RL.IsSoundPlaying(s.Alias));

    /// <summary>Restarts looping voices that ended and frees finished ones; once per frame.</summary>
    public void Update()
    {
        if (!ready) return;
        // Walks a copy, because Stop removes entries from voices.
        foreach (var (id, s) in voices.ToArray())
        {
            if (RL.IsSoundPlaying(s.Alias)) continue;
            if (s.Loop) RL.PlaySound(s.Alias);
            else Stop(id);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        // Aliases share the samples of their loaded sound, so they are freed before it.
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var s in loaded.Values) RL.UnloadSound(s);
        loaded.Clear();
        RL.CloseAudioDevice();
    }
}
