using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RoverRocket.Platform.SceneGraph;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace RoverRocket.Platform.Physics;

/// <summary>
/// A dynamic or kinematic rigid body in a <see cref="PhysicsSpace"/>. Its origin is its centre of mass.
/// </summary>
public sealed class PhysicsBody
{
    /// <summary>No air drag by default, so thrown and falling things keep their speed.</summary>
    public const float DefaultLinearDamping = 0f;

    /// <summary>Jitter's default: a little spin loss per step lets rolling pieces come to rest and sleep.</summary>
    public const float DefaultAngularDamping = 0.005f;

    private readonly List<PhysicsCollider> colliders = new(2);
    private float mass;
    private bool detectCollisions = true;
    private AxisLock frozenRotation;

    // Queued until the next step so Force/Acceleration can use that step's dt.
    private Vector3 pendingForce;
    private Vector3 pendingTorque;
    private Vector3 pendingAcceleration;
    private bool hasPendingForce;

    private Vector3 targetPosition;
    private Quaternion targetRotation;
    private bool hasTarget;
    private bool drivenByTarget;

    internal PhysicsBody(PhysicsSpace space, JitterBody rigid, float mass, bool kinematic)
    {
        Space = space;
        Rigid = rigid;
        this.mass = mass;
        rigid.Tag = this;
        rigid.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rigid.Damping = (DefaultLinearDamping, DefaultAngularDamping);
        RefreshMass();
    }

    public PhysicsSpace Space { get; }

    /// <summary>Caller's tag, e.g. the scene object this body drives.</summary>
    public object? Owner { get; set; }

    public bool IsRemoved { get; private set; }

