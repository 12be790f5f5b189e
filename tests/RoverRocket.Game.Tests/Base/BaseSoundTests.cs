using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

/// <summary>
/// The base played through the joystick, the keyboard and the pointer on a headless engine whose sound device logs its
/// plays: every event the player sees in the base has its clip in the log.
/// </summary>
public sealed class BaseSoundTests
{
    private static BaseHub Hub => BaseHub.Current!;

    /// <summary>The base's events and the clip each plays.</summary>
    public static readonly (string Event, string Clip)[] BaseEvents =
    [
        ("an asteroid falling in", "asteroid whoosh"),
        ("an asteroid landing", "asteroid landing"),
        ("a piece pulled in", "pop"),
        ("a hop", "jump"),
        ("coming down", "land"),
        ("the truck full", "truck full"),
        ("the factory working", "factory working"),
        ("a pad unlocked", "pad unlocked"),
        ("a pump built", "pump built"),
        ("a unit of fuel", "fuel tick"),
        ("a button tapped", "button press"),
        ("the truck upgrade bought", "truck upgrade"),
        ("the music", "music base"),
    ];

    [Fact]
    public void BasePlayedThrough_PlaysTheClipOfEveryEvent()
    {
        // Made in the background, the music is ready long before a player reaches the base; here it is waited for.
        SoundBank.Shared.Music(MusicTrack.Base);
        var device = new RecordingAudioDevice();
        var world = new GameWorld([new(SaveKeys.CaughtRed, 1), new(SaveKeys.YellowGems, 300), new(SaveKeys.RedGems, 400)]);
        world.Engine.SetService<IAudioDevice>(device);
        world.Engine.Scenes.Load(GameScenes.Base);
        var driver = new RoverDriver(world);
        // The arrival show: the asteroid falls in and bursts.
        world.RunSeconds(9);
        Assert.Equal((1, 1), (device.CountOf("asteroid whoosh"), device.CountOf("asteroid landing")));

        world.ScriptFromNow("0 key down Space\n3 key up Space");
        world.RunSeconds(2);

        Hub.TruckLimit = 8;
        TutorialLoopTests.FillTheTruck(world, driver);
        driver.Stop(1);
        Assert.True(driver.DriveTo(BaseLoopAcceptanceTests.FactoryStand, 0.5f, 20), "the rover should reach the factory");
        driver.Stop();
        RunUntil(driver, () => Hub.Truck!.Load.Count == 0, 20, "the truck should empty at the factory");
        Assert.True(device.CountOf("factory working") > 0, "the factory should sound while it works");

        var site = world.Find("Base/" + BaseScene.PumpSites[0].Name).GetComponent<OilPumpController>()!;
        Assert.True(driver.DriveTo(site.Transform.Position, 0.5f, 20), "the rover should reach the pump site");
        driver.Stop();
        RunUntil(driver, () => site.Unlocked == 1, 10, "the pump should be built once the rover has stood in its site");
        int fuel = device.CountOf("fuel tick");
        driver.Stop(OilPumpController.FuelSeconds + 0.5);
        Assert.True(device.CountOf("fuel tick") > fuel, "a unit of fuel should tick");

        var panel = Hub.UpgradePanel!;
        var towardsBase = Vector3.Normalize(-BaseScene.UpgradeCenterAt with { Y = 0f });
        Assert.True(driver.DriveTo(BaseScene.UpgradeCenterAt + 2f * towardsBase, 0.4f, 20), "the rover should reach the upgrade centre");
        driver.Stop(1);
        Assert.True(panel.ActiveSelf, "standing at the upgrade centre should open its panel");
        var red = world.Find("Hud/UpgradePanel/RedUpgrade").GetComponent<UiRect>()!;
        string at = GameWorld.At(world.ViewportOf(red));
        world.ScriptFromNow($"0 pointer down {at}\n2 pointer up {at}");
        world.RunSeconds(1);
        Assert.Equal(1, Hub.TruckLevel);

        // The pad last: its launch button grows in where the rover would drive on.
        var pad = world.Find("Base/RocketPad1").GetComponent<LaunchPad>()!;
        Assert.True(driver.DriveTo(pad.Transform.Position + new Vector3(0f, 0f, -1.5f), 0.4f, 20), "the rover should reach the pad");
        driver.Stop();
        RunUntil(driver, () => pad.Rocket!.ActiveSelf, 10, "the pad should unlock once the rover has stood in it");
        // Off the factory the working sound has faded out and stopped.
        Assert.Null(device.LoopOf("factory working"));

        var missing = BaseEvents.Where(e => device.CountOf(e.Clip) == 0).Select(e => $"{e.Event} ({e.Clip})").ToList();
        Assert.True(missing.Count == 0, "no sound for: " + string.Join(", ", missing));
        // Events that happened once sounded once: a pad saved as unlocked at start, for one, has no fanfare.
        Assert.Equal((1, 1, 1), (device.CountOf("pad unlocked"), device.CountOf("pump built"), device.CountOf("truck upgrade")));
    }

    private static void RunUntil(RoverDriver driver, Func<bool> done, double maxSeconds, string failure)
    {
        for (int i = 0; i < maxSeconds * 60 && !done(); i++)
        {
            driver.Run(1);
        }
        Assert.True(done(), failure);
    }
}
