/*
 * Checks the questions a baked NavMesh answers: FindPath, HasLineOfSight, NearestWalkable and
 * TryFindNearestReachable. The tests bake small scenes through NavTestWorld, whose first Bake
 * argument is the ground height, and compare the answers with distances worked out by hand or by
 * scanning the grid. FindPath reports two things: its return value says that a path was written to
 * the list, and complete says whether that path ends at the goal asked for. Paths are also checked
 * for clearance and for waypoints that could be left out.
 */
using System.Numerics;
using RoverRocket.Platform.Navigation;
using Xunit;

namespace RoverRocket.Platform.Tests.Navigation;

public class NavMeshQueryTests
{
    /// <summary>
    /// Shared by the tests that need only the plain wall. Queries reuse buffers, so the mesh must
    /// not be queried from two threads at once; xUnit runs the tests of one class one after another
    /// by default.
    /// </summary>
    private static readonly NavMesh WallMesh = NavTestWorld.Bake(0f, NavTestWorld.Wall);

    private static NavObstacle[] Scene(string name) => name switch
    {
        "wall" => NavTestWorld.Wall,
        "slanted wall" => [NavObstacle.Box(Vector2.Zero, new Vector2(8f, 0.25f), 30f)],
        "pillar" => [NavObstacle.Circle(Vector2.Zero, 3f)],
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [InlineData(-10f, -10f, 12f, 9f)]
    [InlineData(0f, -14f, 0f, 14f)]
    [InlineData(3.3f, 1.1f, 3.4f, 1.2f)]
    [InlineData(-2f, 5f, -2f, 5f)]
    public void In_open_space_the_path_is_the_straight_segment(float ax, float az, float bx, float bz)
    {
        NavMesh mesh = NavTestWorld.Bake(2f);
        var path = new List<Vector3>();

        Assert.True(mesh.FindPath(new Vector3(ax, 7f, az), new Vector3(bx, -3f, bz), path, out bool complete));

        Assert.True(complete);
        // The heights 7 and -3 of the inputs are replaced by the ground height 2, while X and Z
        // are kept exactly. The last case starts at its own goal and still yields two points.
        Assert.Equal([new Vector3(ax, 2f, az), new Vector3(bx, 2f, bz)], path);
    }

    // Shortest agent route: around the clearance-inflated obstacle.
    [Theory]
    [InlineData("wall", 20.9f)]
    [InlineData("slanted wall", 20.2f)]
    [InlineData("pillar", 14.1f)]
    public void A_path_around_an_obstacle_is_clear_taut_and_near_the_shortest_route(string scene, float shortest)
    {
        NavObstacle[] obstacles = Scene(scene);
        NavMesh mesh = NavTestWorld.Bake(0f, obstacles);
        var path = new List<Vector3>();
        Vector3 start = NavTestWorld.At(0f, -6f);
        Vector3 goal = NavTestWorld.At(0f, 6f);

        Assert.False(mesh.HasLineOfSight(start, goal));
        Assert.True(mesh.FindPath(start, goal, path, out bool complete));

        Assert.True(complete);
        Assert.Equal(start, path[0]);
        Assert.Equal(goal, path[^1]);
        NavTestWorld.AssertPathIsClear(mesh, obstacles, path);
        for (int i = 1; i < path.Count - 1; i++)
        {
            // A path is taut when no waypoint can be dropped, that is, when the neighbours on
            // either side of it cannot see each other.
            Assert.False(mesh.HasLineOfSight(path[i - 1], path[i + 1]), $"waypoint {i} could be skipped");
        }

        float length = NavTestWorld.Length(path);
        // For the pillar the clearance circle has radius 3.5: two tangents of 4.87 and an arc of
        // 4.36 give 14.1. The range allows 1 percent below for rounding and 6 percent above for a
        // route that follows grid cells.
        Assert.InRange(length, shortest * 0.99f, shortest * 1.06f);
    }

    [Fact]
    public void Diagonal_moves_and_sight_lines_never_squeeze_between_two_corner_touching_blocks()
    {
        // With cells of 0.5 each block fills one cell, and the two meet only at the origin. Points
        // a and b lie in the two open cells of the same 2 x 2 group, so the straight line between
        // them passes exactly through the shared corner.
        NavObstacle[] obstacles =
        [
            NavObstacle.Box(new Vector2(0.25f, 0.25f), new Vector2(0.25f, 0.25f)),
            NavObstacle.Box(new Vector2(-0.25f, -0.25f), new Vector2(0.25f, 0.25f)),
        ];
        NavMesh mesh = NavMesh.Bake(NavTestWorld.Base(radius: 0f, cell: 0.5f), obstacles);
        Vector3 a = NavTestWorld.At(-0.25f, 0.25f);
        Vector3 b = NavTestWorld.At(0.25f, -0.25f);
        var path = new List<Vector3>();

        Assert.False(mesh.HasLineOfSight(a, b));
        // Shifted by 0.0001, the line misses the corner and clips one block for a tiny length,
        // which must count as blocked too.
        Assert.False(mesh.HasLineOfSight(NavTestWorld.At(-0.25f, 0.2501f), NavTestWorld.At(0.25f, -0.2499f)));
        Assert.True(mesh.FindPath(a, b, path));
        // More than two points means that the path goes round a block instead of taking the
        // diagonal step.
        Assert.True(path.Count > 2);
        NavTestWorld.AssertPathIsClear(mesh, obstacles, path);
    }

    [Theory]
    [InlineData(0f, -6f, 0f, 6f, false)]
    [InlineData(-5f, -3f, 5f, -3f, true)]
    [InlineData(9f, -6f, 9f, 6f, true)]
    [InlineData(0f, -6f, 0f, 0f, false)]
    [InlineData(0f, -6f, 0f, -16f, false)]
    [InlineData(-8f, -0.76f, 8f, -0.76f, true)]
    [InlineData(-8f, -0.74f, 8f, -0.74f, false)]
    public void Line_of_sight_holds_only_over_walkable_cells(float ax, float az, float bx, float bz, bool expected)
    {
        // With a clearance of 0.5 the wall blocks up to z = -0.75, so lines at -0.76 and -0.74
        // fall on either side of that limit. Asking in both directions shows that the answer does
        // not depend on which end comes first.
        Assert.Equal(expected, WallMesh.HasLineOfSight(NavTestWorld.At(ax, az), NavTestWorld.At(bx, bz)));
        Assert.Equal(expected, WallMesh.HasLineOfSight(NavTestWorld.At(bx, bz), NavTestWorld.At(ax, az)));
    }

    // Expected distances: to the clearance boundary of a 1 x 3 half-size box, a radius 2 circle, or the border.
    [Theory]
    [InlineData(0f, 0f, 1.5f)]
    [InlineData(0.2f, 2.9f, 0.6f)]
    [InlineData(5.5f, 5f, 2f)]
    [InlineData(-7f, 3f, 0f)]
    [InlineData(20f, 0f, 5.5f)]
    public void Nearest_walkable_is_the_closest_open_point(float x, float z, float expected)
    {
        NavObstacle[] obstacles =
        [
            NavObstacle.Box(Vector2.Zero, new Vector2(1f, 3f)),
            NavObstacle.Circle(new Vector2(5f, 5f), 2f),
        ];
        NavMesh mesh = NavTestWorld.Bake(0.5f, obstacles);
        Vector3 point = new(x, 9f, z);

        Vector3 nearest = mesh.NearestWalkable(point);

        Assert.True(mesh.IsWalkable(nearest));
        Assert.Equal(0.5f, nearest.Y);
        float distance = Vector2.Distance(new Vector2(x, z), new Vector2(nearest.X, nearest.Z));
        // From the box centre the nearest way out is 1 + 0.5 = 1.5 along X. The answer cannot be
        // nearer than the true boundary, but it can be up to one and a half cells farther because
        // only whole cells are open.
        Assert.InRange(distance, expected - 1e-3f, expected + (1.5f * mesh.CellSize));
        Assert.True(NavTestWorld.Clearest(obstacles, nearest) >= mesh.AgentRadius - 1e-3f);

        // No open cell anywhere is closer than the answer.
        for (int cz = 0; cz < mesh.Depth; cz++)
        {
            for (int cx = 0; cx < mesh.Width; cx++)
            {
                if (mesh.IsCellWalkable(cx, cz))
                {
                    Vector3 c = mesh.GetCellCenter(cx, cz);
                    // Distance from the point to the cell's square, not to its centre: half a cell
                    // is taken off each axis, and 0 is used where the point lies within the cell's
                    // span. For the point (0, 0) and a cell centred at (1.625, 0.125) this gives
                    // 1.5 and 0.
                    float dx = MathF.Max(MathF.Abs(c.X - x) - (mesh.CellSize / 2f), 0f);
                    float dz = MathF.Max(MathF.Abs(c.Z - z) - (mesh.CellSize / 2f), 0f);
                    Assert.True(MathF.Sqrt((dx * dx) + (dz * dz)) >= distance - 1e-3f, $"cell at {c} is closer");
                }
            }
        }
    }

    [Fact]
    public void A_start_inside_an_obstacle_begins_at_the_nearest_walkable_point()
    {
        var path = new List<Vector3>();
        Vector3 inside = NavTestWorld.At(2f, -0.1f);

        Assert.True(WallMesh.FindPath(inside, NavTestWorld.At(2f, -6f), path, out bool complete));

        // Moving the start out of the wall does not make the path incomplete, since complete
        // concerns only the goal.
        Assert.True(complete);
        Assert.Equal(WallMesh.NearestWalkable(inside), path[0]);
        Assert.InRange(path[0].Z, -0.76f, -0.74f);
        NavTestWorld.AssertPathIsClear(WallMesh, NavTestWorld.Wall, path);
    }

    [Fact]
    public void A_goal_inside_an_obstacle_ends_at_its_nearest_walkable_point()
    {
        var path = new List<Vector3>();
        Vector3 inside = NavTestWorld.At(1f, 0.1f);

        Assert.True(WallMesh.FindPath(NavTestWorld.At(0f, -6f), inside, path, out bool complete));

        // The goal lies inside the wall, so the path stops short of it: FindPath returns true and
        // complete is false. The goal is just behind the centre line, so the nearest open point is
        // on the far side and the path has to go round.
        Assert.False(complete);
        Assert.Equal(WallMesh.NearestWalkable(inside), path[^1]);
        Assert.InRange(path[^1].Z, 0.74f, 0.76f);
        NavTestWorld.AssertPathIsClear(WallMesh, NavTestWorld.Wall, path);
    }

    [Fact]
    public void An_enclosed_goal_yields_a_partial_path_to_the_nearest_reachable_point()
    {
        NavMesh mesh = NavTestWorld.Bake(0f, NavTestWorld.Pen);
        var path = new List<Vector3>();
        Vector3 start = NavTestWorld.At(-6f, -6f);
        Vector3 goal = NavTestWorld.At(6f, 6f);
        // The goal itself is open ground, so moving it to the nearest walkable point would change
        // nothing; only the closed pen keeps the agent from it.
        Assert.True(mesh.IsWalkable(goal));

        Assert.True(mesh.FindPath(start, goal, path, out bool complete));

        Assert.False(complete);
        Vector3 end = path[^1];
        Assert.True(mesh.TryFindNearestReachable(start, goal, out Vector3 reachable));
        // The path must end at the very point that the separate query reports, so both have to
        // judge nearness and reachability alike.
        Assert.Equal(reachable, end);
        Assert.True(MathF.Abs(end.X - 6f) > 2.5f || MathF.Abs(end.Z - 6f) > 2.5f, $"{end} is inside the pen");
        // Pen outer face is 2.5 from the goal, plus the clearance.
        Assert.InRange(Vector3.Distance(end, goal), 2.99f, 3.01f);
        NavTestWorld.AssertPathIsClear(mesh, NavTestWorld.Pen, path);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warmed_up()
    {
        var path = new List<Vector3>();
        Vector3 start = NavTestWorld.At(0f, -6f);
        Vector3 goal = NavTestWorld.At(0f, 6f);
        var agent = new NavSteering { Position = start, Destination = goal, RepathInterval = 0.05f };
        void Queries()
        {
            WallMesh.FindPath(start, goal, path);
            // This goal is inside the wall, so the branch for incomplete paths is measured as well
            // as the complete one above.
            WallMesh.FindPath(goal, NavTestWorld.At(0.5f, 0.1f), path);
            WallMesh.HasLineOfSight(start, goal);
            WallMesh.NearestWalkable(NavTestWorld.At(3f, 0f));
            // Twenty measured rounds of 1/60 s cover 0.33 s, several times the RepathInterval of
            // 0.05, so the agent's replanning falls inside the measurement.
            agent.Step(WallMesh, 1f / 60f);
        }
        // Warm every query once (buffers and the output list reach their size), then measure the steady state.
        Queries();

        // The counter covers the current thread only, so tests running on other threads do not
        // disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Queries();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
