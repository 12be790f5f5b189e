/*
 * Checks that trigger colliders notice overlaps without pushing anything. Each test builds its own
 * PhysicsSpace, places colliders and bodies, and runs it through Track, Run or Step. Track follows
 * one pair of colliders and gives back a log of (step, event) entries counted from step 1, while
 * the sweep test steps by hand and reads Reports after each step. Outcomes are compared with a
 * twin body out of reach, with positions noted beforehand, or with step numbers worked out from
 * the speed.
 */
using System.Numerics;
using RoverRocket.Platform.Physics;
using Xunit;

namespace RoverRocket.Platform.Tests.Physics;

public class TriggerTests
{
    public enum TriggerHost
    {
        Static,
        Kinematic,
        Dynamic,
    }

    /// <summary>
    /// The zone spans y = 2.5 to 3.5 and the faller starts at y = 6, so it has to cross the whole
    /// box. The reference body has the same shape and falls 50 units to the side, out of the zone's
    /// reach, which makes it the measure of undisturbed fall.
    /// </summary>
    [Theory]
    [InlineData(TriggerHost.Static, ColliderShape.Sphere)]
    [InlineData(TriggerHost.Kinematic, ColliderShape.Sphere)]
    [InlineData(TriggerHost.Dynamic, ColliderShape.Sphere)]
    [InlineData(TriggerHost.Static, ColliderShape.Box)]
    [InlineData(TriggerHost.Dynamic, ColliderShape.Box)]
    public void FallingBody_PassesThroughTrigger_ExactlyLikeFreeFall(TriggerHost host, ColliderShape fallerShape)
    {
        using var space = new PhysicsSpace();
        PhysicsCollider zone;
        PhysicsBody? zoneBody = null;
        if (host == TriggerHost.Static)
        {
            zone = space.AddStaticBox(new Vector3(0f, 3f, 0f), new Vector3(3f, 1f, 3f), isTrigger: true);
        }
        else
        {
            zoneBody = space.CreateBody(new Vector3(0f, 3f, 0f), mass: 5f, kinematic: host == TriggerHost.Kinematic);
            // With gravity off a dynamic zone hovers in place, so if it moves, the faller must
            // have pushed it.
            zoneBody.UseGravity = false;
            zone = zoneBody.AddBox(Vector3.Zero, new Vector3(3f, 1f, 3f), isTrigger: true);
        }

        PhysicsBody faller = space.CreateBody(new Vector3(0f, 6f, 0f));
        PhysicsBody reference = space.CreateBody(new Vector3(50f, 6f, 0f));
        foreach (PhysicsBody b in new[] { faller, reference })
        {
            if (fallerShape == ColliderShape.Sphere)
            {
                b.AddSphere(Vector3.Zero, 0.5f);
            }
            else
            {
                b.AddBox(Vector3.Zero, new Vector3(0.6f, 0.4f, 0.8f));
            }
        }

        // Comparing inside the callback catches a disturbance while the run is going on, even one
        // that would have evened out by the end. Only the heights are compared for position,
        // because the two bodies stand at different x.
        var log = space.Track(faller.Colliders[0], zone, 80, _ =>
        {
            Assert.Equal(reference.Position.Y, faller.Position.Y, 5);
            Assert.Equal(reference.LinearVelocity, faller.LinearVelocity);
        });

        Assert.Equal(reference.Position.Y, faller.Position.Y, 5);
        Assert.True(faller.Position.Y < 1f, "sphere must have fallen right through");
        Assert.Equal(1, log.Count(e => e.Event == ContactEvent.TriggerEnter));
        Assert.Equal(1, log.Count(e => e.Event == ContactEvent.TriggerExit));
        Assert.True(log.First(e => e.Event == ContactEvent.TriggerEnter).Step < log.First(e => e.Event == ContactEvent.TriggerExit).Step);
        Assert.DoesNotContain(space.Reports, r => r.Involves(zone) && !r.IsTrigger);
        if (zoneBody is not null)
        {
            // The comparison is exact: even a tiny reaction on a kinematic or dynamic zone fails
            // the test.
            Assert.Equal(new Vector3(0f, 3f, 0f), zoneBody.Position);
            Assert.Equal(Vector3.Zero, zoneBody.LinearVelocity);
        }
    }

