using System.Globalization;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Tests.Autoplay;

/// <summary>The automatic player's purchases, through the real input path: taps on the run's buttons and the upgrade panel.</summary>
public sealed class FeatureUsePlayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-features-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private IReadOnlyDictionary<string, int> Play(string saved, int scene, int frames)
    {
        GameWorld.EndCurrent();
        using (var store = SqlitePreferences.Open(folder))
        {
            foreach (var pair in saved.Split(' '))
            {
                store.SetInt(pair[..pair.IndexOf('=')], int.Parse(pair[(pair.IndexOf('=') + 1)..], CultureInfo.InvariantCulture));
            }
        }
        var stderr = new StringWriter();
        int exit = RoverRocket.CommandLine.Run(["--headless", "--scene", $"{scene}", "--autoplay", "--frames", $"{frames}", "--seed", "1", "--data-dir", folder], new StringWriter(), stderr);
        Assert.True(exit == 0, stderr.ToString());
        return SqlitePreferences.ReadFile(folder);
    }

    // Yellow the base has no plan for buys a POWER on the start panel; in flight the fuel buys HEALTH for the meteors
    // the rocket's own health cannot pay for. Both are saved the moment they are bought.
    [Fact]
    public void Run_SpareYellowBuysAPower_AndFuelBuysHealthForTheMeteorsAhead()
    {
        var disk = Play("crtRocketHealthNumber=2 currentLevelNumber=2 crtYellowGems=60 crtFuel=300", scene: 2, frames: 3600);

        Assert.Equal(60 - 45, disk["crtYellowGems"]);
        Assert.True(disk["crtFuel"] < 300, $"no HEALTH bought: {disk["crtFuel"]} fuel left");
    }

    // Level 3 wants a first truck upgrade that the 45 red the base grants cannot pay. The red goes into the pads, and
    // the red asteroids the base then sends every 30.5 s are left whole until they make up the price, then gathered.
    [Fact]
    public void Base_SavesRedOnTheGround_AndBuysTheTruckUpgradeWithIt()
    {
        var disk = Play("currentLevelNumber=3 RocketPad1=3 RocketPad2=3 RocketPad1crtRedGems=20 RocketPad2crtRedGems=30", scene: 1, frames: 36000);

        Assert.Equal(1, disk.GetValueOrDefault("crtTruckLevel"));
        Assert.True(disk.GetValueOrDefault("spentRedGems") >= 100, $"the upgrade was not paid in red: {string.Join(", ", disk.Select(k => $"{k.Key}={k.Value}"))}");
    }
}
