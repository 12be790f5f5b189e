using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Navigation;

/// <summary>
/// A body that moves about the ground (a player's vehicle), which agents with a clearance keep clear of: a box of
/// <see cref="size"/> that turns with its object, rounded by <see cref="radius"/> (a circle when the size is zero).
/// Its velocity is measured from where it was after each frame.
/// </summary>
public sealed class NavMovingObstacle : Component
{
    /// <summary>The box along the object's X and Z, in its own units (scaled with it); zero for a circle.</summary>
    public Vector2 size;

    /// <summary>The box's centre along the object's X and Z, in its own units.</summary>
    public Vector2 center;

    /// <summary>Rounding of the box, or the circle's radius, in the object's units (scaled by the larger of its X and Z scale).</summary>
    public float radius;

    // Time constant of the velocity's smoothing, in seconds: a few frames.
    private const float VelocitySmoothingSeconds = 0.08f;

    private Vector3 last;
    private float lastYaw;
    private bool seen;

    /// <summary>Ground velocity over the last few frames, units per second (X, Z); zero before its first whole frame.</summary>
    public Vector2 Velocity { get; private set; }

    /// <summary>How fast it turns about the vertical over the last few frames, radians per second (positive turns forward towards right).</summary>
    public float TurnRate { get; private set; }

    /// <summary>The body as a step sees it now.</summary>
    public NavMovingBody Body
    {
        get
        {
            var t = Transform;
            var s = t.LossyScale;
            var flat = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Z));
            var f = t.Forward;
            var forward = new Vector2(f.X, f.Z);
            forward = forward.LengthSquared() > 1e-12f ? Vector2.Normalize(forward) : Vector2.UnitY;
            var c = t.TransformPoint(new Vector3(center.X, 0f, center.Y));
            return new NavMovingBody(new Vector2(c.X, c.Z), forward, size * flat * 0.5f, radius * MathF.Max(flat.X, flat.Y), Velocity, TurnRate);
        }
    }

    protected internal override void OnEnabled()
    {
        seen = false;
        Velocity = Vector2.Zero;
        TurnRate = 0f;
        NavMovers.Of(Object.Scene!).Add(this);
    }

    protected internal override void OnDisabled() => NavMovers.Of(Object.Scene!).Remove(this);

    protected internal override void OnAfterFrame()
    {
        var p = Transform.Position;
        var f = Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        float dt = Time.DeltaSeconds;
        if (seen && dt > 0f)
        {
            // Smoothed: a body moved by fixed physics steps stands still in some frames and moves twice in others.
            float blend = 1f - MathF.Exp(-dt / VelocitySmoothingSeconds);
            var measured = new Vector2(p.X - last.X, p.Z - last.Z) / dt;
            Velocity += (measured - Velocity) * blend;
            TurnRate += ((MathF.IEEERemainder(yaw - lastYaw, MathF.Tau) / dt) - TurnRate) * blend;
        }
        last = p;
        lastYaw = yaw;
        seen = true;
    }
}

/// <summary>The enabled moving obstacles of a scene; a scene service, made on first use.</summary>
public sealed class NavMovers
{
    private readonly List<NavMovingObstacle> all = new();

    public int Count => all.Count;

    public NavMovingObstacle this[int index] => all[index];

    public static NavMovers Of(Scene scene)
    {
        var movers = scene.GetService<NavMovers>();
        if (movers is null)
        {
            movers = new NavMovers();
            scene.SetService(movers);
        }
        return movers;
    }

    internal void Add(NavMovingObstacle mover)
    {
        if (!all.Contains(mover))
        {
            all.Add(mover);
        }
    }

    internal void Remove(NavMovingObstacle mover) => all.Remove(mover);
}