    /// <summary>
    /// The ball moves 0.1 a step. The start at -3.05 keeps the edges of the overlap halfway between
    /// two steps: x is -1.55 at step 15 and -1.45 at step 16, so rounding cannot shift the expected
    /// step.
    /// </summary>
    [Fact]
    public void TriggerEvents_FollowOverlapStepByStep()
    {
        using var space = new PhysicsSpace();
        PhysicsCollider zone = space.AddStaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), isTrigger: true);
        PhysicsBody ball = space.Sphere(new Vector3(-3.05f, 0f, 0f), radius: 0.5f);
        ball.UseGravity = false;
        ball.LinearVelocity = new Vector3(5f, 0f, 0f);

        var log = space.Track(ball.Colliders[0], zone, 60);

        // Overlap while -1.5 < x < 1.5 with x = -3.05 + 0.1 * step, i.e. steps 16..45.
        var overlapping = Enumerable.Range(1, 60).Where(s => MathF.Abs(-3.05f + (0.1f * s)) < 1.5f).ToList();
        // Pins the computed list to steps 16 to 45, so a slip in the formula cannot quietly change
        // what the log is held against.
        Assert.Equal(Enumerable.Range(16, 30), overlapping);
        Assert.Equal((overlapping[0], ContactEvent.TriggerEnter), log[0]);
        // Exit belongs to the first step without overlap, here 46 with x = 1.55, not to the last
        // step with it.
        Assert.Equal((overlapping[^1] + 1, ContactEvent.TriggerExit), log[^1]);
        Assert.All(log.Skip(1).SkipLast(1), e => Assert.Equal(ContactEvent.TriggerStay, e.Event));
        // Thirty overlapping steps give one Enter and 29 Stays, and the Exit brings the log to 31
        // entries.
        Assert.Equal(overlapping.Count + 1, log.Count);
    }

    [Fact]
    public void KinematicTrigger_SweepingRestingBodies_ReportsEachButMovesNone()
    {
        using var space = new PhysicsSpace();
        space.AddGround();
        var resting = new List<PhysicsBody>();
        for (int i = 0; i < 5; i++)
        {
            resting.Add(space.Sphere(new Vector3(i * 1f, 0.15f, 0f), radius: 0.15f));
        }

        // The spheres settle before their positions are noted, so movement from coming to rest is
        // not blamed on the sensor.
        space.Run(100);
        var settled = resting.Select(b => b.Position).ToList();

        PhysicsBody sweeper = space.CreateBody(new Vector3(-2f, 0.2f, 0f), kinematic: true);
        PhysicsCollider sensor = sweeper.AddSphere(Vector3.Zero, 0.4f, isTrigger: true);
        var entered = new HashSet<PhysicsCollider>();
        var exited = new HashSet<PhysicsCollider>();
        // After 120 steps of 0.06 the sensor is at x = 5.2. The last sphere, at x = 4, loses touch
        // before 4 + 0.4 + 0.15 = 4.55, so its Exit still falls within the loop.
        for (int s = 1; s <= 120; s++)
        {
            sweeper.MoveKinematic(new Vector3(-2f + (0.06f * s), 0.2f, 0f), Quaternion.Identity);
            space.Step(PhysicsTestKit.Dt);
            foreach (ContactReport r in space.Reports)
            {
                if (!r.Involves(sensor))
                {
                    continue;
                }

                // SeenFrom turns the report round so that Other is the collider the sensor met,
                // whichever way the pair was stored. The IsStatic checks below drop the ground,
                // which the sensor also dips into: its lowest point is 0.2 - 0.4 = -0.2.
                ContactReport seen = r.SeenFrom(sensor);
                if (seen.Event == ContactEvent.TriggerEnter && !seen.Other.IsStatic)
                {
                    // Add returns false for a collider already in the set, so a second Enter for
                    // the same sphere fails here.
                    Assert.True(entered.Add(seen.Other));
                }
                else if (seen.Event == ContactEvent.TriggerExit && !seen.Other.IsStatic)
                {
                    Assert.True(exited.Add(seen.Other));
                }
            }
        }

        Assert.Equal(resting.Select(b => b.Colliders[0]).ToHashSet(), entered);
        Assert.Equal(entered, exited);
        for (int i = 0; i < resting.Count; i++)
        {
            Assert.True(Vector3.Distance(settled[i], resting[i].Position) < 1e-3f, $"body {i} moved");
        }
    }

    /// <summary>
    /// The box, the sphere and the ground overlap one another, so the empty report list comes from
    /// the pairs being static and not from a lack of contact.
    /// </summary>
    [Fact]
    public void StaticTriggerAgainstStaticCollider_ReportsNothing()
    {
        using var space = new PhysicsSpace();
        space.AddGround();
        space.AddStaticBox(Vector3.Zero, new Vector3(2f, 2f, 2f), isTrigger: true);
        space.AddStaticSphere(new Vector3(0f, 0.5f, 0f), 0.5f);

        space.Run(5);

        Assert.Empty(space.Reports);
    }

    /// <summary>
    /// The counterpart to the static pair: the sweeper never moves here, yet being a kinematic body
    /// is enough for its overlap with the static ground to be reported.
    /// </summary>
    [Fact]
    public void KinematicTriggerOverStaticCollider_IsReported()
    {
        using var space = new PhysicsSpace();
        PhysicsCollider ground = space.AddGround();
        PhysicsBody sweeper = space.CreateBody(new Vector3(0f, 0.2f, 0f), kinematic: true);
        PhysicsCollider sensor = sweeper.AddSphere(Vector3.Zero, 0.5f, isTrigger: true);

        var log = space.Track(sensor, ground, 3);

        Assert.Equal([(1, ContactEvent.TriggerEnter), (2, ContactEvent.TriggerStay), (3, ContactEvent.TriggerStay)], log);
    }

    /// <summary>
    /// The spheres have radius 1 and centres 0.5 apart, so they overlap deeply from the first step.
    /// Three log entries for three steps show that the pair is not reported once for each trigger.
    /// </summary>
    [Fact]
    public void TwoTriggers_ReportOncePerStep_AndDoNotPush()
    {
        using var space = new PhysicsSpace();
        PhysicsBody a = space.CreateBody(Vector3.Zero);
        a.UseGravity = false;
        PhysicsCollider ta = a.AddSphere(Vector3.Zero, 1f, isTrigger: true);
        PhysicsBody b = space.CreateBody(new Vector3(0.5f, 0f, 0f));
        b.UseGravity = false;
        PhysicsCollider tb = b.AddSphere(Vector3.Zero, 1f, isTrigger: true);

        var log = space.Track(ta, tb, 3);

        Assert.Equal([(1, ContactEvent.TriggerEnter), (2, ContactEvent.TriggerStay), (3, ContactEvent.TriggerStay)], log);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), b.Position);
    }

    [Fact]
    public void TriggerCollider_DoesNotChangeHowTheBodySpins()
    {
        using var space = new PhysicsSpace();
        PhysicsBody plain = space.CreateBody(Vector3.Zero, mass: 2f);
        plain.AddBox(Vector3.Zero, new Vector3(1f, 0.5f, 2f));
        PhysicsBody sensing = space.CreateBody(new Vector3(20f, 0f, 0f), mass: 2f);
        sensing.AddBox(Vector3.Zero, new Vector3(1f, 0.5f, 2f));
        // This large, off-centre sphere would shift the centre of mass and the inertia if triggers
        // counted towards them, and the same impulse would then spin the two bodies differently.
        sensing.AddSphere(new Vector3(0f, 2f, 0f), 3f, isTrigger: true);
        foreach (PhysicsBody body in new[] { plain, sensing })
        {
            body.UseGravity = false;
            // The impulse acts off centre: (0.5, 0.25, 0) crossed with (0, 0, 4) gives an angular
            // impulse of (1, -2, 0).
            body.AddForceAtPosition(new Vector3(0f, 0f, 4f), body.Position + new Vector3(0.5f, 0.25f, 0f), ForceMode.Impulse);
        }

        space.Step(PhysicsTestKit.Dt);

        // Without this check, two bodies that did not spin at all would pass the comparison below.
        Assert.True(plain.AngularVelocity.Length() > 0.1f);
        Assert.Equal(plain.AngularVelocity, sensing.AngularVelocity);
        Assert.Equal(plain.LinearVelocity, sensing.LinearVelocity);
    }
}
