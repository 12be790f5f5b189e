/*
 * Checks that the simulation is repeatable by running the same crowded scene twice and comparing
 * the results exactly. Simulate builds a new space each time, so nothing carries over between
 * runs, and returns final positions, rotations and a text line for each report of each step.
 */
using System.Numerics;
using RoverRocket.Platform.Physics;
using Xunit;

namespace RoverRocket.Platform.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void SameSceneTwice_GivesIdenticalPosesAndReports()
    {
        (List<Vector3> posesA, List<Quaternion> rotsA, List<string> logA) = Simulate();
        (List<Vector3> posesB, List<Quaternion> rotsB, List<string> logB) = Simulate();

        // No tolerance is given, because the smallest difference in rounding would grow as the
        // bodies keep colliding.
        Assert.Equal(posesA, posesB);
        Assert.Equal(rotsA, rotsB);
        Assert.Equal(logA, logB);
        // Two empty logs would be equal as well, so this and the next line prove that contacts and
        // triggers did occur.
        Assert.Contains(logA, e => e.StartsWith("Begin", StringComparison.Ordinal));
        Assert.Contains(logA, e => e.StartsWith("TriggerEnter", StringComparison.Ordinal));
    }

    /// <summary>A pile in a walled bed, compound bodies, a sweeping trigger and an explosion.</summary>
    private static (List<Vector3>, List<Quaternion>, List<string>) Simulate()
    {
        using var space = new PhysicsSpace();
        space.AddGround();
        AddWalls(space);
        var bodies = new List<PhysicsBody>();
        for (int i = 0; i < 150; i++)
        {
            // Bodies fill layers of 7 by 7. For i = 50 the column is 1, the layer 1 and the row 0,
            // giving (-0.6, 0.62, -0.9).
            var p = new Vector3(-0.9f + (i % 7 * 0.3f), 0.3f + (i / 49 * 0.32f), -0.9f + (i / 7 % 7 * 0.3f));
            // The small shift and the turn both come from the index and not from a random source,
            // so the pile is irregular but the same in each run.
            PhysicsBody b = space.CreateBody(p + new Vector3(i * 0.0007f, 0f, 0f), Quaternion.CreateFromYawPitchRoll(i, i * 0.5f, 0f), mass: 0.5f);
            b.AddSphere(Vector3.Zero, 0.14f);
            if (i % 5 == 0)
            {
                b.AddBox(new Vector3(0.05f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
            }

            bodies.Add(b);
        }

        PhysicsBody sweeper = space.CreateBody(new Vector3(-1f, 0.4f, 0f), kinematic: true);
        sweeper.AddSphere(Vector3.Zero, 0.3f, isTrigger: true);
        var log = new List<string>();
        for (int s = 1; s <= 200; s++)
        {
            sweeper.MoveKinematic(new Vector3(MathF.Sin(s * 0.05f), 0.4f, 0f), Quaternion.Identity);
            // By now the pile has had 119 steps to settle, so the blast breaks up contacts that
            // already exist.
            if (s == 120)
            {
                foreach (PhysicsBody b in bodies)
                {
                    b.AddExplosionForce(3f, new Vector3(0f, 0f, 0f), 2f, 0.3f, ForceMode.Impulse);
                }
            }

            space.Step(PhysicsTestKit.Dt);
            foreach (ContactReport r in space.Reports)
            {
                // Ids are part of the line, so both runs must also create colliders and order
                // reports alike. The point is read only when there is one.
                log.Add($"{r.Event} {r.Collider.Id} {r.Other.Id} {r.PointCount} {(r.PointCount > 0 ? r.GetPoint(0).Point : default)}");
            }
        }

        return (bodies.Select(b => b.Position).ToList(), bodies.Select(b => b.Rotation).ToList(), log);
    }

    private static void AddWalls(PhysicsSpace space)
    {
        // The walls are 2.6 long and stand at 1.2 from the centre, so they overlap at the corners
        // and leave no gap.
        space.AddStaticBox(new Vector3(-1.2f, 0.6f, 0f), new Vector3(0.2f, 1.2f, 2.6f));
        space.AddStaticBox(new Vector3(1.2f, 0.6f, 0f), new Vector3(0.2f, 1.2f, 2.6f));
        space.AddStaticBox(new Vector3(0f, 0.6f, -1.2f), new Vector3(2.6f, 1.2f, 0.2f));
        space.AddStaticBox(new Vector3(0f, 0.6f, 1.2f), new Vector3(2.6f, 1.2f, 0.2f));
    }
}
