/*
 * Runs the desktop window host for five frames with a pause menu shown, checking that the host's
 * own devices reach the engine and that its per-frame event fires with a positive time. The values
 * read inside the window callback are returned from it and asserted afterwards: the menu is still
 * open and the clock is stopped at time scale 0.
 */
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowHostStepTests
{
    [WindowFact]
    public void HostStep_DrivesTheShownMenu_AndFrameDoneComesOncePerFrameWithItsMeasuredTime()
    {
        int done = 0;
        var (open, timeScale) = WindowRun.With(_ => { }, 576, 1024, (host, engine) =>
        {
            IGameHost game = host;
            var devices = game.OpenDevices(engine);
            Assert.IsNotType<ScriptedInput>(devices.Input);
            Assert.Same(devices.Audio, engine.GetService<Platform.Audio.IAudioDevice>());
            engine.Input = new ScriptedInput(InputScript.Parse("2 key down Escape\n3 key up Escape\n"));
            var menu = new PauseMenuPages(engine, PlayerSettingsFile.Open(null), new PauseMenuActions { ResetProgress = () => { }, Quit = () => { }, ToggleFullscreen = () => { } }).Menu;
            game.ShowPauseMenu(menu);
            // Adds 1 for a positive time and 100 otherwise, so the final 5 proves both count and
            // times: one zero-time frame in five would give 104.
            game.FrameDone += seconds => done += seconds > 0 ? 1 : 100;
            long ran = game.Run(engine, 5);
            Assert.Equal(5, ran);
            return (menu.IsOpen, engine.Clock.TimeScale);
        });

        Assert.True(open);
        Assert.Equal(0f, timeScale);
        Assert.Equal(5, done);
    }
}
