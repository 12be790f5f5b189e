using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.Audio;

/// <summary>
/// Where sounds go: a sound card through the desktop backend, or nowhere. An engine service; without one, audio sources
/// use a <see cref="SilentAudioDevice"/>. Voices are numbered from 1; 0 means none, and stopping it does nothing.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Plays nothing (headless, or no sound card opened).</summary>
    bool IsSilent { get; }

    /// <summary>Scales every voice, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Scales the voices of <see cref="AudioBus.Music"/> clips, 0..1, under the master volume.</summary>
    float MusicVolume { get; set; }

    /// <summary>Scales the voices of <see cref="AudioBus.Effects"/> clips, 0..1, under the master volume.</summary>
    float EffectsVolume { get; set; }

    /// <summary>
    /// Starts a voice at <paramref name="pitch"/> times the clip's speed (2 is an octave up); a looping one plays until
    /// stopped, others stop at their end. Returns 0 when no voice could be had.
    /// </summary>
    int Play(AudioClip clip, float volume, bool loop, float pitch);

    /// <summary>Starts a voice at the clip's own pitch.</summary>
    int Play(AudioClip clip, float volume, bool loop) => Play(clip, volume, loop, 1f);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Changes a playing voice's speed, as in <see cref="Play(AudioClip, float, bool, float)"/>.</summary>
    void SetPitch(int voice, float pitch);

    /// <summary>Keeps the voices fed; the host calls it once per frame in its step, after the game's logic and before drawing.</summary>
    void Update();
}

/// <summary>Finds the engine's audio device.</summary>
public static class AudioOutput
{
    /// <summary>Lowest and highest playback speed a voice takes; beyond them clips turn to rumble or squeak.</summary>
    public const float MinPitch = 0.25f, MaxPitch = 4f;

    /// <summary>The device an engine's audio uses: its registered one, else a silent one registered on first use.</summary>
    public static IAudioDevice For(Engine engine)
    {
        var device = engine.GetService<IAudioDevice>();
        if (device is null)
        {
            device = new SilentAudioDevice();
            engine.SetService(device);
        }
        return device;
    }

    /// <summary>A pitch within <see cref="MinPitch"/>..<see cref="MaxPitch"/>; anything not a number plays at 1.</summary>
    public static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;
}

/// <summary>Takes every call and plays nothing. It counts what it was asked, so tests can see sounds were requested.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int nextVoice = 1;
    private float master = 1f;
    private float music = 1f;
    private float effects = 1f;

    public bool IsSilent => true;

    public float MasterVolume { get => master; set => master = Math.Clamp(value, 0f, 1f); }

    public float MusicVolume { get => music; set => music = Math.Clamp(value, 0f, 1f); }

    public float EffectsVolume { get => effects; set => effects = Math.Clamp(value, 0f, 1f); }

    /// <summary>Voices started so far.</summary>
    public int PlayCount { get; private set; }

    public AudioClip? LastClip { get; private set; }

    public int Play(AudioClip clip, float volume, bool loop, float pitch)
    {
        PlayCount++;
        LastClip = clip;
        return nextVoice++;
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
