using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RoverRocket.Platform.Physics;

/// <summary>Lets a Jitter shape found in the broad phase be mapped back to its collider without a lookup.</summary>
internal interface IColliderShape
{
    PhysicsCollider Collider { get; }
}

internal sealed class ColliderSphereShape(float radius, PhysicsCollider collider) : SphereShape(radius), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;
}

internal sealed class ColliderBoxShape(JVector size, PhysicsCollider collider) : BoxShape(size), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;
}

/// <summary>Used only when the collider sits off the body origin; centred shapes skip the extra indirection.</summary>
internal sealed class ColliderOffsetShape(RigidBodyShape inner, JVector translation, PhysicsCollider collider)
    : TransformedShape(inner, translation), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;
}

internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
