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
    private static PlayerController Hub => PlayerController.Init!;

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
            ("RocketPad1", 3), (SaveKeys.CurrentLevelNumber, 2),
            (SaveKeys.CrtRedGems, 300), (SaveKeys.CrtYellowGems, 120), (SaveKeys.CrtGreenGems, 60)));
        var commits = CheckEveryCommit(world);
        world.Run(2);
        var pad = world.Find("Base/RocketPad1").GetComponent<RocketLuncher>()!;
        var pump = world.Find("Base/" + BaseScene.PumpSites[0].Name).GetComponent<OilPumpController>()!;

        StandAt(world, pad.Transform.Position, () => pad.crtUnlockLvl == 1);
        StandAt(world, pump.Transform.Position, () => pump.Unlock == 1);
        RoverZones.Teleport(BaseScene.UpgradeCenterAt);
        world.Run(2);
        Hub.UpgradeBtn!.SetActive(true);
        world.Run(1);
        world.Find("Hud/UpgradePanel/RedUpgrade").GetComponent<UiButton>()!.Tap();
        world.RunSeconds(0.3);

        Assert.Equal(1, Hub.crtTruckLevel);
        int payments = commits();
        Assert.True(payments > 75 + 32 + 20, $"only {payments} commits: each payment should commit on its own");
        var save = world.Save.Snapshot();
        // The pad's and the pump's gems, and the upgrade's red, count as spent once the purchase completes.
        Assert.Equal((75 + 100, 32 + 20), (save[SaveKeys.SpentRedGems], save[SaveKeys.SpentYellowGems]));
        Assert.Equal((300 - 175, 120 - 52), (save[SaveKeys.CrtRedGems], save[SaveKeys.CrtYellowGems]));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    [InlineData(2, 2)]
    public void GemsInsideTheFactory_WhenTheBaseUnloads_AreCreditedOnce(int red, int green)
    {
        var world = GameWorld.AtBase(GemBalance.Balanced((SaveKeys.CrtRedGems, 10), (SaveKeys.CurrentLevelNumber, 1)));
        CheckEveryCommit(world);
        world.Run(1);
        var factory = Hub.factoryController!;
        var above = Hub.truckController!.Transform.Position + new Vector3(0f, 1.5f, 0f);
        for (int i = 0; i < red + green; i++)
        {
            factory.AddStoneTofatory(Pieces.Loose(world, gem: true, above, i < red ? CollectiveObj.RedName : CollectiveObj.GreenName).Object);
        }
        factory.AddStoneTofatory(Pieces.Loose(world, gem: false, above).Object);
        // Some are still flying in, some queued: none has reached its store.
        world.RunSeconds(1.0);

        world.Engine.Scenes.Load(GameScenes.Base);
        world.Run(2);
        world.RunSeconds(8);

        Assert.Equal((10 + red, green), (Hub.crtRedGems, Hub.crtGreenGems));
        Assert.Equal((10 + red, green), (world.Save.GetInt(SaveKeys.CrtRedGems), world.Save.GetInt(SaveKeys.CrtGreenGems)));
        Assert.Equal((0, 0, 0), GemBalance.Of(world.Save.Snapshot()));
    }

    [Fact]
    public void StartingRed_OfABrokePlayer_CountsAsGained_WithTheFirstRedItSaves()
    {
        var world = GameWorld.AtBase((SaveKeys.CurrentLevelNumber, 1));
        CheckEveryCommit(world);
        world.Run(2);
        Assert.Equal(0, world.Save.GetInt(SaveKeys.GainedRedGems));

        var pad = world.Find("Base/RocketPad1").GetComponent<RocketLuncher>()!;
        StandAt(world, pad.Transform.Position, () => pad.crtRedGems >= 1);

        Assert.Equal(PlayerController.StartingRedGems, world.Save.GetInt(SaveKeys.GainedRedGems));
    }
}
