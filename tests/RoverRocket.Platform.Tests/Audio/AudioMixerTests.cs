using RoverRocket.Platform.Audio;

namespace RoverRocket.Platform.Tests.Audio;

public sealed class AudioMixerTests
{
    private const int Rate = AudioSynth.SampleRate;

    // A pop-like clip at the synthesiser's full peak: the loudest a game clip gets.
    private static readonly AudioClip Pop = Decaying("pop", 880f, 0.14f);
    private static readonly AudioClip Hum = Steady("hum", 441f, 1f, AudioBus.Effects);
    private static readonly AudioClip Song = Steady("song", 441f, 1f, AudioBus.Music);

    [Fact]
    public void BurstOfFiftyPops_InOneFrameSoundsOnce_OverASecondAsAFew_AndNeverClips()
    {
        var mixer = new AudioMixer();
        int first = 0;
        for (int i = 0; i < 50; i++)
        {
            int voice = mixer.Play(Pop, 0.2f + 0.016f * i, loop: false, 1f);
            first = first == 0 ? voice : first;
            Assert.Equal(first, voice);
        }
        Assert.Equal(1, mixer.ActiveVoices);
        // Any one of the fifty sources stopping leaves the sound to the others.
        mixer.Stop(first);
        Assert.True(mixer.IsPlaying(first));
        float single = Render(mixer, Rate / 10).Max(MathF.Abs);
        // The loudest of the fifty asks is the one heard (a little under full while its gain ramps in).
        float full = Pop.Samples.Max() * AudioMixer.Headroom;
        Assert.InRange(single, full * 0.9f, full);

        // Fifty more, one a frame, a music loop and a hum under them, every volume at full.
        mixer.Play(Song, 1f, loop: true, 1f);
        mixer.Play(Hum, 1f, loop: true, 1f);
        const int frame = Rate / 60;
        var output = new float[frame * 60];
        int most = 0;
        for (int i = 0; i < 60; i++)
        {
            if (i < 50)
            {
                mixer.Play(Pop, 1f, loop: false, 1f + 0.01f * i);
            }
            most = Math.Max(most, mixer.VoicesOf(Pop));
            mixer.Render(output.AsSpan(i * frame, frame));
        }

        float peak = output.Max(MathF.Abs);
        Assert.Equal(AudioMixer.DefaultVoicesPerClip, most);
        Assert.True(peak <= AudioMixer.Ceiling + 1e-6f, $"peak {peak} over the ceiling {AudioMixer.Ceiling}");
        Assert.True(peak > 0.5f, $"peak {peak}: the burst should be heard");
    }

