using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Navigation;
using RoverRocket.Platform.SceneGraph;
using static RoverRocket.Autoplay.ScreenLook;

namespace RoverRocket.Autoplay;

/// <summary>
/// Drives the rover with the stick: along the navigation mesh to a point, straight in near a building's zone, away from
/// a zone for a moment, and off in a random direction (with a hop) when it has not got anywhere for a few seconds.
/// </summary>
public sealed class RouteDriver(AutoplayContext context, PlayerHands hands)
{
    private readonly List<Vector3> path = new();
    private int sinceReplan;
    private Vector3 pathGoal;

    private double backOffUntil;
    private Vector3 backOffFrom;

    private Vector3 lastProgressAt;
    private double lastProgressTime;
    private double joltUntil;
    private int joltsInVain;
    private Vector2 jolt;

    /// <summary>Forgets the route: the next drive plans afresh.</summary>
    public void ClearPath() => path.Clear();

    /// <summary>Joystick values that drive the rover towards <paramref name="target"/> along the navigation mesh; false once there.</summary>
    public bool DriveTowards(Scene scene, Vector3 from, Vector3 target, float within, ref InputFrame frame)
    {
        var flat = new Vector2(target.X - from.X, target.Z - from.Z);
        if (flat.Length() <= within)
        {
            return false;
        }
        var mesh = scene.GetService<NavMesh>();
        if (mesh is not null && (path.Count == 0 || ++sinceReplan > 30 || Vector3.DistanceSquared(pathGoal, target) > 0.25f))
        {
            sinceReplan = 0;
            pathGoal = target;
            if (!mesh.FindPath(from, target, path))
            {
                path.Clear();
            }
        }
        var next = target;
        // Skip corners already passed, and any the rover can cut straight past from where it is.
        while (path.Count > 1 && (Flat(path[0] - from).Length() < 0.6f || (mesh is not null && mesh.HasLineOfSight(from, path[1]))))
        {
            path.RemoveAt(0);
        }
        if (path.Count > 0)
        {
            next = path[0];
        }
        var stick = Stick(scene, next - from);
        if (Unstick(scene.Engine, from) is { } jolted)
        {
            stick = jolted;
        }
        frame.StickHorizontal = stick.X;
        frame.StickVertical = stick.Y;
        return true;
    }

    /// <summary>Drives to a point, straight in once close (buildings' own zones lie inside their obstacle footprints).</summary>
    public bool DriveNear(Scene scene, Vector3 from, Vector3 target, float within, ref InputFrame frame)
    {
        if (Flat(target - from).Length() < 4f)
        {
            path.Clear();
            if (Flat(target - from).Length() <= within)
            {
                return false;
            }
            var stick = Stick(scene, target - from);
            if (Unstick(scene.Engine, from) is { } jolted)
            {
                stick = jolted;
            }
            frame.StickHorizontal = stick.X;
            frame.StickVertical = stick.Y;
            return true;
        }
        return DriveTowards(scene, from, target, within, ref frame);
    }

    /// <summary>Drives away from a zone for a moment, so the next approach enters it afresh; restarts the goal's clock.</summary>
    public void BackOff(Vector3 from)
    {
        backOffFrom = from;
        backOffUntil = context.Now + 1.2;
        context.GoalSince = context.Now + 1.2;
        path.Clear();
    }

    /// <summary>Stick values away from the zone while backing off; false once that is over.</summary>
    public bool BackingOff(Scene scene, Vector3 rover, ref InputFrame frame)
    {
        if (context.Now >= backOffUntil)
        {
            return false;
        }
        var away = (rover - backOffFrom) with { Y = 0f };
        var stick = Stick(scene, away.LengthSquared() > 1e-4f ? away : Vector3.UnitX);
        frame.StickHorizontal = stick.X;
        frame.StickVertical = stick.Y;
        return true;
    }

    /// <summary>A rover that has not got anywhere for a few seconds drives off in a random direction for a moment.</summary>
    private Vector2? Unstick(Engine engine, Vector3 at)
    {
        double now = engine.Clock.GameSeconds;
        if (now < joltUntil)
        {
            return jolt;
        }
        if (Flat(at - lastProgressAt).Length() > 0.5f)
        {
            lastProgressAt = at;
            lastProgressTime = now;
            joltsInVain = 0;
            return null;
        }
        if (now - lastProgressTime < 3.0)
        {
            return null;
        }
        // Still pinned after a jolt (against a piece, a corner of a building or the truck): a hop gets the wheels off
        // what holds them.
        if (++joltsInVain > 1)
        {
            hands.Jump();
        }
        float angle = context.Random.Range(0f, MathF.PI * 2f);
        // The truck parks close behind and is not pushed aside: pinned against it, slip past it to one side (straight
        // away from it may be a corner of the base).
        if (BaseHub.Current?.Truck is { } truck && Flat(at - truck.Transform.Position) is var away && away.Length() < 3f && away.Length() > 1e-3f)
        {
            float side = context.Random.Range(0, 2) == 0 ? -1f : 1f;
            angle = MathF.Atan2(away.Y, away.X) + side * context.Random.Range(0.6f, 1.8f);
        }
        var world = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        jolt = Stick(engine.Scenes.Active!, world);
        joltUntil = now + 1.5;
        lastProgressTime = now;
        path.Clear();
        return jolt;
    }
}
