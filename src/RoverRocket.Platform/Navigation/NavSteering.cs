using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Navigation;

/// <summary>
/// Movement state of one ground agent, advanced by <see cref="Step"/>. The agent slides along its
/// planned polyline (so it stays on open cells) while its facing turns towards travel at a limited rate.
/// Forward is +Z; rotations are about +Y only. Given moving obstacles and a clearance, it also keeps its footprint clear
/// of them (see NavSteering.Avoidance.cs).
/// </summary>
public sealed partial class NavSteering
{
    // Distances below this (world units) count as reached.
    private const float ArriveEpsilon = 1e-4f;

    private readonly List<Vector3> path = [];
    private NavMesh? mesh;
    private Vector3 position;
    private Vector3 destination;
    private Vector3 plannedDestination;
    private bool hasDestination;
    private bool needsPlan;
    private bool arrived;
    private bool pathComplete;
    private int target;
    private float speedNow;
    private float sinceRepath;
    private float remaining;
    private float speed = 4f;
    private float acceleration = 6f;
    private float angularSpeed = 180f;
    private float stoppingDistance = 0.1f;
    private float radius = 0.6f;
    private float repathThreshold = 0.1f;
    private float repathInterval = 1f;

    /// <summary>World position. Moving it elsewhere (a warp) re-plans on the next step.</summary>
    public Vector3 Position
    {
        get => position;
        set
        {
            bool moved = HorizontalDistanceSquared(value, position) > ArriveEpsilon * ArriveEpsilon;
            position = value;
            if (moved && hasDestination)
            {
                needsPlan = true;
                arrived = false;
            }
        }
    }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Target point. Re-plans only when it moved more than <see cref="RepathThreshold"/> from the planned one.</summary>
    public Vector3 Destination
    {
        get => destination;
        set
        {
            destination = value;
            if (!hasDestination || HorizontalDistanceSquared(value, plannedDestination) > repathThreshold * repathThreshold)
            {
                hasDestination = true;
                needsPlan = true;
                arrived = false;
            }
        }
    }

    public bool HasDestination => hasDestination;

    /// <summary>While true the agent holds still (velocity zero from the next step) but keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Top speed, units per second.</summary>
    public float Speed
    {
        get => speed;
        set => speed = RequireFinite(value, nameof(Speed));
    }

