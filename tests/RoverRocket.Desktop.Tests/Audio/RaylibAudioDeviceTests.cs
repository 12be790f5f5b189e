/*
 * Plays a looping and a one-shot synthesised tone on whatever device RaylibAudioDevice.Open
 * returns, then checks that device by its kind. The test holds with or without a sound card: a
 * silent device must be a SilentAudioDevice with a log entry containing "silent", and an audible
 * one must give the loop a nonzero handle.
 */
using RoverRocket.Desktop.Audio;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Desktop.Tests.Audio;

[Collection(Support.WindowCollection.Name)]
public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void Open_WithOrWithoutASoundCard_GivesADeviceThatPlaysWithoutError()
    {
        var sink = new MemoryLogSink();
        var log = new Log(sink);
        using var device = RaylibAudioDevice.Open(log);
        int looped = device.Play(Tone("hum", 110f, 0.5f, loopable: true), 0.5f, loop: true);
        int once = device.Play(Tone("blip", 880f, 0.05f, loopable: false), 1f, loop: false);
        for (int i = 0; i < 30; i++)
        {
            device.Update();
        }
        device.SetVolume(looped, 0.2f);
        device.Stop(looped);
        device.Stop(once);
        // On an audible device 0 is not the loop's handle, as asserted below, so stopping it must
        // simply pass without an exception.
        device.Stop(0);
        device.Update();

        if (device.IsSilent)
        {
            Assert.IsType<SilentAudioDevice>(device);
            Assert.Contains(sink.Entries, e => e.Message.Contains("silent", StringComparison.Ordinal));
        }
        else
        {
            Assert.NotEqual(0, looped);
        }
    }

    // The backend plays whatever clips it is given: plain tones from the platform's synthesiser.
    private static AudioClip Tone(string name, float hertz, float seconds, bool loopable)
    {
        var samples = AudioSynth.Buffer(seconds);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.4f * AudioSynth.Sine(hertz, AudioSynth.Time(i));
        }
        return AudioSynth.Finish(name, samples, loopable);
    }
}
