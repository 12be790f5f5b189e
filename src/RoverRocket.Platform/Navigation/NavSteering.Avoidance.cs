using System.Numerics;

namespace RoverRocket.Platform.Navigation;

/// <summary>
/// A moving body on the ground as one step sees it, in world X and Z: a box of <paramref name="HalfSize"/> along its
/// right and <paramref name="Forward"/> axes (zero for a circle), rounded by <paramref name="Radius"/>, in units; its
/// velocity in units per second, and how fast it turns, in radians per second (positive turns forward towards right).
/// </summary>
public readonly record struct NavMovingBody(Vector2 Center, Vector2 Forward, Vector2 HalfSize, float Radius, Vector2 Velocity, float TurnRate = 0f)
{
    /// <summary>The same body where its velocity and turning take it after <paramref name="seconds"/>.</summary>
    public NavMovingBody After(float seconds)
    {
        float a = TurnRate * seconds;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var right = new Vector2(Forward.Y, -Forward.X);
        return this with { Center = Center + (Velocity * seconds), Forward = (Forward * c) + (right * s) };
    }

    /// <summary>The fastest any point of the body moves, in units per second: its speed plus its corners' turning.</summary>
    public float TopSpeed => Velocity.Length() + (MathF.Abs(TurnRate) * (HalfSize.Length() + Radius));
}

// Keeping clear of moving bodies. The mesh knows only what stands still; a body that moves (a player's vehicle) is
// handed to each step as a box or circle, and the agent's own footprint is a box round its centre. A step that would
// bring the footprint closer to a body than the clearance is replaced by one turned aside, or by waiting; and a body
// coming at the agent makes it give way, sideways first, faster than the body closes in.
public sealed partial class NavSteering
{
    // Ways to turn aside from the path, in degrees, tried nearest first.
    private static readonly float[] AsideDegrees = [30f, 60f, 90f];

    // Ways to give way, in degrees from straight away from the mover, tried in order: mostly sideways first, so the
    // mover passes instead of pushing the agent ahead of it, then straight away, then to the other side.
    private static readonly float[] GiveWayDegrees = [60f, 30f, 0f, 90f, -30f, -60f, -90f];

    // Giving way outruns the mover by this factor, plus a walking pace for a mover that stands still too close.
    private const float GiveWayFactor = 2f;
    private const float GiveWayMinSpeed = 0.5f;

    // Giving way must win back at least this share of its travel in gap each step, so the gap grows while the mover closes.
    private const float GiveWayRegain = 0.25f;

    // A teleported mover would read as a huge speed for one step; nothing gives way faster than this.
    private const float GiveWayMaxSpeed = 10f;

    // Driving keeps what a moving mover covers in this many seconds on top of the clearance.
    private const float DrivingLookaheadSeconds = 0.15f;

    private float clearance;
    private Vector2 footprintHalfSize;
    private Vector2 footprintCenter;

    /// <summary>Gap in units kept between the footprint and every mover handed to a step; zero ignores movers.</summary>
    public float Clearance
    {
        get => clearance;
        set => clearance = RequireFinite(value, nameof(Clearance));
    }

