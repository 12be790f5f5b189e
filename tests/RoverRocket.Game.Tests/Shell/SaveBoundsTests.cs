/*
 * Loads saves with extreme or negative numbers and checks two sides of each: the value the game
 * plays with stays in its range, and the stored value is kept unless play itself rewrites it. One
 * theory tests the asteroid split as plain arithmetic; the other tests start a world at the base
 * or in the run, advance frames, and read the static hubs and the save. Tests that wait for a
 * scene change cap their frames, so a rocket that never arrives fails an assertion instead of
 * hanging.
 */
using RoverRocket.Game.Base;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Diagnostics;
using static RoverRocket.Game.Tests.Run.RunDriver;

namespace RoverRocket.Game.Tests.Shell;

/// <summary>Saves holding extreme values, as a hand-edited file can: the game plays inside its range and the save keeps what it holds.</summary>
public sealed class SaveBoundsTests
{
    /// <summary>
    /// Reads the static at each use, so after a scene load the test sees the controller Init holds
    /// then.
    /// </summary>
    private static PlayerController Hub => PlayerController.Init!;

    private static RocketLuncher Pad(GameWorld world, string name)
    {
        var pads = new List<RocketLuncher>();
        world.Scene.FindAll(pads);
        return pads.Single(p => p.Object.Name == name);
    }

