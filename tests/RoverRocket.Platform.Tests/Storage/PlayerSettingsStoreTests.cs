using RoverRocket.Platform.Storage;

namespace RoverRocket.Platform.Tests.Storage;

public sealed class PlayerSettingsStoreTests
{
    [Fact]
    public void Settings_RoundTrip_AndABrokenFileGivesDefaults()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rr-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = PlayerSettingsStore.Open(folder);
            (store.Current.Volume, store.Current.Fullscreen, store.Current.ColourBlindShapes) = (0.4f, true, true);
            store.Save();
            var back = PlayerSettingsStore.Open(folder).Current;
            Assert.Equal((0.4f, true, true), (back.Volume, back.Fullscreen, back.ColourBlindShapes));

            File.WriteAllText(Path.Combine(folder, PlayerSettingsStore.FileName), "{ not json");
            var fresh = PlayerSettingsStore.Open(folder).Current;
            Assert.Equal((0.8f, false, false), (fresh.Volume, fresh.Fullscreen, fresh.ColourBlindShapes));

            // A file from before the setting existed reads it as off.
            File.WriteAllText(Path.Combine(folder, PlayerSettingsStore.FileName), """{"Volume":0.5,"Fullscreen":false}""");
            Assert.False(PlayerSettingsStore.Open(folder).Current.ColourBlindShapes);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
