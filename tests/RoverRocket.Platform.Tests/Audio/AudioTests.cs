using RoverRocket.Platform.Audio;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.UI;

namespace RoverRocket.Platform.Tests.Audio;

public sealed class AudioTests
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
    public void CrossfadeLoop_StartsWhereTheRawClipWouldHaveContinued()
    {
        var raw = new float[12];
        for (int i = 0; i < raw.Length; i++)
        {
            raw[i] = i;
        }
        var loop = AudioSynth.CrossfadeLoop(raw, 8, 4);
        // The last sample (7) leads on to the first (8), as 7 led to 8 in the raw clip.
        Assert.Equal(new float[] { 8f, 7f, 6f, 5f, 4f, 5f, 6f, 7f }, loop);
    }

    [Fact]
    public void Synthesis_IsTheSameEveryTime()
    {
        Assert.Equal(AudioSynth.RocketFlight().Samples, AudioSynth.RocketFlight().Samples);
    }

    private static (UiWorld World, AudioSource Source) WithSource(Action<AudioSource> setUp)
    {
        AudioSource? source = null;
        var world = new UiWorld(scene => source = scene.CreateObject("Speaker").AddComponent(setUp));
        return (world, source!);
    }

    [Fact]
    public void Source_WithNoDevice_PlaysSilentlyForTheClipsLength()
    {
        var (world, source) = WithSource(a => a.clip = Bank.Pop);
        source.Play();
        Assert.True(source.IsPlaying);
        var device = Assert.IsType<SilentAudioDevice>(world.Engine.GetService<IAudioDevice>());
        Assert.Same(Bank.Pop, device.LastClip);

        world.Run(8);
        Assert.True(source.IsPlaying);
        world.Run(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Source_Looping_PlaysUntilStopped_AndStopsWhenDisabled()
    {
        var (world, source) = WithSource(a =>
        {
            a.clip = Bank.HoverHum;
            a.loop = true;
            a.playOnStart = true;
        });
        world.Run(200);
        Assert.True(source.IsPlaying);
        source.Object.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Object.SetActive(true);
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Source_WithoutClipOrWhileInactive_DoesNothing()
    {
        var (world, source) = WithSource(_ => { });
        source.Play();
        Assert.False(source.IsPlaying);
        source.clip = Bank.Footstep;
        source.Object.SetActive(false);
        source.Play();
        source.PlayOnce(Bank.Pop);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, ((SilentAudioDevice?)world.Engine.GetService<IAudioDevice>())?.PlayCount ?? 0);
    }

    [Fact]
    public void Clip_WithoutSamplesOrRate_IsRefusedWithTheFix()
    {
        Assert.Contains("44100", Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", [0f], 0)).Message);
        Assert.Contains("no samples", Assert.Throws<ArgumentException>(() => new AudioClip("x", [], 44100)).Message);
    }
}
