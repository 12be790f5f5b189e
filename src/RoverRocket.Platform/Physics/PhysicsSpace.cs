using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace RoverRocket.Platform.Physics;

/// <summary>
/// One simulated world per scene, Y-up. Wraps a Jitter2 <see cref="World"/> stepped single-threaded in a
/// repeatable order, and turns its contacts plus our own trigger overlap tests into <see cref="Reports"/>.
/// </summary>
public sealed class PhysicsSpace : IDisposable
{
    /// <summary>The step the game runs at.</summary>
    public const float FixedDeltaTime = 0.02f;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World world;
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<PhysicsCollider> staticColliders = [];
    private readonly List<PhysicsBody> pending = [];
    private readonly List<PhysicsCollider> triggers = [];
    private readonly Dictionary<ulong, PhysicsCollider> byShapeId = [];
    private readonly ContactTracker tracker;
    private int nextColliderId = 1;

    public PhysicsSpace()
    {
        world = new World
        {
            Gravity = DefaultGravity.ToJ(),
            // Jitter's default filter only matters for triangle meshes, which we never create.
            NarrowPhaseFilter = null,
            // Jitter only promises a repeatable solve order in this mode (about 5% slower here).
            SolveMode = SolveMode.Deterministic,
        };

        // Trigger shapes never become Jitter pairs, so Jitter cannot respond to them; we test them ourselves.
        world.DynamicTree.Filter = PairFilter;
        tracker = new ContactTracker(this, world);
    }

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Lets bodies at rest sleep (skipped by the solver) until something touches or moves them. On by default.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Contact and trigger events of the last step, in a repeatable order (see <see cref="ContactReportList"/>).</summary>
    public ContactReportList Reports => tracker.Reports;

    public IReadOnlyList<PhysicsBody> Bodies => bodies;

    public IReadOnlyList<PhysicsCollider> StaticColliders => staticColliders;

    public int StepCount { get; private set; }

    internal World JitterWorld => world;

    internal IReadOnlyList<PhysicsCollider> Triggers => triggers;

    internal ContactTracker Tracker => tracker;

    public PhysicsBody CreateBody(Vector3 position, Quaternion rotation, float mass = 1f, bool kinematic = false)
    {
        CheckPositive(mass, nameof(mass));
        JitterBody rigid = world.CreateRigidBody();
        rigid.Position = position.ToJ();
        rigid.Orientation = Quaternion.Normalize(rotation).ToJ();
        var body = new PhysicsBody(this, rigid, mass, kinematic);
        bodies.Add(body);
        return body;
    }

    public PhysicsBody CreateBody(Vector3 position, float mass = 1f, bool kinematic = false) =>
        CreateBody(position, Quaternion.Identity, mass, kinematic);

    /// <summary>Removes the body and its colliders; their contacts end on the next step.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!ReferenceEquals(body.Space, this))
        {
            throw new ArgumentException("Body belongs to another space.", nameof(body));
        }

        if (body.IsRemoved)
        {
            return;
        }

        for (int i = 0; i < body.Colliders.Count; i++)
        {
            PhysicsCollider c = body.Colliders[i];
            if (c.IsAttached && c.IsTrigger)
            {
                triggers.Remove(c);
            }

            byShapeId.Remove(c.Shape.ShapeId);
        }

