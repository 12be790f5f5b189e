/*
 * Runs the engine through HeadlessHost, without a window, and checks when it stops and which
 * devices it provides. OpenDevices comes first, then Run drives the frames and raises FrameDone
 * after each, from where the test may ask to quit.
 */
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Tests.Support;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.Loop;

public sealed class HeadlessHostTests
{
    [Theory]
    // frames asked, quit asked after this many frames (0: never), frames run
    [InlineData(5L, 0, 5L)]
    [InlineData(null, 3, 3L)]
    [InlineData(10L, 4, 4L)]
    public void Run_StopsAtItsFramesOrAQuit_AndSaysEachFrameDoneOnce(long? frames, int quitAfter, long expected)
    {
        var world = new World().Add(0, _ => { }).Load();
        IGameHost host = new HeadlessHost();
        var devices = host.OpenDevices(world.Engine);
        var durations = new List<double>();
        host.FrameDone += seconds =>
        {
            durations.Add(seconds);
            // The count is at least 1 by now, so a quitAfter of 0 never matches. The quit is asked
            // for from inside a frame's callback, and no further frame may run after it.
            if (durations.Count == quitAfter)
            {
                host.RequestQuit();
            }
        };

        long ran = host.Run(world.Engine, frames);

        Assert.Equal(expected, ran);
        Assert.Equal(expected, world.Engine.Clock.FrameCount);
        // Each frame reports the same fixed length, not a measured time, so headless runs do not
        // depend on the machine's speed.
        Assert.Equal(Enumerable.Repeat(HeadlessHost.FrameSeconds, (int)expected), durations);
        Assert.IsType<IdleInput>(devices.Input);
        Assert.Same(devices.Input, world.Engine.Input);
        // Nothing is heard headless, but what would have been is logged, on the device the engine's sounds use.
        var audio = Assert.IsType<RecordingAudioDevice>(devices.Audio);
        Assert.True(audio.IsSilent);
        Assert.Same(audio, world.Engine.GetService<IAudioDevice>());
        Assert.NotNull(world.Engine.GetService<UiSystem>());
        Assert.Null(host.RunError);
    }
}
