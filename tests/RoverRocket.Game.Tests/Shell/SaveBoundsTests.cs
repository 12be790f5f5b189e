/*
 * Checks how the game treats save values far outside their normal range. Most tests seed an
 * in-memory save, load the base or the rocket run headlessly, step frames, then compare what the
 * live hub, pad or run controller uses with what the save holds. Extreme levels and strengths are
 * played clamped while the stored number stays, and counters at the integer maximum stop there.
 * The hub and controller are reached through statics that belong to the live scene, so a world
 * must be loaded and stepped before they are read.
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
    /// Read afresh on each use, because loading a scene again replaces the hub behind the static.
    /// </summary>
    private static BaseHub Hub => BaseHub.Current!;

    /// <summary>
    /// A pad's object name doubles as its save key, so the same string seeds the level and finds
    /// the pad. Single throws if no pad or more than one has that name.
    /// </summary>
    private static LaunchPad Pad(GameWorld world, string name)
    {
        var pads = new List<LaunchPad>();
        world.Scene.FindAll(pads);
        return pads.Single(p => p.Object.Name == name);
    }

    /// <summary>
    /// The quotes around the key are part of the match, so a longer key that merely contains this
    /// one is not counted.
    /// </summary>
    private static int Warnings(GameWorld world, string key) =>
        world.LogLines.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains($"'{key}'", StringComparison.Ordinal));

    /// <summary>
    /// The share is 40 asteroids. With 1,000,000, 5 and 1,000,000, five rounds hand out 15, the
    /// middle class runs dry, and the other 25 alternate between the outer two: 13 and 12 more,
    /// giving 18, 5, 17. Three full classes split 14, 13, 13, as the odd one goes to the first.
    /// Negative counts give nothing.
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
        var world = GameWorld.AtBase((SaveKeys.CaughtRed, 1_000_000), (SaveKeys.CaughtGreen, 3));
        world.Run(1);

        // The three greens run out after three rounds, so red takes the rest of the share: 40 - 3
        // = 37.
        Assert.Equal(SaveBounds.ArrivalAsteroidsPerVisit - 3, world.CountRoots("Asteroid1"));
        Assert.Equal(3, world.CountRoots("Asteroid3"));
        Assert.Equal(1_000_000, Hub.CaughtRed);

        world.RunSeconds(8);
        world.Engine.Scenes.Load(GameScenes.Base);
        world.Run(1);

        // Nothing was mined: the same share falls again and the count is untouched.
        Assert.Equal(SaveBounds.ArrivalAsteroidsPerVisit - 3, world.CountRoots("Asteroid1"));
        Assert.Equal(1_000_000, world.Save.GetInt(SaveKeys.CaughtRed));
        Assert.Equal(3, world.Save.GetInt(SaveKeys.CaughtGreen));
    }

    [Theory]
    [InlineData(SaveKeys.TruckLevel, int.MaxValue, "truck level", SaveBounds.MaxTruckLevel)]
    [InlineData(SaveKeys.TruckLevel, int.MinValue, "truck level", 0)]
    [InlineData(SaveKeys.TruckLevel, int.MaxValue, "load limit", 200 + 25 * SaveBounds.MaxTruckLevel)]
    [InlineData(SaveKeys.Level, int.MinValue, "player level", SaveBounds.MinLevel)]
    [InlineData("RocketPad1", int.MaxValue, "pad level", SaveBounds.MaxPadLevel)]
    [InlineData("RocketPad1", -7, "pad level", 0)]
    [InlineData(SaveKeys.RocketStrength, int.MaxValue, "rocket strength", SaveBounds.MaxRocketStrength)]
    [InlineData(SaveKeys.RocketStrength, -1, "rocket strength", 0)]
    [InlineData(SaveKeys.Level, int.MinValue, "run's sky", 0)]
    public void ExtremeSavedValue_PlaysInsideItsRange_TheSaveKeepsIt_AndOneWarningSaysSo(string key, int saved, string played, int expected)
    {
        // Rocket strength and sky exist only in the run scene, the other values only in the base,
        // so the row's label picks which scene to load.
        bool inRun = played is "rocket strength" or "run's sky";
        var world = inRun ? GameWorld.AtRun((key, saved)) : GameWorld.AtBase((key, saved));
        world.Run(2);
        // A second visit reads the key again; it is logged once per run of the game.
        world.Engine.Scenes.Load(world.Scene.BuildIndex);
        world.Run(2);

        int actual = played switch
        {
            "truck level" => Hub.TruckLevel,
            "load limit" => Hub.TruckLimit,
            "player level" => Hub.Level,
            "pad level" => Pad(world, key).Level,
            "rocket strength" => (int)Controller.Power,
            _ => Controller.Skies.IndexOf(Controller.Sky!.GetComponent<RoverRocket.Platform.Rendering.SkySphere>()!.material!),
        };
        Assert.Equal(expected, actual);
        // The clamp applies to the value in play only; reading it must not write the bounded
        // number back over the saved one.
        Assert.Equal(saved, world.Save.GetInt(key));
        Assert.Equal(1, Warnings(world, key));
    }

    /// <summary>
    /// An ordinary level goes up by one when the run ends, 5 to 6, while one already at
    /// int.MaxValue stays there instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 5, 6)]
    [InlineData(1000, int.MaxValue, int.MaxValue)]
    public void StrongestRocket_StillReachesTheBigMeteor_AndTheLevelNeverWraps(int strength, int level, int levelAfter)
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, strength), (SaveKeys.Level, level));
        StartPlay(world);

        // Allows 30 seconds of game time at 60 frames a second. A run that never ends falls out of
        // the loop and fails the scene check below rather than hanging.
        for (int i = 0; i < 30 * 60 && world.Scene.BuildIndex == GameScenes.RocketRun; i++)
        {
            world.Run(1);
        }

        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.Equal(levelAfter, world.Save.GetInt(SaveKeys.Level));
    }

    [Fact]
    public void PowerBoughtWithAHoardOfYellow_ClimbsNoFasterThanTheCap_SoTheRunStillEnds()
    {
        var world = GameWorld.AtRun((SaveKeys.YellowGems, int.MaxValue), (SaveKeys.Level, 1));
        StartPlay(world);
        for (int i = 0; i < 400; i++)
        {
            Controller.UpgradePower();
        }
        // Guards the test itself: unless the requested speed is far above the cap, the one-frame
        // measurement below would pass without the cap doing anything.
        Assert.True(Controller.ClimbSpeed > SaveBounds.MaxClimbSpeed * 10, "the upgrades should ask for far more speed than the cap");

        float before = Controller.Rig!.Position.Y;
        world.Run(1);
        // One frame lasts 1/60 second, so the rise may be at most a sixtieth of the capped speed,
        // plus 0.01 for rounding.
        Assert.InRange(Controller.Rig!.Position.Y - before, 0f, SaveBounds.MaxClimbSpeed / 60f + 0.01f);

        for (int i = 0; i < 30 * 60 && world.Scene.BuildIndex == GameScenes.RocketRun; i++)
        {
            world.Run(1);
        }
        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.Equal(2, world.Save.GetInt(SaveKeys.Level));
    }

    [Fact]
    public void CountersAtTheTopOfTheRange_StayThere_InsteadOfWrappingNegative()
    {
        var world = GameWorld.AtBase((SaveKeys.RedGems, int.MaxValue), (SaveKeys.GainedRedGems, int.MaxValue), (SaveKeys.Fuel, int.MaxValue));
        world.Run(2);

        // Each call adds to a counter already at int.MaxValue, where an unchecked addition would
        // wrap to a large negative number.
        Hub.AddRedGem();
        Hub.CreditGems(5, 0, 0);
        Hub.AddFuel(Hub.Transform);

        Assert.Equal(int.MaxValue, world.Save.GetInt(SaveKeys.RedGems));
        Assert.Equal(int.MaxValue, world.Save.GetInt(SaveKeys.GainedRedGems));
        Assert.Equal(int.MaxValue, world.Save.GetInt(SaveKeys.Fuel));

        world.Engine.Scenes.Load(GameScenes.RocketRun);
        world.Run(2);
        // The save was not seeded with a yellow count, so the value is set on the controller here,
        // and the maximum read back below was stored during the run.
        Controller.CaughtYellow = int.MaxValue;
        Controller.CatchMeteor(2);

        Assert.Equal(int.MaxValue, world.Save.GetInt(SaveKeys.CaughtYellow));
    }

    [Fact]
    public void PadAtTheHighestLevel_LaunchesAtTheHighestStrength_AndStaysThere()
    {
        var world = GameWorld.AtBase(("RocketPad1", int.MaxValue), ("rcktUnlockLvlRocketPad1", 1));
        world.Run(2);
        var pad = Pad(world, "RocketPad1");
        var rocket = pad.Rocket!.Children[0].GetComponent<RocketLaunch>()!;

        rocket.Launch();
        for (int i = 0; i < 20 * 60 && world.Scene.BuildIndex == GameScenes.Base; i++)
        {
            world.Run(1);
        }

        Assert.Equal(GameScenes.RocketRun, world.Scene.BuildIndex);
        // Unlike merely visiting the base, launching does write the pad's level: the int.MaxValue
        // seeded above is replaced by the highest level.
        Assert.Equal(SaveBounds.MaxPadLevel, world.Save.GetInt("RocketPad1"));
        Assert.Equal(SaveBounds.MaxRocketStrength, world.Save.GetInt(SaveKeys.RocketStrength));
    }
}
