/*
 * Follows a rocket launch from ignition to the loading of the run scene, checking its timing, its
 * visible stages and what it saves. Ready builds a base with one unlocked rocket, a test calls
 * Launch, and the world is then run to chosen moments of a sequence lasting about 7.5 s. The
 * hand-off at its end writes the save values, and the scene changes shortly after that.
 */
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;

namespace RoverRocket.Game.Tests.Base;

public sealed class RocketLaunchTests
{
    /// <summary>A base scene whose first pad holds an unlocked rocket at <paramref name="level"/>, grown in and ready.</summary>
    private static (GameWorld World, RocketLaunch Rocket, LaunchPad Pad) Ready(int level = 0)
    {
        // The level and the unlock are put in the save before the world is built, so the pad
        // starts with them.
        var world = GameWorld.AtBase(("RocketPad1", level), ("rcktUnlockLvlRocketPad1", 1));
        world.RunSeconds(1.2);
        var pad = world.Find("Base/RocketPad1").GetComponent<LaunchPad>()!;
        return (world, pad.Rocket!.Children[0].GetComponent<RocketLaunch>()!, pad);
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
        rocket.Launch();

        double? handOff = null;
        // The strength key appearing in the save marks the hand-off. The 9 s cap ends the loop
        // when it never comes, and the null check below then reports it.
        while (handOff is null && clock.GameSeconds - started < 9)
        {
            world.Engine.RunFrame(frameSeconds);
            if (world.Save.HasKey(SaveKeys.RocketStrength))
            {
                handOff = clock.GameSeconds - started;
            }
        }

        // Each of the three chained stages can end up to a frame late.
        Assert.NotNull(handOff);
        // At 20 frames a second the three late stages may add 0.15 s, so the hand-off must fall
        // between 7.5 and 7.65 s.
        Assert.InRange(handOff!.Value, 7.5 - 1e-4, 7.5 + 3 * frameSeconds + 1e-4);
    }

    [Fact]
    public void Stages_IgniteThenLiftOffWithTheCameraTiltingAfter_ThenFadeOut()
    {
        var (world, rocket, _) = Ready();
        var registry = GameManager.Current!;
        var follow = registry.CameraFollow!;

        rocket.Launch();
        world.RunSeconds(0.15);
        Assert.True(rocket.IgnitionFire!.ActiveSelf);
        Assert.False(rocket.Flame!.ActiveSelf);
        Assert.False(registry.MainPanel!.ActiveSelf);
        Assert.Equal(0f, rocket.Marker!.Transform.LocalScale.X, 4);

        // Now 3.1 s after the launch: the flame burns and the camera has tilted at least one
        // degree from TiltFrom towards the smaller TiltTo.
        world.RunSeconds(2.95);
        Assert.True(rocket.Flame.ActiveSelf);
        Assert.InRange(follow.Angles.X, RocketLaunch.TiltTo, RocketLaunch.TiltFrom - 1f);
        Assert.Equal(RocketLaunch.CameraHeading, follow.Angles.Y);

        world.RunSeconds(3);
        Assert.InRange(rocket.Transform.Position.Y, RocketLaunch.LiftOffHeight, RocketLaunch.ClimbHeight);
        Assert.True(follow.Angles.X > RocketLaunch.TiltTo, "the tilt goes on half a second into the climb out");
        world.RunSeconds(0.6);
        // At 6.7 s the tilt has ended, though at 6.1 s it was still under way during the climb.
        Assert.Equal(RocketLaunch.TiltTo, follow.Angles.X, 3);

        world.RunSeconds(1);
        Assert.Equal(1f, registry.FadeCover!.color.W, 3);
    }

    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(4, 5, 6)]
    public void HandOff_LocksThePadAtItsNextLevel_StoresTheStrength_AndLoadsTheRun(int level, int nextLevel, int strength)
    {
        var (world, rocket, pad) = Ready(level);

        rocket.Launch();
        world.RunSeconds(7.6);

        // The pad moves up one level and is locked again, both in the save and on the live pad.
        // The stored strength is the old level plus two, so level 4 gives 6.
        Assert.Equal(nextLevel, world.Save.GetInt("RocketPad1"));
        Assert.Equal(0, world.Save.GetInt("rcktUnlockLvlRocketPad1"));
        Assert.Equal((nextLevel, 0), (pad.Level, pad.Unlocked));
        Assert.Equal(strength, world.Save.GetInt(SaveKeys.RocketStrength));
        world.RunSeconds(1.2);
        Assert.Equal(GameScenes.RocketRun, world.Scene.BuildIndex);
    }
}
