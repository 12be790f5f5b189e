/*
 * Extends PhysicsSpace with helpers that step time by a fixed amount, filter contact reports and
 * build spheres. Run only advances time; Track steps too, but calls Between after each step,
 * because the space's reports cover just the latest one.
 */
using System.Numerics;
using RoverRocket.Platform.Physics;

namespace RoverRocket.Platform.Tests.Physics;

/// <summary>Shared fixed-step helpers; every test steps time explicitly.</summary>
internal static class PhysicsTestKit
{
    public const float Dt = PhysicsSpace.FixedDeltaTime;

    public static void Run(this PhysicsSpace space, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            space.Step(Dt);
        }
    }

    /// <summary>Events between two colliders in the last step, seen from <paramref name="from"/>.</summary>
    public static List<ContactReport> Between(this PhysicsSpace space, PhysicsCollider from, PhysicsCollider to)
    {
        // Both colliders must take part. SeenFrom turns the report to the side of the first
        // argument, so its normals read the same way whichever order the space stored.
        var found = new List<ContactReport>();
        for (int i = 0; i < space.Reports.Count; i++)
        {
            ContactReport r = space.Reports[i];
            if (r.Involves(from) && r.Involves(to))
            {
                found.Add(r.SeenFrom(from));
            }
        }

        return found;
    }

    /// <summary>Steps <paramref name="steps"/> times and returns, per step (1-based), the pair's events.</summary>
    public static List<(int Step, ContactEvent Event)> Track(
        this PhysicsSpace space, PhysicsCollider a, PhysicsCollider b, int steps, Action<int>? beforeStep = null)
    {
        var log = new List<(int, ContactEvent)>();
        for (int s = 1; s <= steps; s++)
        {
            // Runs before the step with the number about to be logged, so a change made at s shows
            // its effect in entries marked s.
            beforeStep?.Invoke(s);
            space.Step(Dt);
            foreach (ContactReport r in space.Between(a, b))
            {
                log.Add((s, r.Event));
            }
        }

        return log;
    }

    public static PhysicsBody Sphere(this PhysicsSpace space, Vector3 position, float radius = 0.5f, float mass = 1f, bool kinematic = false)
    {
        // The sphere sits at zero offset, so the body's position is also the sphere's centre.
        PhysicsBody body = space.CreateBody(position, mass, kinematic);
        body.AddSphere(Vector3.Zero, radius);
        return body;
    }
}
