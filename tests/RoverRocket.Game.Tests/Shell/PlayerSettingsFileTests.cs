/*
 * Checks how player settings survive the trip to disk and back, and what a player is left with
 * when the file is damaged, oversized, not a file at all or cannot be written. The tests share one
 * pattern: put some content in a temporary folder, open it through PlayerSettingsFile.Open, then
 * compare store.Current, the logged warnings and the files left behind. Changes are made on
 * store.Current and reach the disk through Save, so a test that wants proof of what was stored
 * opens the folder a second time. Two tests put a GraphicsSetting on top of the store to cover the
 * saved graphics choice and the automatic level.
 */
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.Tests.Storage;

namespace RoverRocket.Game.Tests.Shell;

/// <summary>
/// xUnit builds a new instance for each case and the class has no fields, so cases can meet only on
/// disk. Each one therefore works in a temporary folder of its own.
/// </summary>
public sealed class PlayerSettingsFileTests
{
    [Fact]
    public void Settings_RoundTrip_AndABrokenFileGivesDefaults()
    {
        // The GUID keeps runs that overlap out of each other's folder. The finally block deletes
        // it with its contents even when an assertion throws.
        var folder = Path.Combine(Path.GetTempPath(), "rr-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The folder is still empty here, so Open has to cope with a missing file before
            // anything can be saved.
            var store = PlayerSettingsFile.Open(folder);
            (store.Current.Volume, store.Current.Fullscreen, store.Current.ColourBlindShapes) = (0.4f, true, true);
            store.Save();
            // A second Open reads what was written, where looking at store.Current again would
            // only show the values still in memory.
            var back = PlayerSettingsFile.Open(folder).Current;
            Assert.Equal((0.4f, true, true), (back.Volume, back.Fullscreen, back.ColourBlindShapes));

            // The text breaks before any field has been read, so only defaults can come back. They
            // differ from the saved 0.4, true, true in all three places, so a value left over from
            // the earlier file would fail the check.
            File.WriteAllText(Path.Combine(folder, PlayerSettingsFile.FileName), "{ not json");
            var fresh = PlayerSettingsFile.Open(folder).Current;
            Assert.Equal((0.8f, false, false), (fresh.Volume, fresh.Fullscreen, fresh.ColourBlindShapes));

            // A file from before the setting existed reads it as off.
            File.WriteAllText(Path.Combine(folder, PlayerSettingsFile.FileName), """{"Volume":0.5,"Fullscreen":false}""");
            Assert.False(PlayerSettingsFile.Open(folder).Current.ColourBlindShapes);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The rows fix how the text becomes a level: case does not matter ("high" gives High), and a
    /// number in quotes such as "3" gives Auto, although a plain Enum.TryParse would accept it. A
    /// stored AutoGraphics value must not pass for the player's own choice, so that row stays Auto
    /// too.
    /// </summary>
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
        File.WriteAllText(folder[PlayerSettingsFile.FileName], json);
        var store = PlayerSettingsFile.Open(folder.Path);
        var graphics = new GraphicsSetting(store, store.Current);
        Assert.Equal((0.5f, true), (store.Current.Volume, store.Current.Fullscreen));
        Assert.Equal(choice, graphics.Choice);
        // Choice may be Auto, but Level has to be a concrete level to draw with, even though no
        // renderer has been named and no frame counted.
        Assert.NotEqual(GraphicsLevel.Auto, graphics.Level);
    }

    [Fact]
    public void Auto_KeepsTheLevelItMovesTo_ForTheNextStart()
    {
        using var folder = new TempFolder();
        var store = PlayerSettingsFile.Open(folder.Path);
        var graphics = new GraphicsSetting(store, store.Current);
        // A llvmpipe renderer draws on the processor, so Auto starts at Low and goes on probing.
        // The name has to be given before frames are counted, because the climb below starts from
        // this level.
        graphics.UseRenderer("llvmpipe (LLVM 15.0.6, 256 bits)");
        Assert.Equal(GraphicsLevel.Low, graphics.Level);
        Assert.True(graphics.Probing);
        // Runs exactly the skipped frames plus one judged window, each frame taking 6 ms. That is
        // enough for one step, from Low to Medium, and not for a second one to High.
        for (int i = 0; i < AutoGraphics.SkipFrames + AutoGraphics.JudgedFrames; i++)
        {
            graphics.CountFrame(0.006);
        }
        Assert.Equal(GraphicsLevel.Medium, graphics.Level);
        // The test never calls Save, so finding Medium in the file shows that the move itself
        // stored it. It goes under AutoGraphics while Graphics stays null, which keeps the
        // player's choice at Auto.
        var next = PlayerSettingsFile.Open(folder.Path).Current;
        Assert.Equal(("Medium", null), (next.AutoGraphics, next.Graphics));
        var reopened = PlayerSettingsFile.Open(folder.Path);
        // UseRenderer is not called this time, so the level can only come from the stored value.
        Assert.Equal(GraphicsLevel.Medium, new GraphicsSetting(reopened, reopened.Current).Level);
    }

    // A hand edit that spoils one field costs that field only; the line names each one that did not read.
    [Theory]
    [InlineData("""{"Volume":0.3,"Fullscreen":"yes","ColourBlindShapes":true}""", "Fullscreen (not true or false)")]
    [InlineData("""{"Volume":0.3,"MusicVolume":"NaN","ColourBlindShapes":true}""", "MusicVolume (not a number)")]
    [InlineData("""{"Volume":0.3,"ColourBlindShapes":true,"Graphics":3}""", "Graphics (not text)")]
    [InlineData("""{"Volume":0.3,"ColourBlindShapes":true,"WindowWidth":1.5,"WindowHeight":900}""", "WindowWidth (not a whole number)")]
    [InlineData("""{"Volume":0.3,"ColourBlindShapes":true,"WindowWidth":30000,"WindowHeight":900}""", "WindowWidth (30000, outside 160 to 16384)")]
    [InlineData("""{"Volume":0.3,"ColourBlindShapes":true,"WindowWidth":700,"WindowHeight":159}""", "WindowHeight (159, outside 160 to 16384)")]
    [InlineData("""{"Volume":0.3,"Fullscreen":null,"ColourBlindShapes":true}""", "Fullscreen (not true or false)")]
    // Forgiven: a trailing comma, a comment, a field of another version, a byte order mark.
    [InlineData("""{"Volume":0.3,"ColourBlindShapes":true,}""", null)]
    [InlineData("{\"Volume\":0.3, // quieter\n\"ColourBlindShapes\":true}", null)]
    [InlineData("""{"Volume":0.3,"ColourBlindShapes":true,"Sparkles":{"a":[1,2]}}""", null)]
    [InlineData("\uFEFF{\"Volume\":0.3,\"ColourBlindShapes\":true}", null)]
    public void FieldThatDoesNotRead_KeepsItsDefault_TheOthersAreKept_AndTheLineNamesIt(string json, string? named)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder[PlayerSettingsFile.FileName], json);
        var logged = new MemoryLogSink();
        using var log = new Log(logged);

