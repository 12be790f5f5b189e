/*
 * Plays a new save from its first payment to the change of scene. The rover is teleported beside
 * the first pad until the price is paid, then onto the launch button, which is of use only once
 * the pad shows its rocket. The save is read on both sides of the moment the launch is recorded,
 * and again in the next scene.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Base;

public sealed class FirstLaunchTests
{
    [Fact]
    public void FreshSave_PayTheFirstPad_ThenItsButton_LaunchesAndSavesThePadAtItsNextLevel()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        RoverZones.Attach();
        var pad = world.Find("Base/RocketPad1").GetComponent<LaunchPad>()!;
        // Read before paying, for the wallet checks afterwards.
        int price = pad.RedRequired;

        RoverZones.Teleport(pad.Transform.Position + new Vector3(0f, 0f, -1.5f));
        for (int i = 0; i < 60 * 5 && !pad.Rocket!.ActiveSelf; i++)
        {
            world.Run(1);
        }
        Assert.True(pad.Rocket!.ActiveSelf, "the pad should unlock once paid");
        Assert.Equal(BaseHub.StartingRedGems - price, BaseHub.Current!.RedGems);
        world.RunSeconds(0.5);

        var button = pad.Rocket.FindChild("LaunchBtn")!;
        // Takes the button's place on the ground plane but keeps the rover at height zero.
        RoverZones.Teleport(button.Transform.Position with { Y = 0f });
        // Together with the 0.2 seconds below, this pins the saving of the launch between 7.4 and
        // 7.6 seconds after the button.
        world.RunSeconds(7.4);
        Assert.Equal(GameScenes.Base, world.Scene.BuildIndex);
        Assert.False(world.Save.HasKey(SaveKeys.RocketStrength));

        world.RunSeconds(0.2);
        Assert.Equal(1, world.Save.GetInt(SaveKeys.PadLevel(pad.PadName)));
        Assert.Equal(2, world.Save.GetInt(SaveKeys.RocketStrength));
        for (int i = 0; i < 60 * 3 && world.Scene.BuildIndex != GameScenes.RocketRun; i++)
        {
            world.Run(1);
        }

        Assert.Equal(GameScenes.RocketRun, world.Scene.BuildIndex);
        // The keys are spelled out here, so renaming a constant cannot silently orphan existing
        // saves. The unlock and the paid counts are back at zero for the next level.
        Assert.Equal(1, world.Save.GetInt("RocketPad1"));
        Assert.Equal(0, world.Save.GetInt("rcktUnlockLvlRocketPad1"));
        Assert.Equal(2, world.Save.GetInt("crtRocketHealthNumber"));
        Assert.Equal(0, world.Save.GetInt("RocketPad1crtRedGems"));
        Assert.Equal(0, world.Save.GetInt("RocketPad1crtYellowGems"));
        Assert.Equal(0, world.Save.GetInt("RocketPad1crtGreenGems"));
        Assert.Equal(BaseHub.StartingRedGems - price, world.Save.GetInt("crtRedGems"));
        Assert.Equal(1, world.Save.GetInt("playState"));
    }
}
