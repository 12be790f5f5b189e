/*
 * Covers the rocket while it drills, after its health has run out, and when it meets the big
 * meteor that ends the level. Each test loads a run with a saved strength, starts play and then
 * sets the controller's mode, health or position by hand to reach the moment of interest.
 * Controller comes from RunDriver's static members rather than from the world variable, so the run
 * has to be loaded before it is used.
 */
using System.Numerics;
using RoverRocket.Game.Run;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Physics;
using static RoverRocket.Game.Tests.Run.RunDriver;

namespace RoverRocket.Game.Tests.Run;

public sealed class DrillingTests
{
    [Fact]
    public void DrillLoop_CreepsTheBodyUp_StopDrillLeavesItThere_AndACatchDropsItBack()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        StartPlay(world);
        var body = Controller.RocketBody!.Transform;
        // No meteor is touched here, so the test sets the mode itself before starting the drill.
        Controller.Mode = RunController.ControlMode.Drilling;
        Controller.StartDrill();

        world.RunSeconds(1);
        float crept = body.LocalPosition.Y;
        Assert.InRange(crept, 0.3f, 1.5f);

        Controller.StopDrill();
        float left = body.LocalPosition.Y;
        float y = Controller.Transform.Position.Y;
        world.RunSeconds(0.5);
        Assert.Equal(left, body.LocalPosition.Y);
        Assert.Equal(RunController.ControlMode.Flying, Controller.Mode);
        // Strength 2 climbs at 6.9 a second, about 3.45 in this half second, so more than 3 shows
        // that flight has resumed.
        Assert.True(Controller.Transform.Position.Y > y + 3f);

        Controller.Mode = RunController.ControlMode.Drilling;
        Controller.StartDrill();
        world.RunSeconds(0.5);
        Controller.CatchMeteor(0);
        // Unlike StopDrill, which leaves the body raised, a catch puts it back at exactly 0.
        Assert.Equal(0f, body.LocalPosition.Y);
        Assert.Equal(RunController.ControlMode.Flying, Controller.Mode);
        Assert.Equal(0, world.Save.GetInt(SaveKeys.CaughtRed));
    }

    [Fact]
    public void HealthUsedUp_DamagePopsNoMore_AndEveryFurtherHitStartsTheWreckAgain()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        StartPlay(world);
        Controller.CurrentHealth = 3f;

        // Health is still above zero, so the hit counts in full and is not clamped: 3 - 15 = -12,
        // which the bar shows as -0.12. The camera keeps following, as this hit does not start the
        // wreck.
        Controller.AddDamage(15f);
        Assert.Equal(-12f, Controller.CurrentHealth);
        Assert.Equal(-0.12f, Controller.HealthBar!.fillAmount, 4);
        Assert.True(Controller.CameraFollow!.Enabled);

        float y = Controller.Rig!.Position.Y;
        // With health already below zero, the hit takes nothing more off and starts the wreck
        // instead, which stops the camera.
        Controller.AddDamage(3f);
        Assert.Equal(-12f, Controller.CurrentHealth);
        Assert.False(Controller.CameraFollow.Enabled);
        world.RunSeconds(0.4);
        Assert.InRange(Controller.Rig.Position.Y - y, 30f, 70f + 1f);
    }

    [Fact]
    public void BigMeteor_NearingIt_StopsTheCameraAndDashes_HittingIt_BurstsItAndClearsTwoSecondsLater()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2), (SaveKeys.Level, 1));
        StartPlay(world);
        var big = world.Scene.FindFirst<BigMeteor>()!;
        // Listed before the hit, so the same objects can be checked after the burst even if they
        // leave the meteor.
        var pieces = big.Object.Children.ToList();
        // 650 below is still out of range and 600 is within it, so the dash begins somewhere
        // between.
        Controller.Rig!.Position = big.Transform.Position - new Vector3(0f, 650f, 0f);
        world.Run(1);
        Assert.True(Controller.CameraFollow!.Enabled);

        Controller.Rig.Position = big.Transform.Position - new Vector3(0f, 600f, 0f);
        world.Run(1);
        Assert.False(Controller.CameraFollow.Enabled);
        Assert.Equal(BigMeteor.DashSpeed, Controller.ClimbSpeed);

        // Allows 4 s for the dash to arrive. The hit is recognised by the scheduled
        // ShowLevelClear.
        for (int i = 0; i < 240 && !Controller.IsScheduled(nameof(RunController.ShowLevelClear)); i++)
        {
            world.Run(1);
        }
        Assert.True(Controller.IsScheduled(nameof(RunController.ShowLevelClear)));
        Assert.All(pieces, piece => Assert.NotNull(piece.GetComponent<RigidBody>()));
        Assert.Equal("", Controller.GameOverText!.text);

        // Just past the two seconds between the hit and the text. The saved level is still 1 then
        // and rises only during the following 4.5 s.
        world.RunSeconds(2.1);
        Assert.Equal("Level Clear", Controller.GameOverText.text);
        Assert.Equal(1, world.Save.GetInt(SaveKeys.Level));
        world.RunSeconds(4.5);
        Assert.Equal(2, world.Save.GetInt(SaveKeys.Level));
    }
}