    /// <summary>
    /// The quotes are part of the match, so a warning about 'rcktUnlockLvlRocketPad1' is not
    /// counted for RocketPad1.
    /// </summary>
    private static int Warnings(GameWorld world, string key) =>
        world.LogLines.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains($"'{key}'", StringComparison.Ordinal));

    /// <summary>
    /// The share is 40 in total, dealt one asteroid per class per round, and a negative count is
    /// treated as zero. For 1,000,000, 5 and 1,000,000, five full rounds use 15; the other 25
    /// alternate between the first and third class, 13 and 12, giving 18, 5 and 17. Three huge
    /// counts give 14, 13 and 13 because the first class takes the odd one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0, 1 }, new[] { 2, 0, 1 })]
    [InlineData(new[] { 40, 0, 0 }, new[] { 40, 0, 0 })]
    [InlineData(new[] { 41, 0, 0 }, new[] { 40, 0, 0 })]
    [InlineData(new[] { 1_000_000, 0, 0 }, new[] { 40, 0, 0 })]
    [InlineData(new[] { 1_000_000, 5, 1_000_000 }, new[] { 18, 5, 17 })]
    [InlineData(new[] { int.MaxValue, int.MaxValue, int.MaxValue }, new[] { 14, 13, 13 })]
    [InlineData(new[] { int.MinValue, 50, -1 }, new[] { 0, 40, 0 })]
    public void ArrivalShare_DropsEverythingUpToTheVisitsShare_ThenTakesTheClassesInTurn(int[] counts, int[] drops)
    {
        var share = new int[3];

        SaveBounds.ArrivalShare(counts, share, SaveBounds.ArrivalAsteroidsPerVisit);

        Assert.Equal(drops, share);
    }

    [Fact]
    public void AMillionCaughtMeteors_DropOnlyTheVisitsShare_AndStayCountedForTheNextVisit()
    {
        // The three class-three asteroids all fit in the share, so class one fills the other 37
        // places of 40.
        var world = GameWorld.AtBase((SaveKeys.AsteroidLvl1, 1_000_000), (SaveKeys.AsteroidLvl3, 3));
        world.Run(1);

        Assert.Equal(SaveBounds.ArrivalAsteroidsPerVisit - 3, world.CountRoots("Asteroid1"));
        Assert.Equal(3, world.CountRoots("Asteroid3"));
        Assert.Equal(1_000_000, Hub.asteroidLvl1);

        // Eight seconds of play pass without any mining, then the base is loaded again from the
        // same save.
        world.RunSeconds(8);
        world.Engine.Scenes.Load(GameScenes.Base);
        world.Run(1);

        // Nothing was mined: the same share falls again and the count is untouched.
        Assert.Equal(SaveBounds.ArrivalAsteroidsPerVisit - 3, world.CountRoots("Asteroid1"));
        Assert.Equal(1_000_000, world.Save.GetInt(SaveKeys.AsteroidLvl1));
        Assert.Equal(3, world.Save.GetInt(SaveKeys.AsteroidLvl3));
    }

    /// <summary>
    /// Each row gives a save key, the extreme value stored under it, which played quantity to read,
    /// and the value expected there. One key can appear with several quantities: the truck level
    /// also sets the load limit, 200 plus 25 per level, so that limit must follow the capped level.
    /// </summary>
    [Theory]
    [InlineData(SaveKeys.CrtTruckLevel, int.MaxValue, "truck level", SaveBounds.MaxTruckLevel)]
    [InlineData(SaveKeys.CrtTruckLevel, int.MinValue, "truck level", 0)]
    [InlineData(SaveKeys.CrtTruckLevel, int.MaxValue, "load limit", 200 + 25 * SaveBounds.MaxTruckLevel)]
    [InlineData(SaveKeys.CurrentLevelNumber, int.MinValue, "player level", SaveBounds.MinLevel)]
    [InlineData("RocketPad1", int.MaxValue, "pad level", SaveBounds.MaxPadLevel)]
    [InlineData("RocketPad1", -7, "pad level", 0)]
    [InlineData(SaveKeys.CrtRocketHealthNumber, int.MaxValue, "rocket strength", SaveBounds.MaxRocketStrength)]
    [InlineData(SaveKeys.CrtRocketHealthNumber, -1, "rocket strength", 0)]
    [InlineData(SaveKeys.CurrentLevelNumber, int.MinValue, "run's sky", 0)]
    public void ExtremeSavedValue_PlaysInsideItsRange_TheSaveKeepsIt_AndOneWarningSaysSo(string key, int saved, string played, int expected)
    {
        // Rocket strength and the sky exist on the run's controller, the other quantities on the
        // base's objects, so the quantity picks the starting scene.
        bool inRun = played is "rocket strength" or "run's sky";
        var world = inRun ? GameWorld.AtRun((key, saved)) : GameWorld.AtBase((key, saved));
        world.Run(2);
        // A second visit reads the key again; it is logged once per run of the game.
        world.Engine.Scenes.Load(world.Scene.BuildIndex);
        world.Run(2);

        // For the pad rows the save key is also the pad object's name, so it serves for both
        // lookups. The last arm handles "run's sky": the position in skyMates of the material the
        // sky sphere is showing.
        int actual = played switch
        {
            "truck level" => Hub.crtTruckLevel,
            "load limit" => Hub.truckLimite,
            "player level" => Hub.currentLevelNumber,
            "pad level" => Pad(world, key).crtRocketLvl,
            "rocket strength" => (int)Controller.powerLevel,
            _ => Controller.skyMates.IndexOf(Controller.skySphare!.GetComponent<RoverRocket.Platform.Rendering.SkySphere>()!.material!),
        };
        Assert.Equal(expected, actual);
        Assert.Equal(saved, world.Save.GetInt(key));
        Assert.Equal(1, Warnings(world, key));
    }

    /// <summary>
    /// The second row starts at int.MaxValue, where adding one would wrap to a negative level; it
    /// must stay put, while level 5 moves on to 6.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 5, 6)]
    [InlineData(1000, int.MaxValue, int.MaxValue)]
    public void StrongestRocket_StillReachesTheBigMeteor_AndTheLevelNeverWraps(int strength, int level, int levelAfter)
    {
        var world = GameWorld.AtRun((SaveKeys.CrtRocketHealthNumber, strength), (SaveKeys.CurrentLevelNumber, level));
        StartPlay(world);

        // Allows up to 30 seconds of game time and stops as soon as the run scene is left.
        for (int i = 0; i < 30 * 60 && world.Scene.BuildIndex == GameScenes.RocketRun; i++)
        {
            world.Run(1);
        }

        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.Equal(levelAfter, world.Save.GetInt(SaveKeys.CurrentLevelNumber));
    }

    [Fact]
    public void PowerBoughtWithAHoardOfYellow_ClimbsNoFasterThanTheCap_SoTheRunStillEnds()
    {
        var world = GameWorld.AtRun((SaveKeys.CrtYellowGems, int.MaxValue), (SaveKeys.CurrentLevelNumber, 1));
        StartPlay(world);
        for (int i = 0; i < 400; i++)
        {
            Controller.UpgradePower();
        }
        // Guards the test itself: without a requested speed far above the cap, the climb check
        // below would prove nothing.
        Assert.True(Controller.moveSpeed > SaveBounds.MaxClimbSpeed * 10, "the upgrades should ask for far more speed than the cap");

        float before = Controller.rocketObj!.Position.Y;
        world.Run(1);
        // One frame is a sixtieth of a second, so the rise may be at most the cap divided by 60,
        // plus 0.01 for rounding.
        Assert.InRange(Controller.rocketObj!.Position.Y - before, 0f, SaveBounds.MaxClimbSpeed / 60f + 0.01f);

        for (int i = 0; i < 30 * 60 && world.Scene.BuildIndex == GameScenes.RocketRun; i++)
        {
            world.Run(1);
        }
        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.Equal(2, world.Save.GetInt(SaveKeys.CurrentLevelNumber));
    }

    [Fact]
    public void CountersAtTheTopOfTheRange_StayThere_InsteadOfWrappingNegative()
    {
        // All three counters start at int.MaxValue, so one unguarded addition would turn them
        // negative.
        var world = GameWorld.AtBase((SaveKeys.CrtRedGems, int.MaxValue), (SaveKeys.GainedRedGems, int.MaxValue), (SaveKeys.CrtFuel, int.MaxValue));
        world.Run(2);

        Hub.AddRedDaimond();
        Hub.CreditGems(5, 0, 0);
        Hub.AddFuel(Hub.Transform);

        Assert.Equal(int.MaxValue, world.Save.GetInt(SaveKeys.CrtRedGems));
        Assert.Equal(int.MaxValue, world.Save.GetInt(SaveKeys.GainedRedGems));
        Assert.Equal(int.MaxValue, world.Save.GetInt(SaveKeys.CrtFuel));

        world.Engine.Scenes.Load(GameScenes.RocketRun);
        world.Run(2);
        // The save has no class-two count, so the full counter is set on the controller; the mode
        // change must then store it without wrapping.
        Controller.asteroidLvl2 = int.MaxValue;
        Controller.chnageMode(2);

        Assert.Equal(int.MaxValue, world.Save.GetInt(SaveKeys.AsteroidLvl2));
    }

    [Fact]
    public void PadAtTheHighestLevel_LaunchesAtTheHighestStrength_AndStaysThere()
    {
        var world = GameWorld.AtBase(("RocketPad1", int.MaxValue), ("rcktUnlockLvlRocketPad1", 1));
        world.Run(2);
        var pad = Pad(world, "RocketPad1");
        var rocket = pad.Rocket!.Children[0].GetComponent<RocketController>()!;

        rocket.StartRocket();
        // The launch takes time to leave the base, so up to 20 seconds are allowed for the scene
        // to change.
        for (int i = 0; i < 20 * 60 && world.Scene.BuildIndex == GameScenes.Base; i++)
        {
            world.Run(1);
        }

        Assert.Equal(GameScenes.RocketRun, world.Scene.BuildIndex);
        // Launching rewrites the pad's key, so here the save ends at the cap and not at the
        // int.MaxValue it started with.
        Assert.Equal(SaveBounds.MaxPadLevel, world.Save.GetInt("RocketPad1"));
        Assert.Equal(SaveBounds.MaxRocketStrength, world.Save.GetInt(SaveKeys.CrtRocketHealthNumber));
    }
}