    public static TheoryData<string, float, float, float, float> Volumes => new()
    {
        // case, master, music, effects, expected level of (effects clip, music clip) summed as amplitude shares
        { "all full", 1f, 1f, 1f, 1f },
        { "effects at half", 1f, 1f, 0.5f, 0.5f },
        { "master at half", 0.5f, 1f, 1f, 0.5f },
        { "effects silent", 1f, 1f, 0f, 0f },
        { "music silent leaves the effects", 1f, 0f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void EffectsClip_FollowsMasterAndEffectsVolume_NotTheMusicVolume(string name, float master, float music, float effects, float share)
    {
        var mixer = new AudioMixer { MasterVolume = master, MusicVolume = music, EffectsVolume = effects };
        mixer.Play(Hum, 1f, loop: true, 1f);
        float level = SteadyPeak(mixer);
        Assert.True(MathF.Abs(level - share * AudioMixer.Headroom * Hum.Samples.Max()) < 0.01f, $"{name}: level {level}");
    }

    [Theory]
    [InlineData(1f, 0.6f, 0.6f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    public void MusicClip_FollowsMasterAndMusicVolume(float master, float music, float share)
    {
        var mixer = new AudioMixer { MasterVolume = master, MusicVolume = music, EffectsVolume = 0f };
        mixer.Play(Song, 1f, loop: true, 1f);
        Assert.Equal(share * AudioMixer.Headroom * Song.Samples.Max(), SteadyPeak(mixer), 2);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Pitch_PlaysFasterOrSlower_AndTheOneShotEndsAccordingly(float pitch)
    {
        var mixer = new AudioMixer();
        var tone = Steady("tone", 441f, 0.2f, AudioBus.Effects, loopable: false);
        int voice = mixer.Play(tone, 1f, loop: false, pitch);
        var output = new float[(int)(0.2f / pitch * Rate) - 400];
        mixer.Render(output);
        Assert.True(mixer.IsPlaying(voice), "still playing just before its end");
        // Crossings over the middle half, away from the ramp in: twice per cycle at 441 Hz times the pitch.
        var middle = output.AsSpan(output.Length / 4, output.Length / 2);
        int crossings = 0;
        for (int i = 1; i < middle.Length; i++)
        {
            crossings += (middle[i - 1] < 0f) != (middle[i] < 0f) ? 1 : 0;
        }
        float expected = 2f * 441f * pitch * middle.Length / Rate;
        Assert.InRange(crossings, expected * 0.97f, expected * 1.03f);

        mixer.Render(new float[800]);
        Assert.False(mixer.IsPlaying(voice));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Stop_AndVolumeChanges_RampWithoutAClick()
    {
        var mixer = new AudioMixer();
        int voice = mixer.Play(Hum, 1f, loop: true, 1f);
        mixer.Render(new float[Rate / 10]);
        float largestStep = LargestStep(Render(mixer, Rate / 10));

        mixer.SetVolume(voice, 0.1f);
        var down = Render(mixer, AudioMixer.RampSamples * 2);
        mixer.Stop(voice);
        var stopped = Render(mixer, AudioMixer.RampSamples * 2);

        // A cut from full to silence in one sample would step by the whole wave; ramps keep every step like the tone's own.
        Assert.True(LargestStep(down) <= largestStep * 1.05f, $"volume change stepped {LargestStep(down)} against {largestStep}");
        Assert.True(LargestStep(stopped) <= largestStep * 1.05f, $"stop stepped {LargestStep(stopped)} against {largestStep}");
        Assert.Equal(0f, stopped[^1]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Loop_PlaysOnPastItsEnd_AndAcrossItsJoinAsAcrossAnyOtherSample()
    {
        var mixer = new AudioMixer();
        mixer.Play(Hum, 1f, loop: true, 1f);
        var output = Render(mixer, Hum.Samples.Length * 3);
        // The first ramp aside, every sample of three times round is the clip's own at the mixer's gain.
        float gain = AudioMixer.Headroom;
        for (int i = AudioMixer.RampSamples; i < output.Length; i++)
        {
            Assert.Equal(Hum.Samples[i % Hum.Samples.Length] * gain, output[i], 4);
        }
    }

    [Fact]
    public void EveryVoiceLooping_RefusesANewOne_ButAOneShotMakesRoom()
    {
        var mixer = new AudioMixer(voiceCount: 4, voicesPerClip: 8);
        for (int i = 0; i < 4; i++)
        {
            Assert.NotEqual(0, mixer.Play(Hum, 0.1f, loop: true, 1f));
        }
        Assert.Equal(0, mixer.Play(Pop, 1f, loop: false, 1f));

        var shots = new AudioMixer(voiceCount: 4, voicesPerClip: 8);
        int first = shots.Play(Pop, 1f, loop: false, 1f);
        for (int i = 0; i < 3; i++)
        {
            shots.Play(Hum, 0.1f, loop: true, 1f);
        }
        shots.Render(new float[64]);
        Assert.NotEqual(0, shots.Play(Hum, 0.1f, loop: true, 1f));
        Assert.False(shots.IsPlaying(first));
    }

    private static float[] Render(AudioMixer mixer, int samples)
    {
        var output = new float[samples];
        mixer.Render(output);
        return output;
    }

    private static float SteadyPeak(AudioMixer mixer)
    {
        mixer.Render(new float[Rate / 10]);
        return Render(mixer, Rate / 10).Max(MathF.Abs);
    }

    private static float LargestStep(float[] s)
    {
        float largest = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        }
        return largest;
    }

    private static AudioClip Steady(string name, float hertz, float seconds, AudioBus bus, bool loopable = true)
    {
        // 441 Hz fits a whole number of cycles into a tenth of a second, so these loops join cleanly.
        var s = AudioSynth.Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = AudioSynth.Sine(hertz, AudioSynth.Time(i));
        }
        return AudioSynth.Finish(name, s, loopable, bus);
    }

    private static AudioClip Decaying(string name, float hertz, float seconds)
    {
        var s = AudioSynth.Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = AudioSynth.Time(i);
            s[i] = AudioSynth.Sine(hertz, t) * MathF.Exp(-t * 20f) * AudioSynth.Attack(t, 0.002f);
        }
        return AudioSynth.Finish(name, s);
    }
}
