/*
 * Checks how a settings file behaves when the settings type, the file name and the range check all
 * come from its user. ScreenSettingsFile.Open joins these three and hands them to SettingsFile,
 * and the check then runs on the loaded object. The tests write a prefs.json into a temporary
 * folder, open it, and compare the values, the problem text and the logged warnings. They also
 * save after reading a damaged file, and open with no folder at all.
 */
using System.Text.Json.Serialization;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Platform.Tests.Storage;

/// <summary>A user's own settings: the screen's fields the platform keeps, and one of its own with a range.</summary>
public sealed class ScreenSettings : IScreenSettings
{
    public bool Fullscreen { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Graphics { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? AutoGraphics { get; set; }

    /// <summary>1 to 9, else the default.</summary>
    public int Lives { get; set; } = 3;
}

[JsonSerializable(typeof(ScreenSettings))]
internal sealed partial class ScreenSettingsJson : JsonSerializerContext;

/// <summary>prefs.json of <see cref="ScreenSettings"/>, its lives checked as they are read.</summary>
internal static class ScreenSettingsFile
{
    public const string FileName = "prefs.json";

    public static SettingsFile<ScreenSettings> Open(string? folder, Log? log = null) =>
        SettingsFile<ScreenSettings>.Open(folder, FileName, ScreenSettingsJson.Default.ScreenSettings, log, (loaded, check) =>
        {
            // Sees the object after unreadable fields have kept their defaults: Lives of "many"
            // arrives as 3 and passes, while 12 or 0 is refused.
            if (loaded.Lives is < 1 or > 9)
            {
                check.Refuse(nameof(ScreenSettings.Lives), $"{loaded.Lives}, outside 1 to 9");
                // Must stay equal to the initializer of Lives, since the problem text says that
                // refused fields are back to their defaults.
                loaded.Lives = 3;
            }
        });
}

public sealed class SettingsFileTests
{
    // The file's name and fields are the user's: the check's refusals join the line of fields that did not read.
    [Theory]
    [InlineData("""{"Fullscreen":true,"Lives":5}""", 5, null)]
    [InlineData("""{"Fullscreen":true,"Lives":12}""", 3, "Lives (12, outside 1 to 9) did not read")]
    [InlineData("""{"Fullscreen":true,"Lives":"many"}""", 3, "Lives (not a whole number) did not read")]
    [InlineData("""{"Fullscreen":true,"Lives":0,"Graphics":7}""", 3, "Graphics (not text), Lives (0, outside 1 to 9) did not read")]
    public void UsersFields_ReadOneByOne_AndTheUsersCheckNamesWhatItRefuses(string json, int lives, string? said)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder[ScreenSettingsFile.FileName], json);
        var logged = new MemoryLogSink();
        using var log = new Log(logged);

        var file = ScreenSettingsFile.Open(folder.Path, log);

        Assert.Equal((true, lives), (file.Current.Fullscreen, file.Current.Lives));
        // In the last case the JSON has Lives before Graphics, yet the message names Graphics
        // first, so its order is not that of the file.
        Assert.Equal(said is null ? null : $"The settings file '{folder[ScreenSettingsFile.FileName]}': {said} and are back to their defaults; every other setting is kept.", file.ReadProblem);
        Assert.Equal(said is null ? 0 : 1, logged.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void DamagedFile_IsKeptUnderTheUsersName_AndNullFieldsAreLeftOut()
    {
        using var folder = new TempFolder();
        // The text stops inside the second name, after Lives is complete, so the 4 can still be
        // recovered.
        File.WriteAllText(folder[ScreenSettingsFile.FileName], """{"Lives":4,"Full""");
        var file = ScreenSettingsFile.Open(folder.Path);
        Assert.Contains("is damaged", file.ReadProblem);
        Assert.Contains("kept as prefs.json.broken", file.ReadProblem);
        Assert.Equal(4, file.Current.Lives);

        file.Save();

        Assert.Equal("""{"Lives":4,"Full""", File.ReadAllText(folder[SettingsFile<ScreenSettings>.BrokenNameOf(ScreenSettingsFile.FileName)]));
        // Graphics and AutoGraphics are null, so their JsonIgnore leaves them out; Fullscreen is
        // written although false, because WhenWritingNull skips nulls alone.
        Assert.Equal("""{"Fullscreen":false,"Lives":4}""", File.ReadAllText(folder[ScreenSettingsFile.FileName]));
    }

    [Fact]
    public void WithoutAFolder_TheSettingsLiveInMemory_AndASaveWritesNothing()
    {
        var file = ScreenSettingsFile.Open(null);
        file.Current.Lives = 7;
        file.Save();
        Assert.Equal((7, false, null), (file.Current.Lives, file.Unsaved, file.ReadProblem));
    }
}
