namespace RoverRocket.Platform.Audio;

/// <summary>
/// Sums voices into one mono signal for a sound card: each voice reads its clip at its own speed, follows the master and
/// its bus's volume, and changes volume in short ramps so nothing clicks. A one-shot asked for again within
/// <see cref="RetriggerSamples"/> of its start is heard once (copies in step would only add loudness), and at most
/// <see cref="VoicesPerClip"/> voices of one clip sound at once (a new one takes over the oldest), so fifty pops in a
/// frame sound as one and fifty in a second as a few; the sum keeps <see cref="Headroom"/> and a peak limiter holds it
/// under <see cref="Ceiling"/>, so it never clips.
/// Called from one thread: the one that plays and renders.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultVoiceCount = 32;
    public const int DefaultVoicesPerClip = 5;

    /// <summary>The gain every voice is summed at: room for several loud sounds before the limiter works.</summary>
    public const float Headroom = 0.5f;

    /// <summary>The highest sample the mixer gives out, about 1 dB below full scale.</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Samples a volume change or a stop takes to ramp: about 6 ms at 44.1 kHz.</summary>
    public const int RampSamples = 256;

    /// <summary>Output samples after a one-shot's start within which the same clip again joins it: about 20 ms, a frame.</summary>
    public const int RetriggerSamples = 900;

    // The limiter lets go over about 80 ms: fast enough not to duck the music audibly after a bang.
    private const float ReleaseSeconds = 0.08f;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public int Id;
        public long Order;
        public long Rendered;

        // Plays that joined this voice; a stop ends it only once every one has asked.
        public int Owners;
        public double Position;
        public float Pitch;
        public float Volume;
        public float Gain;
        public bool Loop;
        public bool Stopping;
    }

    private readonly Voice[] voices;
    private readonly float releaseCoef;
    private int nextId = 1;
    private long order;
    private float envelope;
    private float master = 1f;
    private float music = 1f;
    private float effects = 1f;

    /// <param name="sampleRate">Output samples per second, in hertz.</param>
    public AudioMixer(int sampleRate = AudioSynth.SampleRate, int voiceCount = DefaultVoiceCount, int voicesPerClip = DefaultVoicesPerClip)
    {
        if (sampleRate <= 0 || voiceCount <= 0 || voicesPerClip <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "A mixer needs a positive sample rate (such as 44100), voice count and voices per clip.");
        }
        SampleRate = sampleRate;
        VoicesPerClip = voicesPerClip;
        voices = new Voice[voiceCount];
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i] = new Voice();
        }
        releaseCoef = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>Output samples per second, in hertz.</summary>
    public int SampleRate { get; }

    public int VoicesPerClip { get; }

    public float MasterVolume { get => master; set => master = Math.Clamp(value, 0f, 1f); }

    public float MusicVolume { get => music; set => music = Math.Clamp(value, 0f, 1f); }

    public float EffectsVolume { get => effects; set => effects = Math.Clamp(value, 0f, 1f); }

    /// <summary>Voices sounding now, fading ones included.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++)
            {
                n += voices[i].Clip is null ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>Voices of <paramref name="clip"/> sounding now and not fading out.</summary>
    public int VoicesOf(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            n += voices[i].Clip == clip && !voices[i].Stopping ? 1 : 0;
        }
        return n;
    }

    /// <summary>Whether voice <paramref name="id"/> still sounds (a fading one no longer counts).</summary>
    public bool IsPlaying(int id) => Find(id) is { Stopping: false };

    /// <summary>Starts a voice; returns its number, or 0 when every voice is a loop and none can be taken.</summary>
    public int Play(AudioClip clip, float volume, bool loop, float pitch)
    {
        if (!loop && JustStarted(clip) is { } fresh)
        {
            fresh.Volume = Math.Max(fresh.Volume, Math.Clamp(volume, 0f, 1f));
            fresh.Owners++;
            return fresh.Id;
        }
        if (VoicesOf(clip) >= VoicesPerClip)
        {
            FadeOut(OldestOf(clip)!);
        }
        var v = FreeVoice();
        if (v is null)
        {
            return 0;
        }
        v.Clip = clip;
        v.Id = nextId++;
        v.Order = order++;
        v.Position = 0;
        v.Rendered = 0;
        v.Owners = 1;
        v.Pitch = AudioOutput.ClampPitch(pitch);
        v.Volume = Math.Clamp(volume, 0f, 1f);
        // From silence, so even a clip that starts mid-wave (a loop's first sample) starts without a click.
        v.Gain = 0f;
        v.Loop = loop;
        v.Stopping = false;
        return v.Id;
    }

    public void Stop(int id)
    {
        if (Find(id) is { } v && --v.Owners <= 0)
        {
            FadeOut(v);
        }
    }

    public void SetVolume(int id, float volume)
    {
        if (Find(id) is { Stopping: false } v)
        {
            v.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void SetPitch(int id, float pitch)
    {
        if (Find(id) is { } v)
        {
            v.Pitch = AudioOutput.ClampPitch(pitch);
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next mono samples of every voice, limited.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip is not null)
            {
                Mix(voices[i], output);
            }
        }
        Limit(output);
    }

    private void Mix(Voice v, Span<float> output)
    {
        var clip = v.Clip!;
        var s = clip.Samples;
        int length = s.Length;
        float bus = clip.Bus == AudioBus.Music ? music : effects;
        float target = v.Stopping ? 0f : v.Volume * bus * master * Headroom;
        const float slew = 1f / RampSamples;
        double step = v.Pitch * clip.SampleRate / SampleRate;
        double pos = v.Position;
        float gain = v.Gain;
        for (int i = 0; i < output.Length; i++)
        {
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    Free(v);
                    return;
                }
                pos -= length * Math.Floor(pos / length);
            }
            int k = (int)pos;
            float frac = (float)(pos - k);
            float a = s[k];
            // The sample after a loop's last is its first; after a one-shot's last, silence.
            float b = k + 1 < length ? s[k + 1] : v.Loop ? s[0] : 0f;
            float diff = target - gain;
            gain += diff > slew ? slew : diff < -slew ? -slew : diff;
            output[i] += (a + (b - a) * frac) * gain;
            pos += step;
        }
        v.Position = pos;
        v.Gain = gain;
        v.Rendered += output.Length;
        if (v.Stopping && gain <= 0f)
        {
            Free(v);
        }
    }

    // A peak limiter with an instant attack: the envelope is never below the sample, so the output never passes the ceiling.
    private void Limit(Span<float> output)
    {
        float env = envelope;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            if (!float.IsFinite(x))
            {
                x = 0f;
            }
            float a = MathF.Abs(x);
            env = a > env ? a : a + (env - a) * releaseCoef;
            output[i] = env > Ceiling ? x * (Ceiling / env) : x;
        }
        envelope = env;
    }

    // A voice that has not sounded yet goes at once; one that has fades out over a ramp.
    private void FadeOut(Voice v)
    {
        if (v.Gain <= 0f)
        {
            Free(v);
            return;
        }
        v.Stopping = true;
    }

    private static void Free(Voice v)
    {
        v.Clip = null;
        v.Id = 0;
        v.Stopping = false;
    }

    private Voice? Find(int id)
    {
        if (id == 0)
        {
            return null;
        }
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Id == id && voices[i].Clip is not null)
            {
                return voices[i];
            }
        }
        return null;
    }

    private Voice? JustStarted(AudioClip clip)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Clip == clip && !v.Loop && !v.Stopping && v.Rendered < RetriggerSamples)
            {
                return v;
            }
        }
        return null;
    }

    private Voice? OldestOf(AudioClip clip)
    {
        Voice? oldest = null;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Clip == clip && !v.Stopping && (oldest is null || v.Order < oldest.Order))
            {
                oldest = v;
            }
        }
        return oldest;
    }

    /// <summary>A free voice, else the oldest fading one, else the oldest that does not loop (cut off); null when all loop.</summary>
    private Voice? FreeVoice()
    {
        Voice? fading = null;
        Voice? oldest = null;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Clip is null)
            {
                return v;
            }
            if (v.Stopping && (fading is null || v.Order < fading.Order))
            {
                fading = v;
            }
            if (!v.Loop && (oldest is null || v.Order < oldest.Order))
            {
                oldest = v;
            }
        }
        return fading ?? oldest;
    }
}
