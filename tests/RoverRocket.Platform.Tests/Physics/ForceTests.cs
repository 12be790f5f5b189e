/*
 * Checks how pushes, blasts, gravity and teleports change a body's velocity and position in a bare
 * PhysicsSpace, with no scene objects involved. The tests create bodies, apply one action, step
 * the space and compare the result with a value worked out by hand. Gravity is switched off where
 * it would blur that value. Forces need a step before they show, while blast velocity changes and
 * teleports are read back at once.
 */
using System.Numerics;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using Xunit;

namespace RoverRocket.Platform.Tests.Physics;

public class ForceTests
{
    private const float Mass = 2f;

    // A 10-unit push on a 2 kg body over one 0.02 s step.
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_ChangesVelocityByMode_WithinTheNextStep_Once(ForceMode mode, float expectedSpeed)
    {
        using var space = new PhysicsSpace();
        PhysicsBody body = space.CreateBody(Vector3.Zero, Mass);
        body.AddSphere(Vector3.Zero, 0.5f);
        body.UseGravity = false;

        // With mass 2 and a 0.02 step, Force gives 10 / 2 * 0.02 = 0.1 and Acceleration 10 * 0.02
        // = 0.2. Impulse gives 10 / 2 = 5 and VelocityChange the full 10, neither scaled by the
        // step.
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        space.Step(PhysicsTestKit.Dt);

        Assert.Equal(expectedSpeed, body.LinearVelocity.X, 4);
        // The position moves by the new velocity within the same step: for Force, 0.1 * 0.02 =
        // 0.002.
        Assert.Equal(expectedSpeed * PhysicsTestKit.Dt, body.Position.X, 5);

        // A second step with no new push must leave the speed alone; a force that was not used up
        // would double 0.1 to 0.2.
        space.Step(PhysicsTestKit.Dt);
        Assert.Equal(expectedSpeed, body.LinearVelocity.X, 3);
    }

    [Fact]
    public void Force_ScalesWithStepLength()
    {
        using var space = new PhysicsSpace();
        PhysicsBody body = space.CreateBody(Vector3.Zero, Mass);
        body.UseGravity = false;

        // Without a mode the push acts as a continuous force: 10 / 2 * 0.01 = 0.05, half of what a
        // 0.02 step gives.
        body.AddForce(new Vector3(10f, 0f, 0f));
        space.Step(0.01f);

        Assert.Equal(0.05f, body.LinearVelocity.X, 4);
    }

    [Fact]
    public void Explosion_ScattersClusterOutwards_AndLeavesFarBodyUntouched()
    {
        using var space = new PhysicsSpace();
        space.AddGround();
        var centre = new Vector3(0f, 0f, 0f);
        var cluster = new List<PhysicsBody>();
        for (int i = 0; i < 8; i++)
        {
            // Eight spheres at 45 degree steps on a unit circle sit about 0.77 apart, more than
            // their 0.5 diameter, so they don't push each other before the blast.
            float angle = i * MathF.Tau / 8f;
            cluster.Add(space.Sphere(new Vector3(MathF.Cos(angle), 0.25f, MathF.Sin(angle)), radius: 0.25f));
        }

        PhysicsBody far = space.Sphere(new Vector3(7f, 0.25f, 0f), radius: 0.25f);
        // Let the spheres settle first, so the positions recorded next hold no leftover motion
        // from landing.
        space.Run(30);
        Vector3 farBefore = far.Position;
        var before = cluster.Select(b => Flat(b.Position).Length()).ToList();

        // The far body gets the call too: at 7 units it lies beyond the radius of 6, so the radius
        // itself has to spare it.
        foreach (PhysicsBody body in space.Bodies)
        {
            body.AddExplosionForce(8f, centre, 6f, 0.5f, ForceMode.Impulse);
        }

        space.Step(PhysicsTestKit.Dt);
        foreach (PhysicsBody body in cluster)
        {
            Assert.True(Vector3.Dot(Flat(body.Position), Flat(body.LinearVelocity)) > 0f, "moving outwards");
            Assert.True(body.LinearVelocity.Y > 0f, "lifted by the upwards modifier");
        }

        space.Run(20);
        for (int i = 0; i < cluster.Count; i++)
        {
            Assert.True(Flat(cluster[i].Position).Length() > before[i] + 1f, $"body {i} did not scatter");
        }

        Assert.True(Vector3.Distance(farBefore, far.Position) < 1e-4f);
    }

    // Strength 10 as a velocity change, radius 4, body on the +X axis.
    [Theory]
    [InlineData(0.5f, 0f, 8.75f, 0f)]
    [InlineData(2f, 0f, 5f, 0f)]
    [InlineData(3.9f, 0f, 0.25f, 0f)]
    [InlineData(4f, 0f, 0f, 0f)]
    [InlineData(6f, 0f, 0f, 0f)]
    [InlineData(2f, 2f, 3.5355339f, 3.5355339f)]
    public void Explosion_FallsOffLinearly_AndUpwardsModifierTiltsIt(float distance, float upwards, float expectedX, float expectedY)
    {
        using var space = new PhysicsSpace();
        PhysicsBody body = space.CreateBody(new Vector3(distance, 0f, 0f));
        body.UseGravity = false;

        // Strength falls as 10 * (1 - distance / 4), so distance 2 gives 5 and distance 4 or more
        // gives 0. An upwards value of 2 tilts the direction as if the blast sat 2 lower, giving 5
        // * 0.7071 = 3.5355 on both axes; the falloff still uses the untilted distance.
        body.AddExplosionForce(10f, Vector3.Zero, 4f, upwards, ForceMode.VelocityChange);

        Assert.Equal(expectedX, body.LinearVelocity.X, 4);
        Assert.Equal(expectedY, body.LinearVelocity.Y, 4);
        Assert.Equal(0f, body.LinearVelocity.Z, 5);
    }

    [Fact]
    public void GravityOff_BodyFloats_GravityOn_FallsAtG()
    {
        using var space = new PhysicsSpace();
        PhysicsBody floating = space.CreateBody(new Vector3(0f, 10f, 0f));
        floating.UseGravity = false;
        PhysicsBody falling = space.CreateBody(new Vector3(5f, 10f, 0f));

        space.Run(10);
        // Measuring the change over the last 50 steps takes the start of the fall out of the
        // result.
        float early = falling.LinearVelocity.Y;
        space.Run(50);

        Assert.Equal(10f, floating.Position.Y, 5);
        Assert.Equal(-9.81f, (falling.LinearVelocity.Y - early) / (50 * PhysicsTestKit.Dt), 3);
    }

    [Fact]
    public void Teleport_KeepsVelocity()
    {
        using var space = new PhysicsSpace();
        PhysicsBody body = space.CreateBody(Vector3.Zero);
        body.UseGravity = false;
        body.LinearVelocity = new Vector3(1f, 2f, 3f);

        body.Teleport(new Vector3(10f, 0f, 0f), Quaternion.CreateFromAxisAngle(Axes.Up, 1f));

        Assert.Equal(new Vector3(1f, 2f, 3f), body.LinearVelocity);
        Assert.Equal(new Vector3(10f, 0f, 0f), body.Position);
        // The kept X velocity of 1 carries the body 0.02 further in one step, from 10 to 10.02.
        space.Step(PhysicsTestKit.Dt);
        Assert.Equal(10.02f, body.Position.X, 5);
    }

    /// <summary>
    /// Drops the height, so distance and direction from the centre are judged along the ground and
    /// the upward lift doesn't count.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
