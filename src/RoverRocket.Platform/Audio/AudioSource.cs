using RoverRocket.Platform.Loop;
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

    /// <summary>Playback speed, 1 the clip's own (2 an octave up); changes take effect on the next frame.</summary>
    public float pitch = 1f;

    /// <summary>Each play shifts the pitch by a random share up to this (0.05 is 5 %), so a sound repeated often never sounds stamped.</summary>
    public float pitchJitter;

    public bool loop;

    /// <summary>Starts playing just before the object's first frame.</summary>
    public bool playOnStart;

    private int voice;
    private double startedAt;
    private bool playing;
    private float appliedVolume;
    private float appliedPitch;
    private float jitter = 1f;

    /// <summary>Started and not yet ended (a looping clip plays until stopped).</summary>
    public bool IsPlaying => playing && clip is not null && (loop || Time.RealSeconds - startedAt < clip.DurationSeconds / (appliedPitch * jitter));

    /// <summary>Starts the clip from its beginning, stopping what this source was playing. Ignored while inactive or with no clip.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        Stop();
        var device = AudioOutput.For(Engine);
        jitter = AudioVariation.Of(Engine).Factor(pitchJitter);
        appliedPitch = AudioOutput.ClampPitch(pitch);
        voice = device.Play(clip, Math.Clamp(volume, 0f, 1f), loop, appliedPitch * jitter);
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
        float shift = AudioVariation.Of(Engine).Factor(pitchJitter);
        AudioOutput.For(Engine).Play(once, Math.Clamp(oneShotVolume * volume, 0f, 1f), loop: false, AudioOutput.ClampPitch(pitch) * shift);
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
        float wanted = AudioOutput.ClampPitch(pitch);
        if (wanted != appliedPitch)
        {
            // A one-shot's end moves with its speed: keep the share already heard.
            if (!loop)
            {
                double heard = (Time.RealSeconds - startedAt) * appliedPitch;
                startedAt = Time.RealSeconds - heard / wanted;
            }
            appliedPitch = wanted;
            AudioOutput.For(Engine).SetPitch(voice, wanted * jitter);
        }
    }

    protected internal override void OnDisabled() => Stop();
}

/// <summary>
/// The engine's own generator for small pitch shifts. Apart from the game's seeded one, so a sound played or not (a
/// device present or not) never changes the game's random numbers.
/// </summary>
public sealed class AudioVariation
{
    private uint state = 0x9E3779B9u;

    public static AudioVariation Of(Engine engine)
    {
        var variation = engine.GetService<AudioVariation>();
        if (variation is null)
        {
            variation = new AudioVariation();
            engine.SetService(variation);
        }
        return variation;
    }

    /// <summary>A factor within 1 ± <paramref name="share"/>; exactly 1 for a share of 0.</summary>
    public float Factor(float share)
    {
        if (!(share > 0f))
        {
            return 1f;
        }
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        float unit = state / (float)uint.MaxValue * 2f - 1f;
        return 1f + Math.Min(share, 0.5f) * unit;
    }
}
