using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. With a <see cref="RigidBody"/> on its object or a parent it moves with that body;
/// without one it is static. Disabling it (or its object) ends its contacts with end and exit reports.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Shape centre in the object's local space, in units before scaling.</summary>
    public Vector3 center;

    internal PhysicsCollider? Shape;
    internal int SyncedVersion = -1;

    /// <summary>The body this collider moves with, or null while static.</summary>
    public RigidBody? AttachedRigidBody { get; internal set; }

    /// <summary>Reports overlaps but never pushes anything.</summary>
    [DesignerValue]
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            if (Shape is not null)
            {
                Shape.IsTrigger = value;
            }
        }
    }

    private bool isTrigger;

    /// <summary>Centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>Accepts the owner of another collider when that collider's object shares this one's parent.</summary>
    internal Func<object?, bool> SiblingsOnly => siblingsOnly ??= other => other is Collider c && c.Object.Parent == Object.Parent;

    private Func<object?, bool>? siblingsOnly;

    internal abstract PhysicsCollider AddTo(PhysicsBody body, Vector3 localCenter);

    internal abstract PhysicsCollider AddStatic(PhysicsSpace space);

    protected internal override void OnEnabled() => PhysicsScene.Of(Object.Scene!).Attach(this);

    protected internal override void OnDisabled() => PhysicsScene.Of(Object.Scene!).Detach(this);

}

/// <summary>A sphere; its radius scales with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in units before scaling.</summary>
    public float radius = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    internal override PhysicsCollider AddTo(PhysicsBody body, Vector3 localCenter) =>
        body.AddSphere(localCenter, MathF.Max(WorldRadius, 1e-4f), IsTrigger, this);

    internal override PhysicsCollider AddStatic(PhysicsSpace space) =>
        space.AddStaticSphere(WorldCenter, MathF.Max(WorldRadius, 1e-4f), IsTrigger, this);
}

/// <summary>A box aligned with its object; its size scales with the object's world scale.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in units before scaling.</summary>
    public Vector3 size = Vector3.One;

    public Vector3 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return Vector3.Max(new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)), new Vector3(1e-4f));
        }
    }

    internal override PhysicsCollider AddTo(PhysicsBody body, Vector3 localCenter) => body.AddBox(localCenter, WorldSize, IsTrigger, this);

    internal override PhysicsCollider AddStatic(PhysicsSpace space) => space.AddStaticBox(WorldCenter, WorldSize, Transform.Rotation, IsTrigger, this);
}

/// <summary>A large flat static ground whose top is at the object's world height.</summary>
public sealed class GroundCollider : Collider
{
    /// <summary>Half the ground's width and depth, in units.</summary>
    public float halfExtent = 500f;

    internal override PhysicsCollider AddTo(PhysicsBody body, Vector3 localCenter) => AddStatic(body.Space);

    internal override PhysicsCollider AddStatic(PhysicsSpace space) => space.AddGround(WorldCenter.Y, halfExtent, this);
}
