using RoverRocket.Platform.Audio;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.UI;

namespace RoverRocket.Platform.Tests.Audio;

public sealed class AudioTests
{
    // Clips the length of the game's pop (0.14 s) and hover hum (1 s, looping); sources care only about length and looping.
    private static readonly AudioClip Short = Tone("short", 0.14f);
    private static readonly AudioClip Loop = Tone("loop", 1f, loopable: true);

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

    private static (UiWorld World, AudioSource Source) WithSource(Action<AudioSource> setUp)
    {
        AudioSource? source = null;
        var world = new UiWorld(scene => source = scene.CreateObject("Speaker").AddComponent(setUp));
        return (world, source!);
    }

    [Fact]
    public void Source_WithNoDevice_PlaysSilentlyForTheClipsLength()
    {
        var (world, source) = WithSource(a => a.clip = Short);
        source.Play();
        Assert.True(source.IsPlaying);
        var device = Assert.IsType<SilentAudioDevice>(world.Engine.GetService<IAudioDevice>());
        Assert.Same(Short, device.LastClip);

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
            a.clip = Loop;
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
        source.clip = Short;
        source.Object.SetActive(false);
        source.Play();
        source.PlayOnce(Short);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, ((SilentAudioDevice?)world.Engine.GetService<IAudioDevice>())?.PlayCount ?? 0);
    }

    [Fact]
    public void Clip_WithoutSamplesOrRate_IsRefusedWithTheFix()
    {
        Assert.Contains("44100", Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", [0f], 0)).Message);
        Assert.Contains("no samples", Assert.Throws<ArgumentException>(() => new AudioClip("x", [], 44100)).Message);
    }

    private static AudioClip Tone(string name, float seconds, bool loopable = false)
    {
        var s = AudioSynth.Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = AudioSynth.Sine(440f, AudioSynth.Time(i));
        }
        return AudioSynth.Finish(name, s, loopable);
    }
}
