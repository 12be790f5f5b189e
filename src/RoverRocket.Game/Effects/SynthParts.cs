using RoverRocket.Platform.Audio;

namespace RoverRocket.Game.Effects;

/// <summary>
/// Small instruments the game's sounds and music are built from, each adding itself into a buffer at a start time in
/// seconds. A buffer marked circular wraps what runs past its end round to its start, which is how loops join without
/// a seam: the tail of the last note is heard under the first.
/// </summary>
internal static class SynthParts
{
    /// <summary>Adds <paramref name="value"/> at sample <paramref name="i"/>, wrapping round a circular buffer, dropping past a plain one's end.</summary>
    public static void Add(float[] s, int i, float value, bool circular)
    {
        if (circular)
        {
            i %= s.Length;
            if (i < 0)
            {
                i += s.Length;
            }
        }
        else if ((uint)i >= (uint)s.Length)
        {
            return;
        }
        s[i] += value;
    }

    public static int At(float seconds) => (int)MathF.Round(seconds * AudioSynth.SampleRate);

    /// <summary>A struck bell or chime: inharmonic partials, the higher ones dying faster.</summary>
    public static void Bell(float[] s, float start, float hertz, float level, float seconds, bool circular = false)
    {
        int from = At(start);
        int n = At(seconds);
        float decay = 5f / seconds;
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            float attack = AudioSynth.Attack(t, 0.002f);
            float v = AudioSynth.Sine(hertz, t) * MathF.Exp(-t * decay)
                + 0.45f * AudioSynth.Sine(hertz * 2.76f, t) * MathF.Exp(-t * decay * 2.2f)
                + 0.2f * AudioSynth.Sine(hertz * 5.4f, t) * MathF.Exp(-t * decay * 4f);
            Add(s, from + i, v * attack * level, circular);
        }
    }

    /// <summary>A low drum-like thump: a sine falling from <paramref name="fromHertz"/> to <paramref name="toHertz"/>.</summary>
    public static void Thump(float[] s, float start, float fromHertz, float toHertz, float level, float seconds, bool circular = false)
    {
        int from = At(start);
        int n = At(seconds);
        double phase = 0;
        float decay = 5f / seconds;
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            float f = toHertz + (fromHertz - toHertz) * MathF.Exp(-t * 30f);
            phase += f / AudioSynth.SampleRate;
            float env = MathF.Exp(-t * decay) * AudioSynth.Attack(t, 0.002f);
            Add(s, from + i, (float)Math.Sin(2 * Math.PI * phase) * env * level, circular);
        }
    }

    /// <summary>
    /// A burst of filtered noise whose band falls from <paramref name="fromHertz"/> to <paramref name="toHertz"/> as it
    /// dies away: crunches, cracks and rumbles.
    /// </summary>
    public static void Noise(float[] s, float start, uint seed, float fromHertz, float toHertz, float q, float level, float seconds, float attack = 0.002f, bool circular = false)
    {
        int from = At(start);
        int n = At(seconds);
        var noise = new AudioSynth.Noise(seed);
        var filter = default(AudioSynth.Filter);
        float decay = 5f / seconds;
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            if ((i & 31) == 0)
            {
                filter.Set(toHertz + (fromHertz - toHertz) * MathF.Exp(-t * decay), q);
            }
            float env = MathF.Exp(-t * decay) * AudioSynth.Attack(t, attack);
            Add(s, from + i, filter.Band(noise.Next()) * env * level, circular);
        }
    }

    /// <summary>A plucked note: a sawtooth through a low-pass whose opening closes fast, like a picked string.</summary>
    public static void Pluck(float[] s, float start, float hertz, float level, float seconds, float brightness, bool circular = false)
    {
        int from = At(start);
        int n = At(seconds);
        var filter = default(AudioSynth.Filter);
        float phase = 0f;
        float step = hertz / AudioSynth.SampleRate;
        float decay = 4f / seconds;
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            if ((i & 15) == 0)
            {
                filter.Set(hertz * (1.5f + brightness * MathF.Exp(-t * 14f)), 0.9f);
            }
            float env = MathF.Exp(-t * decay) * AudioSynth.Attack(t, 0.003f) * Tail(i, n);
            Add(s, from + i, filter.Low(AudioSynth.Saw(phase, step)) * env * level, circular);
            phase = AudioSynth.Advance(phase, step);
        }
    }

    /// <summary>A glide: a soft tone (sine with a little of its octave) sliding in pitch, for rises and falls.</summary>
    public static void Glide(float[] s, float start, float fromHertz, float toHertz, float level, float seconds, float attack = 0.01f, bool circular = false)
    {
        int from = At(start);
        int n = At(seconds);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            float f = fromHertz * MathF.Pow(toHertz / fromHertz, u);
            phase += f / AudioSynth.SampleRate;
            float t = AudioSynth.Time(i);
            float env = AudioSynth.Attack(t, attack) * (1f - u) * (1f - u) * (1f + 2f * u);
            double p = 2 * Math.PI * phase;
            Add(s, from + i, (float)(Math.Sin(p) + 0.25 * Math.Sin(2 * p)) * env * level, circular);
        }
    }

    /// <summary>A warm held tone: two slightly detuned sawtooths through a gentle low-pass, swelling in and out.</summary>
    public static void Warm(float[] s, float start, float hertz, float level, float seconds, float cutoff, float attack, float release, bool circular = false)
    {
        int from = At(start);
        int n = At(seconds + release);
        var filter = default(AudioSynth.Filter);
        filter.Set(cutoff, 0.6f);
        float a = 0f;
        float b = 0.37f;
        float stepA = hertz * 0.997f / AudioSynth.SampleRate;
        float stepB = hertz * 1.003f / AudioSynth.SampleRate;
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            float env = AudioSynth.Adsr(t, attack, 0.2f, 0.8f, seconds, release);
            float v = 0.5f * (AudioSynth.Saw(a, stepA) + AudioSynth.Saw(b, stepB));
            Add(s, from + i, filter.Low(v) * env * level, circular);
            a = AudioSynth.Advance(a, stepA);
            b = AudioSynth.Advance(b, stepB);
        }
    }

    /// <summary>A short fade over a sound's last few milliseconds, so a cut never clicks.</summary>
    public static float Tail(int i, int n)
    {
        const int fade = 200;
        int left = n - i;
        return left >= fade ? 1f : (float)left / fade;
    }
}
