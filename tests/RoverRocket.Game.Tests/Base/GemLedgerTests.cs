using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

/// <summary>
/// Every commit of the save is a moment a kill could leave behind: at each one, what is held, paid in and spent must
/// add up to what was gained, for every colour.
/// </summary>
public sealed class GemLedgerTests
{
    private static BaseHub Hub => BaseHub.Current!;

    // Checks the ledger at every commit the world's save makes; returns how many it saw.
    private static Func<int> CheckEveryCommit(GameWorld world)
    {
        int commits = 0;
        world.Save.Committed += () =>
        {
            commits++;
            Assert.Equal((0, 0, 0), GemBalance.Of(world.Save.Snapshot()));
        };
        return () => commits;
    }

    private static void StandAt(GameWorld world, Vector3 at, Func<bool> done, int maxFrames = 1200)
    {
        RoverZones.Teleport(at);
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            world.Run(1);
        }
        Assert.True(done(), "the rover stood there without the expected result");
    }

    [Fact]
    public void PadPumpAndTruckPayments_UnlocksAndAnUnload_KeepTheSaveBalancedAtEveryCommit()
    {
        // Pad 1 at level 3 asks for red and yellow; the wallet pays for it, a pump site and a truck upgrade.
        var world = GameWorld.AtBase(GemBalance.Balanced(
            ("RocketPad1", 3), (SaveKeys.Level, 2),
            (SaveKeys.RedGems, 300), (SaveKeys.YellowGems, 120), (SaveKeys.GreenGems, 60)));
        var commits = CheckEveryCommit(world);
        world.Run(2);
        var pad = world.Find("Base/RocketPad1").GetComponent<LaunchPad>()!;
        var pump = world.Find("Base/" + BaseScene.PumpSites[0].Name).GetComponent<OilPumpController>()!;

        StandAt(world, pad.Transform.Position, () => pad.Unlocked == 1);
        StandAt(world, pump.Transform.Position, () => pump.Unlocked == 1);
        RoverZones.Teleport(BaseScene.UpgradeCenterAt);
        world.Run(2);
        Hub.UpgradePanel!.SetActive(true);
        world.Run(1);
        world.Find("Hud/UpgradePanel/RedUpgrade").GetComponent<UiButton>()!.Tap();
        world.RunSeconds(0.3);

        Assert.Equal(1, Hub.TruckLevel);
        int payments = commits();
        Assert.True(payments > 75 + 32 + 20, $"only {payments} commits: each payment should commit on its own");
        var save = world.Save.Snapshot();
        // The pad's and the pump's gems, and the upgrade's red, count as spent once the purchase completes.
        Assert.Equal((75 + 100, 32 + 20), (save[SaveKeys.SpentRedGems], save[SaveKeys.SpentYellowGems]));
        Assert.Equal((300 - 175, 120 - 52), (save[SaveKeys.RedGems], save[SaveKeys.YellowGems]));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    [InlineData(2, 2)]
    public void GemsInsideTheFactory_WhenTheBaseUnloads_AreCreditedOnce(int red, int green)
    {
        var world = GameWorld.AtBase(GemBalance.Balanced((SaveKeys.RedGems, 10), (SaveKeys.Level, 1)));
        CheckEveryCommit(world);
        world.Run(1);
        var factory = Hub.Factory!;
        var above = Hub.Truck!.Transform.Position + new Vector3(0f, 1.5f, 0f);
        for (int i = 0; i < red + green; i++)
        {
            factory.TakeFromTruck(Pieces.Loose(world, gem: true, above, i < red ? Collectible.RedName : Collectible.GreenName).Object);
        }
        factory.TakeFromTruck(Pieces.Loose(world, gem: false, above).Object);
        // Some are still flying in, some queued: none has reached its store.
        world.RunSeconds(1.0);

        world.Engine.Scenes.Load(GameScenes.Base);
        world.Run(2);
        world.RunSeconds(8);

        Assert.Equal((10 + red, green), (Hub.RedGems, Hub.GreenGems));
        Assert.Equal((10 + red, green), (world.Save.GetInt(SaveKeys.RedGems), world.Save.GetInt(SaveKeys.GreenGems)));
        Assert.Equal((0, 0, 0), GemBalance.Of(world.Save.Snapshot()));
    }

    [Fact]
    public void StartingRed_OfABrokePlayer_CountsAsGained_WithTheFirstRedItSaves()
    {
        var world = GameWorld.AtBase((SaveKeys.Level, 1));
        CheckEveryCommit(world);
        world.Run(2);
        Assert.Equal(0, world.Save.GetInt(SaveKeys.GainedRedGems));

        var pad = world.Find("Base/RocketPad1").GetComponent<LaunchPad>()!;
        StandAt(world, pad.Transform.Position, () => pad.RedPaid >= 1);

        Assert.Equal(BaseHub.StartingRedGems, world.Save.GetInt(SaveKeys.GainedRedGems));
    }
}
