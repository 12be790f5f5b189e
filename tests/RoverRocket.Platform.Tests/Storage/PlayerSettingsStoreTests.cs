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
            (store.Current.Volume, store.Current.Fullscreen) = (0.4f, true);
            store.Save();
            var back = PlayerSettingsStore.Open(folder).Current;
            Assert.Equal((0.4f, true), (back.Volume, back.Fullscreen));

            File.WriteAllText(Path.Combine(folder, PlayerSettingsStore.FileName), "{ not json");
            var fresh = PlayerSettingsStore.Open(folder).Current;
            Assert.Equal((0.8f, false), (fresh.Volume, fresh.Fullscreen));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
