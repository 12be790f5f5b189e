using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Audio;

/// <summary>
/// Plays a clip from an object. Whether it is playing follows the engine's real-time clock, not the device, so the game
/// behaves the same with no sound card as with one. A disabled or destroyed source stops its voice.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>0..1; changes take effect on the next frame.</summary>
    public float volume = 1f;

    public bool loop;

    /// <summary>Starts playing just before the object's first frame.</summary>
    public bool playOnStart;

    private int voice;
    private double startedAt;
    private bool playing;
    private float appliedVolume;

    /// <summary>Started and not yet ended (a looping clip plays until stopped).</summary>
    public bool IsPlaying => playing && clip is not null && (loop || Time.RealSeconds - startedAt < clip.DurationSeconds);

    /// <summary>Starts the clip from its beginning, stopping what this source was playing. Ignored while inactive or with no clip.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        Stop();
        var device = AudioOutput.For(Engine);
        voice = device.Play(clip, Math.Clamp(volume, 0f, 1f), loop);
        appliedVolume = volume;
        startedAt = Time.RealSeconds;
        playing = true;
    }

    /// <summary>Plays another clip once over whatever this source plays; it cannot be stopped.</summary>
    public void PlayOnce(AudioClip once, float oneShotVolume = 1f)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        AudioOutput.For(Engine).Play(once, Math.Clamp(oneShotVolume * volume, 0f, 1f), loop: false);
    }

    public void Stop()
    {
        if (voice != 0 && Object.Scene is not null)
        {
            AudioOutput.For(Engine).Stop(voice);
        }
        voice = 0;
        playing = false;
    }

    protected internal override void OnStart()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        if (!playing)
        {
            return;
        }
        if (!IsPlaying)
        {
            // The device ends the voice by itself; only forget it.
            voice = 0;
            playing = false;
            return;
        }
        if (volume != appliedVolume)
        {
            appliedVolume = volume;
            AudioOutput.For(Engine).SetVolume(voice, Math.Clamp(volume, 0f, 1f));
        }
    }

    protected internal override void OnDisabled() => Stop();
}
