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

    /// <summary>Starts a voice; a looping one plays until stopped, others stop at their end.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Keeps the voices fed; the host calls it once per frame in its step, after the game's logic and before drawing.</summary>
    void Update();
}

/// <summary>Finds the engine's audio device.</summary>
public static class AudioOutput
{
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
}

/// <summary>Takes every call and plays nothing. It counts what it was asked, so tests can see sounds were requested.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int nextVoice = 1;

    public bool IsSilent => true;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices started so far.</summary>
    public int PlayCount { get; private set; }

    public AudioClip? LastClip { get; private set; }

    public int Play(AudioClip clip, float volume, bool loop)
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

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
