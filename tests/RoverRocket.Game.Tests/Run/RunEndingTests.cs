/*
 * Plays runs frame by frame until the scene changes from the run to the base, then reads the save.
 * One run steers over the lowest meteor and must clear the level; the other never steers and must
 * be lost.
 */
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using static RoverRocket.Game.Tests.Run.RunDriver;

namespace RoverRocket.Game.Tests.Run;

/// <summary>Whole runs played through the input path, from the start panel to the base scene.</summary>
public sealed class RunEndingTests
{
    [Fact]
    public void ClearedRun_RaisesTheLevelByOne_AndStoresTheCatchForTheBase()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2), (SaveKeys.Level, 1), (SaveKeys.CaughtRed, 5));
        var first = Meteors(world)[0];
        StartPlay(world);
        HoldOver(world, first.Transform.Position.X, first.Transform.Position.Z);

        bool drilled = false;
        // The frame limit, 120 seconds' worth, turns a run that never ends into a failed scene
        // check instead of an endless loop.
        for (int i = 0; i < 120 * 60 && world.Scene.BuildIndex == GameScenes.RocketRun; i++)
        {
            world.Run(1);
            // The controller may be gone once the scene has changed, hence the null check.
            drilled |= RunController.Current?.Mode == RunController.ControlMode.Drilling;
        }

        Assert.True(drilled);
        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.Equal(2, world.Save.GetInt(SaveKeys.Level));
        Assert.Equal(2, world.Save.GetInt(SaveKeys.CaughtRed));
    }

    [Fact]
    public void DestroyedRun_ReturnsToTheBase_WithTheLevelUnchanged()
    {
        var world = GameWorld.AtRun((SaveKeys.Level, 3));
        StartPlay(world);

        // Health drains about a point a second from 100, so 140 seconds leave ample time for the
        // run to end.
        for (int i = 0; i < 140 * 60 && world.Scene.BuildIndex == GameScenes.RocketRun; i++)
        {
            world.Run(1);
        }

        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.Equal(3, world.Save.GetInt(SaveKeys.Level));
    }
}
