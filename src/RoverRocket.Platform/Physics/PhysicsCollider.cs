using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace RoverRocket.Platform.Physics;

/// <summary>
/// A sphere, box or ground slab attached to a <see cref="PhysicsBody"/> or, when <see cref="Body"/> is null,
/// to the static world. Create through <see cref="PhysicsBody"/> or <see cref="PhysicsSpace"/>.
/// </summary>
public sealed class PhysicsCollider
{
    private bool enabled = true;
    private bool isTrigger;

    internal PhysicsCollider(
        PhysicsSpace space,
        int id,
        ColliderShape kind,
        PhysicsBody? body,
        JitterBody host,
        Vector3 center,
        Vector3 size,
        bool trigger,
        object? owner)
    {
        Space = space;
        Id = id;
        Kind = kind;
        Body = body;
        Host = host;
        Center = center;
        Size = size;
        isTrigger = trigger;
        Owner = owner;
        Shape = CreateShape();
    }

    /// <summary>Unique within its space; report order follows it.</summary>
    public int Id { get; }

    public PhysicsSpace Space { get; }

    public ColliderShape Kind { get; }

    /// <summary>The body carrying this collider, or null for a static collider.</summary>
    public PhysicsBody? Body { get; }

    public bool IsStatic => Body is null;

    /// <summary>Caller's tag, e.g. the scene object this collider belongs to.</summary>
    public object? Owner { get; set; }

    /// <summary>
    /// When set, this collider meets only colliders whose <see cref="Owner"/> it accepts. It is asked in the broad
    /// phase, before any pair is made, so a collider that can only ever touch a few costs nothing against the rest.
    /// </summary>
    public Func<object?, bool>? MeetsOnly { get; set; }

    /// <summary>Body-local centre for body colliders, world centre for static ones.</summary>
    public Vector3 Center { get; }

    /// <summary>Full box extents; for a sphere all three components equal the diameter.</summary>
    public Vector3 Size { get; }

    public float Radius => Size.X * 0.5f;

    public bool IsRemoved { get; internal set; }

    /// <summary>A disabled collider leaves the simulation; its contacts end on the next step.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsRemoved)
            {
                enabled = value;
                return;
            }

            enabled = value;
            if (value)
            {
                Space.Attach(this);
            }
            else
            {
                Space.Detach(this);
            }

            Body?.RefreshMass();
        }
    }

    /// <summary>A trigger reports overlaps but never pushes and adds no mass.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            // The broad-phase pair filter reads this flag, so it must not change while the shape is in the tree.
            bool wasAttached = IsAttached;
            if (wasAttached)
            {
                Space.Detach(this);
            }

            isTrigger = value;
            if (wasAttached)
            {
                Space.Attach(this);
            }

            Body?.RefreshMass();
        }
    }

    internal RigidBodyShape Shape { get; }

    /// <summary>The Jitter body holding the shape: the owner's, or a private static one.</summary>
    internal JitterBody Host { get; }

    internal bool IsAttached { get; set; }

    /// <summary>Bumped on every attach so a pair that vanished and came back between steps still ends and begins.</summary>
    internal int Generation { get; set; }

    private RigidBodyShape CreateShape()
    {
        RigidBodyShape shape;
        bool offset = Body is not null && Center != Vector3.Zero;
        if (Kind == ColliderShape.Sphere)
        {
            shape = offset ? new SphereShape(Radius) : new ColliderSphereShape(Radius, this);
        }
        else
        {
            shape = offset ? new BoxShape(Size.ToJ()) : new ColliderBoxShape(Size.ToJ(), this);
        }

        return offset ? new ColliderOffsetShape(shape, Center.ToJ(), this) : shape;
    }
}
