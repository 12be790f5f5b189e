/*
 * Follows a rocket launch in the base scene from StartRocket to the loading of the run scene.
 * Ready gives a grown rocket on an unlocked first pad; the tests then run game time and look at
 * the effects, the camera, the pad and the save. The launch is a chain of timed stages that hands
 * over after 7.5 s, so the checks depend on how much time has passed since StartRocket.
 */
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;

namespace RoverRocket.Game.Tests.Base;

public sealed class RocketLaunchTests
{
    /// <summary>A base scene whose first pad holds an unlocked rocket at <paramref name="level"/>, grown in and ready.</summary>
    private static (GameWorld World, RocketController Rocket, RocketLuncher Pad) Ready(int level = 0)
    {
        // The pad's level is stored under the pad's own name and its unlock flag under a prefixed
        // key. Both must be in the save before the scene loads.
        var world = GameWorld.AtBase(("RocketPad1", level), ("rcktUnlockLvlRocketPad1", 1));
        world.RunSeconds(1.2);
        var pad = world.Find("Base/RocketPad1").GetComponent<RocketLuncher>()!;
        return (world, pad.Rocket!.Children[0].GetComponent<RocketController>()!, pad);
    }

    [Theory]
    [InlineData(1.0 / 20)]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void HandOff_ComesSevenAndAHalfSecondsAfterTheStart_AtAnyFrameRate(double frameSeconds)
    {
        var (world, rocket, _) = Ready();
        var clock = world.Engine.Clock;
        double started = clock.GameSeconds;
        rocket.StartRocket();

        double? handOff = null;
        // The hand-off is recognised by the rocket strength first appearing in the save. The 9 s
        // cap ends the loop if it never comes, and the null check below then fails.
        while (handOff is null && clock.GameSeconds - started < 9)
        {
            world.Engine.RunFrame(frameSeconds);
            if (world.Save.HasKey(SaveKeys.CrtRocketHealthNumber))
            {
                handOff = clock.GameSeconds - started;
            }
        }

        // Each of the three chained stages can end up to a frame late.
        Assert.NotNull(handOff);
        // At 20 frames a second the hand-off may come between 7.5 and 7.65 s; the 1e-4 only
        // absorbs rounding.
        Assert.InRange(handOff!.Value, 7.5 - 1e-4, 7.5 + 3 * frameSeconds + 1e-4);
    }

    [Fact]
    public void Stages_IgniteThenLiftOffWithTheCameraTiltingAfter_ThenFadeOut()
    {
        var (world, rocket, _) = Ready();
        var registry = GameManager.Instance!;
        var follow = registry._camera_Follow_2D!;

        rocket.StartRocket();
        world.RunSeconds(0.15);
        Assert.True(rocket.fireFx!.ActiveSelf);
        Assert.False(rocket.RocketFx!.ActiveSelf);
        Assert.False(registry.mainPanel!.ActiveSelf);
        Assert.Equal(0f, rocket.IteamHud!.Transform.LocalScale.X, 4);

        world.RunSeconds(2.95);
        Assert.True(rocket.RocketFx.ActiveSelf);
        // The tilt runs downward from TiltFrom to TiltTo; by 3.1 s it must have moved at least one
        // degree.
        Assert.InRange(follow.Offset_Rot.X, RocketController.TiltTo, RocketController.TiltFrom - 1f);
        Assert.Equal(RocketController.CameraHeading, follow.Offset_Rot.Y);

        // Total time is now 6.1 s, with the climb under way; the next step, to 6.7 s, lets the
        // tilt finish.
        world.RunSeconds(3);
        Assert.InRange(rocket.Transform.Position.Y, RocketController.LiftOffHeight, RocketController.ClimbHeight);
        Assert.True(follow.Offset_Rot.X > RocketController.TiltTo, "the tilt goes on half a second into the climb out");
        world.RunSeconds(0.6);
        Assert.Equal(RocketController.TiltTo, follow.Offset_Rot.X, 3);

        world.RunSeconds(1);
        Assert.Equal(1f, registry.fadeInImg!.color.W, 3);
    }

    /// <summary>
    /// The strength stored is one more than the pad's new level: level 4 becomes 5 and gives 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(4, 5, 6)]
    public void HandOff_LocksThePadAtItsNextLevel_StoresTheStrength_AndLoadsTheRun(int level, int nextLevel, int strength)
    {
        var (world, rocket, pad) = Ready(level);

        rocket.StartRocket();
        // Just past the hand-off at 7.5 s, while the pad can still be read; the run scene has
        // replaced the base 1.2 s later.
        world.RunSeconds(7.6);

        Assert.Equal(nextLevel, world.Save.GetInt("RocketPad1"));
        Assert.Equal(0, world.Save.GetInt("rcktUnlockLvlRocketPad1"));
        Assert.Equal((nextLevel, 0), (pad.crtRocketLvl, pad.crtUnlockLvl));
        Assert.Equal(strength, world.Save.GetInt(SaveKeys.CrtRocketHealthNumber));
        world.RunSeconds(1.2);
        Assert.Equal(GameScenes.RocketRun, world.Scene.BuildIndex);
    }
}
