/*
 * Checks resting and sliding contacts in a bare PhysicsSpace: where bodies settle, what the
 * contact reports say and in which order they come. The tests drop bodies on a floor from AddFloor
 * or AddGround, step the space until they settle, and then read the reports between two colliders
 * with Between. The reports belong to the latest step, so they are read after stepping and before
 * the next step.
 */
using System.Numerics;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using Xunit;

namespace RoverRocket.Platform.Tests.Physics;

public class RestingContactTests
{
    /// <summary>
    /// Both kinds offer a flat top at the requested height, so one set of expected values serves
    /// the two.
    /// </summary>
    public enum Floor
    {
        Ground,
        StaticBox,
    }

    [Theory]
    [InlineData(Floor.Ground, 0f, 0.15f)]
    [InlineData(Floor.Ground, 0f, 0.5f)]
    [InlineData(Floor.Ground, -3.5f, 1f)]
    [InlineData(Floor.StaticBox, 2f, 0.3f)]
    public void DroppedSphere_ComesToRestOnTop(Floor floor, float height, float radius)
    {
        using var space = new PhysicsSpace();
        AddFloor(space, floor, height);
        // The sphere's underside starts 1.5 above the floor. With height 2 and radius 0.3 the
        // centre starts at 3.8 and must settle near 2.3.
        PhysicsBody ball = space.Sphere(new Vector3(0.3f, height + radius + 1.5f, -0.2f), radius);

        space.Run(200);

        // The range allows more sinking than floating, since a resting contact may overlap
        // slightly.
        Assert.InRange(ball.Position.Y, height + radius - 0.02f, height + radius + 0.01f);
        Assert.True(ball.LinearVelocity.Length() < 0.05f, $"still moving at {ball.LinearVelocity}");
    }

    [Theory]
    [InlineData(Floor.Ground, 0f)]
    [InlineData(Floor.StaticBox, 1.25f)]
    public void RestingSphere_NormalPointsUpFromSphere_AndDownFromFloor(Floor floor, float height)
    {
        using var space = new PhysicsSpace();
        PhysicsCollider ground = AddFloor(space, floor, height);
        PhysicsBody ball = space.Sphere(new Vector3(0f, height + 0.6f, 0f));
        PhysicsCollider ballCollider = ball.Colliders[0];

        space.Run(100);

        ContactReport seenByBall = Assert.Single(space.Between(ballCollider, ground));
        // After 100 steps the contact is an old one, so it must be reported as continuing and not
        // as begun again.
        Assert.Equal(ContactEvent.Stay, seenByBall.Event);
        Assert.True(seenByBall.PointCount > 0);
        for (int i = 0; i < seenByBall.PointCount; i++)
        {
            ContactPoint p = seenByBall.GetPoint(i);
            Assert.True(Vector3.Dot(p.Normal, Axes.Up) > 0.9f, $"normal {p.Normal}");
            // The contact point lies on the floor's top, straight below the sphere's centre, not
            // at the centre itself.
            Assert.InRange(p.Point.Y, height - 0.02f, height + 0.02f);
            Assert.InRange(p.Point.X, -0.05f, 0.05f);
            Assert.InRange(p.Separation, -0.03f, 0.01f);
        }

        // Flipping tells the same contact from the other side: the colliders swap and the normal
        // turns round, but the point stays put.
        ContactReport seenByGround = seenByBall.Flipped();
        Assert.Same(ground, seenByGround.Collider);
        Assert.True(Vector3.Dot(seenByGround.GetPoint(0).Normal, Axes.Up) < -0.9f);
        Assert.Equal(seenByBall.GetPoint(0).Point, seenByGround.GetPoint(0).Point);
    }

