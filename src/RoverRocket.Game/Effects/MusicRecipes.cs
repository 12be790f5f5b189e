using RoverRocket.Platform.Audio;

namespace RoverRocket.Game.Effects;

/// <summary>
/// The two music loops, composed here: chords, bass, melody and drums on a sixteenth-note grid, four sections of eight
/// bars, written round a circular buffer so the last bar's tails and echoes ring on under the first. The same
/// samples every time; each takes a fraction of a second to make, so the sound bank makes them off the frame loop.
/// </summary>
public static class MusicRecipes
{
    // ---- the base: unhurried, warm, in C major ----

    /// <summary>100 beats a minute: 6615 samples a sixteenth, 32 bars, 76.8 s a loop.</summary>
    public const int BaseStepSamples = 6615;

    private static readonly string[] BaseChords =
    [
        "Cmaj7", "Am7", "Fmaj7", "G6", "Cmaj7", "Am7", "Dm7", "G7",
        "Fmaj7", "Em7", "Dm7", "Cmaj7", "Fmaj7", "Em7", "Dm7", "Gsus",
        "Am7", "Em7", "Fmaj7", "Cmaj7", "Am7", "Em7", "Dm7", "G7",
        "Cmaj7", "Am7", "Fmaj7", "G6", "Fmaj7", "G6", "Cmaj7", "G7",
    ];

    // The first four bars leave the tune out, so the loop opens (and comes round again) on the chords alone.
    private static readonly string[] BaseTune =
    [
        "", "", "", "",
        "E5 . G5 . A5 G5 E5 .", "D5 . E5 . C5 . . .", "F5 . E5 . D5 . C5 .", "D5 . . . G4 . . .",
        "A5 . G5 . E5 . C5 .", "D5 . E5 . G5 . . .", "F5 . E5 . D5 . A4 .", "B4 . C5 . E5 . . .",
        "A5 . G5 . E5 . G5 .", "B5 . A5 . G5 . E5 .", "F5 . E5 . D5 . C5 .", "D5 . . . . . . .",
        "C6 . . . B5 . A5 .", "G5 . . . . . . .", "A5 . . . C6 . . .", "B5 . . . G5 . . .",
        "C6 . . . E6 . D6 .", "B5 . . . G5 . . .", "A5 . . . F5 . . .", "G5 . F5 . D5 . B4 .",
        "E5 . G5 . A5 G5 E5 .", "D5 . E5 . C5 . A4 .", "C5 . E5 . G5 . A5 .", "B5 . A5 . G5 . E5 .",
        "A5 . G5 . E5 . C5 .", "D5 . E5 . G5 . . .", "E5 . . . G4 . C5 .", "D5 . . . . . . .",
    ];

    // ---- the run: driving, in A minor ----

    /// <summary>126 beats a minute: 5250 samples a sixteenth, 32 bars, 60.95 s a loop.</summary>
    public const int RunStepSamples = 5250;

    private static readonly string[] RunChords =
    [
        "Am", "F", "C", "G", "Am", "F", "C", "G",
        "F", "G", "Am", "Am", "F", "G", "E", "E",
        "Am", "Dm", "F", "E", "Am", "Dm", "G", "E",
        "Am", "F", "C", "G", "Am", "F", "G", "G",
    ];

    // No lead in the first section: the arpeggio carries it, and the theme arrives with the second.
    private static readonly string[] RunTune =
    [
        "", "", "", "", "", "", "", "",
        "A4 - C5 - F5 - E5 C5", "D5 - B4 - G4 - B4 D5", "E5 - - - C5 - A4 -", "B4 C5 B4 A4 E4 - - -",
        "A4 - C5 - F5 - G5 F5", "E5 - D5 - B4 - D5 -", "E5 - G#5 - B5 - G#5 E5", "E5 - D5 - B4 - G#4 -",
        "E5 - - - C5 - A4 -", "F5 - - - E5 - D5 -", "C5 - - - A4 - C5 -", "B4 - - - G#4 - - -",
        "A5 - - - G5 - E5 -", "F5 - - - A5 - F5 -", "D5 - - - B4 - D5 -", "E5 - - - G#5 - - -",
        "A4 - C5 E5 - D5 C5 -", "A4 - C5 F5 - E5 C5 -", "G4 - C5 E5 - D5 E5 G5", "D5 - - - B4 - - -",
        "A4 - C5 E5 - D5 C5 -", "A4 - C5 F5 - A5 G5 F5", "E5 - D5 - B4 - D5 -", "G5 - - - - - . .",
    ];

