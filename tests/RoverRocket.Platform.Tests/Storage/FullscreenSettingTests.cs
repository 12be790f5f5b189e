/*
 * Checks that FullscreenSetting keeps the display and the saved settings in step, and how optional
 * window fields are read and written. The tests reopen PlayerSettingsStore on the same folder to
 * see what is really on disk, and a FakeDisplay stands for the window.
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
            // Counts only real changes, so setting the state the display already has leaves the
            // count alone.
            Switches += on != IsFullscreen ? 1 : 0;
            IsFullscreen = on;
        }
    }

    [Fact]
    public void Toggle_MovesTheDisplayAndTheFileTogether_AndARestartAppliesTheSavedState()
    {
        using var folder = new TempFolder();
        var display = new FakeDisplay();
        var fullscreen = new FullscreenSetting(PlayerSettingsStore.Open(folder.Path), display);
        fullscreen.Apply();
        Assert.Equal((false, false, 0), (fullscreen.IsOn, display.IsFullscreen, display.Switches));

        // Ends on true, so the restart below has a state to apply that differs from a new
        // display's.
        foreach (bool expected in new[] { true, false, true })
        {
            fullscreen.Toggle();
            // Opened anew after each toggle: Toggle has to save by itself, as no Save is called
            // here.
            var saved = PlayerSettingsStore.Open(folder.Path).Current.Fullscreen;
            Assert.Equal((expected, expected, expected), (fullscreen.IsOn, display.IsFullscreen, saved));
        }

        var next = new FakeDisplay();
        var restarted = new FullscreenSetting(PlayerSettingsStore.Open(folder.Path), next);
        restarted.Apply();
        Assert.Equal((true, true, 1), (restarted.IsOn, next.IsFullscreen, next.Switches));
    }

    [Fact]
    public void WindowFields_AreOptional_SoAnOlderFileReads_AndUnsetOnesAreNotWritten()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder[PlayerSettingsStore.FileName], """{"Volume":0.5,"Fullscreen":true}""");
        var store = PlayerSettingsStore.Open(folder.Path);
        Assert.Equal((0.5f, true, null, null), (store.Current.Volume, store.Current.Fullscreen, store.Current.WindowWidth, store.Current.WindowX));

        store.Save();
        // Compares the whole text, so a null width written out would fail.
        Assert.Equal("""{"Volume":0.5,"Fullscreen":true}""", File.ReadAllText(folder[PlayerSettingsStore.FileName]));

        (store.Current.WindowWidth, store.Current.WindowHeight, store.Current.WindowX, store.Current.WindowY) = (800, 600, 10, 20);
        store.Save();
        var back = PlayerSettingsStore.Open(folder.Path).Current;
        Assert.Equal((800, 600, 10, 20), (back.WindowWidth, back.WindowHeight, back.WindowX, back.WindowY));
    }
}
