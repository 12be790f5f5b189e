/*
 * Checks the exact sequence of contact and trigger reports for one pair of colliders as the pair
 * is made, kept and broken in different ways. Track steps the space, runs the callback before the
 * step whose number it receives, and returns the pair's events with their step numbers. The two
 * theories break the pair through End and compare the log with AssertLifecycle; the other tests
 * cover toggling, a trigger turned solid, and sleep.
 */
using System.Numerics;
using RoverRocket.Platform.Physics;
using Xunit;

namespace RoverRocket.Platform.Tests.Physics;

/// <summary>Begin/Stay/End and Enter/Stay/Exit each arrive once, in the right step, whatever ends the pair.</summary>
public class ContactLifecycleTests
{
    /// <summary>
    /// The pair is broken just before this step. The steps from here to Steps exist to catch a late
    /// or repeated report.
    /// </summary>
    private const int EndBeforeStep = 6;
    private const int Steps = 12;

    /// <summary>
    /// The ways to break a pair; End turns each into a change on the ball, its collider, the space
    /// or the other collider.
    /// </summary>
    public enum Ending
    {
        MoveAway,
        DisableCollider,
        RemoveCollider,
        RemoveBody,
        CollisionsOff,
        DisableOtherSide,
    }

    [Theory]
    [InlineData(Ending.MoveAway)]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.RemoveCollider)]
    [InlineData(Ending.RemoveBody)]
    [InlineData(Ending.CollisionsOff)]
    [InlineData(Ending.DisableOtherSide)]
    public void SolidPair_BeginsStaysAndEndsOnce(Ending ending)
    {
        using var space = new PhysicsSpace();
        PhysicsCollider ground = space.AddGround();
        // With radius 0.5 the ball starts 0.005 deep in the ground, so contact begins in step 1
        // and not after a fall of unknown length.
        PhysicsBody ball = space.Sphere(new Vector3(0f, 0.495f, 0f));
        PhysicsCollider collider = ball.Colliders[0];

        var log = space.Track(collider, ground, Steps, s =>
        {
            if (s == EndBeforeStep)
            {
                End(space, ball, collider, ground, ending);
            }
        });

        AssertLifecycle(log, ContactEvent.Begin, ContactEvent.Stay, ContactEvent.End);
    }

    [Theory]
    [InlineData(Ending.MoveAway)]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.RemoveCollider)]
    [InlineData(Ending.RemoveBody)]
    [InlineData(Ending.CollisionsOff)]
    [InlineData(Ending.DisableOtherSide)]
    public void TriggerPair_EntersStaysAndExitsOnce(Ending ending)
    {
        using var space = new PhysicsSpace();
        PhysicsCollider zone = space.AddStaticBox(new Vector3(0f, 5f, 0f), new Vector3(4f, 4f, 4f), isTrigger: true);
        PhysicsBody ball = space.Sphere(new Vector3(0f, 5f, 0f));
        // A trigger does not hold the ball up, so without this it would drift from the zone's
        // centre and might leave by itself.
        ball.UseGravity = false;
        PhysicsCollider collider = ball.Colliders[0];

        var log = space.Track(collider, zone, Steps, s =>
        {
            if (s == EndBeforeStep)
            {
                End(space, ball, collider, zone, ending);
            }
        });

        AssertLifecycle(log, ContactEvent.TriggerEnter, ContactEvent.TriggerStay, ContactEvent.TriggerExit);
    }

    [Fact]
    public void DisableThenEnableBetweenSteps_EndsAndBeginsAgain()
    {
        using var space = new PhysicsSpace();
        PhysicsCollider ground = space.AddGround();
        PhysicsBody ball = space.Sphere(new Vector3(0f, 0.495f, 0f));
        PhysicsCollider collider = ball.Colliders[0];

        var log = space.Track(collider, ground, 4, s =>
        {
            // No step runs between the two assignments, yet the pair must not be treated as
            // unbroken: step 3 reports the end first and then a new beginning.
            if (s == 3)
            {
                collider.Enabled = false;
                collider.Enabled = true;
            }
        });

        Assert.Equal(
            [(1, ContactEvent.Begin), (2, ContactEvent.Stay), (3, ContactEvent.End), (3, ContactEvent.Begin), (4, ContactEvent.Stay)],
            log);
    }

    [Fact]
    public void TurningTriggerIntoSolid_ExitsThenBegins()
    {
        using var space = new PhysicsSpace();
        PhysicsCollider ground = space.AddGround();
        PhysicsBody ball = space.CreateBody(new Vector3(0f, 0.495f, 0f));
        PhysicsCollider collider = ball.AddSphere(Vector3.Zero, 0.5f, isTrigger: true);
        // The ground does not support a trigger, so gravity is off to keep the overlap in place
        // until the collider turns solid.
        ball.UseGravity = false;

        var log = space.Track(collider, ground, 3, s =>
        {
            if (s == 2)
            {
                collider.IsTrigger = false;
            }
        });

        // Step 2 closes the trigger pair before it opens the solid one, so a listener does not see
        // both open at once.
        Assert.Equal([(1, ContactEvent.TriggerEnter), (2, ContactEvent.TriggerExit), (2, ContactEvent.Begin), (3, ContactEvent.Stay)], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SleepingPair_KeepsReportingStay(bool trigger)
    {
        using var space = new PhysicsSpace();
        // The trigger box reaches from Y = -1 to 1, so the ball's centre at 0.495 is well inside
        // it.
        PhysicsCollider floor = trigger
            ? space.AddStaticBox(new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 4f), isTrigger: true)
            : space.AddGround();
        PhysicsBody ball = space.Sphere(new Vector3(0f, 0.495f, 0f));
        // Only the solid ground can carry the ball; in the trigger it has to float in order to
        // come to rest.
        ball.UseGravity = !trigger;

        var log = space.Track(ball.Colliders[0], floor, 150);

        Assert.True(ball.IsSleeping, "the body should have fallen asleep for this test to mean anything");
        // One report for each of the 150 steps, those spent asleep included.
        Assert.Equal(150, log.Count);
        // The first entry is skipped because it is the begin or enter event.
        Assert.All(log.Skip(1), e => Assert.Equal(trigger ? ContactEvent.TriggerStay : ContactEvent.Stay, e.Event));
    }

    private static void End(PhysicsSpace space, PhysicsBody ball, PhysicsCollider collider, PhysicsCollider other, Ending ending)
    {
        switch (ending)
        {
            case Ending.MoveAway:
                // The ball jumps 20 units up, clear of the ground and of the zone, whose top is at
                // Y = 7, and without gravity it stays there.
                ball.UseGravity = false;
                ball.Position += new Vector3(0f, 20f, 0f);
                break;
            case Ending.DisableCollider:
                collider.Enabled = false;
                break;
            case Ending.RemoveCollider:
                ball.RemoveCollider(collider);
                break;
            case Ending.RemoveBody:
                space.RemoveBody(ball);
                break;
            case Ending.CollisionsOff:
                ball.DetectCollisions = false;
                break;
            // The only case that changes the partner, to show that the end is noticed from either
            // side.
            case Ending.DisableOtherSide:
                other.Enabled = false;
                break;
        }
    }

    /// <summary>
    /// Expects begin in step 1, stay in steps 2 to 5 and end in step 6. Comparing whole lists also
    /// fails on a report in steps 7 to 12 or on two reports in one step.
    /// </summary>
    private static void AssertLifecycle(List<(int Step, ContactEvent Event)> log, ContactEvent begin, ContactEvent stay, ContactEvent end)
    {
        var expected = new List<(int, ContactEvent)> { (1, begin) };
        for (int s = 2; s < EndBeforeStep; s++)
        {
            expected.Add((s, stay));
        }

        expected.Add((EndBeforeStep, end));
        Assert.Equal(expected, log);
    }
}
