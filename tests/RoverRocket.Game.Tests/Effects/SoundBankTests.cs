/*
 * Judges the synthesised clips by their samples: peak, loudness, length and, for loops, how
 * smoothly the end runs into the start. Names serves both as the list of cases and as the exact
 * content expected of Bank.All, so adding or removing a clip means changing it too. Music comes
 * through Bank.Music and faces a stricter test of its join. The last two tests cover repeatable
 * synthesis and the way MusicScore mixes echoes into a loop.
 */
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Audio;

namespace RoverRocket.Game.Tests.Effects;

public sealed class SoundBankTests
{
    private static readonly SoundBank Bank = SoundBank.Shared;

    private static readonly string[] Names =
    [
        "pop", "rocket ignition", "rocket flight", "footstep", "hover hum", "button press",
        "run engine", "drill grind", "drill hit", "meteor burst", "damage", "upgrade health", "upgrade power", "upgrade impact",
        "low health", "level clear", "wreck", "big burst",
        "asteroid whoosh", "asteroid landing", "factory working", "pump built", "fuel tick", "pad unlocked", "truck full",
        "truck upgrade", "jump", "land",
    ];

    public static TheoryData<string> ClipNames => new(Names);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_IsAudible_FiniteAndWithinRange(string name)
    {
        var clip = Bank.Get(name);
        float peak = 0f;
        double energy = 0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        // Clips are levelled so that their highest absolute sample is AudioSynth.Peak, to three
        // decimals.
        Assert.Equal(AudioSynth.Peak, peak, 3);
        // The root mean square over the whole clip. A clip with one spike and silence around it
        // would pass the peak check but fail here.
        Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.02, "nearly silent");
        Assert.InRange(clip.DurationSeconds, 0.05f, 3f);
    }

    [Fact]
    public void Bank_HoldsEveryNamedClip_OnceEach()
    {
        // Sorting both sides makes the order irrelevant, while a missing, extra or doubled name
        // still fails. The music names are not in the list, so Bank.All must not hold them.
        Assert.Equal(Names.Order(), Bank.All.Select(c => c.Name).Order());
    }

    [Theory]
    [InlineData("rocket flight")]
    [InlineData("hover hum")]
    [InlineData("run engine")]
    [InlineData("drill grind")]
    [InlineData("factory working")]
    public void Clip_Loopable_JoinsWithoutAJump(string name)
    {
        var s = Bank.Get(name).Samples;
        Assert.True(Bank.Get(name).Loopable);
        // The step across the join must look like any other step of the clip, not a click.
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"join {MathF.Abs(s[0] - s[^1])} > largest step {largestStep}");
    }

    [Theory]
    [InlineData(MusicTrack.Base, "music base")]
    [InlineData(MusicTrack.Run, "music run")]
    public void Music_LoopsAMinuteOrMore_OnTheMusicBus_AndFlowsFromItsEndIntoItsStart(MusicTrack track, string name)
    {
        var clip = Bank.Music(track);
        var s = clip.Samples;
        Assert.Equal((name, true, AudioBus.Music), (clip.Name, clip.Loopable, clip.Bus));
        Assert.True(clip.DurationSeconds >= 60f, $"{name} repeats after {clip.DurationSeconds} s");
        Assert.Equal(AudioSynth.Peak, s.Max(MathF.Abs), 3);

        // Across the join the wave moves, and bends, as it does anywhere else: no click and no kink.
        float typicalStep = Percentile99(i => s[i] - s[i - 1]);
        // The second difference measures a bend: samples 0, 1, 2 give 0, while 0, 1, 0 give -2.
        float typicalBend = Percentile99(i => s[i] - 2f * s[i - 1] + s[i - 2]);
        float join = MathF.Abs(s[0] - s[^1]);
        // Two bends span the join, one centred on the last sample and one on the first, with the
        // neighbours taken as if the clip were a ring.
        float bend = MathF.Max(MathF.Abs(s[0] - 2f * s[^1] + s[^2]), MathF.Abs(s[1] - 2f * s[0] + s[^1]));
        Assert.True(join <= typicalStep, $"{name}: the join steps {join}, more than 99 % of steps ({typicalStep})");
        Assert.True(bend <= typicalBend, $"{name}: the join bends {bend}, more than 99 % of bends ({typicalBend})");

        // The value that about 99 % of the absolute results do not exceed. Using it instead of the
        // maximum keeps a few sharp attacks from loosening the limit. Counting starts at 2 because
        // the bend reads two samples back, which leaves Length - 2 results.
        float Percentile99(Func<int, float> at)
        {
            var all = new float[s.Length - 2];
            for (int i = 2; i < s.Length; i++)
            {
                all[i - 2] = MathF.Abs(at(i));
            }
            Array.Sort(all);
            // Integer arithmetic picks the index: 200 results give 198, the last but one.
            return all[all.Length * 99 / 100];
        }
    }

    [Fact]
    public void Synthesis_IsTheSameEveryTime()
    {
        // Two separate renders must match sample for sample, so any noise in the recipe has to be
        // repeatable.
        Assert.Equal(SoundRecipes.RocketFlight().Samples, SoundRecipes.RocketFlight().Samples);
    }

    [Fact]
    public void Score_Mix_EchoesRoundTheLoop_AndIsSpentOnce()
    {
        // Eight bars of 100-sample steps; a note on the last step echoes three steps on, past the end into the start.
        var score = new MusicScore(100, 8);
        // The first sample of the last step, at 100 samples a step.
        int last = (score.Steps - 1) * 100;
        score.Put(score.Steps - 1, [1f], 0.5f, MusicScore.Send.Echo, wet: 0.8f);

        var mix = score.Mix(echoSteps: 3, echoFeedback: 0.3f, echoLevel: 0.25f, reverbLevel: 0f);

        Assert.Equal(score.Length, mix.Length);
        Assert.Equal(0.5f, mix[last]);
        // Three steps after the last one wraps round to step 2. The echo there is the note's 0.5
        // times the wet 0.8 times the echo level 0.25, which is 0.1.
        Assert.Equal(0.5f * 0.8f * 0.25f, mix[2 * 100], 6);
        // The second repeat is darker and quieter; before the first one the loop is silent.
        Assert.InRange(MathF.Abs(mix[5 * 100]), 1e-6f, mix[2 * 100] * 0.3f);
        Assert.All(mix[..(2 * 100)], v => Assert.Equal(0f, v));
        // Mixing uses the score up, so a second call has to throw.
        Assert.Throws<InvalidOperationException>(() => score.Mix(3, 0.3f, 0.25f, 0f));
    }
}