    [Fact]
    public void CompoundBody_ReportsEachColliderAgainstGround_ButNotItsOwnTrigger()
    {
        using var space = new PhysicsSpace();
        PhysicsCollider ground = space.AddGround();
        PhysicsBody rover = space.CreateBody(new Vector3(0f, 0.7f, 0f), mass: 3f);
        PhysicsCollider left = rover.AddSphere(new Vector3(-1f, 0f, 0f), 0.5f);
        PhysicsCollider right = rover.AddBox(new Vector3(1f, 0f, 0f), Vector3.One);
        // The sensor's radius of 1.5 takes in parts of both solid shapes and reaches below the
        // ground, so it overlaps all three but may report just the ground.
        PhysicsCollider sensor = rover.AddSphere(Vector3.Zero, 1.5f, isTrigger: true);

        space.Run(60);

        Assert.Equal(ContactEvent.Stay, Assert.Single(space.Between(left, ground)).Event);
        Assert.Equal(ContactEvent.Stay, Assert.Single(space.Between(right, ground)).Event);
        Assert.Equal(ContactEvent.TriggerStay, Assert.Single(space.Between(sensor, ground)).Event);
        Assert.Empty(space.Between(sensor, left));
        Assert.Empty(space.Between(sensor, right));
        // Sphere and box both reach 0.5 below the body's centre, so the rover rests level at about
        // 0.5; the sensor must not hold it higher.
        Assert.InRange(rover.Position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void WokenBodies_KeepStaying_AndReportsListAwakeThenSleeping_EachByIds()
    {
        using var space = new PhysicsSpace();
        PhysicsCollider ground = space.AddGround();
        var balls = new List<PhysicsBody>();
        for (int i = 0; i < 6; i++)
        {
            balls.Add(space.Sphere(new Vector3(i * 1.5f, 0.49f, 0f)));
        }

        space.Run(150);
        // The ordering below depends on a known start with every ball asleep.
        Assert.All(balls, b => Assert.True(b.IsSleeping));

        // Ball 4 is woken before ball 1 on purpose: reports sorted by id put 1 first, while
        // reports in waking order would put 4 first.
        balls[4].WakeUp();
        balls[1].WakeUp();
        space.Step(PhysicsTestKit.Dt);

        Assert.Equal(6, space.Reports.Count);
        Assert.All(space.Reports, r => Assert.Equal(ContactEvent.Stay, r.Event));
        Assert.All(space.Reports, r => Assert.Same(ground, r.Collider));
        // Ground is the first collider of each report, so Other is the ball. The expected order is
        // balls 1 and 4, then 0, 2, 3 and 5.
        int[] order = space.Reports.Select(r => r.Other.Id).ToArray();
        int[] woken = [balls[1].Colliders[0].Id, balls[4].Colliders[0].Id];
        int[] asleep = balls.Where((_, i) => i is not 1 and not 4).Select(b => b.Colliders[0].Id).ToArray();
        Assert.Equal(woken.Concat(asleep), order);
    }

    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(0.01f, 1.5f)]
    public void SphereSlidingAlongTheGround_KeepsTouchingOnEveryStep(float height, float speed)
    {
        using var space = new PhysicsSpace();
        PhysicsCollider ground = space.AddGround();
        PhysicsBody ball = space.CreateBody(new Vector3(0f, height, 0f));
        // The sphere is raised by its own radius, so its underside is at the body's position: a
        // height of 0 starts in touch and 0.01 starts just above the ground.
        PhysicsCollider sphere = ball.AddSphere(new Vector3(0f, 0.45f, 0f), 0.45f);
        // Without rotation the ball slides and doesn't roll, and the raised sphere stays upright
        // over the body's position.
        ball.FrozenRotation = AxisLock.All;
        ball.LinearVelocity = new Vector3(speed, 0f, 0f);
        // Gives the contact up to ten steps to become a continuing one, so the first approach
        // isn't counted as a gap.
        for (int i = 0; i < 10 && !space.Between(sphere, ground).Any(r => r.Event == ContactEvent.Stay); i++)
        {
            space.Step(PhysicsTestKit.Dt);
        }

        // The solver leans on the contact, then the slide parts the surfaces by a hair: it still touched that step.
        var gaps = new List<int>();
        // Missed steps are collected and not asserted one by one, so a failure lists them all and
        // shows whether the contact flickers or is lost for good.
        for (int step = 0; step < 100; step++)
        {
            space.Step(PhysicsTestKit.Dt);
            if (!space.Between(sphere, ground).Any(r => r.Event == ContactEvent.Stay))
            {
                gaps.Add(step);
            }
        }

        Assert.Empty(gaps);
    }

    /// <summary>
    /// The box is 1 thick, so its centre goes half a unit below the requested top: a height of 1.25
    /// puts the centre at 0.75.
    /// </summary>
    private static PhysicsCollider AddFloor(PhysicsSpace space, Floor floor, float height) => floor switch
    {
        Floor.Ground => space.AddGround(height),
        _ => space.AddStaticBox(new Vector3(0f, height - 0.5f, 0f), new Vector3(6f, 1f, 6f)),
    };
}
