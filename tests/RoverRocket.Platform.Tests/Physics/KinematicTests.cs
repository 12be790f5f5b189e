/*
 * Checks that a kinematic body goes where MoveKinematic sends it, shoves dynamic bodies on the way
 * and is itself moved by nothing else. A target is set first and reached by the next Step, so the
 * tests always pair the two calls before reading the pose. Without a new target the body must
 * stand still, and forces, explosions and gravity must leave it in place.
 */
using System.Numerics;
using RoverRocket.Platform.Physics;
using Xunit;

namespace RoverRocket.Platform.Tests.Physics;

public class KinematicTests
{
    /// <summary>
    /// After 20 steps the ball is still awake and after 150 it sleeps, so the push is tried on
    /// both, and the second case needs the pusher to wake it.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(150)]
    public void KinematicPusher_MovedByPose_PushesDynamicBody_AndKeepsItsPath(int restSteps)
    {
        using var space = new PhysicsSpace();
        space.AddGround();
        PhysicsBody pusher = space.CreateBody(new Vector3(-2f, 0.5f, 0f), kinematic: true);
        pusher.AddBox(Vector3.Zero, new Vector3(1f, 1f, 2f));
        PhysicsBody ball = space.Sphere(new Vector3(0f, 0.5f, 0f), radius: 0.5f, mass: 3f);
        space.Run(restSteps);
        Assert.Equal(restSteps > 100, ball.IsSleeping);

        // The pusher's front starts at x = -1.5 and the ball's near side at -0.5, so at 0.03 a
        // step contact comes at about step 34.
        for (int s = 1; s <= 150; s++)
        {
            pusher.MoveKinematic(new Vector3(-2f + (0.03f * s), 0.5f, 0f), Quaternion.Identity);
            space.Step(PhysicsTestKit.Dt);
            Assert.Equal(-2f + (0.03f * s), pusher.Position.X, 3);
        }

        // Pusher front face ended at x = 2.5 - 0.5 = 2.0; the ball must be ahead of it.
        Assert.True(ball.Position.X > 2.4f, $"ball at {ball.Position}");
        Assert.Equal(0.5f, pusher.Position.Y, 4);
    }

    [Fact]
    public void MoveKinematic_ReachesTargetRotation_AndStopsWithoutNewTarget()
    {
        using var space = new PhysicsSpace();
        PhysicsBody body = space.CreateBody(Vector3.Zero, kinematic: true);
        body.AddBox(Vector3.Zero, Vector3.One);
        Quaternion target = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, -0.3f);

        body.MoveKinematic(new Vector3(1f, 2f, 3f), target);
        space.Step(PhysicsTestKit.Dt);

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), body.Position) < 1e-4f);
        // The absolute value is needed because q and -q describe the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(target, body.Rotation)) > 0.99999f);

        space.Run(5);
        Assert.Equal(Vector3.Zero, body.LinearVelocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), body.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    [InlineData(ForceMode.Acceleration)]
    public void Kinematic_IgnoresForcesAndGravity(ForceMode mode)
    {
        using var space = new PhysicsSpace();
        PhysicsBody body = space.CreateBody(new Vector3(0f, 5f, 0f), kinematic: true);
        body.AddSphere(Vector3.Zero, 0.5f);

        body.AddForce(new Vector3(100f, 0f, 0f), mode);
        // The blast centre lies 1 below the body and well within the radius of 10, so a dynamic
        // body would be thrown.
        body.AddExplosionForce(100f, new Vector3(0f, 4f, 0f), 10f, 0f, mode);
        space.Run(10);

        Assert.Equal(new Vector3(0f, 5f, 0f), body.Position);
    }
}
