using RoverRocket.Platform.Audio;

namespace RoverRocket.Game.Effects;

/// <summary>
/// The recipes of the sounds both scenes share, made with the platform's synthesiser; the same samples on every run. The
/// rocket run's are in <see cref="RunSoundRecipes"/>, the base's events in <see cref="BaseSoundRecipes"/>, the music in
/// <see cref="MusicRecipes"/>.
/// </summary>
public static class SoundRecipes
{
    /// <summary>A bubbly pop: a sine falling fast in pitch with a short click on top.</summary>
    public static AudioClip Pop()
    {
        var s = AudioSynth.Buffer(0.14f);
        var noise = new AudioSynth.Noise(11);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float freq = 320f + 700f * MathF.Exp(-t * 40f);
            phase += 2 * Math.PI * freq / AudioSynth.SampleRate;
            float env = MathF.Exp(-t * 30f) * AudioSynth.Attack(t, 0.002f);
            s[i] = (float)Math.Sin(phase) * env + noise.Next() * 0.3f * MathF.Exp(-t * 400f);
        }
        return AudioSynth.Finish("pop", s);
    }

    /// <summary>A short bright blip for taps on buttons.</summary>
    public static AudioClip ButtonPress()
    {
        var s = AudioSynth.Buffer(0.08f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float env = MathF.Exp(-t * 55f) * AudioSynth.Attack(t, 0.001f);
            s[i] = (AudioSynth.Sine(1100f, t) + 0.4f * AudioSynth.Sine(2200f, t) + 0.2f * AudioSynth.Sine(1650f, t)) * env;
        }
        return AudioSynth.Finish("button press", s);
    }

    /// <summary>A soft footstep: a dull thump under a brush of filtered noise.</summary>
    public static AudioClip Footstep()
    {
        var s = AudioSynth.Buffer(0.11f);
        var noise = new AudioSynth.Noise(23);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            lp += 0.18f * (noise.Next() - lp);
            float thump = AudioSynth.Sine(85f - 30f * t / 0.11f, t) * MathF.Exp(-t * 45f);
            s[i] = (lp * 1.6f * MathF.Exp(-t * 35f) + thump) * AudioSynth.Attack(t, 0.003f);
        }
        return AudioSynth.Finish("footstep", s);
    }

    /// <summary>Ignition: a noise burst that swells into a rumble and settles.</summary>
    public static AudioClip RocketIgnition()
    {
        const float length = 1.4f;
        var s = AudioSynth.Buffer(length);
        var noise = new AudioSynth.Noise(37);
        float low = 0f;
        float mid = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float n = noise.Next();
            low += 0.02f * (n - low);
            mid += 0.25f * (n - mid);
            float swell = AudioSynth.Attack(t, 0.08f) * (0.6f + 0.4f * MathF.Exp(-t * 4f));
            float tail = t > length - 0.5f ? (length - t) / 0.5f : 1f;
            float crackle = t < 0.25f ? n * 0.5f * (1f - t / 0.25f) : 0f;
            s[i] = (low * 6f + mid * 0.8f + crackle + AudioSynth.Sine(55f, t) * 0.25f) * swell * tail;
        }
        return AudioSynth.Finish("rocket ignition", s);
    }

    /// <summary>The engine roar in flight, looping seamlessly (its end is cross-faded into its start).</summary>
    public static AudioClip RocketFlight()
    {
        const float length = 2f;
        const float fade = 0.25f;
        var raw = AudioSynth.Buffer(length + fade);
        var noise = new AudioSynth.Noise(41);
        float low = 0f;
        float mid = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float n = noise.Next();
            low += 0.015f * (n - low);
            mid += 0.2f * (n - mid);
            float wobble = 0.85f + 0.15f * AudioSynth.Sine(3f, t);
            raw[i] = (low * 7f + mid * 0.5f) * wobble;
        }
        return AudioSynth.Finish("rocket flight", AudioSynth.CrossfadeLoop(raw, (int)(length * AudioSynth.SampleRate), (int)(fade * AudioSynth.SampleRate)), loopable: true);
    }

    /// <summary>A steady electric hum; every partial fits a whole number of cycles into the loop, so it joins cleanly.</summary>
    public static AudioClip HoverHum()
    {
        var s = AudioSynth.Buffer(1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float tremolo = 0.8f + 0.2f * AudioSynth.Sine(4f, t);
            s[i] = (AudioSynth.Sine(110f, t) + 0.5f * AudioSynth.Sine(220f, t) + 0.25f * AudioSynth.Sine(330f, t) + 0.1f * AudioSynth.Sine(550f, t)) * tremolo;
        }
        return AudioSynth.Finish("hover hum", s, loopable: true);
    }
}
