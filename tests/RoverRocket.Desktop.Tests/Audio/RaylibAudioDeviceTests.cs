using RoverRocket.Desktop.Audio;
using RoverRocket.Game.Effects;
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
        var bank = new SoundBank();

        int looped = device.Play(bank.HoverHum, 0.5f, loop: true);
        int once = device.Play(bank.Pop, 1f, loop: false);
        for (int i = 0; i < 30; i++)
        {
            device.Update();
        }
        device.SetVolume(looped, 0.2f);
        device.Stop(looped);
        device.Stop(once);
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
}