        var store = PlayerSettingsFile.Open(folder.Path, log);

        Assert.Equal((0.3f, true), (store.Current.Volume, store.Current.ColourBlindShapes));
        Assert.False(store.Current.Fullscreen);
        // Music gives the default both where the file leaves MusicVolume out and where it holds
        // the unreadable "NaN".
        Assert.Equal(PlayerSettings.DefaultMusicVolume, store.Current.Music);
        Assert.Null(store.Current.Graphics);
        if (named is null)
        {
            Assert.Null(store.ReadProblem);
            Assert.Empty(logged.Entries);
            return;
        }
        // Assert.Single fails on no match as well as on two, so a bad field costs exactly one
        // warning. ReadProblem must carry the same text as that warning.
        var line = Assert.Single(logged.Entries, e => e.Level == LogLevel.Warning).Message;
        Assert.Equal(store.ReadProblem, line);
        Assert.Contains($"{named} did not read", line);
        Assert.Contains("every other setting is kept", line);
        // Read whole, so nothing is kept aside: the next write simply drops the bad value.
        store.Save();
        Assert.False(File.Exists(folder[PlayerSettingsFile.BrokenFileName]));
        Assert.Equal((0.3f, true), (PlayerSettingsFile.Open(folder.Path).Current.Volume, PlayerSettingsFile.Open(folder.Path).Current.ColourBlindShapes));
    }

    // A file that cannot be read whole gives what it can, and stays as it was until a new one is written, which first
    // keeps it as settings.json.broken.
    [Theory]
    [InlineData("broken off", "is damaged (line 1, byte 43): the 2 settings before it are kept", true)]
    [InlineData("not an object", "is damaged (it does not start with '{'): no setting before it reads", false)]
    [InlineData("more after the object", "is damaged (line 1, byte 41): the 2 settings before it are kept", true)]
    [InlineData("over 1 MB", "is 1.5 MB, over the 1 MB a settings file may hold: playing with the default settings", false)]
    [InlineData("a folder", "is a folder, not a settings file", false)]
    [InlineData("a link to /dev/zero", "is a device, not a settings file", false)]
    public void UnreadableFile_GivesWhatReads_AndIsKeptAsBroken_BeforeANewOneIsWritten(string kind, string said, bool partlyRead)
    {
        // Other systems have no /dev/zero to link to, so there the case returns early and counts
        // as passed.
        if (kind == "a link to /dev/zero" && !OperatingSystem.IsLinux())
        {
            return;
        }
        using var folder = new TempFolder();
        string path = folder[PlayerSettingsFile.FileName];
        switch (kind)
        {
            case "broken off":
                File.WriteAllText(path, """{"Volume":0.3,"ColourBlindShapes":true,"Fu""");
                break;
            case "not an object":
                File.WriteAllText(path, "[0.3, true]");
                break;
            case "more after the object":
                File.WriteAllText(path, """{"Volume":0.3,"ColourBlindShapes":true} {"Volume":1}""");
                break;
            case "over 1 MB":
                // This is valid JSON with a readable Volume, yet defaults are expected: the size
                // alone rules the file out. 1,572,800 is 1.5 times 1024 times 1024, which gives
                // the 1.5 MB in the message.
                File.WriteAllText(path, "{\"Volume\":0.3,\"ColourBlindShapes\":true,\"Graphics\":\"" + new string('x', 1_572_800) + "\"}");
                break;
            case "a folder":
                // The inner folder makes the one at the settings path non-empty, so it has to be
                // moved aside whole.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            default:
                // Reading /dev/zero never reaches an end, so Open has to recognise the device
                // instead of reading until the text stops.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
        var logged = new MemoryLogSink();
        using var log = new Log(logged);

        var store = PlayerSettingsFile.Open(folder.Path, log);

        var line = Assert.Single(logged.Entries, e => e.Level == LogLevel.Warning).Message;
        Assert.Contains($"'{path}' {said}", line);
        Assert.Contains("kept as settings.json.broken once new settings are saved", line);
        Assert.Equal(partlyRead ? (0.3f, true) : (PlayerSettings.DefaultVolume, false), (store.Current.Volume, store.Current.ColourBlindShapes));
        // Opening must leave the bad entry where it is. Both checks are needed because what is
        // kept aside may be a folder.
        Assert.False(File.Exists(folder[PlayerSettingsFile.BrokenFileName]) || Directory.Exists(folder[PlayerSettingsFile.BrokenFileName]));

        store.Current.Volume = 0.5f;
        store.Save();

        Assert.False(store.Unsaved);
        // The kept entry may be a file, a folder or a link, and the LinkTarget check finds a link
        // whatever it points to.
        Assert.True(File.Exists(folder[PlayerSettingsFile.BrokenFileName]) || Directory.Exists(folder[PlayerSettingsFile.BrokenFileName]) || new FileInfo(folder[PlayerSettingsFile.BrokenFileName]).LinkTarget is not null);
        Assert.Equal(0.5f, PlayerSettingsFile.Open(folder.Path).Current.Volume);
        Assert.False(File.Exists(path + WholeFile.TempSuffix));
        // Kept once: a later write replaces only the new file.
        store.Save();
        Assert.Single(Directory.GetFileSystemEntries(folder.Path), e => e.EndsWith(".broken", StringComparison.Ordinal));
    }

    // A write that fails leaves no .tmp behind, says so once however often it is tried, and the next that works clears it.
    [Fact]
    public void WriteThatFails_IsSaidOnce_LeavesNoTempFile_AndTheNextWriteThatWorksCatchesUp()
    {
        using var folder = new TempFolder();
        string data = folder.Sub("data");
        var logged = new MemoryLogSink();
        using var log = new Log(logged);
        var store = PlayerSettingsFile.Open(data, log);
        // A delete that is not recursive throws on a folder with anything in it, so this also
        // shows that Open wrote nothing. With the folder gone, both saves below fail.
        Directory.Delete(data);

        store.Current.Volume = 0.2f;
        store.Save();
        store.Current.Volume = 0.1f;
        store.Save();

        Assert.True(store.Unsaved);
        var line = Assert.Single(logged.Entries, e => e.Level == LogLevel.Warning).Message;
        Assert.Contains($"The settings cannot be saved to '{Path.Combine(data, PlayerSettingsFile.FileName)}'", line);
        Directory.CreateDirectory(data);
        store.Save();
        Assert.False(store.Unsaved);
        // The value is 0.1, from the second failed save: the retry writes the settings as they are
        // now, not those of the first failure.
        Assert.Equal(0.1f, PlayerSettingsFile.Open(data).Current.Volume);
        Assert.Equal([Path.Combine(data, PlayerSettingsFile.FileName)], Directory.GetFiles(data));
    }

    [Fact]
    public void WindowFields_AreOptional_SoAnOlderFileReads_AndUnsetOnesAreNotWritten()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder[PlayerSettingsFile.FileName], """{"Volume":0.5,"Fullscreen":true}""");
        var store = PlayerSettingsFile.Open(folder.Path);
        Assert.Equal((0.5f, true, null, null), (store.Current.Volume, store.Current.Fullscreen, store.Current.WindowWidth, store.Current.WindowX));

        store.Save();
        // Comparing the whole text shows that the unset window fields are left out, not written as
        // null, and that ColourBlindShapes, false here, is left out as well.
        Assert.Equal("""{"Volume":0.5,"Fullscreen":true}""", File.ReadAllText(folder[PlayerSettingsFile.FileName]));

        (store.Current.WindowWidth, store.Current.WindowHeight, store.Current.WindowX, store.Current.WindowY) = (800, 600, 10, 20);
        store.Save();
        var back = PlayerSettingsFile.Open(folder.Path).Current;
        Assert.Equal((800, 600, 10, 20), (back.WindowWidth, back.WindowHeight, back.WindowX, back.WindowY));
    }

    // Every field set away from its default, in the order settings.json has always written them.
    [Fact]
    public void EveryField_IsWrittenUnderItsOwnName_InTheFilesOrder()
    {
        using var folder = new TempFolder();
        var store = PlayerSettingsFile.Open(folder.Path);
        // This is the store's own settings object, not a copy: values set only through it turn up
        // in the saved file.
        var c = store.Current;
        (c.Volume, c.MusicVolume, c.EffectsVolume, c.Fullscreen, c.ReduceMotion, c.ColourBlindShapes) = (0.5f, 0.25f, 0.75f, true, true, true);
        (c.Graphics, c.AutoGraphics, c.WindowWidth, c.WindowHeight, c.WindowX, c.WindowY) = ("High", "Medium", 800, 600, -10, 20);
        store.Save();
        // An exact text match pins names, order and spacing together, so a renamed or moved field
        // fails here even if it would still read back. The negative WindowX shows that a position,
        // unlike a size, may lie below zero.
        Assert.Equal(
            """{"Volume":0.5,"MusicVolume":0.25,"EffectsVolume":0.75,"Fullscreen":true,"ReduceMotion":true,"ColourBlindShapes":true,"Graphics":"High","AutoGraphics":"Medium","WindowWidth":800,"WindowHeight":600,"WindowX":-10,"WindowY":20}""",
            File.ReadAllText(folder[PlayerSettingsFile.FileName]));
    }
}
