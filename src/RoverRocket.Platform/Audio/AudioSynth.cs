namespace RoverRocket.Platform.Audio;

/// <summary>
/// Builds the game's sounds from oscillators, noise and envelopes at start-up, so no sound files ship. Output is the same
/// on every run (the noise has a fixed seed) and peaks at <see cref="Peak"/>.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;
    public const float Peak = 0.8f;

    /// <summary>A bubbly pop: a sine falling fast in pitch with a short click on top.</summary>
    public static AudioClip Pop()
    {
        var s = Buffer(0.14f);
        var noise = new Noise(11);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float freq = 320f + 700f * MathF.Exp(-t * 40f);
            phase += 2 * Math.PI * freq / SampleRate;
            float env = MathF.Exp(-t * 30f) * Attack(t, 0.002f);
            s[i] = (float)Math.Sin(phase) * env + noise.Next() * 0.3f * MathF.Exp(-t * 400f);
        }
        return Finish("pop", s);
    }

    /// <summary>A short bright blip for taps on buttons.</summary>
    public static AudioClip ButtonPress()
    {
        var s = Buffer(0.08f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float env = MathF.Exp(-t * 55f) * Attack(t, 0.001f);
            s[i] = (Sine(1100f, t) + 0.4f * Sine(2200f, t) + 0.2f * Sine(1650f, t)) * env;
        }
        return Finish("button press", s);
    }

    /// <summary>A soft footstep: a dull thump under a brush of filtered noise.</summary>
    public static AudioClip Footstep()
    {
        var s = Buffer(0.11f);
        var noise = new Noise(23);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            lp += 0.18f * (noise.Next() - lp);
            float thump = Sine(85f - 30f * t / 0.11f, t) * MathF.Exp(-t * 45f);
            s[i] = (lp * 1.6f * MathF.Exp(-t * 35f) + thump) * Attack(t, 0.003f);
        }
        return Finish("footstep", s);
    }

    /// <summary>Ignition: a noise burst that swells into a rumble and settles.</summary>
    public static AudioClip RocketIgnition()
    {
        const float length = 1.4f;
        var s = Buffer(length);
        var noise = new Noise(37);
        float low = 0f;
        float mid = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float n = noise.Next();
            low += 0.02f * (n - low);
            mid += 0.25f * (n - mid);
            float swell = Attack(t, 0.08f) * (0.6f + 0.4f * MathF.Exp(-t * 4f));
            float tail = t > length - 0.5f ? (length - t) / 0.5f : 1f;
            float crackle = t < 0.25f ? n * 0.5f * (1f - t / 0.25f) : 0f;
            s[i] = (low * 6f + mid * 0.8f + crackle + Sine(55f, t) * 0.25f) * swell * tail;
        }
        return Finish("rocket ignition", s);
    }

    /// <summary>The engine roar in flight, looping seamlessly (its end is cross-faded into its start).</summary>
    public static AudioClip RocketFlight()
    {
        const float length = 2f;
        const float fade = 0.25f;
        var raw = Buffer(length + fade);
        var noise = new Noise(41);
        float low = 0f;
        float mid = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = Time(i);
            float n = noise.Next();
            low += 0.015f * (n - low);
            mid += 0.2f * (n - mid);
            float wobble = 0.85f + 0.15f * Sine(3f, t);
            raw[i] = (low * 7f + mid * 0.5f) * wobble;
        }
        return Finish("rocket flight", CrossfadeLoop(raw, (int)(length * SampleRate), (int)(fade * SampleRate)), loopable: true);
    }

    /// <summary>A steady electric hum; every partial fits a whole number of cycles into the loop, so it joins cleanly.</summary>
    public static AudioClip HoverHum()
    {
        var s = Buffer(1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float tremolo = 0.8f + 0.2f * Sine(4f, t);
            s[i] = (Sine(110f, t) + 0.5f * Sine(220f, t) + 0.25f * Sine(330f, t) + 0.1f * Sine(550f, t)) * tremolo;
        }
        return Finish("hover hum", s, loopable: true);
    }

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

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Time(int i) => (float)i / SampleRate;

    private static float Sine(float hertz, float t) => MathF.Sin(2f * MathF.PI * hertz * t);

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static AudioClip Finish(string name, float[] s, bool loopable = false)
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
    private struct Noise(uint seed)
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
