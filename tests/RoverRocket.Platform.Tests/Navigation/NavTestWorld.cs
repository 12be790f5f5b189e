/*
 * Provides obstacle layouts, bake settings and geometry checks for navigation tests. Bake turns
 * the shared settings and a set of obstacles into a mesh, and AssertPathIsClear then walks a path
 * over that mesh. Clearance is measured from the obstacle shapes through SignedDistance and
 * Clearest, not read from the mesh's cells, so a mistake in baking can't hide itself.
 */
using System.Numerics;
using RoverRocket.Platform.Navigation;
using RoverRocket.Platform.SceneGraph;
using Xunit;

namespace RoverRocket.Platform.Tests.Navigation;

/// <summary>Small scenes and independent geometry checks shared by the navigation tests.</summary>
internal static class NavTestWorld
{
    /// <summary>
    /// Default agent radius for Base, which AssertPathIsClear reads back through the mesh as the
    /// distance to keep.
    /// </summary>
    public const float Clearance = 0.5f;
    public const float Cell = 0.25f;

    /// <summary>Thin wall across the base between (0, -6) and (0, 6).</summary>
    public static readonly NavObstacle[] Wall = [NavObstacle.Box(new Vector2(0f, 0f), new Vector2(8f, 0.25f))];

    /// <summary>Closed square pen around (6, 6): its inside is a separate region.</summary>
    public static readonly NavObstacle[] Pen =
    [
        NavObstacle.Box(new Vector2(6f, 8.25f), new Vector2(2.5f, 0.25f)),
        NavObstacle.Box(new Vector2(6f, 3.75f), new Vector2(2.5f, 0.25f)),
        NavObstacle.Box(new Vector2(3.75f, 6f), new Vector2(0.25f, 2.5f)),
        NavObstacle.Box(new Vector2(8.25f, 6f), new Vector2(0.25f, 2.5f)),
    ];

    /// <summary>
    /// The walkable square is 30 units a side, which at the default cell of 0.25 makes 120 cells
    /// along each axis.
    /// </summary>
    public static NavBakeSettings Base(float radius = Clearance, float cell = Cell, float ground = 0f) => new()
    {
        WalkableMin = new Vector2(-15f, -15f),
        WalkableMax = new Vector2(15f, 15f),
        CellSize = cell,
        AgentRadius = radius,
        GroundHeight = ground,
    };

    public static NavMesh Bake(float ground, params NavObstacle[] obstacles) => NavMesh.Bake(Base(ground: ground), obstacles);

    public static Vector3 At(float x, float z, float y = 0f) => new(x, y, z);

    /// <summary>Signed distance from a ground point to a footprint, negative inside.</summary>
    public static float SignedDistance(NavObstacle obstacle, Vector3 point)
    {
        // Ground points map X to X and Z to the footprint's Y; the point's height is ignored.
        var p = new Vector2(point.X, point.Z) - obstacle.Center;
        if (obstacle.Shape == NavObstacleShape.Circle)
        {
            return p.Length() - obstacle.Radius;
        }

        // Undo the yaw: world offset into the box's own axes.
        var rotation = Quaternion.CreateFromAxisAngle(Axes.Up, obstacle.YawDegrees * MathF.PI / 180f);
        Vector3 local = Vector3.Transform(new Vector3(p.X, 0f, p.Y), Quaternion.Conjugate(rotation));
        var q = new Vector2(MathF.Abs(local.X), MathF.Abs(local.Z)) - obstacle.HalfSize;
        // The first term is the distance outside the box, the second the depth inside, and one of
        // them is zero. For Wall, a point at z = 1 gives q = (-8, 0.75) and so 0.75; its centre
        // gives q = (-8, -0.25) and so -0.25.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>
    /// Takes the smallest signed distance, so one overlapping obstacle makes the result negative;
    /// with no obstacles it stays at positive infinity and passes any clearance check.
    /// </summary>
    public static float Clearest(IReadOnlyList<NavObstacle> obstacles, Vector3 point)
    {
        float best = float.PositiveInfinity;
        foreach (NavObstacle obstacle in obstacles)
        {
            best = MathF.Min(best, SignedDistance(obstacle, point));
        }

        return best;
    }

    public static float Length(IReadOnlyList<Vector3> path)
    {
        float total = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            total += Vector3.Distance(path[i - 1], path[i]);
        }

        return total;
    }

    /// <summary>Every sampled point of every segment is walkable and keeps the clearance from all obstacles.</summary>
    public static void AssertPathIsClear(NavMesh mesh, IReadOnlyList<NavObstacle> obstacles, IReadOnlyList<Vector3> path)
    {
        for (int i = 1; i < path.Count; i++)
        {
            Assert.True(mesh.HasLineOfSight(path[i - 1], path[i]), $"segment {i} has no line of sight");
            // Samples lie at most an eighth of a cell apart. With 0.25 cells, a segment 1 unit
            // long gives 32 + 1 = 33 intervals; the extra one also keeps the divisor below from
            // being zero when two points coincide.
            int samples = (int)MathF.Ceiling(Vector3.Distance(path[i - 1], path[i]) / (mesh.CellSize / 8f)) + 1;
            for (int s = 0; s <= samples; s++)
            {
                Vector3 p = Vector3.Lerp(path[i - 1], path[i], s / (float)samples);
                Assert.True(mesh.IsWalkable(p), $"segment {i} sample {p} is on a blocked cell");
                // The 1e-3 slack absorbs rounding where a path runs exactly along the clearance
                // edge.
                Assert.True(Clearest(obstacles, p) >= mesh.AgentRadius - 1e-3f, $"segment {i} sample {p} is inside the clearance");
            }
        }
    }
}