    /// <summary>The base's loop: electric piano chords, a round walking bass, a mallet tune and brushed drums.</summary>
    public static AudioClip Base()
    {
        var score = new MusicScore(BaseStepSamples, BaseChords.Length);
        var play = new MusicInstruments();
        float step = score.StepSeconds;
        for (int bar = 0; bar < BaseChords.Length; bar++)
        {
            int at = bar * 16;
            var (bass, chord) = Chord(BaseChords[bar]);
            int next = Chord(BaseChords[(bar + 1) % BaseChords.Length]).Bass;
            bool quiet = bar < 4;

            // Chords on the one, a push before the third beat and an answer after it.
            foreach (var (hit, length, level) in new[] { (0f, 6, 0.34f), (6.3f, 3, 0.22f), (10.3f, 5, 0.26f) })
            {
                foreach (int note in chord)
                {
                    score.Put(at + hit, play.ElectricPiano(note, length * step), level * play.Vary(0.08f), MusicScore.Send.Reverb, 0.35f);
                }
            }
            // A soft bed under it all.
            foreach (int note in chord)
            {
                score.Put(at, play.Pad(note, 16 * step, 900f, 0.6f, 0.8f), 0.07f, MusicScore.Send.Reverb, 0.5f);
            }

            // Root, root, fifth, octave, and a step into the next bar's root.
            (int Note, float Step, int Steps)[] line =
            [
                (bass, 0f, 6), (bass, 6f, 2), (bass + 7, 8f, 4), (bass + 12, 12f, 2), (next - 1, 14f, 2),
            ];
            foreach (var (note, hit, length) in line)
            {
                score.Put(at + hit, play.RoundBass(note, length * step * 0.9f), 0.5f);
            }

            foreach (var (note, hit, length) in MusicScore.Bar(BaseTune[bar]))
            {
                score.Put(at + hit, play.Mallet(note, MathF.Max(0.7f, length * step)), 0.32f * play.Vary(0.1f), MusicScore.Send.Reverb, 0.45f);
            }

            // Brushed drums: a soft kick, a rim on two and four, a swung shaker.
            score.Put(at + 0, play.Kick(0.3f, 0.35f), quiet ? 0.45f : 0.6f);
            score.Put(at + 7, play.Kick(0.2f, 0.3f), quiet ? 0.25f : 0.35f);
            score.Put(at + 9, play.Kick(0.3f, 0.35f), quiet ? 0.3f : 0.45f);
            score.Put(at + 4, play.Snare(0.15f, 0.12f), 0.22f, MusicScore.Send.Reverb, 0.4f);
            score.Put(at + 12, play.Snare(0.15f, 0.12f), 0.22f, MusicScore.Send.Reverb, 0.4f);
            for (int k = 0; k < 16; k++)
            {
                float swing = k % 2 == 1 ? 0.18f : 0f;
                float accent = k % 4 == 2 ? 1f : k % 2 == 0 ? 0.6f : 0.45f;
                score.Put(at + k + swing, play.Hat(0.07f, 0.55f), 0.07f * accent * play.Vary(0.2f));
            }
        }
        return AudioSynth.Finish("music base", score.Mix(3, 0.3f, 0.2f, 0.9f), loopable: true, AudioBus.Music);
    }

