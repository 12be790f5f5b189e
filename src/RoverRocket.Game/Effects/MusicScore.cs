using RoverRocket.Platform.Audio;

namespace RoverRocket.Game.Effects;

/// <summary>
/// A loop of music being written: a grid of sixteenth-note steps over circular buffers, so every note's tail and every
/// echo that runs past the end is heard again under the start and the loop has no seam. Notes go to the dry mix, to the
/// echo or to the reverb; <see cref="Mix"/> runs the effects round the loop and sums it all.
/// </summary>
internal sealed class MusicScore
{
    private readonly float[] dry;
    private readonly float[] echoSend;
    private readonly float[] reverbSend;

    /// <param name="stepSamples">Samples per sixteenth note; a whole number, so the grid never drifts.</param>
    public MusicScore(int stepSamples, int bars)
    {
        StepSamples = stepSamples;
        Steps = bars * 16;
        int length = stepSamples * Steps;
        dry = new float[length];
        echoSend = new float[length];
        reverbSend = new float[length];
    }

    public int StepSamples { get; }

    public int Steps { get; }

    public int Length => dry.Length;

    /// <summary>Seconds per sixteenth note.</summary>
    public float StepSeconds => (float)StepSamples / AudioSynth.SampleRate;

    /// <summary>Where a sound goes besides the dry mix.</summary>
    public enum Send
    {
        None,
        Echo,
        Reverb,
    }

    /// <summary>
    /// Writes a rendered sound at step <paramref name="step"/> (fractions shift it off the grid, as swing does): all of
    /// it to the dry mix, <paramref name="wet"/> of it to the chosen send.
    /// </summary>
    public void Put(float step, ReadOnlySpan<float> sound, float level, Send send = Send.None, float wet = 0f)
    {
        int from = (int)MathF.Round(step * StepSamples);
        var target = send switch
        {
            Send.Echo => echoSend,
            Send.Reverb => reverbSend,
            _ => null,
        };
        for (int i = 0; i < sound.Length; i++)
        {
            int k = (from + i) % dry.Length;
            float v = sound[i] * level;
            dry[k] += v;
            if (target is not null)
            {
                target[k] += v * wet;
            }
        }
    }

    /// <summary>
    /// Sums the loop: the echo (repeats every <paramref name="echoSteps"/> steps, each quieter by
    /// <paramref name="echoFeedback"/>, half of it fed on to the reverb) and the reverb at <paramref name="reverbLevel"/>.
    /// The sends and the dry mix are worked in place (the loops are megabytes each), so the score is spent once mixed:
    /// the dry buffer it hands back is the mix.
    /// </summary>
    public float[] Mix(int echoSteps, float echoFeedback, float echoLevel, float reverbLevel)
    {
        if (mixed)
        {
            throw new InvalidOperationException("This score was already mixed.");
        }
        mixed = true;
        int delay = echoSteps * StepSamples;
        Circular(echoSend, (input, output) => Echo(input, output, delay, echoFeedback));
        var echoed = echoSend;
        for (int i = 0; i < echoed.Length; i++)
        {
            reverbSend[i] += echoed[i] * 0.5f;
        }
        Circular(reverbSend, Reverb);
        var reverb = reverbSend;
        for (int i = 0; i < dry.Length; i++)
        {
            dry[i] = dry[i] + echoed[i] * echoLevel + reverb[i] * reverbLevel;
        }
        return dry;
    }

    private bool mixed;

    /// <summary>
    /// Runs an effect round a loop twice, the first time only to reach the state the end leaves, and the second time
    /// writes its output over the input (each effect reads a sample before it writes the sample at that index).
    /// </summary>
    private static void Circular(float[] samples, Action<float[], float[]?> effect)
    {
        effect(samples, null);
        effect(samples, samples);
    }

    // Each effect keeps its state between the two runs round the loop in these.
    private float[]? echoLine;
    private int echoAt;
    private float echoTone;

    private void Echo(float[] input, float[]? output, int delay, float feedback)
    {
        echoLine ??= new float[delay];
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i];
            float delayed = echoLine[echoAt];
            // Each repeat a little darker, as echoes off rock are.
            echoTone += 0.45f * (delayed - echoTone);
            if (output is not null)
            {
                output[i] = delayed;
            }
            echoLine[echoAt] = x + echoTone * feedback;
            echoAt = (echoAt + 1) % delay;
        }
    }

    private static readonly int[] CombDelays = [1557, 1617, 1491, 1422, 1277, 1356];
    private static readonly int[] AllpassDelays = [556, 441, 341, 225];
    private float[][]? combs;
    private float[]? combTone;
    private int[]? combAt;
    private float[][]? allpasses;
    private int[]? allpassAt;

    /// <summary>A small room: six damped comb filters in parallel into four all-passes in a row.</summary>
    private void Reverb(float[] input, float[]? output)
    {
        const float feedback = 0.8f;
        const float damping = 0.3f;
        combs ??= CombDelays.Select(d => new float[d]).ToArray();
        combTone ??= new float[CombDelays.Length];
        combAt ??= new int[CombDelays.Length];
        allpasses ??= AllpassDelays.Select(d => new float[d]).ToArray();
        allpassAt ??= new int[AllpassDelays.Length];
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i] * 0.2f;
            float sum = 0f;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                float y = line[combAt[c]];
                combTone[c] = y * (1f - damping) + combTone[c] * damping;
                line[combAt[c]] = x + combTone[c] * feedback;
                combAt[c] = (combAt[c] + 1) % line.Length;
                sum += y;
            }
            for (int a = 0; a < allpasses.Length; a++)
            {
                var line = allpasses[a];
                float held = line[allpassAt[a]];
                float y = held - sum;
                line[allpassAt[a]] = sum + held * 0.5f;
                allpassAt[a] = (allpassAt[a] + 1) % line.Length;
                sum = y;
            }
            if (output is not null)
            {
                output[i] = sum;
            }
        }
    }

    /// <summary>The MIDI note of a name such as "A4", "C#5" or "Bb3".</summary>
    public static int Note(string name)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name such as A4 or C#5."),
        };
        int at = 1;
        if (name.Length > at && name[at] == '#')
        {
            pc++;
            at++;
        }
        else if (name.Length > at && name[at] == 'b')
        {
            pc--;
            at++;
        }
        return (int.Parse(name.AsSpan(at), System.Globalization.CultureInfo.InvariantCulture) + 1) * 12 + pc;
    }

    /// <summary>
    /// A bar of a tune written in eighth notes: a note name starts a note, "-" holds the one before, "." rests. Gives
    /// each note's MIDI number, its start in steps from the bar's start and its length in steps.
    /// </summary>
    public static List<(int Midi, int Step, int Steps)> Bar(string eighths)
    {
        var notes = new List<(int, int, int)>();
        var slots = eighths.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is "-" or ".")
            {
                continue;
            }
            int length = 1;
            while (i + length < slots.Length && slots[i + length] == "-")
            {
                length++;
            }
            notes.Add((Note(slots[i]), i * 2, length * 2));
        }
        return notes;
    }
}
