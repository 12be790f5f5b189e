namespace RoverRocket.Platform.Audio;

/// <summary>
/// The building blocks sounds are made from at start-up, so no sound files ship: sample buffers, oscillators, envelopes,
/// filters, seeded noise and the normalising finish. Output is the same on every run and peaks at <see cref="Peak"/>.
/// Oscillators take a phase in cycles (0..1) and, for the band-limited ones, the phase step per sample.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;
    public const float Peak = 0.8f;

    /// <summary>
    /// Joins a clip's end to its start: the first <paramref name="fade"/> samples blend in the samples that follow
    /// <paramref name="length"/>, so the last sample leads straight into the first.
    /// </summary>
    public static float[] CrossfadeLoop(float[] raw, int length, int fade)
    {
        if (raw.Length < length + fade)
        {
            throw new ArgumentException($"A loop of {length} samples with a {fade}-sample fade needs {length + fade} samples, not {raw.Length}.", nameof(raw));
        }
        var s = new float[length];
        Array.Copy(raw, s, length);
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            s[i] = raw[i] * w + raw[length + i] * (1f - w);
        }
        return s;
    }

    /// <summary>A silent buffer of <paramref name="seconds"/> at <see cref="SampleRate"/>.</summary>
    public static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>The time of sample <paramref name="i"/>, in seconds.</summary>
    public static float Time(int i) => (float)i / SampleRate;

    /// <summary>A sine of <paramref name="hertz"/> at <paramref name="t"/> seconds.</summary>
    public static float Sine(float hertz, float t) => MathF.Sin(2f * MathF.PI * hertz * t);

    /// <summary>A linear rise from 0 to 1 over the first <paramref name="seconds"/>.</summary>
    public static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    /// <summary>The frequency of a MIDI note number in hertz (69 is A4, 440 Hz); fractions bend between notes.</summary>
    public static float NoteHertz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// A rise over <paramref name="attack"/> seconds, a fall to <paramref name="sustain"/> over <paramref name="decay"/>,
    /// held until <paramref name="held"/> seconds, then a fall to 0 over <paramref name="release"/>.
    /// </summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float held, float release)
    {
        float level = t < attack ? t / attack : t < attack + decay ? 1f - (1f - sustain) * (t - attack) / decay : sustain;
        if (t < held)
        {
            return level;
        }
        float atRelease = held < attack ? held / attack : held < attack + decay ? 1f - (1f - sustain) * (held - attack) / decay : sustain;
        return t >= held + release ? 0f : atRelease * (1f - (t - held) / release);
    }

    /// <summary>The band-limiting step correction for a waveform jump at phase 0 (PolyBLEP).</summary>
    public static float Blep(float phase, float step)
    {
        if (phase < step)
        {
            float x = phase / step;
            return x + x - x * x - 1f;
        }
        if (phase > 1f - step)
        {
            float x = (phase - 1f) / step;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    /// <summary>A band-limited sawtooth rising from -1 to 1 over a cycle.</summary>
    public static float Saw(float phase, float step) => 2f * phase - 1f - Blep(phase, step);

    /// <summary>A band-limited square, +1 for the first half of the cycle.</summary>
    public static float Square(float phase, float step)
    {
        float half = phase + 0.5f;
        half -= MathF.Floor(half);
        return (phase < 0.5f ? 1f : -1f) + Blep(phase, step) - Blep(half, step);
    }

    /// <summary>A triangle (no jumps, so no correction is needed at these pitches).</summary>
    public static float Triangle(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    /// <summary>Advances a phase in cycles by <paramref name="step"/>, wrapped to 0..1.</summary>
    public static float Advance(float phase, float step)
    {
        phase += step;
        return phase >= 1f ? phase - MathF.Floor(phase) : phase;
    }

    /// <summary>A gentle saturation: about linear below 0.5, never past ±1.</summary>
    public static float Soft(float x) => x / (1f + MathF.Abs(x));

    /// <summary>
    /// A two-pole state-variable filter (trapezoidal, stable at any setting). Set the cutoff and resonance, then feed
    /// it one sample at a time through the mode wanted.
    /// </summary>
    public struct Filter
    {
        private float g;
        private float k;
        private float a1;
        private float ic1;
        private float ic2;

        /// <summary>Cutoff in hertz (kept below half the sample rate) and resonance q (0.7 flat, higher rings).</summary>
        public void Set(float hertz, float q = 0.707f)
        {
            float f = Math.Clamp(hertz, 10f, SampleRate * 0.45f);
            g = MathF.Tan(MathF.PI * f / SampleRate);
            k = 1f / MathF.Max(q, 0.05f);
            a1 = 1f / (1f + g * (g + k));
        }

        public float Low(float x)
        {
            Step(x, out float low, out _);
            return low;
        }

        public float Band(float x)
        {
            Step(x, out _, out float band);
            return band;
        }

        public float High(float x)
        {
            Step(x, out float low, out float band);
            return x - k * band - low;
        }

        private void Step(float x, out float low, out float band)
        {
            float v3 = x - ic2;
            band = a1 * ic1 + g * a1 * v3;
            low = ic2 + g * band;
            ic1 = 2f * band - ic1;
            ic2 = 2f * low - ic2;
        }
    }

    /// <summary>Seconds over which a one-shot clip rises from silence at its start and falls to it at its end.</summary>
    public const float EdgeFadeSeconds = 0.003f;

    /// <summary>
    /// Scales the samples to peak at <see cref="Peak"/> and names the clip. A one-shot clip (not loopable) first gets
    /// <see cref="EdgeFadeSeconds"/> of fade at each end, so it starts and ends at silence: a voice that begins or ends
    /// on a sample far from zero clicks, whatever the recipe meant.
    /// </summary>
    public static AudioClip Finish(string name, float[] s, bool loopable = false, AudioBus bus = AudioBus.Effects)
    {
        if (!loopable)
        {
            FadeEdges(s, (int)MathF.Ceiling(EdgeFadeSeconds * SampleRate));
        }
        float max = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        if (max > 0f)
        {
            float k = Peak / max;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }
        return new AudioClip(name, s, SampleRate, loopable, bus);
    }

    /// <summary>
    /// Raised-cosine fades over the first and last <paramref name="samples"/> (less on a clip too short for both):
    /// the first and last samples become exactly 0.
    /// </summary>
    public static void FadeEdges(float[] s, int samples)
    {
        int n = Math.Min(samples, s.Length / 2);
        if (n <= 0)
        {
            Array.Clear(s);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            float w = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
            s[i] *= w;
            s[^(i + 1)] *= w;
        }
    }

    /// <summary>White noise in [-1, 1] from a fixed seed.</summary>
    public struct Noise(uint seed)
    {
        private uint state = seed * 2654435761u + 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue) * 2f - 1f;
        }
    }
}
