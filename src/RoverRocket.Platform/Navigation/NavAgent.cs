using System.Numerics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Navigation;

/// <summary>
/// Drives its own object over the scene's navigation mesh towards a destination. Settings changed during a frame take
/// effect when the agent next moves, in the following frame's every-frame pass.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Speed gained per second while accelerating, in units per second squared.</summary>
    public float acceleration = 8f;

    /// <summary>Turn rate, in degrees per second.</summary>
    public float angularSpeed = 240f;

    /// <summary>Distance from the destination at which the agent stops, in units.</summary>
    public float stoppingDistance = 0.1f;

    /// <summary>The agent's radius, in units; the mesh's clearance must be at least this.</summary>
    public float radius = 0.5f;

    /// <summary>Gap, in units, the footprint keeps from every <see cref="NavMovingObstacle"/> of the scene; 0 ignores them.</summary>
    public float clearance;

    /// <summary>The footprint box along the object's X and Z, in its own units (scaled with it); zero makes it a circle of <see cref="radius"/>.</summary>
    public Vector2 footprintSize;

    /// <summary>The footprint box's centre along the object's X and Z, in its own units.</summary>
    public Vector2 footprintCenter;

    private readonly NavSteering steering = new();
    private NavMovingBody[] movers = new NavMovingBody[4];
    private bool warned;

    public Vector3 Destination
    {
        get => steering.Destination;
        set => steering.Destination = value;
    }

    public bool IsStopped
    {
        get => steering.IsStopped;
        set => steering.IsStopped = value;
    }

    /// <summary>Top speed, in units per second.</summary>
    [DesignerValue]
    public float Speed { get; set; } = 3.5f;

    public Vector3 Velocity => steering.Velocity;

    public float RemainingDistance => steering.RemainingDistance;

    public bool HasPath => steering.HasPath;

    public IReadOnlyList<Vector3> Path => steering.Path;

    public void SetDestination(Vector3 destination) => steering.Destination = destination;

    protected internal override void OnStart()
    {
        steering.Position = Transform.Position;
        steering.Rotation = Transform.Rotation;
    }

    protected internal override void OnFrame()
    {
        var mesh = Object.Scene!.GetService<NavMesh>();
        if (mesh is null)
        {
            if (!warned)
            {
                warned = true;
                Engine.Log.Warn($"{this}: the scene has no navigation mesh; bake one with NavScene.Bake when building the scene.");
            }
            return;
        }
        steering.Speed = Speed;
        steering.Acceleration = acceleration;
        steering.AngularSpeed = angularSpeed;
        steering.StoppingDistance = stoppingDistance;
        steering.Radius = radius;
        steering.Position = Transform.Position;
        var before = steering.Position;
        var turned = steering.Rotation;
        steering.Step(mesh, Time.DeltaSeconds, Movers());
        // A standing agent leaves its transform alone: a write would count as a move for everything it carries.
        if (steering.Position != before || steering.Rotation != turned)
        {
            Transform.SetPositionAndRotation(steering.Position, steering.Rotation);
        }
    }

    /// <summary>The scene's moving obstacles other than this object, with the footprint set for this step.</summary>
    private ReadOnlySpan<NavMovingBody> Movers()
    {
        steering.Clearance = clearance;
        if (clearance <= 0f)
        {
            return ReadOnlySpan<NavMovingBody>.Empty;
        }
        var scale = Transform.LossyScale;
        var flat = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        steering.FootprintHalfSize = footprintSize * flat * 0.5f;
        steering.FootprintCenter = footprintCenter * flat;
        var all = NavMovers.Of(Object.Scene!);
        if (movers.Length < all.Count)
        {
            movers = new NavMovingBody[all.Count * 2];
        }
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Object != Object)
            {
                movers[n++] = all[i].Body;
            }
        }
        return movers.AsSpan(0, n);
    }
}

/// <summary>Marks a static obstacle's ground footprint (a building, a pad) for the navigation bake.</summary>
public sealed class NavObstacleMarker : Component
{
    /// <summary>Box footprint size in local X and Z, in units (ignored for circles).</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Circle radius in units; a value above 0 makes the footprint a circle.</summary>
    public float circleRadius;

    /// <summary>Footprint centre offset in local X and Z.</summary>
    public Vector2 center;
}

/// <summary>Bakes a scene's navigation mesh from its obstacle markers.</summary>
public static class NavScene
{
    /// <summary>Bakes the walkable rectangle minus every active marker's footprint and stores the mesh on the scene.</summary>
    public static NavMesh Bake(Scene scene, NavBakeSettings settings)
    {
        var markers = new List<NavObstacleMarker>();
        scene.FindAll(markers);
        var obstacles = new List<NavObstacle>(markers.Count);
        foreach (var m in markers)
        {
            if (!m.Object.ActiveSelf)
            {
                continue;
            }
            var t = m.Transform;
            var scale = t.LossyScale;
            var c = t.TransformPoint(new Vector3(m.center.X, 0f, m.center.Y));
            var centre = new Vector2(c.X, c.Z);
            if (m.circleRadius > 0f)
            {
                obstacles.Add(NavObstacle.Circle(centre, m.circleRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))));
            }
            else
            {
                var half = new Vector2(m.size.X * MathF.Abs(scale.X), m.size.Y * MathF.Abs(scale.Z)) * 0.5f;
                obstacles.Add(NavObstacle.Box(centre, half, t.EulerAngles.Y));
            }
        }
        var mesh = NavMesh.Bake(settings, obstacles);
        scene.SetService(mesh);
        return mesh;
    }
}