    public IReadOnlyList<PhysicsCollider> Colliders => colliders;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            }

            mass = value;
            RefreshMass();
        }
    }

    /// <summary>Kinematic bodies follow <see cref="MoveKinematic"/>, push dynamic bodies, and ignore forces.</summary>
    public bool IsKinematic
    {
        get => Rigid.MotionType == MotionType.Kinematic;
        set
        {
            ThrowIfRemoved();
            if (value == IsKinematic)
            {
                return;
            }

            // Jitter drops kinematic-static contacts here, possibly sleeping ones.
            Rigid.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Space.Tracker.InvalidateSleeping();
            if (value)
            {
                // Jitter keeps the old velocity, which would carry a kinematic body off on its own.
                Rigid.Velocity = JVector.Zero;
                Rigid.AngularVelocity = JVector.Zero;
            }

            ClearPendingForce();
            hasTarget = false;
            drivenByTarget = false;
        }
    }

    /// <summary>Off: the body passes through everything and produces no contacts or trigger reports.</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            ThrowIfRemoved();
            if (detectCollisions == value)
            {
                return;
            }

            detectCollisions = value;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (value)
                {
                    Space.Attach(colliders[i]);
                }
                else
                {
                    Space.Detach(colliders[i]);
                }
            }

            Rigid.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => Rigid.AffectedByGravity;
        set
        {
            Rigid.AffectedByGravity = value;
            Rigid.SetActivationState(true);
        }
    }

    public Vector3 Position
    {
        get => Rigid.Position.ToNumerics();
        set => Teleport(value, Rotation);
    }

    public Quaternion Rotation
    {
        get => Rigid.Orientation.ToNumerics();
        set => Teleport(Position, value);
    }

    public Vector3 LinearVelocity
    {
        get => Rigid.Velocity.ToNumerics();
        set
        {
            ThrowIfRemoved();
            drivenByTarget = false;
            Rigid.Velocity = value.ToJ();
        }
    }

    /// <summary>World-space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid.AngularVelocity.ToNumerics();
        set
        {
            ThrowIfRemoved();
            drivenByTarget = false;
            Rigid.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World axes the body may not rotate about (e.g. X|Z keeps a rover upright but lets it steer).</summary>
    public AxisLock FrozenRotation
    {
        get => frozenRotation;
        set
        {
            ThrowIfRemoved();
            frozenRotation = value & AxisLock.All;
            MotionAxes allowed = MotionAxes.Linear;
            if ((frozenRotation & AxisLock.X) == 0)
            {
                allowed |= MotionAxes.AngularX;
            }

            if ((frozenRotation & AxisLock.Y) == 0)
            {
                allowed |= MotionAxes.AngularY;
            }

            if ((frozenRotation & AxisLock.Z) == 0)
            {
                allowed |= MotionAxes.AngularZ;
            }

            // Jitter zeroes the locked rows of the world inverse inertia and clamps velocities every step.
            Rigid.AllowedMotion = allowed;
        }
    }

    public float Friction
    {
        get => Rigid.Friction;
        set => Rigid.Friction = value;
    }

    public float Restitution
    {
        get => Rigid.Restitution;
        set => Rigid.Restitution = value;
    }

    /// <summary>Fraction of linear velocity lost per step, 0..1.</summary>
    public float LinearDamping
    {
        get => Rigid.Damping.linear;
        set => Rigid.Damping = (value, Rigid.Damping.angular);
    }

    /// <summary>Fraction of angular velocity lost per step, 0..1.</summary>
    public float AngularDamping
    {
        get => Rigid.Damping.angular;
        set => Rigid.Damping = (Rigid.Damping.linear, value);
    }

    public bool IsSleeping => !Rigid.IsActive;

    internal JitterBody Rigid { get; }

    internal bool HasPendingWork => hasPendingForce || hasTarget || drivenByTarget;

    internal bool InPendingList { get; set; }

    public void WakeUp()
    {
        ThrowIfRemoved();
        Rigid.SetActivationState(true);
    }

    /// <summary>Moves the body at once, keeping its velocities. Kinematic targets are dropped.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        ThrowIfRemoved();
        hasTarget = false;
        Rigid.Position = position.ToJ();
        Rigid.Orientation = Quaternion.Normalize(rotation).ToJ();
    }

    /// <summary>
    /// Sets where a kinematic body must be at the end of the next step. It gets there by velocity,
    /// so it pushes what lies in its way; with no new target it stops.
    /// </summary>
    public void MoveKinematic(Vector3 position, Quaternion rotation)
    {
        ThrowIfRemoved();
        if (!IsKinematic)
        {
            throw new InvalidOperationException("Only kinematic bodies take a target pose.");
        }

        targetPosition = position;
        targetRotation = Quaternion.Normalize(rotation);
        hasTarget = true;
        Space.QueuePending(this);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        ThrowIfRemoved();
        if (IsKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                QueueForce();
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                QueueForce();
                break;
            case ForceMode.Impulse:
                JVector impulse = force.ToJ();
                Rigid.ApplyImpulse(impulse);
                break;
            case ForceMode.VelocityChange:
                JVector scaled = (force * mass).ToJ();
                Rigid.ApplyImpulse(scaled);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>Like <see cref="AddForce"/> but at a world point, so it can also spin the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        ThrowIfRemoved();
        if (IsKinematic || !IsFinite(force))
        {
            return;
        }

        Vector3 arm = position - Position;
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                pendingTorque += Vector3.Cross(arm, force);
                QueueForce();
                break;
            case ForceMode.Acceleration:
                // Mass-independent linear part; the torque needs a force, so scale by mass.
                pendingAcceleration += force;
                pendingTorque += Vector3.Cross(arm, force * mass);
                QueueForce();
                break;
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                Vector3 j = mode == ForceMode.Impulse ? force : force * mass;
                JVector impulse = j.ToJ();
                JVector at = position.ToJ();
                Rigid.ApplyImpulse(impulse, at);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/> with <paramref name="strength"/> scaled by
    /// 1 - distance / radius; nothing at or beyond <paramref name="radius"/>. The direction is taken from a
    /// point <paramref name="upwardsModifier"/> below the centre, which lifts bodies off the ground.
    /// </summary>
    public void AddExplosionForce(
        float strength,
        Vector3 center,
        float radius,
        float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        ThrowIfRemoved();
        if (radius <= 0f || IsKinematic)
        {
            return;
        }

        Vector3 position = Position;
        float distance = Vector3.Distance(position, center);
        if (distance >= radius)
        {
            return;
        }

        Vector3 direction = position - (center - (Axes.Up * upwardsModifier));
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Axes.Up;
        AddForce(direction * (strength * (1f - (distance / radius))), mode);
    }

    public PhysicsCollider AddSphere(Vector3 center, float radius, bool isTrigger = false, object? owner = null)
    {
        ThrowIfRemoved();
        return AddCollider(ColliderShape.Sphere, center, new Vector3(PhysicsSpace.CheckPositive(radius, nameof(radius)) * 2f), isTrigger, owner);
    }

    public PhysicsCollider AddBox(Vector3 center, Vector3 size, bool isTrigger = false, object? owner = null)
    {
        ThrowIfRemoved();
        return AddCollider(ColliderShape.Box, center, PhysicsSpace.CheckPositive(size, nameof(size)), isTrigger, owner);
    }

    public void RemoveCollider(PhysicsCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!ReferenceEquals(collider.Body, this))
        {
            throw new ArgumentException("Collider belongs to another body.", nameof(collider));
        }

        if (collider.IsRemoved)
        {
            return;
        }

        Space.Detach(collider);
        Space.Forget(collider);
        colliders.Remove(collider);
        RefreshMass();
    }

    internal void MarkRemoved()
    {
        IsRemoved = true;
        hasTarget = false;
        drivenByTarget = false;
        ClearPendingForce();
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].IsAttached = false;
            colliders[i].IsRemoved = true;
        }
    }

    /// <summary>Runs just before Jitter's step: turns queued forces and targets into velocities.</summary>
    internal void ApplyPending(float dt)
    {
        if (hasPendingForce)
        {
            JVector impulse = ((pendingForce + (pendingAcceleration * mass)) * dt).ToJ();
            Rigid.ApplyImpulse(impulse);
            if (pendingTorque != Vector3.Zero)
            {
                JVector spin = JVector.Transform((pendingTorque * dt).ToJ(), Rigid.Data.InverseInertiaWorld);
                Rigid.AngularVelocity += spin;
            }

            ClearPendingForce();
        }

        if (hasTarget)
        {
            Vector3 linear = (targetPosition - Position) / dt;
            Quaternion delta = targetRotation * Quaternion.Conjugate(Rotation);
            if (delta.W < 0f)
            {
                delta = -delta;
            }

            Vector3 axis = new(delta.X, delta.Y, delta.Z);
            float sinHalf = axis.Length();
            Vector3 angular = sinHalf > 1e-7f
                ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt)
                : Vector3.Zero;
            Rigid.Velocity = linear.ToJ();
            Rigid.AngularVelocity = angular.ToJ();
            hasTarget = false;
            drivenByTarget = true;
        }
        else if (drivenByTarget)
        {
            // No new target: a kinematic body stays where it was last put.
            Rigid.Velocity = JVector.Zero;
            Rigid.AngularVelocity = JVector.Zero;
            drivenByTarget = false;
        }
    }

    internal void RefreshMass()
    {
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            PhysicsCollider c = colliders[i];
            if (!c.Enabled || c.IsTrigger)
            {
                continue;
            }

            c.Shape.CalculateMassInertia(out JSymmetricMatrix part, out _, out float partMass);
            inertia += part;
            shapeMass += partMass;
        }

        if (shapeMass <= 0f)
        {
            // No solid shape: use a 0.5 m solid sphere so rotation stays well defined.
            inertia = JSymmetricMatrix.Identity * (0.4f * 0.25f * mass);
        }
        else
        {
            inertia *= mass / shapeMass;
        }

        Rigid.SetMassInertia(inertia, mass);
    }

    private PhysicsCollider AddCollider(ColliderShape kind, Vector3 center, Vector3 size, bool isTrigger, object? owner)
    {
        PhysicsCollider collider = Space.CreateCollider(kind, this, Rigid, center, size, isTrigger, owner);
        colliders.Add(collider);
        Space.Attach(collider);
        RefreshMass();
        return collider;
    }

    private void QueueForce()
    {
        hasPendingForce = true;
        Space.QueuePending(this);
    }

    private void ClearPendingForce()
    {
        pendingForce = Vector3.Zero;
        pendingTorque = Vector3.Zero;
        pendingAcceleration = Vector3.Zero;
        hasPendingForce = false;
    }

    private void ThrowIfRemoved()
    {
        if (IsRemoved)
        {
            throw new InvalidOperationException("The body has been removed from its space.");
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
