/*
 * Checks player settings that pass through a JSON file: saved values come back, unreadable text
 * gives the defaults, and a missing or unknown value falls back without touching its neighbours.
 * Each test works in a temporary folder and opens the store again to see what the file holds
 * rather than what is in memory. GraphicsSetting sits on top of the store in two of the tests,
 * turning the stored choice into a level in use and writing back the level it moves to.
 */
using RoverRocket.Platform.Rendering;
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
            // The three defaults all differ from the values saved above, so anything left over
            // from the first save would show here.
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

    [Theory]
    [InlineData("""{"Volume":0.5,"Fullscreen":true,"Graphics":"high"}""", GraphicsLevel.High)]
    [InlineData("""{"Volume":0.5,"Fullscreen":true,"Graphics":"Medium"}""", GraphicsLevel.Medium)]
    [InlineData("""{"Volume":0.5,"Fullscreen":true,"Graphics":"Ultra"}""", GraphicsLevel.Auto)]
    [InlineData("""{"Volume":0.5,"Fullscreen":true,"Graphics":"3"}""", GraphicsLevel.Auto)]
    [InlineData("""{"Volume":0.5,"Fullscreen":true}""", GraphicsLevel.Auto)]
    [InlineData("""{"Volume":0.5,"Fullscreen":true,"AutoGraphics":"High"}""", GraphicsLevel.Auto)]
    public void Graphics_ReadsByName_AnUnknownNameIsAuto_AndTheOtherSettingsStay(string json, GraphicsLevel choice)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder[PlayerSettingsStore.FileName], json);
        var store = PlayerSettingsStore.Open(folder.Path);
        var graphics = new GraphicsSetting(store);
        // Neither value is a default (0.8 and false), so this proves that an odd Graphics entry
        // does not cost the rest of the file.
        Assert.Equal((0.5f, true), (store.Current.Volume, store.Current.Fullscreen));
        Assert.Equal(choice, graphics.Choice);
        // Auto is a choice, not a level in use: even when the choice is Auto, Level must already
        // name a concrete one.
        Assert.NotEqual(GraphicsLevel.Auto, graphics.Level);
    }

    [Fact]
    public void Auto_KeepsTheLevelItMovesTo_ForTheNextStart()
    {
        using var folder = new TempFolder();
        var store = PlayerSettingsStore.Open(folder.Path);
        var graphics = new GraphicsSetting(store);
        graphics.UseRenderer("llvmpipe (LLVM 15.0.6, 256 bits)");
        Assert.Equal(GraphicsLevel.Low, graphics.Level);
        Assert.True(graphics.Probing);
        // The last frame of this count completes the judged run; at 6 ms a frame the level moves
        // up from Low to Medium.
        for (int i = 0; i < AutoGraphics.SkipFrames + AutoGraphics.JudgedFrames; i++)
        {
            graphics.CountFrame(0.006);
        }
        Assert.Equal(GraphicsLevel.Medium, graphics.Level);
        var next = PlayerSettingsStore.Open(folder.Path).Current;
        // The measured level goes under AutoGraphics and Graphics stays null, so the player still
        // counts as not having chosen.
        Assert.Equal(("Medium", null), (next.AutoGraphics, next.Graphics));
        Assert.Equal(GraphicsLevel.Medium, new GraphicsSetting(PlayerSettingsStore.Open(folder.Path)).Level);
    }
}
