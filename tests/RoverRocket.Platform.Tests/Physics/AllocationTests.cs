/*
 * Checks that stepping a busy scene allocates no managed memory once it has warmed up. The local
 * Frame function moves a trigger, pushes bodies and steps the space; it runs 300 times unmeasured,
 * then 100 times between two readings of the thread's allocation counter.
 */
using System.Numerics;
using RoverRocket.Platform.Physics;
using Xunit;

namespace RoverRocket.Platform.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void SteadyStep_WithContactsTriggersAndForces_AllocatesNothing()
    {
        using var space = new PhysicsSpace();
        space.AddGround();
        var bodies = new List<PhysicsBody>();
        for (int i = 0; i < 40; i++)
        {
            bodies.Add(space.Sphere(new Vector3(i % 8 * 0.5f, 0.2f + (i / 8 * 0.45f), 0f), radius: 0.2f));
        }

        PhysicsBody sweeper = space.CreateBody(new Vector3(0f, 0.3f, 0f), kinematic: true);
        sweeper.AddSphere(Vector3.Zero, 0.5f, isTrigger: true);
        space.AddStaticBox(new Vector3(2f, 0.5f, 0f), new Vector3(1f, 1f, 1f), isTrigger: true);

        void Frame(int s)
        {
            sweeper.MoveKinematic(new Vector3(2f + (2f * MathF.Sin(s * 0.07f)), 0.3f, 0f), Quaternion.Identity);
            bodies[s % bodies.Count].AddForce(new Vector3(0f, 1f, 0f));
            bodies[(s + 3) % bodies.Count].AddForce(new Vector3(0.1f, 0f, 0f), ForceMode.Impulse);
            space.Step(PhysicsTestKit.Dt);
        }

        // Warm-up lets buffers grow and code get compiled before measuring.
        for (int s = 0; s < 300; s++)
        {
            Frame(s);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 300; s < 400; s++)
        {
            Frame(s);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without reports the zero below would say nothing about contact handling.
        Assert.True(space.Reports.Count > 0);
        Assert.Equal(0, allocated);
    }
}
