/*
 * Checks how an AudioSource starts, times and stops its clips through whichever IAudioDevice the
 * engine holds, along with the loop crossfade, the recording device and clip validation.
 * WithSource builds a world with one speaker; tests call Play and then run frames of a sixtieth of
 * a second to see when IsPlaying turns false. With no device set, the source ends up on a
 * SilentAudioDevice. The jitter test installs a RecordingAudioDevice before the first Play in
 * order to read back the pitches.
 */
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Loop;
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
        // Each raw sample equals its own index, so the result shows which samples were mixed.
        for (int i = 0; i < raw.Length; i++)
        {
            raw[i] = i;
        }
        // The first four samples fade from the raw tail into the raw start: 8, then 9 x 0.75 + 1 x
        // 0.25 = 7, then 10 x 0.5 + 2 x 0.5 = 6, then 11 x 0.25 + 3 x 0.75 = 5. From index 4 on
        // the raw clip is unchanged.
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

        // 0.14 s is 8.4 frames, so the clip still plays after 8 frames and is over after 10.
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
        // 200 frames are more than three rounds of the one-second clip, so only looping can keep
        // it playing.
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
        // With nothing played the engine may hold no device at all, and a missing one counts as
        // zero plays.
        Assert.Equal(0, ((SilentAudioDevice?)world.Engine.GetService<IAudioDevice>())?.PlayCount ?? 0);
    }

    /// <summary>
    /// At pitch 2 the clip lasts 0.07 s, or 4.2 frames; at 0.5 it lasts 0.28 s, or 16.8 frames. The
    /// counts are these rounded up, and the test looks one frame before and one frame after them.
    /// </summary>
    [Theory]
    [InlineData(2f, 5)]
    [InlineData(0.5f, 17)]
    public void Source_AtAPitch_PlaysForTheClipsLengthOverThePitch(float pitch, int framesPlaying)
    {
        var (world, source) = WithSource(a =>
        {
            a.clip = Short;
            a.pitch = pitch;
        });
        source.Play();
        // 0.14 s at twice the speed is over within 5 frames of a 60th; at half it lasts 17.
        world.Run(framesPlaying - 1);
        Assert.True(source.IsPlaying);
        world.Run(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Jitter_VariesEachPlaysPitchWithinItsShare_AndLeavesTheGamesRandomNumbersAlone()
    {
        var device = new RecordingAudioDevice();
        AudioSource? source = null;
        var world = new UiWorld(scene => source = scene.CreateObject("Speaker").AddComponent<AudioSource>(a =>
        {
            a.clip = Short;
            a.pitchJitter = 0.1f;
        }));
        world.Engine.SetService<IAudioDevice>(device);
        // Seeded after the world is built, so that numbers drawn during set-up cannot shift the
        // sequence compared at the end.
        world.Engine.Random.Reseed(7);
        for (int i = 0; i < 200; i++)
        {
            source!.Play();
        }

        var pitches = device.Recent().Select(p => p.Pitch).ToList();
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        // The recording device keeps only its latest plays, so this also needs its capacity to be
        // above 150.
        Assert.True(pitches.Distinct().Count() > 150, "pitches repeat");
        Assert.True(pitches.Min() < 0.93f && pitches.Max() > 1.07f, "pitches keep to the middle of their share");
        // The next number must still be the first one of seed 7, which fails if any of the 200
        // plays drew its jitter from the game's generator.
        Assert.Equal(new GameRandom(7).NextUInt(), world.Engine.Random.NextUInt());
    }

    [Fact]
    public void RecordingDevice_CountsEveryPlay_KeepsTheLatestInOrder_AndFollowsItsLoops()
    {
        var device = new RecordingAudioDevice();
        // Ten more plays than the log can hold, so the counts must come from somewhere other than
        // the log's length.
        int total = RecordingAudioDevice.RecentCapacity + 10;
        for (int i = 0; i < total; i++)
        {
            device.Play(Short, 0.5f, loop: false, 1f);
        }
        int hum = device.Play(Loop, 0.3f, loop: true, 1f);
        device.SetVolume(hum, 0.7f);
        device.SetPitch(hum, 1.5f);

        Assert.Equal(total, device.CountOf("short"));
        Assert.Equal(1, device.CountOf("loop"));
        var recent = device.Recent();
        Assert.Equal(RecordingAudioDevice.RecentCapacity, recent.Count);
        Assert.Equal("loop", recent[^1].Clip);
        // Order numbers run on by one, so dropping the oldest entries must leave neither a hole
        // nor a wrong order where the log wraps.
        Assert.True(recent.Zip(recent.Skip(1)).All(p => p.First.Order + 1 == p.Second.Order), "the ordered log has a gap");
        // These are the values set after Play, not the 0.3 and 1 the loop began with.
        Assert.Equal((0.7f, 1.5f), (device.LoopOf("loop")!.Volume, device.LoopOf("loop")!.Pitch));

        device.Stop(hum);
        Assert.Null(device.LoopOf("loop"));
    }

    [Fact]
    public void Clip_WithoutSamplesOrRate_IsRefusedWithTheFix()
    {
        // The message fragments are part of what is tested: a zero rate must be answered with a
        // usable one, an empty clip with the reason.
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