    /// <summary>Units per second squared, used both to speed up and to brake; may be infinite.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(Acceleration), value, "Acceleration must be positive.");
    }

    /// <summary>Turn rate limit, degrees per second; may be infinite.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(AngularSpeed), value, "Angular speed must be non-negative.");
    }

    /// <summary>The agent stops once the path's end is within this distance.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = RequireFinite(value, nameof(StoppingDistance));
    }

    /// <summary>Body radius; bake the mesh with an agent clearance at least this large.</summary>
    public float Radius
    {
        get => radius;
        set => radius = RequireFinite(value, nameof(Radius));
    }

    /// <summary>How far the destination may drift from the planned one before a re-plan.</summary>
    public float RepathThreshold
    {
        get => repathThreshold;
        set => repathThreshold = RequireFinite(value, nameof(RepathThreshold));
    }

    /// <summary>Seconds between routine re-plans while driving; zero disables them.</summary>
    public float RepathInterval
    {
        get => repathInterval;
        set => repathInterval = RequireFinite(value, nameof(RepathInterval));
    }

    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path; infinite while a destination waits for a path.</summary>
    public float RemainingDistance => !hasDestination ? 0f : (needsPlan || path.Count == 0) ? float.PositiveInfinity : remaining;

    public bool HasPath => path.Count > 0;

    /// <summary>A destination was set and the next step will plan for it.</summary>
    public bool PathPending => hasDestination && needsPlan;

    /// <summary>The path ends short of the destination (blocked or unreachable).</summary>
    public bool IsPathPartial => HasPath && !pathComplete;

    /// <summary>Stopped within <see cref="StoppingDistance"/> of the path's end.</summary>
    public bool HasArrived => hasDestination && !needsPlan && arrived;

    /// <summary>Current waypoints, starting where the last plan started.</summary>
    public IReadOnlyList<Vector3> Path => path;

    /// <summary>Drops the destination and path and halts.</summary>
    public void ClearDestination()
    {
        hasDestination = false;
        needsPlan = false;
        arrived = false;
        path.Clear();
        target = 0;
        remaining = 0f;
        speedNow = 0f;
        Velocity = Vector3.Zero;
    }

    public void Step(NavMesh mesh, float dtSeconds) => Step(mesh, dtSeconds, ReadOnlySpan<NavMovingBody>.Empty);

    /// <summary>
    /// One step of <paramref name="dtSeconds"/> seconds. With a <see cref="Clearance"/> above zero the agent keeps its
    /// footprint that far from each of <paramref name="movers"/>: it holds or turns aside rather than drive closer, and
    /// gives way, even while stopped or arrived, to one that comes at it.
    /// </summary>
    public void Step(NavMesh mesh, float dtSeconds, ReadOnlySpan<NavMovingBody> movers)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(dtSeconds >= 0f) || !float.IsFinite(dtSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(dtSeconds), dtSeconds, "Time step must be finite and non-negative.");
        }

        if (!ReferenceEquals(mesh, this.mesh))
        {
            this.mesh = mesh;
            needsPlan |= hasDestination;
        }

        position.Y = mesh.GroundHeight;
        if (hasDestination && !needsPlan && !arrived && !IsStopped && repathInterval > 0f)
        {
            sinceRepath += dtSeconds;
            needsPlan = sinceRepath >= repathInterval;
        }

        if (needsPlan)
        {
            Plan(mesh);
        }

        bool avoiding = clearance > 0f && movers.Length > 0 && dtSeconds > 0f;
        if (avoiding && GiveWay(mesh, dtSeconds, movers))
        {
            return;
        }

        if (IsStopped || arrived || path.Count == 0)
        {
            Halt();
            return;
        }

        if (dtSeconds == 0f)
        {
            return;
        }

        if (remaining <= stoppingDistance + ArriveEpsilon)
        {
            Arrive();
            return;
        }

        Drive(mesh, dtSeconds, avoiding ? movers : ReadOnlySpan<NavMovingBody>.Empty);
    }

    private void Plan(NavMesh mesh)
    {
        needsPlan = false;
        sinceRepath = 0f;
        plannedDestination = destination;
        arrived = false;
        target = 0;
        if (!mesh.FindPath(position, destination, path, out pathComplete))
        {
            remaining = 0f;
            return;
        }

        SkipReachedWaypoints();
        remaining = MeasureRemaining();
    }

    private void Drive(NavMesh mesh, float dt, ReadOnlySpan<NavMovingBody> movers)
    {
        float brakingRoom = remaining - stoppingDistance;

        // Cap by the speed from which the brake still stops in the room left; Speed lowers take hold at once.
        float desired = speed;
        if (float.IsFinite(acceleration))
        {
            desired = MathF.Min(desired, MathF.Sqrt(2f * acceleration * brakingRoom));
        }

        speedNow = MathF.Min(speedNow + (acceleration * dt), desired);
        float travel = MathF.Min(speedNow * dt, brakingRoom);

        Vector3 start = this.position;
        Vector3 position = start;
        int target = this.target;
        float left = travel;
        while (left > 0f && target < path.Count)
        {
            Vector3 waypoint = path[target];
            waypoint.Y = mesh.GroundHeight;
            Vector3 toWaypoint = waypoint - position;
            float distance = toWaypoint.Length();
            if (distance <= left)
            {
                position = waypoint;
                left -= distance;
                target++;
            }
            else
            {
                position += toWaypoint * (left / distance);
                left = 0f;
            }
        }

        if (!mesh.IsWalkable(position) && mesh.IsWalkable(start))
        {
            // Never step onto a blocked cell; hold and plan afresh from here.
            speedNow = 0f;
            Velocity = Vector3.Zero;
            needsPlan = true;
            return;
        }

        var turned = Turned(Rotation, target < path.Count ? path[target] - position : position - start, dt);
        if (movers.Length > 0 && !KeepsClear(start, Rotation, position, turned, dt, movers, driving: true))
        {
            // The path's next stretch runs too close to a mover: turn aside round it, or wait where we are.
            if (!TurnAside(mesh, start, position - start, dt, movers))
            {
                Halt();
            }
            return;
        }

        this.position = position;
        this.target = target;
        SkipReachedWaypoints();
        remaining = MeasureRemaining();
        Velocity = (position - start) / dt;
        Rotation = turned;

        if (remaining <= stoppingDistance + ArriveEpsilon)
        {
            Arrive();
        }
    }

    /// <summary><paramref name="from"/> turned towards <paramref name="direction"/> as far as one step allows.</summary>
    private Quaternion Turned(Quaternion from, Vector3 direction, float dt)
    {
        if ((direction.X * direction.X) + (direction.Z * direction.Z) < 1e-12f)
        {
            return from;
        }

        Vector3 forward = Vector3.Transform(Vector3.UnitZ, from);
        float yaw = MathF.Atan2(forward.X, forward.Z);
        float wanted = MathF.Atan2(direction.X, direction.Z);
        float delta = wanted - yaw;
        delta = MathF.IEEERemainder(delta, MathF.Tau);
        float maxTurn = angularSpeed * (MathF.PI / 180f) * dt;
        yaw += Math.Clamp(delta, -maxTurn, maxTurn);
        return Quaternion.CreateFromAxisAngle(Axes.Up, yaw);
    }

    private void SkipReachedWaypoints()
    {
        while (target < path.Count && HorizontalDistanceSquared(path[target], position) <= ArriveEpsilon * ArriveEpsilon)
        {
            target++;
        }
    }

    private float MeasureRemaining()
    {
        if (target >= path.Count)
        {
            return 0f;
        }

        float total = MathF.Sqrt(HorizontalDistanceSquared(path[target], position));
        for (int i = target + 1; i < path.Count; i++)
        {
            total += MathF.Sqrt(HorizontalDistanceSquared(path[i], path[i - 1]));
        }

        return total;
    }

    private void Arrive()
    {
        arrived = true;
        Halt();
    }

    private void Halt()
    {
        speedNow = 0f;
        Velocity = Vector3.Zero;
    }

    private static float HorizontalDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }

    private static float RequireFinite(float value, string name)
    {
        return value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "Value must be finite and non-negative.");
    }
}
