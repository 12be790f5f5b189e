/*
 * Checks which colliders may touch as collisions are switched off and on, colliders come and go on
 * live bodies, and MeetsOnly filters by owner. Each test builds its own space, changes one such
 * setting, steps the simulation and judges the outcome by where bodies end up and which contact
 * reports appear.
 */
using System.Numerics;
using RoverRocket.Platform.Physics;
using Xunit;

namespace RoverRocket.Platform.Tests.Physics;

public class CollisionDetectionTests
{
    [Fact]
    public void CollisionsOff_FallsThroughGroundAndTrigger_WithNoReports()
    {
        using var space = new PhysicsSpace();
        space.AddGround();
        space.AddStaticBox(new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 2f), isTrigger: true);
        PhysicsBody ghost = space.Sphere(new Vector3(0f, 4f, 0f));
        ghost.DetectCollisions = false;

        for (int s = 0; s < 100; s++)
        {
            space.Step(PhysicsTestKit.Dt);
            // Checked after each step, since a brief contact while passing through would be gone
            // from the reports by the end.
            Assert.Empty(space.Reports);
        }

        Assert.True(ghost.Position.Y < -5f, $"ghost at {ghost.Position}");
    }

    [Fact]
    public void CollisionsOff_BodyPassesThroughAnotherBody()
    {
        using var space = new PhysicsSpace();
        PhysicsBody a = space.Sphere(new Vector3(-2f, 0f, 0f));
        PhysicsBody b = space.Sphere(new Vector3(2f, 0f, 0f));
        a.UseGravity = b.UseGravity = false;
        a.DetectCollisions = false;
        a.LinearVelocity = new Vector3(4f, 0f, 0f);

        space.Run(50);

        // At speed 4 for 50 steps of 0.02 seconds the body moves 4 units, from -2 to 2, and ends
        // exactly where the other one sits. Neither is pushed.
        Assert.Equal(2f, a.Position.X, 3);
        Assert.Equal(new Vector3(2f, 0f, 0f), b.Position);
    }

    [Fact]
    public void CollisionsBackOn_CollidesAgain()
    {
        using var space = new PhysicsSpace();
        PhysicsCollider ground = space.AddGround();
        PhysicsBody ball = space.Sphere(new Vector3(0f, 2f, 0f));
        ball.DetectCollisions = false;
        // Five steps drop the ball only a few hundredths, so it is still well above the ground
        // when collisions return.
        space.Run(5);

        ball.DetectCollisions = true;
        var log = space.Track(ball.Colliders[0], ground, 100);

        Assert.Equal(ContactEvent.Begin, log[0].Event);
        // A ball of radius 0.5 rests with its centre near 0.5; the range allows it to sink in by
        // 0.02.
        Assert.InRange(ball.Position.Y, 0.48f, 0.51f);
    }

    [Fact]
    public void ColliderAddedToLiveBody_StartsColliding_RemovedLetsItFall()
    {
        using var space = new PhysicsSpace();
        PhysicsCollider ground = space.AddGround();
        PhysicsBody body = space.CreateBody(new Vector3(0f, 1f, 0f));
        space.Run(10);
        // Kept to show that a body without colliders still falls.
        float hull = body.Position.Y;
        PhysicsCollider wheel = body.AddSphere(new Vector3(0.2f, 0f, 0f), 0.5f, owner: "wheel");
        body.Position = new Vector3(0f, 2f, 0f);

        space.Run(100);
        Assert.True(hull < 1f, "fell before it had a collider");
        // The off-centre wheel (not the body origin) is what rests on the ground.
        Vector3 wheelCentre = body.Position + Vector3.Transform(wheel.Center, body.Rotation);
        Assert.InRange(wheelCentre.Y, 0.48f, 0.51f);
        ContactReport resting = Assert.Single(space.Between(wheel, ground));
        Assert.Equal("wheel", resting.Collider.Owner);

        body.RemoveCollider(wheel);
        space.Step(PhysicsTestKit.Dt);
        // The end is reported by the step after the removal, and the report still refers to the
        // removed collider.
        Assert.Equal(ContactEvent.End, Assert.Single(space.Between(wheel, ground)).Event);
        Assert.True(wheel.IsRemoved);
        space.Run(30);
        Assert.True(body.Position.Y < 0f, "should fall once the collider is gone");
    }

    [Fact]
    public void RemovingStaticFloorUnderSleepingBody_WakesItSoItFalls()
    {
        using var space = new PhysicsSpace();
        // The shelf's top is at 2.1, so the ball starts resting on it with its centre at 2.6 and
        // can fall asleep.
        PhysicsCollider shelf = space.AddStaticBox(new Vector3(0f, 2f, 0f), new Vector3(2f, 0.2f, 2f));
        space.AddGround();
        PhysicsBody ball = space.Sphere(new Vector3(0f, 2.6f, 0f));
        space.Run(150);
        Assert.True(ball.IsSleeping);

        space.RemoveCollider(shelf);
        space.Run(60);

        // A ball left asleep would still hang at about 2.6.
        Assert.InRange(ball.Position.Y, 0.48f, 0.51f);
    }

    [Theory]
    [InlineData("sibling", true)]
    [InlineData("stranger", false)]
    public void MeetsOnly_LetsAColliderTouchOnlyTheOwnersItAccepts(string fallerOwner, bool meets)
    {
        using var space = new PhysicsSpace();
        PhysicsBody shelf = space.CreateBody(Vector3.Zero, kinematic: true);
        PhysicsCollider top = shelf.AddSphere(Vector3.Zero, 0.5f, owner: "shelf");
        // The predicate receives the owner of the other collider, which is why the faller's owner
        // is set before the first step.
        top.MeetsOnly = owner => owner is "sibling";
        PhysicsBody faller = space.Sphere(new Vector3(0f, 1.5f, 0f));
        faller.Colliders[0].Owner = fallerOwner;

        space.Run(60);

        // Accepted, it rests on the shelf's sphere; refused, it falls through as if the sphere were not there.
        Assert.Equal(meets, faller.Position.Y > 0.9f);
        // An accepted faller rests near Y = 1, the sum of both radii, so both comparisons are
        // true. A refused one is several units down after 60 steps, so both are false; one without
        // the other would mean it was only slowed.
        Assert.Equal(meets, faller.Position.Y > -1f);
    }
}
