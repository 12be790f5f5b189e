/*
 * Runs a pile of spheres and boxes for 400 steps while Edit disturbs it, and checks the report
 * stream after each step. The test replays begin, stay and end events into a set of live pairs,
 * rejecting impossible orders, then compares that set with Truth, which rebuilds the touching
 * pairs without using the reports. A pair is keyed by its two collider ids, smaller first, in both
 * places, so the sets can be compared directly. Edits come before the step, so that the same step
 * must report them.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using RoverRocket.Platform.Physics;
using Xunit;

namespace RoverRocket.Platform.Tests.Physics;

/// <summary>
/// Checks the report stream of a busy scene, step by step, against ground truth recomputed from scratch:
/// Jitter's live contacts for solid pairs and a brute-force overlap test for trigger pairs. This covers the
/// cached handling of sleeping pairs as islands fall asleep, wake and get edited.
/// </summary>
public class ReportConsistencyTests
{
    [Fact]
    public void ReportStream_MatchesGroundTruth_ThroughSleepWakeAndEdits()
    {
        using var space = new PhysicsSpace();
        space.AddGround();
        space.AddStaticBox(new Vector3(-1.2f, 0.5f, 0f), new Vector3(0.2f, 1f, 2.6f));
        space.AddStaticBox(new Vector3(1.2f, 0.5f, 0f), new Vector3(0.2f, 1f, 2.6f));
        PhysicsCollider zone = space.AddStaticBox(new Vector3(0.6f, 0.2f, 0.6f), new Vector3(0.8f, 0.4f, 0.8f), isTrigger: true);
        var bodies = new List<PhysicsBody>();
        for (int i = 0; i < 60; i++)
        {
            // Integer division forms layers of 18, with six along X and three along Z. For i = 20
            // that gives x = -0.2, y = 0.55, z = -0.8; the last six bodies start a fourth layer.
            PhysicsBody b = space.CreateBody(new Vector3(-0.8f + (i % 6 * 0.3f), 0.2f + (i / 18 * 0.35f), -0.8f + (i / 6 % 3 * 0.6f)));
            b.AddSphere(Vector3.Zero, 0.14f);
            // Every fourth body becomes a compound: a trigger box for i = 0, 8, 16 and a solid one
            // for i = 4, 12, 20, so one body can have both solid and trigger pairs.
            if (i % 4 == 0)
            {
                b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.1f, 0.1f, 0.1f), isTrigger: i % 8 == 0);
            }

            bodies.Add(b);
        }

        PhysicsBody sweeper = space.CreateBody(new Vector3(0f, 0.3f, 2f), kinematic: true);
        sweeper.AddSphere(Vector3.Zero, 0.35f, isTrigger: true);

        // Maps a pair to whether it is a trigger pair, so a stay of the wrong kind is caught as
        // well as one without a begin.
        var live = new Dictionary<(int, int), bool>();
        int mostAsleep = 0;
        for (int s = 1; s <= 400; s++)
        {
            Edit(space, bodies, sweeper, zone, s);
            space.Step(PhysicsTestKit.Dt);

            var reported = new HashSet<(int, int)>();
            foreach (ContactReport r in space.Reports)
            {
                var key = (Math.Min(r.Collider.Id, r.Other.Id), Math.Max(r.Collider.Id, r.Other.Id));
                // Add returns false for a key already present, so a pair may appear only once per
                // step, whichever way round it is reported.
                Assert.True(reported.Add(key), $"step {s}: pair {key} reported twice");
                bool wasLive = live.ContainsKey(key);
                switch (r.Event)
                {
                    case ContactEvent.Begin or ContactEvent.TriggerEnter:
                        Assert.False(wasLive, $"step {s}: {r} began twice");
                        live[key] = r.IsTrigger;
                        break;
                    case ContactEvent.Stay or ContactEvent.TriggerStay:
                        Assert.True(wasLive && live[key] == r.IsTrigger, $"step {s}: {r} without a begin");
                        Assert.True(r.IsTrigger || r.PointCount > 0, $"step {s}: {r} has no points");
                        break;
                    // The remaining events end a pair; a second end finds no entry and fails.
                    default:
                        Assert.True(wasLive, $"step {s}: {r} ended twice");
                        live.Remove(key);
                        break;
                }
            }

            mostAsleep = Math.Max(mostAsleep, bodies.Count(b => b.IsSleeping));
            // Pairs that ended are already gone from live, so whatever is left must have been
            // reported this very step, sleeping pairs included.
            Assert.All(live.Keys, k => Assert.Contains(k, reported));
            Assert.Equal(Truth(space), live.Keys.ToHashSet());
        }

        // Guards the test itself: without many sleepers the sleeping-pair paths would pass
        // unexercised.
        Assert.True(mostAsleep > 30, $"the scene should have had sleeping bodies, at most {mostAsleep}");
    }

    private static void Edit(PhysicsSpace space, List<PhysicsBody> bodies, PhysicsBody sweeper, PhysicsCollider zone, int s)
    {
        // Different rates on X and Z sweep the trigger across the pile on a changing path; at s =
        // 157 it is near (0, 0.3, -0.54).
        sweeper.MoveKinematic(new Vector3(1.5f * MathF.Sin(s * 0.02f), 0.3f, 1.2f * MathF.Cos(s * 0.013f)), Quaternion.Identity);
        switch (s)
        {
            case 150:
                bodies[7].AddForce(new Vector3(0f, 2f, 0f), ForceMode.Impulse);
                break;
            case 200:
                // Only the sphere goes; body 12 keeps its solid box, so some of its pairs end
                // while others may go on.
                bodies[12].Colliders[0].Enabled = false;
                zone.Enabled = false;
                break;
            case 230:
                bodies[12].Colliders[0].Enabled = true;
                zone.Enabled = true;
                break;
            case 260:
                space.RemoveBody(bodies[20]);
                // The list must drop the body too, or later edits would touch a removed one.
                // Higher indices shift down by one, but the bodies used at step 340 come before
                // it.
                bodies.RemoveAt(20);
                break;
            case 300:
                foreach (PhysicsBody b in bodies)
                {
                    b.AddExplosionForce(2f, Vector3.Zero, 1.5f, 0.2f, ForceMode.Impulse);
                }

                break;
            case 340:
                bodies[3].WakeUp();
                bodies[4].Teleport(bodies[4].Position + new Vector3(0f, 0.001f, 0f), bodies[4].Rotation);
                break;
        }
    }

    /// <summary>Touching pairs recomputed from nothing but Jitter's state and geometry.</summary>
    private static HashSet<(int, int)> Truth(PhysicsSpace space)
    {
        var truth = new HashSet<(int, int)>();
        foreach (ContactData cd in space.JitterWorld.RawData.Contacts)
        {
            // The shift lays the next four bits over the low four. A contact that the solver used
            // but that broke by the end of the step therefore still counts as touching.
            if (((cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll) != 0 &&
                space.TryGetCollider(cd.Key.Key1, out PhysicsCollider a) &&
                space.TryGetCollider(cd.Key.Key2, out PhysicsCollider b))
            {
                truth.Add((Math.Min(a.Id, b.Id), Math.Max(a.Id, b.Id)));
            }
        }

        var all = space.Bodies.SelectMany(b => b.Colliders).Concat(space.StaticColliders).Where(c => c.IsAttached).ToList();
        foreach (PhysicsCollider t in all.Where(c => c.IsTrigger))
        {
            foreach (PhysicsCollider o in all)
            {
                // Colliders of one body never report each other, and neither do two static ones.
                // The host test also skips the trigger itself, which is in the list too.
                if (ReferenceEquals(o.Host, t.Host) || (t.IsStatic && o.IsStatic))
                {
                    continue;
                }

                var ta = t.Shape;
                var oa = o.Shape;
                if (NarrowPhase.Overlap(in ta, in oa, t.Host.Orientation, o.Host.Orientation, t.Host.Position, o.Host.Position))
                {
                    truth.Add((Math.Min(t.Id, o.Id), Math.Max(t.Id, o.Id)));
                }
            }
        }

        return truth;
    }
}
