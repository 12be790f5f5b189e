namespace RoverRocket.Platform.Audio;

/// <summary>
/// The building blocks sounds are made from at start-up, so no sound files ship: sample buffers, oscillators, envelopes,
/// seeded noise and the normalising finish. Output is the same on every run and peaks at <see cref="Peak"/>.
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

    /// <summary>Scales the samples to peak at <see cref="Peak"/> and names the clip.</summary>
    public static AudioClip Finish(string name, float[] s, bool loopable = false)
    {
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
        return new AudioClip(name, s, SampleRate, loopable);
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
