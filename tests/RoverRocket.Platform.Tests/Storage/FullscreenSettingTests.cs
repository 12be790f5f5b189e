/*
 * Checks that FullscreenSetting keeps three things in step: its own state, the display and the
 * settings file. Open stands for a game start: it reads the file in the folder and builds the
 * setting on a given display, and Apply then brings that display to the saved state.
 */
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Platform.Tests.Storage;

public sealed class FullscreenSettingTests
{
    private sealed class FakeDisplay : IDisplay
    {
        public bool IsFullscreen { get; private set; }

        public int Switches { get; private set; }

        public void SetFullscreen(bool on)
        {
            // Compared before IsFullscreen is updated, so asking for the state already held does
            // not count as a switch.
            Switches += on != IsFullscreen ? 1 : 0;
            IsFullscreen = on;
        }
    }

    private static FullscreenSetting Open(string folder, IDisplay display)
    {
        var file = ScreenSettingsFile.Open(folder);
        return new FullscreenSetting(file, file.Current, display);
    }

    [Fact]
    public void Toggle_MovesTheDisplayAndTheFileTogether_AndARestartAppliesTheSavedState()
    {
        using var folder = new TempFolder();
        var display = new FakeDisplay();
        var fullscreen = Open(folder.Path, display);
        fullscreen.Apply();
        // With no saved file the setting is off, and Apply must not make the display switch.
        Assert.Equal((false, false, 0), (fullscreen.IsOn, display.IsFullscreen, display.Switches));

        // Three toggles end on, so the restart below has a state other than the default to bring
        // back.
        foreach (bool expected in new[] { true, false, true })
        {
            fullscreen.Toggle();
            // Opened afresh from disk each time, which shows that Toggle itself saved the state.
            var saved = ScreenSettingsFile.Open(folder.Path).Current.Fullscreen;
            Assert.Equal((expected, expected, expected), (fullscreen.IsOn, display.IsFullscreen, saved));
        }

        var next = new FakeDisplay();
        var restarted = Open(folder.Path, next);
        restarted.Apply();
        // The new display starts windowed, so applying the saved state takes exactly one switch.
        Assert.Equal((true, true, 1), (restarted.IsOn, next.IsFullscreen, next.Switches));
    }
}
