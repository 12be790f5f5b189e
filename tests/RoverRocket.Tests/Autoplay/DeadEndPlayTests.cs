using System.Globalization;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Tests.Autoplay;

/// <summary>Saves that used to be stuck for good, played by the automatic player through the real input path.</summary>
public sealed class DeadEndPlayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-deadend-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string, string> StuckSaves => new()
    {
        // Every visible pad's red paid, 4 red left, no yellow: nothing to buy, nothing arriving.
        { "RocketPad1=3 RocketPad2=3 RocketPad1crtRedGems=75 RocketPad2crtRedGems=85 crtRedGems=4", SaveKeys.GainedYellowGems },
        // All four pads at level 9 with red and yellow paid: only green moves them on.
        {
            "RocketPad1=9 RocketPad2=9 RocketPad3=9 RocketPad4=9 RocketPad1crtRedGems=165 RocketPad2crtRedGems=175 RocketPad3crtRedGems=195 " +
            "RocketPad4crtRedGems=215 RocketPad1crtYellowGems=77 RocketPad2crtYellowGems=79 RocketPad3crtYellowGems=87 RocketPad4crtYellowGems=92 crtRedGems=4",
            SaveKeys.GainedGreenGems
        },
    };

    [Theory]
    [MemberData(nameof(StuckSaves))]
    public void StuckSave_GainsTheMissingColour_WithinTwoMinutesOfPlay(string saved, string gainedKey)
    {
        GameWorld.EndCurrent();
        using (var store = SqlitePreferences.Open(folder))
        {
            foreach (var pair in saved.Split(' '))
            {
                var (key, value) = (pair[..pair.IndexOf('=')], int.Parse(pair[(pair.IndexOf('=') + 1)..], CultureInfo.InvariantCulture));
                store.SetInt(key, value);
            }
        }
        var stderr = new StringWriter();

        // Two minutes of game time from the base, with the automatic player's joystick only.
        int exit = RoverRocket.CommandLine.Run(["--headless", "--scene", "1", "--autoplay", "--frames", "7200", "--seed", "1", "--data-dir", folder], new StringWriter(), stderr);

        Assert.True(exit == 0, stderr.ToString());
        var disk = SqlitePreferences.ReadFile(folder);
        Assert.True(disk.TryGetValue(gainedKey, out int gained) && gained > 0, $"nothing gained in two minutes: {string.Join(", ", disk.Select(k => $"{k.Key}={k.Value}"))}");
    }
}