    /// <summary>Half the footprint box along the agent's right (X) and forward (Z), in units; zero makes it a circle of <see cref="Radius"/>.</summary>
    public Vector2 FootprintHalfSize
    {
        get => footprintHalfSize;
        set => footprintHalfSize = value.X >= 0f && value.Y >= 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(FootprintHalfSize), value, "Half sizes must be finite and non-negative.");
    }

    /// <summary>The footprint box's centre from the agent's position, along its right (X) and forward (Z), in units.</summary>
    public Vector2 FootprintCenter
    {
        get => footprintCenter;
        set => footprintCenter = float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(FootprintCenter), value, "The centre must be finite.");
    }

    /// <summary>
    /// The gap in units between the footprint at a pose and a body: negative when they overlap (then how deep, roughly).
    /// </summary>
    public float GapTo(Vector3 at, Quaternion rotation, in NavMovingBody body)
    {
        var (centre, right, forward) = Frame(at, rotation);
        var own = new GroundBox(centre, right, forward, footprintHalfSize, footprintHalfSize == Vector2.Zero ? radius : 0f);
        return GroundBox.Gap(own, Box(body));
    }

    /// <summary>How far the footprint reaches from the agent's position at most, in units.</summary>
    private float FootprintReach => footprintHalfSize == Vector2.Zero ? radius : footprintCenter.Length() + footprintHalfSize.Length();

    private static GroundBox Box(in NavMovingBody body)
    {
        var f = body.Forward.LengthSquared() > 1e-12f ? Vector2.Normalize(body.Forward) : Vector2.UnitY;
        return new GroundBox(body.Center, new Vector2(f.Y, -f.X), f, body.HalfSize, body.Radius);
    }

    /// <summary>
    /// True when moving from the first pose to the second keeps the clearance from where each mover will be after the
    /// step, or, inside it, opens the gap by at least <paramref name="regain"/> units. Driving keeps more from a mover
    /// that moves: what it covers in <see cref="DrivingLookaheadSeconds"/>, so an agent on the edge of a moving
    /// mover's clearance waits instead of driving in and giving way again, back and forth.
    /// </summary>
    private bool KeepsClear(Vector3 from, Quaternion fromRotation, Vector3 to, Quaternion toRotation, float dt, ReadOnlySpan<NavMovingBody> movers, bool driving, float regain = 0f)
    {
        for (int i = 0; i < movers.Length; i++)
        {
            var next = movers[i].After(dt);
            float keep = driving ? clearance + (movers[i].TopSpeed * DrivingLookaheadSeconds) : clearance;
            float after = GapTo(to, toRotation, next);
            if (after < keep && after < GapTo(from, fromRotation, next) + regain - ArriveEpsilon)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Takes this step's distance in a direction turned away from the path; false when no such way keeps clear.</summary>
    private bool TurnAside(NavMesh mesh, Vector3 start, Vector3 step, float dt, ReadOnlySpan<NavMovingBody> movers)
    {
        float travel = new Vector2(step.X, step.Z).Length();
        if (travel < ArriveEpsilon)
        {
            return false;
        }
        var along = new Vector2(step.X, step.Z) / travel;
        var nearest = movers[Nearest(start, dt, movers)];
        // A mover standing on the destination is not in the way but where the path ends: wait for it, do not circle it.
        var end = new Vector2(destination.X, destination.Z);
        if (GroundBox.Gap(new GroundBox(end, Vector2.UnitX, Vector2.UnitY, Vector2.Zero, FootprintReach + clearance), Box(nearest)) < 0f)
        {
            return false;
        }
        // Turn away from the side the nearest mover is on.
        var toMover = nearest.Center - new Vector2(start.X, start.Z);
        float first = Cross(along, toMover) > 0f ? -1f : 1f;
        for (int i = 0; i < AsideDegrees.Length; i++)
        {
            for (int side = 0; side < 2; side++)
            {
                var direction = Rotate(along, (side == 0 ? first : -first) * AsideDegrees[i]);
                if (TryMove(mesh, start, direction, travel, dt, movers, driving: true, regain: 0f))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// When a mover's next step comes within the clearance, moves out of its way (or, with no way out, holds) and
    /// returns true: this step is spent. False when every mover keeps its distance.
    /// </summary>
    private bool GiveWay(NavMesh mesh, float dt, ReadOnlySpan<NavMovingBody> movers)
    {
        var m = movers[Nearest(position, dt, movers)];
        if (GapTo(position, Rotation, m.After(dt)) >= clearance)
        {
            return false;
        }

        var next = m.After(dt).Center;
        var (centre, right, forward) = Frame(position, Rotation);
        var d = next - centre;
        var closest = centre
            + right * Math.Clamp(Vector2.Dot(d, right), -footprintHalfSize.X, footprintHalfSize.X)
            + forward * Math.Clamp(Vector2.Dot(d, forward), -footprintHalfSize.Y, footprintHalfSize.Y);
        var away = closest - next;
        if (away.LengthSquared() < 1e-8f)
        {
            away = centre - next;
        }
        away = away.LengthSquared() < 1e-8f ? -forward : Vector2.Normalize(away);

        // Sideways means off the mover's line, on the side the agent already is.
        float moverSpeed = m.Velocity.Length();
        float side = moverSpeed > ArriveEpsilon && Cross(m.Velocity, away) < 0f ? -1f : 1f;
        float speed = MathF.Min(GiveWayMaxSpeed, (GiveWayFactor * m.TopSpeed) + GiveWayMinSpeed);
        for (int i = 0; i < GiveWayDegrees.Length; i++)
        {
            if (TryMove(mesh, position, Rotate(away, side * GiveWayDegrees[i]), speed * dt, dt, movers, driving: false, GiveWayRegain * speed * dt))
            {
                return true;
            }
        }
        Halt();
        return true;
    }

    /// <summary>
    /// Moves <paramref name="travel"/> units along a ground direction if the cell there is open and the move keeps clear
    /// (winning back <paramref name="regain"/> units of gap where it is inside the clearance): turning towards it (or,
    /// giving way rather than <paramref name="driving"/>, backing along it when it lies behind) when the turned body
    /// keeps clear too, else without turning. A move off the path plans afresh next step.
    /// </summary>
    private bool TryMove(NavMesh mesh, Vector3 start, Vector2 direction, float travel, float dt, ReadOnlySpan<NavMovingBody> movers, bool driving, float regain)
    {
        var to = start + new Vector3(direction.X, 0f, direction.Y) * travel;
        to.Y = mesh.GroundHeight;
        if (!mesh.IsWalkable(to) && mesh.IsWalkable(start))
        {
            return false;
        }
        var heading = new Vector3(direction.X, 0f, direction.Y);
        if (!driving && Vector3.Dot(heading, Vector3.Transform(Vector3.UnitZ, Rotation)) < 0f)
        {
            heading = -heading;
        }
        var turned = Turned(Rotation, heading, dt);
        Quaternion rotation;
        if (KeepsClear(start, Rotation, to, turned, dt, movers, driving, regain))
        {
            rotation = turned;
        }
        else if (KeepsClear(start, Rotation, to, Rotation, dt, movers, driving, regain))
        {
            rotation = Rotation;
        }
        else
        {
            return false;
        }

        position = to;
        Rotation = rotation;
        Velocity = (to - start) / dt;
        if (!driving)
        {
            // Giving way is a dodge, not driving: the path starts again from rest.
            speedNow = 0f;
        }
        arrived = false;
        needsPlan = hasDestination;
        return true;
    }

    private int Nearest(Vector3 at, float dt, ReadOnlySpan<NavMovingBody> movers)
    {
        int best = 0;
        float bestGap = float.MaxValue;
        for (int i = 0; i < movers.Length; i++)
        {
            float gap = GapTo(at, Rotation, movers[i].After(dt));
            if (gap < bestGap)
            {
                (best, bestGap) = (i, gap);
            }
        }
        return best;
    }

    /// <summary>The footprint's centre and its right and forward axes on the ground (X, Z).</summary>
    private (Vector2 Centre, Vector2 Right, Vector2 Forward) Frame(Vector3 at, Quaternion rotation)
    {
        var f3 = Vector3.Transform(Vector3.UnitZ, rotation);
        var forward = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        var right = new Vector2(forward.Y, -forward.X);
        var centre = new Vector2(at.X, at.Z) + right * footprintCenter.X + forward * footprintCenter.Y;
        return (centre, right, forward);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2((c * v.X) - (s * v.Y), (s * v.X) + (c * v.Y));
    }
}

/// <summary>A box on the ground (world X, Z) round a centre, along its right and forward axes, rounded by a radius; a zero box is a circle.</summary>
internal readonly record struct GroundBox(Vector2 Center, Vector2 Right, Vector2 Forward, Vector2 Half, float Radius)
{
    /// <summary>Distance between two rounded boxes, negative (the shallower depth) when they overlap.</summary>
    public static float Gap(in GroundBox a, in GroundBox b)
    {
        float rounding = a.Radius + b.Radius;
        bool aPoint = a.Half == Vector2.Zero;
        bool bPoint = b.Half == Vector2.Zero;
        if (aPoint && bPoint)
        {
            return Vector2.Distance(a.Center, b.Center) - rounding;
        }
        if (aPoint)
        {
            return b.DistanceTo(a.Center) - rounding;
        }
        if (bPoint)
        {
            return a.DistanceTo(b.Center) - rounding;
        }

        // Apart, convex shapes come nearest at a corner of one of them; overlapping, the shallowest separating axis tells how deep.
        float separation = MathF.Max(a.SeparationAlong(b), b.SeparationAlong(a));
        if (separation < 0f)
        {
            return separation - rounding;
        }
        float nearest = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            nearest = MathF.Min(nearest, MathF.Min(b.DistanceTo(a.Corner(i)), a.DistanceTo(b.Corner(i))));
        }
        return nearest - rounding;
    }

    /// <summary>Distance from a point to the box, negative inside it.</summary>
    public float DistanceTo(Vector2 point)
    {
        var d = point - Center;
        float x = MathF.Abs(Vector2.Dot(d, Right)) - Half.X;
        float z = MathF.Abs(Vector2.Dot(d, Forward)) - Half.Y;
        return new Vector2(MathF.Max(x, 0f), MathF.Max(z, 0f)).Length() + MathF.Min(MathF.Max(x, z), 0f);
    }

    private Vector2 Corner(int i) => Center + (Right * (i is 1 or 2 ? Half.X : -Half.X)) + (Forward * (i >= 2 ? Half.Y : -Half.Y));

    /// <summary>The largest gap between the two boxes along this box's own axes.</summary>
    private float SeparationAlong(in GroundBox other)
    {
        float best = float.MinValue;
        for (int axis = 0; axis < 2; axis++)
        {
            var n = axis == 0 ? Right : Forward;
            float own = axis == 0 ? Half.X : Half.Y;
            float reach = (other.Half.X * MathF.Abs(Vector2.Dot(other.Right, n))) + (other.Half.Y * MathF.Abs(Vector2.Dot(other.Forward, n)));
            best = MathF.Max(best, MathF.Abs(Vector2.Dot(other.Center - Center, n)) - own - reach);
        }
        return best;
    }
}
