/*
 * Checks that frozen rotation axes stay still under pushes that would spin them, while free axes
 * still turn and the body still moves. One test tries several lock combinations on a floating box
 * and hands each angular velocity component to AssertAxis. The other hits a standing rover near
 * its top and checks that it slides without tipping.
 */
using System.Numerics;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using Xunit;

namespace RoverRocket.Platform.Tests.Physics;

public class FreezeRotationTests
{
    [Theory]
    [InlineData(AxisLock.None)]
    [InlineData(AxisLock.X)]
    [InlineData(AxisLock.Y)]
    [InlineData(AxisLock.Z)]
    [InlineData(AxisLock.X | AxisLock.Z)]
    [InlineData(AxisLock.All)]
    public void OffCentreImpulse_SpinsOnlyUnfrozenAxes(AxisLock locks)
    {
        using var space = new PhysicsSpace();
        PhysicsBody body = space.CreateBody(Vector3.Zero);
        body.AddBox(Vector3.Zero, new Vector3(1f, 0.6f, 1.4f));
        body.UseGravity = false;
        body.FrozenRotation = locks;

        // Torque r x J = (0.7, -1.4, 0.7): every axis would spin.
        body.AddForceAtPosition(new Vector3(1f, 2f, 3f), new Vector3(0.5f, 0.3f, 0.1f), ForceMode.Impulse);
        // This push adds torque (2, -0.1, 1.2) and, being a Force, acts during the next step, so
        // the locks must hold against both kinds of push.
        body.AddForceAtPosition(new Vector3(-3f, 0f, 5f), new Vector3(0.2f, 0.4f, -0.3f), ForceMode.Force);
        Quaternion start = body.Rotation;
        space.Run(50);

        Vector3 w = body.AngularVelocity;
        AssertAxis(locks, AxisLock.X, w.X);
        AssertAxis(locks, AxisLock.Y, w.Y);
        AssertAxis(locks, AxisLock.Z, w.Z);
        if (locks == AxisLock.All)
        {
            Assert.Equal(start, body.Rotation);
        }

        // Both bits must be set, so this runs for X | Z and for All, but not for a single locked
        // axis.
        if ((locks & (AxisLock.X | AxisLock.Z)) == (AxisLock.X | AxisLock.Z))
        {
            // Yaw only: the body's up axis never tips.
            Vector3 up = Vector3.Transform(Axes.Up, body.Rotation);
            Assert.True(Vector3.Dot(up, Axes.Up) > 0.99999f, $"tipped to {up}");
        }
    }

    [Fact]
    public void UprightRover_HitSideOnAtTheTop_DoesNotTip()
    {
        using var space = new PhysicsSpace();
        space.AddGround();
        PhysicsBody rover = space.CreateBody(new Vector3(0f, 0.5f, 0f), mass: 4f);
        rover.AddBox(Vector3.Zero, new Vector3(1.2f, 1f, 2f));
        rover.FrozenRotation = AxisLock.X | AxisLock.Z;
        space.Run(20);

        // The hit is 0.5 above and 0.4 beside the centre, giving torque (0, 12, -15). The Z part
        // would roll the rover over if it were free, while the Y part may still turn it.
        rover.AddForceAtPosition(new Vector3(30f, 0f, 0f), rover.Position + new Vector3(0f, 0.5f, 0.4f), ForceMode.Impulse);
        space.Run(100);

        Vector3 up = Vector3.Transform(Axes.Up, rover.Rotation);
        Assert.True(Vector3.Dot(up, Axes.Up) > 0.9999f, $"tipped to {up}");
        Assert.True(rover.Position.X > 1f, "the push still moves it");
    }

    private static void AssertAxis(AxisLock locks, AxisLock axis, float value)
    {
        // A locked axis must be exactly zero, with no tolerance; a free one must clearly exceed
        // 0.05, so drift can't pass as spin.
        if ((locks & axis) != 0)
        {
            Assert.Equal(0f, value);
        }
        else
        {
            Assert.True(MathF.Abs(value) > 0.05f, $"axis {axis} should spin, got {value}");
        }
    }
}