        world.Remove(body.Rigid);
        tracker.InvalidateSleeping();
        body.MarkRemoved();
        bodies.Remove(body);
        if (body.InPendingList)
        {
            pending.Remove(body);
            body.InPendingList = false;
        }
    }

    public PhysicsCollider AddStaticSphere(Vector3 center, float radius, bool isTrigger = false, object? owner = null) =>
        AddStatic(ColliderShape.Sphere, center, Quaternion.Identity, new Vector3(CheckPositive(radius, nameof(radius)) * 2f), isTrigger, owner);

    public PhysicsCollider AddStaticBox(Vector3 center, Vector3 size, Quaternion rotation, bool isTrigger = false, object? owner = null) =>
        AddStatic(ColliderShape.Box, center, rotation, CheckPositive(size, nameof(size)), isTrigger, owner);

    public PhysicsCollider AddStaticBox(Vector3 center, Vector3 size, bool isTrigger = false, object? owner = null) =>
        AddStaticBox(center, size, Quaternion.Identity, isTrigger, owner);

    /// <summary>A flat slab whose top face is at <paramref name="height"/>, 2 * halfExtent wide in X and Z.</summary>
    public PhysicsCollider AddGround(float height = 0f, float halfExtent = 500f, object? owner = null)
    {
        CheckPositive(halfExtent, nameof(halfExtent));
        // Thick enough that fast bodies do not tunnel through in one 0.02 s step.
        const float thickness = 20f;
        var size = new Vector3(halfExtent * 2f, thickness, halfExtent * 2f);
        return AddStatic(ColliderShape.Ground, new Vector3(0f, height - (thickness * 0.5f), 0f), Quaternion.Identity, size, false, owner);
    }

    /// <summary>Removes a static collider, or a body's collider.</summary>
    public void RemoveCollider(PhysicsCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!ReferenceEquals(collider.Space, this))
        {
            throw new ArgumentException("Collider belongs to another space.", nameof(collider));
        }

        if (collider.Body is { } body)
        {
            body.RemoveCollider(collider);
            return;
        }

        if (collider.IsRemoved)
        {
            return;
        }

        Detach(collider);
        Forget(collider);
        world.Remove(collider.Host);
        tracker.InvalidateSleeping();
        staticColliders.Remove(collider);
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and refreshes <see cref="Reports"/>.</summary>
    public void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "Step must be positive and finite.");
        }

        int keep = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            PhysicsBody body = pending[i];
            body.ApplyPending(dt);
            if (body.HasPendingWork)
            {
                pending[keep++] = body;
            }
            else
            {
                body.InPendingList = false;
            }
        }

        pending.RemoveRange(keep, pending.Count - keep);

        world.Step(dt, multiThread: false);
        tracker.Collect(world);
        StepCount++;
    }

    /// <summary>Set once the space has given back its buffers (its scene unloaded).</summary>
    public bool IsDisposed => world.IsDisposed;

    public void Dispose() => world.Dispose();

    internal static float CheckPositive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            throw new ArgumentOutOfRangeException(name, value, "Must be positive and finite.");
        }

        return value;
    }

    internal static Vector3 CheckPositive(Vector3 value, string name)
    {
        CheckPositive(value.X, name);
        CheckPositive(value.Y, name);
        CheckPositive(value.Z, name);
        return value;
    }

    internal PhysicsCollider CreateCollider(
        ColliderShape kind, PhysicsBody? body, JitterBody host, Vector3 center, Vector3 size, bool isTrigger, object? owner)
    {
        var collider = new PhysicsCollider(this, nextColliderId++, kind, body, host, center, size, isTrigger, owner);
        byShapeId.Add(collider.Shape.ShapeId, collider);
        return collider;
    }

    internal bool TryGetCollider(ulong shapeId, out PhysicsCollider collider) =>
        byShapeId.TryGetValue(shapeId, out collider!);

    internal void Forget(PhysicsCollider collider)
    {
        collider.IsRemoved = true;
        byShapeId.Remove(collider.Shape.ShapeId);
    }

    internal void QueuePending(PhysicsBody body)
    {
        if (!body.InPendingList)
        {
            body.InPendingList = true;
            pending.Add(body);
        }
    }

    /// <summary>Puts the collider's shape into Jitter if it is enabled, alive and its body detects collisions.</summary>
    internal void Attach(PhysicsCollider c)
    {
        if (c.IsAttached || c.IsRemoved || !c.Enabled || c.Body is { DetectCollisions: false })
        {
            return;
        }

        c.Host.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        tracker.InvalidateSleeping();
        c.IsAttached = true;
        c.Generation++;
        if (c.IsTrigger)
        {
            triggers.Add(c);
        }

        if (c.Body is not null)
        {
            c.Host.SetActivationState(true);
        }
    }

    /// <summary>Takes the shape out of Jitter, which drops its contacts; the tracker reports them ended.</summary>
    internal void Detach(PhysicsCollider c)
    {
        if (!c.IsAttached)
        {
            return;
        }

        // Jitter wakes both bodies of every contact it drops here, so nothing is left hanging asleep.
        c.Host.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        tracker.InvalidateSleeping();
        c.IsAttached = false;
        if (c.IsTrigger)
        {
            triggers.Remove(c);
        }
    }

    private PhysicsCollider AddStatic(ColliderShape kind, Vector3 center, Quaternion rotation, Vector3 size, bool isTrigger, object? owner)
    {
        JitterBody host = world.CreateRigidBody();
        host.MotionType = MotionType.Static;
        host.Position = center.ToJ();
        host.Orientation = Quaternion.Normalize(rotation).ToJ();
        PhysicsCollider collider = CreateCollider(kind, null, host, center, size, isTrigger, owner);
        host.Tag = collider;
        staticColliders.Add(collider);
        Attach(collider);
        return collider;
    }

    private static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b))
        {
            return false;
        }

        if (a is IColliderShape { Collider: { MeetsOnly: { } meetsA } } && !meetsA((b as IColliderShape)?.Collider.Owner))
        {
            return false;
        }

        if (b is IColliderShape { Collider: { MeetsOnly: { } meetsB } } && !meetsB((a as IColliderShape)?.Collider.Owner))
        {
            return false;
        }

        return !(a is IColliderShape ca && ca.Collider.IsTrigger) && !(b is IColliderShape cb && cb.Collider.IsTrigger);
    }
}
