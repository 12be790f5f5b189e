using RoverRocket.Platform.Audio;

namespace RoverRocket.Game.Effects;

/// <summary>
/// The voices the music is played on. Each renders one note into a scratch buffer and returns the part it filled, to
/// be placed on a <see cref="MusicScore"/>; lengths are in seconds, pitches MIDI note numbers.
/// </summary>
internal sealed class MusicInstruments
{
    private readonly float[] scratch = new float[AudioSynth.SampleRate * 6];
    private AudioSynth.Noise noise = new(977);

    private Span<float> Take(float seconds)
    {
        int n = Math.Min(scratch.Length, (int)(seconds * AudioSynth.SampleRate));
        var s = scratch.AsSpan(0, n);
        s.Clear();
        return s;
    }

    /// <summary>A kick drum: a sine dropping fast into a low boom, with a click at the front.</summary>
    public Span<float> Kick(float punch, float seconds)
    {
        var s = Take(seconds);
        double phase = 0;
        float decay = 5f / seconds;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float f = 46f + (110f + 60f * punch) * MathF.Exp(-t * 38f);
            phase += f / AudioSynth.SampleRate;
            float body = (float)Math.Sin(2 * Math.PI * phase) * MathF.Exp(-t * decay);
            float click = noise.Next() * MathF.Exp(-t * 900f) * 0.3f * punch;
            s[i] = (body + click) * AudioSynth.Attack(t, 0.001f) * SynthParts.Tail(i, s.Length);
        }
        return s;
    }

    /// <summary>A snare or clap: a band of noise over a short tone; <paramref name="snap"/> 0 is a soft rim, 1 a full snare.</summary>
    public Span<float> Snare(float snap, float seconds)
    {
        var s = Take(seconds);
        var band = default(AudioSynth.Filter);
        band.Set(1500f + 1500f * snap, 0.7f);
        float decay = 5f / seconds;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float rattle = band.Band(noise.Next()) * MathF.Exp(-t * decay) * (0.6f + 1.4f * snap);
            float tone = AudioSynth.Sine(185f, t) * MathF.Exp(-t * 40f) * 0.6f;
            s[i] = (rattle + tone) * AudioSynth.Attack(t, 0.0008f) * SynthParts.Tail(i, s.Length);
        }
        return s;
    }

    /// <summary>A hi-hat or shaker: high noise, short (closed) or long (open); <paramref name="tone"/> lowers it for a shaker.</summary>
    public Span<float> Hat(float seconds, float tone = 1f)
    {
        var s = Take(seconds);
        var high = default(AudioSynth.Filter);
        high.Set(7000f * tone, 0.8f);
        float decay = 5f / seconds;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            s[i] = high.High(noise.Next()) * MathF.Exp(-t * decay) * AudioSynth.Attack(t, tone < 1f ? 0.004f : 0.0005f) * SynthParts.Tail(i, s.Length);
        }
        return s;
    }

    /// <summary>A cymbal crash: bright noise with a long shimmering fall.</summary>
    public Span<float> Crash(float seconds)
    {
        var s = Take(seconds);
        var high = default(AudioSynth.Filter);
        high.Set(4500f, 0.6f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            s[i] = high.High(noise.Next()) * MathF.Exp(-t * 3f) * AudioSynth.Attack(t, 0.002f) * SynthParts.Tail(i, s.Length);
        }
        return s;
    }

    /// <summary>A synth bass: a sawtooth under a filter that opens at the front of each note, over a sine for weight.</summary>
    public Span<float> SawBass(int midi, float seconds)
    {
        var s = Take(seconds + 0.03f);
        float hertz = AudioSynth.NoteHertz(midi);
        float step = hertz / AudioSynth.SampleRate;
        var filter = default(AudioSynth.Filter);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            if ((i & 15) == 0)
            {
                filter.Set(180f + 1100f * MathF.Exp(-t * 16f), 1.3f);
            }
            float env = AudioSynth.Adsr(t, 0.004f, 0.12f, 0.75f, seconds, 0.03f);
            float v = filter.Low(AudioSynth.Saw(phase, step)) + 0.6f * AudioSynth.Sine(hertz, t);
            s[i] = v * env;
            phase = AudioSynth.Advance(phase, step);
        }
        return s;
    }

    /// <summary>A round bass: a sine with a little triangle for body and a soft thumb on its front.</summary>
    public Span<float> RoundBass(int midi, float seconds)
    {
        var s = Take(seconds + 0.08f);
        float hertz = AudioSynth.NoteHertz(midi);
        float phase = 0f;
        float step = hertz / AudioSynth.SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float env = AudioSynth.Adsr(t, 0.008f, 0.3f, 0.6f, seconds, 0.08f);
            float v = AudioSynth.Sine(hertz, t) + 0.3f * AudioSynth.Triangle(phase) + 0.15f * AudioSynth.Sine(hertz * 2f, t) * MathF.Exp(-t * 12f);
            s[i] = v * env;
            phase = AudioSynth.Advance(phase, step);
        }
        return s;
    }

    /// <summary>A plucked synth note for arpeggios: bright at the pick, closing fast.</summary>
    public Span<float> Pluck(int midi, float seconds, float brightness)
    {
        var s = Take(seconds);
        float hertz = AudioSynth.NoteHertz(midi);
        float step = hertz / AudioSynth.SampleRate;
        var filter = default(AudioSynth.Filter);
        float a = 0f;
        float b = 0.5f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            if ((i & 15) == 0)
            {
                filter.Set(hertz * (1.2f + brightness * MathF.Exp(-t * 18f)), 1f);
            }
            float env = MathF.Exp(-t * 5f / seconds) * AudioSynth.Attack(t, 0.002f) * SynthParts.Tail(i, s.Length);
            float v = 0.6f * AudioSynth.Saw(a, step) + 0.4f * AudioSynth.Square(b, step);
            s[i] = filter.Low(v) * env;
            a = AudioSynth.Advance(a, step);
            b = AudioSynth.Advance(b, step);
        }
        return s;
    }

    /// <summary>A held pad note: detuned sawtooths through a low-pass, swelling in and out.</summary>
    public Span<float> Pad(int midi, float seconds, float cutoff, float attack, float release)
    {
        var s = Take(seconds + release);
        float hertz = AudioSynth.NoteHertz(midi);
        var filter = default(AudioSynth.Filter);
        filter.Set(cutoff, 0.6f);
        float a = 0f;
        float b = 0.33f;
        float c = 0.71f;
        float stepA = hertz * 0.995f / AudioSynth.SampleRate;
        float stepB = hertz * 1.005f / AudioSynth.SampleRate;
        float stepC = hertz / AudioSynth.SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float env = AudioSynth.Adsr(t, attack, 0.4f, 0.85f, seconds, release);
            float v = (AudioSynth.Saw(a, stepA) + AudioSynth.Saw(b, stepB) + AudioSynth.Triangle(c)) / 3f;
            s[i] = filter.Low(v) * env;
            a = AudioSynth.Advance(a, stepA);
            b = AudioSynth.Advance(b, stepB);
            c = AudioSynth.Advance(c, stepC);
        }
        return s;
    }

    /// <summary>A lead voice: sawtooth and square under a warm filter, with vibrato that grows as the note holds.</summary>
    public Span<float> Lead(int midi, float seconds)
    {
        var s = Take(seconds + 0.15f);
        float hertz = AudioSynth.NoteHertz(midi);
        var filter = default(AudioSynth.Filter);
        filter.Set(hertz * 4f, 0.8f);
        float a = 0f;
        float b = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float vibrato = 1f + 0.006f * AudioSynth.Sine(5.2f, t) * MathF.Min(1f, MathF.Max(0f, t - 0.15f) * 3f);
            float step = hertz * vibrato / AudioSynth.SampleRate;
            float env = AudioSynth.Adsr(t, 0.015f, 0.2f, 0.7f, seconds, 0.15f);
            float v = 0.55f * AudioSynth.Saw(a, step) + 0.45f * AudioSynth.Square(b, step);
            s[i] = filter.Low(v) * env;
            a = AudioSynth.Advance(a, step);
            b = AudioSynth.Advance(b, step);
        }
        return s;
    }

    /// <summary>An electric piano: a sine struck by another at the same pitch, the strike fading into a pure tone.</summary>
    public Span<float> ElectricPiano(int midi, float seconds)
    {
        var s = Take(seconds + 0.4f);
        float hertz = AudioSynth.NoteHertz(midi);
        double carrier = 0;
        double modulator = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float index = 0.25f + 1.6f * MathF.Exp(-t * 7f);
            modulator += hertz / AudioSynth.SampleRate;
            carrier += hertz / AudioSynth.SampleRate;
            float mod = (float)Math.Sin(2 * Math.PI * modulator) * index;
            float env = AudioSynth.Adsr(t, 0.004f, 0.8f, 0.45f, seconds, 0.4f) * MathF.Exp(-t * 0.6f);
            // A quieter tine an octave and a fifth up gives the bell at the strike.
            float tine = AudioSynth.Sine(hertz * 3f, t) * MathF.Exp(-t * 9f) * 0.15f;
            s[i] = ((float)Math.Sin(2 * Math.PI * carrier + mod) + tine) * env;
        }
        return s;
    }

    /// <summary>A mallet, between marimba and kalimba: a woody tone with a fast-fading overtone four times up.</summary>
    public Span<float> Mallet(int midi, float seconds)
    {
        var s = Take(seconds);
        float hertz = AudioSynth.NoteHertz(midi);
        float decay = 4.5f / seconds;
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            float v = AudioSynth.Sine(hertz, t) * MathF.Exp(-t * decay)
                + 0.35f * AudioSynth.Sine(hertz * 4f, t) * MathF.Exp(-t * decay * 5f)
                + 0.12f * AudioSynth.Sine(hertz * 9.2f, t) * MathF.Exp(-t * decay * 9f);
            s[i] = v * AudioSynth.Attack(t, 0.0015f) * SynthParts.Tail(i, s.Length);
        }
        return s;
    }

    /// <summary>A small random share, the same every time the music is made, to keep repeated hits from sounding stamped.</summary>
    public float Vary(float share) => 1f + share * noise.Next();
}
