using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Physics;

/// <summary>
/// Receives solid contacts of colliders on its own object, and of every collider of a rigid body on its object.
/// Called after each physics step; the <see cref="Collision"/> passed in is reused and valid only during the call.
/// </summary>
public interface ICollisionReceiver
{
    /// <summary>The first step two colliders touch.</summary>
    void OnCollisionBegin(Collision collision) { }

    /// <summary>Every later step they still touch.</summary>
    void OnCollisionContinue(Collision collision) { }

    /// <summary>The first step they no longer touch, or one of them was disabled or destroyed.</summary>
    void OnCollisionEnd(Collision collision) { }
}

/// <summary>Receives trigger overlaps of colliders on its own object (or of a rigid body on its object), after each physics step.</summary>
public interface ITriggerReceiver
{
    void OnOverlapBegin(Collider other) { }

    /// <summary>Every physics step while the overlap lasts.</summary>
    void OnOverlapContinue(Collider other) { }

    void OnOverlapEnd(Collider other) { }
}

/// <summary>A solid contact seen from the receiving side: normals point towards the receiver's body.</summary>
public sealed class Collision
{
    private ContactReport report;

    /// <summary>The receiver's own collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider Other { get; private set; } = null!;

    public SceneObject OtherObject => Other.Object;

    public RigidBody? OtherBody => Other.AttachedRigidBody;

    public int ContactCount => report.PointCount;

    public ContactPoint GetContact(int index) => report.GetPoint(index);

    internal void Set(in ContactReport seen, Collider self, Collider other)
    {
        report = seen;
        Collider = self;
        Other = other;
    }

    public override string ToString() => $"{Collider.Object.Name} touching {Other.Object.Name} ({ContactCount} points)";
}

internal static class ContactPointExtensions
{
    public static Vector3 Up(this ContactPoint p) => p.Normal;
}
