using RoverRocket.Platform.Audio;
using static RoverRocket.Game.Effects.SynthParts;

namespace RoverRocket.Game.Effects;

/// <summary>The recipes of the base's events: arriving asteroids, the factory, pumps and fuel, pads, the truck, and the rover's hops.</summary>
public static class BaseSoundRecipes
{
    /// <summary>Seconds from the start of the whoosh to its end, where the asteroid lands.</summary>
    public const float WhooshSeconds = 1.8f;

    /// <summary>An asteroid falling in: a rush of air that swells and falls in pitch, ending as it lands.</summary>
    public static AudioClip AsteroidWhoosh()
    {
        var s = AudioSynth.Buffer(WhooshSeconds);
        var noise = new AudioSynth.Noise(101);
        var air = default(AudioSynth.Filter);
        var low = default(AudioSynth.Filter);
        low.Set(260f, 0.7f);
        int n = s.Length;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            if ((i & 31) == 0)
            {
                air.Set(2600f * MathF.Pow(0.18f, u), 0.9f);
            }
            // Swells towards the landing and is gone the moment it hits.
            float swell = u * u * u * MathF.Min(1f, (1f - u) * 14f);
            float x = noise.Next();
            s[i] = (air.Band(x) * 1.3f + low.Low(x) * 1.8f) * swell;
        }
        return AudioSynth.Finish("asteroid whoosh", s);
    }

    /// <summary>An asteroid hitting the ground: a heavy boom, a crunch and stones scattering.</summary>
    public static AudioClip AsteroidLanding()
    {
        var s = AudioSynth.Buffer(1.5f);
        Thump(s, 0f, 85f, 34f, 1.6f, 1.1f);
        Noise(s, 0f, 103, 2400f, 250f, 0.6f, 1.8f, 0.9f, attack: 0.001f);
        var rng = new AudioSynth.Noise(105);
        for (int k = 0; k < 9; k++)
        {
            float u = 0.5f + 0.5f * rng.Next();
            Noise(s, 0.08f + 0.9f * u * u, 107 + (uint)k, 2200f + 900f * rng.Next(), 1200f, 1.6f, 0.3f, 0.05f, attack: 0.001f);
        }
        return AudioSynth.Finish("asteroid landing", s);
    }

    /// <summary>
    /// The factory at work, looping: a motor hum with clanks on every beat of 0.6 s and a hiss of steam once a loop;
    /// every tone fits the loop a whole number of times and every event wraps round it.
    /// </summary>
    public static AudioClip FactoryWorking()
    {
        const float length = 2.4f;
        var s = AudioSynth.Buffer(length);
        var motor = default(AudioSynth.Filter);
        motor.Set(320f, 0.9f);
        const float step = 50f / AudioSynth.SampleRate;
        // The filter runs round the loop twice so that its state at the start is the one it has at the end.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < s.Length; i++)
            {
                float t = AudioSynth.Time(i);
                float phase = (float)(50.0 * i / AudioSynth.SampleRate % 1.0);
                float v = motor.Low(AudioSynth.Saw(phase, step)) * (0.8f + 0.2f * AudioSynth.Sine(2.5f, t)) * 0.6f
                    + 0.15f * AudioSynth.Sine(100f, t);
                if (pass == 1)
                {
                    s[i] = v;
                }
            }
        }
        for (int beat = 0; beat < 4; beat++)
        {
            float at = beat * 0.6f;
            // A heavy clank on the first beat of two, a lighter tick on the other.
            float hertz = beat % 2 == 0 ? 330f : 495f;
            Clank(s, at, hertz, beat % 2 == 0 ? 0.7f : 0.4f);
        }
        Noise(s, 1.5f, 109, 5200f, 3800f, 0.8f, 0.35f, 0.5f, attack: 0.05f, circular: true);
        return AudioSynth.Finish("factory working", s, loopable: true);
    }

    /// <summary>A pump built: two bolts going in, its motor whirring up and a first gulp of oil.</summary>
    public static AudioClip PumpBuilt()
    {
        var s = AudioSynth.Buffer(1.2f);
        Clank(s, 0f, 280f, 0.8f, circular: false);
        Clank(s, 0.17f, 350f, 0.7f, circular: false);
        Glide(s, 0.2f, 90f, 180f, 0.45f, 0.6f, attack: 0.05f);
        Bloop(s, 0.7f, 320f, 760f, 0.7f, 0.3f);
        Bell(s, 0.8f, 1568f, 0.15f, 0.4f);
        return AudioSynth.Finish("pump built", s);
    }

    /// <summary>One unit of fuel: a small liquid bloop.</summary>
    public static AudioClip FuelTick()
    {
        var s = AudioSynth.Buffer(0.2f);
        Bloop(s, 0f, 480f, 1080f, 1f, 0.18f);
        return AudioSynth.Finish("fuel tick", s);
    }

    /// <summary>A launch pad unlocked: a bright chime arpeggio rising over a soft whoosh, settling on a chord.</summary>
    public static AudioClip PadUnlocked()
    {
        var s = AudioSynth.Buffer(1.5f);
        Noise(s, 0f, 113, 900f, 3500f, 0.7f, 0.35f, 0.7f, attack: 0.25f);
        float[] notes = [523.25f, 783.99f, 1046.5f, 1318.5f, 1568f];
        for (int k = 0; k < notes.Length; k++)
        {
            Bell(s, k * 0.08f, notes[k], 0.3f, 1.1f);
        }
        foreach (float f in (float[])[261.63f, 329.63f, 392f])
        {
            Warm(s, 0.35f, f, 0.25f, 0.5f, 1800f, 0.05f, 0.6f);
        }
        return AudioSynth.Finish("pad unlocked", s);
    }

    /// <summary>The truck full: a friendly two-toot horn.</summary>
    public static AudioClip TruckFull()
    {
        var s = AudioSynth.Buffer(0.6f);
        Horn(s, 0f, 0.16f);
        Horn(s, 0.24f, 0.22f);
        return AudioSynth.Finish("truck full", s);
    }

    /// <summary>The truck upgraded: a ratchet winding up, then a level-up chime.</summary>
    public static AudioClip TruckUpgrade()
    {
        var s = AudioSynth.Buffer(1f);
        float at = 0f;
        for (int k = 0; k < 6; k++)
        {
            Noise(s, at, 127 + (uint)k, 3600f, 2400f, 2f, 0.5f, 0.025f, attack: 0.0005f);
            Thump(s, at, 400f, 250f, 0.25f, 0.03f);
            // Faster as it winds up.
            at += 0.07f - k * 0.008f;
        }
        float[] chime = [783.99f, 987.77f, 1174.7f, 1568f];
        for (int k = 0; k < chime.Length; k++)
        {
            Pluck(s, at + 0.05f + k * 0.06f, chime[k], 0.45f, 0.45f, 9f);
            Bell(s, at + 0.05f + k * 0.06f, chime[k] * 2f, 0.12f, 0.4f);
        }
        return AudioSynth.Finish("truck upgrade", s);
    }

    /// <summary>The rover's hop: a little springy rise with a puff of dust.</summary>
    public static AudioClip Jump()
    {
        var s = AudioSynth.Buffer(0.24f);
        Glide(s, 0f, 240f, 520f, 0.7f, 0.2f, attack: 0.005f);
        Noise(s, 0f, 131, 900f, 500f, 0.7f, 0.5f, 0.08f);
        return AudioSynth.Finish("jump", s);
    }

    /// <summary>The rover coming down: a soft thud on its springs.</summary>
    public static AudioClip Land()
    {
        var s = AudioSynth.Buffer(0.22f);
        Thump(s, 0f, 130f, 60f, 1f, 0.18f);
        Noise(s, 0f, 137, 700f, 300f, 0.7f, 0.6f, 0.1f);
        return AudioSynth.Finish("land", s);
    }

    private static void Clank(float[] s, float start, float hertz, float level, bool circular = true)
    {
        int from = At(start);
        int n = At(0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            float v = AudioSynth.Sine(hertz, t) * MathF.Exp(-t * 22f)
                + 0.5f * AudioSynth.Sine(hertz * 2.71f, t) * MathF.Exp(-t * 30f)
                + 0.3f * AudioSynth.Sine(hertz * 4.16f, t) * MathF.Exp(-t * 40f);
            SynthParts.Add(s, from + i, v * AudioSynth.Attack(t, 0.001f) * level * Tail(i, n), circular);
        }
        Noise(s, start, (uint)(hertz * 7f), 3000f, 1500f, 1f, 0.4f * level, 0.02f, attack: 0.0005f, circular: circular);
    }

    /// <summary>A drop of liquid: a sine leaping up in pitch as it dies away.</summary>
    private static void Bloop(float[] s, float start, float fromHertz, float toHertz, float level, float seconds)
    {
        int from = At(start);
        int n = At(seconds);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            float f = toHertz - (toHertz - fromHertz) * MathF.Exp(-t * 60f);
            phase += f / AudioSynth.SampleRate;
            float env = AudioSynth.Attack(t, 0.003f) * MathF.Exp(-t * 5f / seconds) * Tail(i, n);
            double p = 2 * Math.PI * phase;
            SynthParts.Add(s, from + i, (float)(Math.Sin(p) + 0.2 * Math.Sin(2 * p)) * env * level, circular: false);
        }
    }

    /// <summary>A horn toot: two square-ish tones a third apart, softened by a low-pass.</summary>
    private static void Horn(float[] s, float start, float seconds)
    {
        int from = At(start);
        int n = At(seconds + 0.05f);
        var filter = default(AudioSynth.Filter);
        filter.Set(1500f, 0.8f);
        float a = 0f;
        float b = 0f;
        const float stepA = 370f / AudioSynth.SampleRate;
        const float stepB = 466.16f / AudioSynth.SampleRate;
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            float env = AudioSynth.Adsr(t, 0.015f, 0.05f, 0.85f, seconds, 0.05f);
            float v = 0.5f * (AudioSynth.Square(a, stepA) + AudioSynth.Square(b, stepB));
            SynthParts.Add(s, from + i, filter.Low(v) * env, circular: false);
            a = AudioSynth.Advance(a, stepA);
            b = AudioSynth.Advance(b, stepB);
        }
    }
}
