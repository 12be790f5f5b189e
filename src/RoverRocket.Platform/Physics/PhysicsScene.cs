using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Physics;

/// <summary>
/// A scene's physics: the space, the binding of rigid-body and collider components to it, transform syncing around each
/// step and the delivery of contact reports to the behaviours of both sides.
/// </summary>
public sealed class PhysicsScene : IFixedStepSystem, IDisposable
{
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<Component> receivers = new();
    private readonly Collision collision = new();

    private readonly Engine engine;

    private PhysicsScene(Engine engine) => this.engine = engine;

    public PhysicsSpace Space { get; } = new();

    /// <summary>The scene's physics, created on first use.</summary>
    public static PhysicsScene Of(Scene scene)
    {
        var physics = scene.GetService<PhysicsScene>();
        if (physics is null)
        {
            physics = new PhysicsScene(scene.Engine);
            scene.SetService(physics);
            scene.SetService<IFixedStepSystem>(physics);
        }
        return physics;
    }

    public int BodyCount => bodies.Count;

    // ---- binding ----

    internal void Attach(RigidBody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }
        var t = rb.Transform;
        var body = Space.CreateBody(t.Position, t.Rotation, MathF.Max(rb.Mass, 1e-4f), rb.IsKinematic);
        body.Owner = rb;
        rb.Body = body;
        rb.ApplySettings(body);
        rb.SyncedVersion = t.Version;
        bodies.Add(rb);
        // Colliders already live under this body (static ones, or ones waiting for it) move onto it.
        var colliders = new List<Collider>();
        rb.Object.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (c.IsLive && NearestBody(c) == rb)
            {
                Detach(c);
                Attach(c);
            }
        }
    }

    internal void Detach(RigidBody rb)
    {
        if (rb.Body is null)
        {
            return;
        }
        var body = rb.Body;
        var carried = rb.Attached.ToArray();
        foreach (var c in carried)
        {
            ForgetShape(c);
        }
        rb.Attached.Clear();
        Space.RemoveBody(body);
        rb.Body = null;
        bodies.Remove(rb);
        // Colliders left live (the body component alone went away) fall back to another body or to static.
        foreach (var c in carried)
        {
            if (c.IsLive)
            {
                Attach(c);
            }
        }
    }

    internal void Attach(Collider c)
    {
        if (c.Shape is not null)
        {
            return;
        }
        var rb = NearestBody(c);
        if (rb is not null && rb.Body is null)
        {
            // The body is not live yet (later on the same object): it takes this collider when it starts.
            return;
        }
        if (rb?.Body is { } body && c is not GroundCollider)
        {
            var local = System.Numerics.Vector3.Transform(c.WorldCenter - rb.Transform.Position, System.Numerics.Quaternion.Inverse(rb.Transform.Rotation));
            c.Shape = c.AddTo(body, local);
            c.AttachedRigidBody = rb;
            rb.Attached.Add(c);
            // Carried by a parent's body while its own body is off (a load riding a vehicle): it meets only its
            // siblings, the pieces still settling beside it, not everything the vehicle drives past.
            if (rb.Object != c.Object && c.Object.GetComponent<RigidBody>() is { Enabled: false })
            {
                c.Shape.MeetsOnly = c.SiblingsOnly;
            }
        }
        else
        {
            c.Shape = c.AddStatic(Space);
            c.AttachedRigidBody = null;
            c.SyncedVersion = c.Transform.Version;
            statics.Add(c);
        }
    }

    internal void Detach(Collider c)
    {
        if (c.Shape is null)
        {
            return;
        }
        c.AttachedRigidBody?.Attached.Remove(c);
        if (c.AttachedRigidBody is null)
        {
            statics.Remove(c);
        }
        ForgetShape(c);
    }

    private void ForgetShape(Collider c)
    {
        if (c.Shape is { IsRemoved: false } shape)
        {
            Space.RemoveCollider(shape);
        }
        c.Shape = null;
        c.AttachedRigidBody = null;
    }

    private static RigidBody? NearestBody(Collider c)
    {
        for (var o = c.Object; o is not null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb is not null && rb.Enabled && o.ActiveInHierarchy)
            {
                return rb;
            }
        }
        return null;
    }

    // ---- stepping ----

    public void Simulate(float stepSeconds)
    {
        // Transforms written since the last step teleport (or drive, when kinematic) their bodies.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            if (t.Version == rb.SyncedVersion)
            {
                continue;
            }
            if (rb.IsKinematic)
            {
                rb.Body!.MoveKinematic(t.Position, t.Rotation);
            }
            else
            {
                rb.Body!.Teleport(t.Position, t.Rotation);
            }
            rb.SyncedVersion = t.Version;
        }
        // Static colliders that moved are rebuilt where they now stand.
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.Transform.Version != c.SyncedVersion && c.Shape is not null)
            {
                Space.RemoveCollider(c.Shape);
                c.Shape = c.AddStatic(Space);
                c.SyncedVersion = c.Transform.Version;
            }
        }

        Space.Step(stepSeconds);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (rb.IsKinematic || body.IsSleeping)
            {
                continue;
            }
            rb.Transform.SetPositionAndRotation(body.Position, body.Rotation);
            rb.SyncedVersion = rb.Transform.Version;
        }
    }

    public void DispatchReports()
    {
        stayedThisStep.Clear();
        if (overlapCounts.Count > 256 && ++sincePurge > 50)
        {
            PurgeOverlaps();
        }
        var reports = Space.Reports;
        for (int i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            Deliver(r);
            Deliver(r.Flipped());
        }
    }

    private void Deliver(in ContactReport r)
    {
        if (r.Collider.Owner is not Collider self || r.Other.Owner is not Collider other)
        {
            return;
        }
        if (self.IsDestroyed || self.Object.IsDestroyed)
        {
            return;
        }
        receivers.Clear();
        Gather(self.Object, r.IsTrigger);
        if (self.AttachedRigidBody is { } rb && rb.Object != self.Object && !rb.IsDestroyed)
        {
            Gather(rb.Object, r.IsTrigger);
        }
        if (receivers.Count == 0)
        {
            return;
        }
        if (!r.IsTrigger)
        {
            collision.Set(r, self, other);
        }
        for (int i = 0; i < receivers.Count; i++)
        {
            var receiver = receivers[i];
            if (!receiver.IsLive)
            {
                continue;
            }
            if (r.IsTrigger && !FirstOrLastOverlap(receiver, other, r.Event))
            {
                continue;
            }
            try
            {
                switch (r.Event)
                {
                    case ContactEvent.Begin: ((ICollisionReceiver)receiver).OnCollisionBegin(collision); break;
                    case ContactEvent.Stay: ((ICollisionReceiver)receiver).OnCollisionContinue(collision); break;
                    case ContactEvent.End: ((ICollisionReceiver)receiver).OnCollisionEnd(collision); break;
                    case ContactEvent.TriggerEnter: ((ITriggerReceiver)receiver).OnOverlapBegin(other); break;
                    case ContactEvent.TriggerStay: ((ITriggerReceiver)receiver).OnOverlapContinue(other); break;
                    case ContactEvent.TriggerExit: ((ITriggerReceiver)receiver).OnOverlapEnd(other); break;
                }
            }
            catch (Exception e)
            {
                engine.ReportError(e, receiver, r.Event.ToString());
            }
        }
    }

    // An object hears of a trigger overlap once, however many of its colliders (or its body's) share it: a rover with a
    // solid and a trigger sphere enters a launch button once, not twice.
    private readonly Dictionary<(Component Receiver, Collider Other), int> overlapCounts = new();
    private readonly HashSet<(Component Receiver, Collider Other)> stayedThisStep = new();
    private readonly List<(Component, Collider)> purge = new();
    private int sincePurge;

    private bool FirstOrLastOverlap(Component receiver, Collider other, ContactEvent e)
    {
        var key = (receiver, other);
        switch (e)
        {
            case ContactEvent.TriggerEnter:
                overlapCounts.TryGetValue(key, out int entered);
                overlapCounts[key] = entered + 1;
                return entered == 0;
            case ContactEvent.TriggerExit:
                if (!overlapCounts.TryGetValue(key, out int left) || left <= 1)
                {
                    overlapCounts.Remove(key);
                    return true;
                }
                overlapCounts[key] = left - 1;
                return false;
            default:
                return stayedThisStep.Add(key);
        }
    }

    /// <summary>Forgets overlaps of receivers or colliders that were destroyed while overlapping.</summary>
    private void PurgeOverlaps()
    {
        sincePurge = 0;
        purge.Clear();
        foreach (var key in overlapCounts.Keys)
        {
            if (key.Receiver.IsDestroyed || key.Other.IsDestroyed)
            {
                purge.Add(key);
            }
        }
        foreach (var key in purge)
        {
            overlapCounts.Remove(key);
        }
    }

    private void Gather(SceneObject obj, bool trigger)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (trigger ? c is ITriggerReceiver : c is ICollisionReceiver)
            {
                receivers.Add(c);
            }
        }
    }

    public void Dispose() => Space.Dispose();
}
