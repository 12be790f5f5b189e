using RoverRocket.Platform.Audio;
using static RoverRocket.Game.Effects.SynthParts;

namespace RoverRocket.Game.Effects;

/// <summary>The recipes of the rocket run's sounds: the engine and the drill, hits and bursts, the upgrades, the warning and the two endings.</summary>
public static class RunSoundRecipes
{
    /// <summary>
    /// The climbing rocket's engine, looping: a low rumble and a roar of filtered noise over a sawtooth hum whose every
    /// partial fits the loop a whole number of times. Played faster and louder as the rocket speeds up.
    /// </summary>
    public static AudioClip RunEngine()
    {
        const float length = 2f;
        const float fade = 0.3f;
        var raw = AudioSynth.Buffer(length + fade);
        var noise = new AudioSynth.Noise(53);
        var rumble = default(AudioSynth.Filter);
        var roar = default(AudioSynth.Filter);
        var hum = default(AudioSynth.Filter);
        rumble.Set(170f, 0.7f);
        roar.Set(720f, 0.6f);
        hum.Set(420f, 0.8f);
        const float step = 55f / AudioSynth.SampleRate;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float n = noise.Next();
            // 55 Hz goes into 2 s 110 times: the phase comes back to where the loop began.
            float phase = (float)(55.0 * i / AudioSynth.SampleRate % 1.0);
            float tone = hum.Low(AudioSynth.Saw(phase, step)) * 0.55f + 0.2f * AudioSynth.Sine(110f, t);
            float flutter = 0.8f + 0.12f * AudioSynth.Sine(6f, t) + 0.08f * AudioSynth.Sine(2.5f, t);
            raw[i] = (rumble.Low(n) * 3.4f + roar.Band(n) * 0.8f + tone) * flutter;
        }
        var loop = AudioSynth.CrossfadeLoop(raw, At(length), At(fade));
        return AudioSynth.Finish("run engine", loop, loopable: true);
    }

    /// <summary>The drill grinding into rock, looping: a rasp that chatters with every jolt of the drilling loop (0.06 s).</summary>
    public static AudioClip DrillGrind()
    {
        const float length = 1.2f;
        const float fade = 0.2f;
        const float jolt = 0.06f;
        var raw = AudioSynth.Buffer(length + fade);
        var noise = new AudioSynth.Noise(61);
        var grit = default(AudioSynth.Filter);
        var body = default(AudioSynth.Filter);
        grit.Set(2600f, 1.4f);
        body.Set(900f, 1.1f);
        const float step = 110f / AudioSynth.SampleRate;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float phase = (float)(110.0 * i / AudioSynth.SampleRate % 1.0);
            float cycle = t % jolt;
            // Each jolt bites in over 4 ms, never at once, so the chatter never clicks.
            float chatter = 0.35f + 0.65f * MathF.Min(1f, cycle / 0.004f) * MathF.Exp(-cycle * 45f);
            float rasp = body.Band(AudioSynth.Saw(phase, step)) * 0.9f + grit.Band(noise.Next()) * 1.1f;
            raw[i] = (rasp + 0.25f * AudioSynth.Sine(55f, t)) * chatter;
        }
        return AudioSynth.Finish("drill grind", AudioSynth.CrossfadeLoop(raw, At(length), At(fade)), loopable: true);
    }

    /// <summary>One piece breaking under the drill: a dry rock crack on a dull knock, with a glint.</summary>
    public static AudioClip DrillHit()
    {
        var s = AudioSynth.Buffer(0.18f);
        Noise(s, 0f, 67, 3200f, 1400f, 1.1f, 1.2f, 0.12f, attack: 0.002f);
        Thump(s, 0f, 170f, 85f, 0.9f, 0.12f);
        Bell(s, 0.004f, 3100f, 0.12f, 0.08f);
        // Heard several times a second while drilling: the top is taken off so it never tires the ear.
        var soft = default(AudioSynth.Filter);
        soft.Set(5000f, 0.6f);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = soft.Low(s[i]);
        }
        return AudioSynth.Finish("drill hit", s);
    }

    /// <summary>A meteor emptied: a crunching break over a boom, and a rising three-note chime for the catch.</summary>
    public static AudioClip MeteorBurst()
    {
        var s = AudioSynth.Buffer(1f);
        Noise(s, 0f, 71, 4200f, 350f, 0.7f, 1.6f, 0.7f);
        Thump(s, 0f, 110f, 48f, 0.9f, 0.55f);
        Bell(s, 0.08f, 1318.5f, 0.3f, 0.7f);
        Bell(s, 0.15f, 1661.2f, 0.3f, 0.7f);
        Bell(s, 0.22f, 1975.5f, 0.34f, 0.75f);
        return AudioSynth.Finish("meteor burst", s);
    }

    /// <summary>The hull taking a blow: a short metallic dent over a thud, kept low so it reads as harm, not as a reward.</summary>
    public static AudioClip Damage()
    {
        var s = AudioSynth.Buffer(0.32f);
        int n = s.Length;
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            float metal = AudioSynth.Sine(212f, t) * MathF.Exp(-t * 16f)
                + 0.5f * AudioSynth.Sine(531f, t) * MathF.Exp(-t * 24f)
                + 0.3f * AudioSynth.Sine(867f, t) * MathF.Exp(-t * 32f);
            s[i] = AudioSynth.Soft(1.4f * metal * AudioSynth.Attack(t, 0.0015f)) * Tail(i, n);
        }
        Thump(s, 0f, 120f, 60f, 0.9f, 0.2f);
        Noise(s, 0f, 73, 1800f, 500f, 0.8f, 0.6f, 0.06f, attack: 0.001f);
        return AudioSynth.Finish("damage", s);
    }

    /// <summary>Health bought: a soft rising major arpeggio with a shimmer on top.</summary>
    public static AudioClip UpgradeHealth()
    {
        var s = AudioSynth.Buffer(0.9f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int k = 0; k < notes.Length; k++)
        {
            Glide(s, k * 0.07f, notes[k], notes[k], 0.55f, 0.55f, attack: 0.012f);
        }
        Bell(s, 0.21f, 2093f, 0.18f, 0.6f);
        return AudioSynth.Finish("upgrade health", s);
    }

    /// <summary>Power bought: a sawtooth rising an octave through an opening filter, landing on a punch.</summary>
    public static AudioClip UpgradePower()
    {
        var s = AudioSynth.Buffer(0.7f);
        int n = At(0.42f);
        var filter = default(AudioSynth.Filter);
        float a = 0f;
        float b = 0.5f;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            float f = 196f * MathF.Pow(2f, u);
            float stepA = f * 0.996f / AudioSynth.SampleRate;
            float stepB = f * 1.004f / AudioSynth.SampleRate;
            if ((i & 15) == 0)
            {
                filter.Set(500f + 3500f * u * u, 1.2f);
            }
            float env = AudioSynth.Attack(AudioSynth.Time(i), 0.01f) * (0.5f + 0.5f * u) * Tail(i, n);
            s[i] += filter.Low(0.5f * (AudioSynth.Saw(a, stepA) + AudioSynth.Saw(b, stepB))) * env;
            a = AudioSynth.Advance(a, stepA);
            b = AudioSynth.Advance(b, stepB);
        }
        Thump(s, 0.4f, 160f, 70f, 0.9f, 0.25f);
        Pluck(s, 0.4f, 392f, 0.55f, 0.3f, 8f);
        Pluck(s, 0.4f, 587.33f, 0.4f, 0.3f, 8f);
        return AudioSynth.Finish("upgrade power", s);
    }

    /// <summary>Impact bought: a hammer on an anvil, then a bright ping that rises.</summary>
    public static AudioClip UpgradeImpact()
    {
        var s = AudioSynth.Buffer(0.6f);
        int n = At(0.35f);
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            float anvil = AudioSynth.Sine(520f, t) * MathF.Exp(-t * 12f)
                + 0.6f * AudioSynth.Sine(1248f, t) * MathF.Exp(-t * 18f)
                + 0.35f * AudioSynth.Sine(2028f, t) * MathF.Exp(-t * 26f)
                + 0.2f * AudioSynth.Sine(2756f, t) * MathF.Exp(-t * 34f);
            s[i] += anvil * AudioSynth.Attack(t, 0.001f) * 0.8f * Tail(i, n);
        }
        Noise(s, 0f, 79, 5000f, 2000f, 0.9f, 0.7f, 0.03f, attack: 0.0005f);
        Glide(s, 0.16f, 880f, 1320f, 0.45f, 0.4f);
        return AudioSynth.Finish("upgrade impact", s);
    }

    /// <summary>A soft two-note warning, low enough in level and pitch to repeat every second without nagging.</summary>
    public static AudioClip LowHealth()
    {
        var s = AudioSynth.Buffer(0.42f);
        Beep(s, 0f, 880f, 0.13f);
        Beep(s, 0.19f, 659.25f, 0.16f);
        return AudioSynth.Finish("low health", s);
    }

    /// <summary>"Level Clear": a short brass-like call into a held major chord, a drum and a sparkle running up.</summary>
    public static AudioClip LevelClear()
    {
        var s = AudioSynth.Buffer(2.8f);
        Brass(s, 0f, 392f, 0.13f, 0.6f);
        Brass(s, 0.15f, 523.25f, 0.13f, 0.6f);
        Brass(s, 0.3f, 659.25f, 0.1f, 0.6f);
        foreach (float f in (float[])[261.63f, 392f, 523.25f, 659.25f, 783.99f])
        {
            Brass(s, 0.45f, f, 1.5f, 0.38f);
        }
        Thump(s, 0.45f, 140f, 60f, 1.1f, 0.9f);
        Noise(s, 0.45f, 83, 6000f, 2500f, 0.7f, 0.5f, 0.9f, attack: 0.004f);
        float[] sparkle = [1046.5f, 1318.5f, 1568f, 2093f, 2637f];
        for (int k = 0; k < sparkle.Length; k++)
        {
            Bell(s, 0.5f + k * 0.09f, sparkle[k], 0.22f, 1.2f);
        }
        return AudioSynth.Finish("level clear", s);
    }

    /// <summary>The rocket wrecked: a crack, a deep boom with a long rumble, and debris pattering down.</summary>
    public static AudioClip Wreck()
    {
        var s = AudioSynth.Buffer(3f);
        Explosion(s, 89, 1f);
        // The hull groaning as it breaks, falling away under the boom.
        Glide(s, 0.05f, 190f, 55f, 0.35f, 1.1f, attack: 0.03f);
        return AudioSynth.Finish("wreck", s);
    }

    /// <summary>The big meteor bursting: a boom as deep as the wreck's, but a shower of chimes falls through it.</summary>
    public static AudioClip BigBurst()
    {
        var s = AudioSynth.Buffer(2.6f);
        Explosion(s, 97, 0.8f);
        float[] shower = [2637f, 2349.3f, 1975.5f, 1568f, 1318.5f, 1174.7f, 987.77f, 783.99f];
        for (int k = 0; k < shower.Length; k++)
        {
            Bell(s, 0.12f + k * 0.11f, shower[k], 0.2f, 1f);
        }
        return AudioSynth.Finish("big burst", s);
    }

    private static void Beep(float[] s, float start, float hertz, float seconds)
    {
        int from = At(start);
        int n = At(seconds);
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            float env = AudioSynth.Adsr(t, 0.012f, 0.05f, 0.7f, seconds - 0.04f, 0.04f);
            float tone = 0.7f * AudioSynth.Sine(hertz, t) + 0.3f * AudioSynth.Triangle(hertz * t % 1f);
            SynthParts.Add(s, from + i, tone * env, circular: false);
        }
    }

    /// <summary>A brass-like note: a sawtooth whose filter opens with the breath, with a little vibrato once it holds.</summary>
    private static void Brass(float[] s, float start, float hertz, float held, float level)
    {
        int from = At(start);
        int n = At(held + 0.25f);
        var filter = default(AudioSynth.Filter);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = AudioSynth.Time(i);
            float env = AudioSynth.Adsr(t, 0.03f, 0.1f, 0.8f, held, 0.25f);
            float f = hertz * (1f + 0.004f * AudioSynth.Sine(5.5f, t) * MathF.Min(1f, t * 3f));
            float step = f / AudioSynth.SampleRate;
            if ((i & 15) == 0)
            {
                filter.Set(hertz * (1.2f + 4f * env), 0.8f);
            }
            SynthParts.Add(s, from + i, filter.Low(AudioSynth.Saw(phase, step)) * env * level, circular: false);
            phase = AudioSynth.Advance(phase, step);
        }
    }

    /// <summary>A crack, a boom, a rumble that dies over seconds and debris pattering down, scaled by <paramref name="size"/>.</summary>
    private static void Explosion(float[] s, uint seed, float size)
    {
        Noise(s, 0f, seed, 7000f, 2000f, 0.5f, 0.9f * size, 0.05f, attack: 0.0005f);
        Thump(s, 0f, 90f, 32f, 1.6f * size, 2.2f);
        Noise(s, 0f, seed + 1, 1400f, 120f, 0.6f, 2.4f * size, 2.6f, attack: 0.004f);
        var rng = new AudioSynth.Noise(seed + 2);
        for (int k = 0; k < 22; k++)
        {
            // Thicker at first, thinning out as the pieces settle.
            float u = 0.5f + 0.5f * rng.Next();
            float at = 0.15f + 1.9f * u * u;
            float pitch = 1800f + 1400f * rng.Next();
            Noise(s, at, seed + 10 + (uint)k, pitch, pitch * 0.6f, 1.5f, 0.35f * (1.1f - u * 0.6f) * size, 0.05f, attack: 0.001f);
        }
    }
}
