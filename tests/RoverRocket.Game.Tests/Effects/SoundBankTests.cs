using RoverRocket.Game.Effects;
using RoverRocket.Platform.Audio;

namespace RoverRocket.Game.Tests.Effects;

public sealed class SoundBankTests
{
    private static readonly SoundBank Bank = new();

    public static TheoryData<string> ClipNames => new() { "pop", "rocket ignition", "rocket flight", "footstep", "hover hum", "button press" };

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
        Assert.Equal(AudioSynth.Peak, peak, 3);
        Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.02, "nearly silent");
        Assert.InRange(clip.DurationSeconds, 0.05f, 3f);
    }

    [Theory]
    [InlineData("rocket flight")]
    [InlineData("hover hum")]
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

    [Fact]
    public void Synthesis_IsTheSameEveryTime()
    {
        Assert.Equal(SoundRecipes.RocketFlight().Samples, SoundRecipes.RocketFlight().Samples);
    }
}