    /// <summary>The run's loop: a driving kick, a sawtooth bass in eighths, an echoing arpeggio, pads and a lead.</summary>
    public static AudioClip Run()
    {
        var score = new MusicScore(RunStepSamples, RunChords.Length);
        var play = new MusicInstruments();
        float step = score.StepSeconds;
        for (int bar = 0; bar < RunChords.Length; bar++)
        {
            int at = bar * 16;
            int section = bar / 8;
            var (bass, chord) = Chord(RunChords[bar]);
            bool breakdown = section == 2;

            foreach (int note in chord)
            {
                score.Put(at, play.Pad(note, 16 * step, breakdown ? 1800f : 1200f, 0.25f, 0.5f), breakdown ? 0.12f : 0.09f, MusicScore.Send.Reverb, 0.5f);
            }

            // Up and down the chord over two octaves, a sixteenth at a time, echoing a dotted eighth later.
            int[] arp = [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24];
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3, 0, 1, 2, 3, 2, 1, 3, 2];
            for (int k = 0; k < 16; k++)
            {
                float accent = k % 4 == 0 ? 1f : 0.7f;
                score.Put(at + k, play.Pluck(arp[order[k]], 0.22f, breakdown ? 9f : 6f), 0.11f * accent * play.Vary(0.06f), MusicScore.Send.Echo, 0.6f);
            }

            if (breakdown)
            {
                score.Put(at, play.SawBass(bass, 7.5f * step), 0.42f);
                score.Put(at + 8, play.SawBass(bass, 7.5f * step), 0.36f);
            }
            else
            {
                for (int k = 0; k < 8; k++)
                {
                    // An octave jump on the off-beat of three, and the fifth to close the bar.
                    int note = k == 5 ? bass + 12 : k == 7 ? bass + 7 : bass;
                    score.Put(at + k * 2, play.SawBass(note, 1.6f * step), (k % 2 == 0 ? 0.42f : 0.34f) * play.Vary(0.05f));
                }
            }

            foreach (var (note, hit, length) in MusicScore.Bar(RunTune[bar]))
            {
                score.Put(at + hit, play.Lead(note, length * step * 0.95f), 0.2f, MusicScore.Send.Echo, 0.3f);
            }

            Drums(score, play, bar, at, section);
        }
        return AudioSynth.Finish("music run", score.Mix(3, 0.38f, 0.35f, 0.7f), loopable: true, AudioBus.Music);
    }

    private static void Drums(MusicScore score, MusicInstruments play, int bar, int at, int section)
    {
        bool breakdown = section == 2;
        if (bar % 8 == 0)
        {
            score.Put(at, play.Crash(1.6f), 0.16f, MusicScore.Send.Reverb, 0.3f);
        }
        for (int beat = 0; beat < 4; beat++)
        {
            if (!breakdown || beat % 2 == 0)
            {
                score.Put(at + beat * 4, play.Kick(1f, 0.4f), 0.8f);
            }
        }
        if (breakdown)
        {
            score.Put(at + 8, play.Snare(0.8f, 0.2f), 0.32f, MusicScore.Send.Reverb, 0.5f);
        }
        else
        {
            score.Put(at + 4, play.Snare(1f, 0.18f), 0.34f, MusicScore.Send.Reverb, 0.3f);
            score.Put(at + 12, play.Snare(1f, 0.18f), 0.34f, MusicScore.Send.Reverb, 0.3f);
        }
        // The first section ticks off-beat eighths; later ones run sixteenths with an open hat before the bar turns.
        for (int k = 0; k < 16; k++)
        {
            if (section == 0 || breakdown)
            {
                if (k % 4 == 2)
                {
                    score.Put(at + k, play.Hat(0.05f), breakdown ? 0.06f : 0.09f);
                }
            }
            else if (k == 14)
            {
                score.Put(at + k, play.Hat(0.22f), 0.08f);
            }
            else
            {
                score.Put(at + k, play.Hat(0.04f), (k % 2 == 0 ? 0.08f : 0.05f) * play.Vary(0.15f));
            }
        }
        // The last bar rolls into the first: snare sixteenths rising over its second half.
        if (bar == 31)
        {
            for (int k = 8; k < 16; k++)
            {
                score.Put(at + k, play.Snare(0.9f, 0.12f), 0.12f + 0.03f * (k - 8), MusicScore.Send.Reverb, 0.3f);
            }
        }
    }

    /// <summary>A chord's bass note and its voicing, kept in one octave so chord changes move by small steps.</summary>
    private static (int Bass, int[] Notes) Chord(string name) => name switch
    {
        "Cmaj7" => (36, [52, 55, 59, 60]),
        "Am7" => (33, [55, 60, 64, 67]),
        "Fmaj7" => (41, [57, 60, 64, 65]),
        "G6" => (31, [55, 59, 64, 62]),
        "Dm7" => (38, [57, 60, 65, 62]),
        "G7" => (31, [53, 59, 62, 55]),
        "Em7" => (40, [55, 59, 62, 64]),
        "Gsus" => (31, [55, 60, 62, 67]),
        "Am" => (33, [57, 60, 64]),
        "F" => (29, [57, 60, 65]),
        "C" => (36, [55, 60, 64]),
        "G" => (31, [55, 59, 62]),
        "E" => (40, [56, 59, 64]),
        "Dm" => (38, [57, 62, 65]),
        _ => throw new ArgumentException($"No voicing for the chord '{name}'.", nameof(name)),
    };
}
