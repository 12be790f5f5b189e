using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Navigation;

/// <summary>
/// Movement state of one ground agent, advanced by <see cref="Step"/>. The agent slides along its
/// planned polyline (so it stays on open cells) while its facing turns towards travel at a limited rate.
/// Forward is +Z; rotations are about +Y only.
/// </summary>
public sealed class NavSteering
{
    // Distances below this (world units) count as reached.
    private const float ArriveEpsilon = 1e-4f;

    private readonly List<Vector3> _path = [];
    private NavMesh? _mesh;
    private Vector3 _position;
    private Vector3 _destination;
    private Vector3 _plannedDestination;
    private bool _hasDestination;
    private bool _needsPlan;
    private bool _arrived;
    private bool _pathComplete;
    private int _target;
    private float _speedNow;
    private float _sinceRepath;
    private float _remaining;
    private float _speed = 4f;
    private float _acceleration = 6f;
    private float _angularSpeed = 180f;
    private float _stoppingDistance = 0.1f;
    private float _radius = 0.6f;
    private float _repathThreshold = 0.1f;
    private float _repathInterval = 1f;

    /// <summary>World position. Moving it elsewhere (a warp) re-plans on the next step.</summary>
    public Vector3 Position
    {
        get => _position;
        set
        {
            bool moved = HorizontalDistanceSquared(value, _position) > ArriveEpsilon * ArriveEpsilon;
            _position = value;
            if (moved && _hasDestination)
            {
                _needsPlan = true;
                _arrived = false;
            }
        }
    }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Target point. Re-plans only when it moved more than <see cref="RepathThreshold"/> from the planned one.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            if (!_hasDestination || HorizontalDistanceSquared(value, _plannedDestination) > _repathThreshold * _repathThreshold)
            {
                _hasDestination = true;
                _needsPlan = true;
                _arrived = false;
            }
        }
    }

    public bool HasDestination => _hasDestination;

    /// <summary>While true the agent holds still (velocity zero from the next step) but keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Top speed, units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = RequireFinite(value, nameof(Speed));
    }

    /// <summary>Units per second squared, used both to speed up and to brake; may be infinite.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(Acceleration), value, "Acceleration must be positive.");
    }

    /// <summary>Turn rate limit, degrees per second; may be infinite.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(AngularSpeed), value, "Angular speed must be non-negative.");
    }

    /// <summary>The agent stops once the path's end is within this distance.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = RequireFinite(value, nameof(StoppingDistance));
    }

    /// <summary>Body radius; bake the mesh with an agent clearance at least this large.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = RequireFinite(value, nameof(Radius));
    }

    /// <summary>How far the destination may drift from the planned one before a re-plan.</summary>
    public float RepathThreshold
    {
        get => _repathThreshold;
        set => _repathThreshold = RequireFinite(value, nameof(RepathThreshold));
    }

    /// <summary>Seconds between routine re-plans while driving; zero disables them.</summary>
    public float RepathInterval
    {
        get => _repathInterval;
        set => _repathInterval = RequireFinite(value, nameof(RepathInterval));
    }

    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path; infinite while a destination waits for a path.</summary>
    public float RemainingDistance => !_hasDestination ? 0f : (_needsPlan || _path.Count == 0) ? float.PositiveInfinity : _remaining;

    public bool HasPath => _path.Count > 0;

    /// <summary>A destination was set and the next step will plan for it.</summary>
    public bool PathPending => _hasDestination && _needsPlan;

    /// <summary>The path ends short of the destination (blocked or unreachable).</summary>
    public bool IsPathPartial => HasPath && !_pathComplete;

    /// <summary>Stopped within <see cref="StoppingDistance"/> of the path's end.</summary>
    public bool HasArrived => _hasDestination && !_needsPlan && _arrived;

    /// <summary>Current waypoints, starting where the last plan started.</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>Drops the destination and path and halts.</summary>
    public void ClearDestination()
    {
        _hasDestination = false;
        _needsPlan = false;
        _arrived = false;
        _path.Clear();
        _target = 0;
        _remaining = 0f;
        _speedNow = 0f;
        Velocity = Vector3.Zero;
    }

    public void Step(NavMesh mesh, float dtSeconds)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(dtSeconds >= 0f) || !float.IsFinite(dtSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(dtSeconds), dtSeconds, "Time step must be finite and non-negative.");
        }

        if (!ReferenceEquals(mesh, _mesh))
        {
            _mesh = mesh;
            _needsPlan |= _hasDestination;
        }

        _position.Y = mesh.GroundHeight;
        if (_hasDestination && !_needsPlan && !_arrived && !IsStopped && _repathInterval > 0f)
        {
            _sinceRepath += dtSeconds;
            _needsPlan = _sinceRepath >= _repathInterval;
        }

        if (_needsPlan)
        {
            Plan(mesh);
        }

        if (IsStopped || _arrived || _path.Count == 0)
        {
            Halt();
            return;
        }

        if (dtSeconds == 0f)
        {
            return;
        }

        if (_remaining <= _stoppingDistance + ArriveEpsilon)
        {
            Arrive();
            return;
        }

        Drive(mesh, dtSeconds);
    }

    private void Plan(NavMesh mesh)
    {
        _needsPlan = false;
        _sinceRepath = 0f;
        _plannedDestination = _destination;
        _arrived = false;
        _target = 0;
        if (!mesh.FindPath(_position, _destination, _path, out _pathComplete))
        {
            _remaining = 0f;
            return;
        }

        SkipReachedWaypoints();
        _remaining = MeasureRemaining();
    }

    private void Drive(NavMesh mesh, float dt)
    {
        float brakingRoom = _remaining - _stoppingDistance;

        // Cap by the speed from which the brake still stops in the room left; Speed lowers take hold at once.
        float desired = _speed;
        if (float.IsFinite(_acceleration))
        {
            desired = MathF.Min(desired, MathF.Sqrt(2f * _acceleration * brakingRoom));
        }

        _speedNow = MathF.Min(_speedNow + (_acceleration * dt), desired);
        float travel = MathF.Min(_speedNow * dt, brakingRoom);

        Vector3 start = _position;
        Vector3 position = start;
        int target = _target;
        float left = travel;
        while (left > 0f && target < _path.Count)
        {
            Vector3 waypoint = _path[target];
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
            _speedNow = 0f;
            Velocity = Vector3.Zero;
            _needsPlan = true;
            return;
        }

        _position = position;
        _target = target;
        SkipReachedWaypoints();
        _remaining = MeasureRemaining();
        Velocity = (position - start) / dt;
        TurnTowards(_target < _path.Count ? _path[_target] - position : position - start, dt);

        if (_remaining <= _stoppingDistance + ArriveEpsilon)
        {
            Arrive();
        }
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        if ((direction.X * direction.X) + (direction.Z * direction.Z) < 1e-12f)
        {
            return;
        }

        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Rotation);
        float yaw = MathF.Atan2(forward.X, forward.Z);
        float wanted = MathF.Atan2(direction.X, direction.Z);
        float delta = wanted - yaw;
        delta = MathF.IEEERemainder(delta, MathF.Tau);
        float maxTurn = _angularSpeed * (MathF.PI / 180f) * dt;
        yaw += Math.Clamp(delta, -maxTurn, maxTurn);
        Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, yaw);
    }

    private void SkipReachedWaypoints()
    {
        while (_target < _path.Count && HorizontalDistanceSquared(_path[_target], _position) <= ArriveEpsilon * ArriveEpsilon)
        {
            _target++;
        }
    }

    private float MeasureRemaining()
    {
        if (_target >= _path.Count)
        {
            return 0f;
        }

        float total = MathF.Sqrt(HorizontalDistanceSquared(_path[_target], _position));
        for (int i = _target + 1; i < _path.Count; i++)
        {
            total += MathF.Sqrt(HorizontalDistanceSquared(_path[i], _path[i - 1]));
        }

        return total;
    }

    private void Arrive()
    {
        _arrived = true;
        Halt();
    }

    private void Halt()
    {
        _speedNow = 0f;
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
