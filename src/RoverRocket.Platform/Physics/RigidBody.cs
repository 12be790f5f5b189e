using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Physics;

/// <summary>
/// Makes its object a simulated body carrying the colliders on it and on its children (those without a body of their own).
/// A dynamic body writes its pose to the transform after every step; writing the transform teleports it. A kinematic body
/// follows its transform and pushes dynamic bodies; forces do not move it.
/// </summary>
public sealed class RigidBody : Component
{
    // Settings live in properties, not fields: a field written after the body exists would be silently ignored.
    private float mass = 1f;
    private bool isKinematic;
    private bool detectCollisions = true;
    private bool useGravity = true;
    private AxisLock freezeRotation;
    private float drag;
    private float angularDrag = 0.05f;

    internal PhysicsBody? Body;
    internal int SyncedVersion = -1;
    internal readonly List<Collider> Attached = new();
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    /// <summary>Mass in kilograms.</summary>
    [DesignerValue]
    public float Mass
    {
        get => mass;
        set
        {
            mass = value;
            if (Body is not null)
            {
                Body.Mass = value;
            }
        }
    }

    /// <summary>Follows its transform and pushes dynamic bodies; forces do not move it.</summary>
    [DesignerValue]
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            if (Body is not null)
            {
                Body.IsKinematic = value;
            }
        }
    }

    /// <summary>Off: no contacts, no trigger reports and no collision response.</summary>
    [DesignerValue]
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            detectCollisions = value;
            if (Body is not null)
            {
                Body.DetectCollisions = value;
            }
        }
    }

    [DesignerValue]
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
            {
                Body.UseGravity = value;
            }
        }
    }

    /// <summary>Axes about which the body may not turn.</summary>
    [DesignerValue]
    public AxisLock FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Body is not null)
            {
                Body.FrozenRotation = value;
            }
        }
    }

    /// <summary>Fraction of linear velocity lost per physics step, 0..1.</summary>
    [DesignerValue]
    public float Drag
    {
        get => drag;
        set
        {
            drag = value;
            if (Body is not null)
            {
                Body.LinearDamping = value;
            }
        }
    }

    /// <summary>Fraction of angular velocity lost per physics step, 0..1.</summary>
    [DesignerValue]
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = value;
            if (Body is not null)
            {
                Body.AngularDamping = value;
            }
        }
    }

    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.LinearVelocity ?? pendingVelocity;
        set
        {
            if (Body is not null)
            {
                Body.LinearVelocity = value;
            }
            else
            {
                pendingVelocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? pendingAngularVelocity;
        set
        {
            if (Body is not null)
            {
                Body.AngularVelocity = value;
            }
            else
            {
                pendingAngularVelocity = value;
            }
        }
    }

    public bool IsSleeping => Body?.IsSleeping ?? false;

    public IReadOnlyList<Collider> Colliders => Attached;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Body?.AddForce(force, mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => Body?.AddForceAtPosition(force, position, mode);

    /// <summary>
    /// Pushes the body away from <paramref name="centre"/> with a strength that falls off linearly to 0 at <paramref name="radius"/>;
    /// beyond the radius nothing happens. <paramref name="upwardsModifier"/> lowers the centre used for the direction.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force) =>
        Body?.AddExplosionForce(strength, centre, radius, upwardsModifier, mode);

    public void WakeUp() => Body?.WakeUp();

    protected internal override void OnEnabled() => PhysicsScene.Of(Object.Scene!).Attach(this);

    protected internal override void OnDisabled()
    {
        if (Body is not null)
        {
            pendingVelocity = Body.LinearVelocity;
            pendingAngularVelocity = Body.AngularVelocity;
        }
        PhysicsScene.Of(Object.Scene!).Detach(this);
    }

    internal void ApplySettings(PhysicsBody body)
    {
        body.IsKinematic = isKinematic;
        body.DetectCollisions = detectCollisions;
        body.UseGravity = useGravity;
        body.FrozenRotation = freezeRotation;
        body.LinearDamping = drag;
        body.AngularDamping = angularDrag;
        body.LinearVelocity = pendingVelocity;
        body.AngularVelocity = pendingAngularVelocity;
    }

}
