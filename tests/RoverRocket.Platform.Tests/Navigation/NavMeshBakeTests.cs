/*
 * Checks which grid cells NavMesh.Bake marks as walkable, given obstacles, an agent radius and the
 * border of the area. The tests work out each cell's distance on their own and compare it with
 * IsCellWalkable, so they do not depend on how the bake finds its answer. The rule they pin down
 * is that a cell is open only if its whole square keeps the clearance, not just its centre. The
 * final test covers settings that Bake must refuse.
 */
using System.Numerics;
using RoverRocket.Platform.Navigation;
using Xunit;

namespace RoverRocket.Platform.Tests.Navigation;

public class NavMeshBakeTests
{
    [Theory]
    [InlineData(NavObstacleShape.Box, 0f, 0f, 2f, 1f, 0f, 0.5f)]
    [InlineData(NavObstacleShape.Box, 1.3f, -2.2f, 3f, 0.4f, 30f, 0.6f)]
    [InlineData(NavObstacleShape.Box, -0.4f, 0.9f, 1f, 1f, 45f, 0f)]
    [InlineData(NavObstacleShape.Box, 0.1f, 0.2f, 1.5f, 0f, -70f, 0.35f)]
    [InlineData(NavObstacleShape.Circle, 2.1f, 0.7f, 1.5f, 0f, 0f, 0.45f)]
    [InlineData(NavObstacleShape.Circle, 0f, 0f, 0f, 0f, 0f, 1f)]
    public void Cells_within_clearance_of_an_obstacle_are_blocked_and_cells_clear_of_it_stay_open(
        NavObstacleShape shape, float x, float z, float sizeA, float sizeB, float yaw, float radius)
    {
        // For a circle sizeA is the radius, and sizeB and yaw are unused. Sizes of 0 are valid:
        // the fourth case is a box flattened to a line and the last a circle shrunk to a point,
        // which block cells through the clearance alone.
        NavObstacle obstacle = shape == NavObstacleShape.Circle
            ? NavObstacle.Circle(new Vector2(x, z), sizeA)
            : NavObstacle.Box(new Vector2(x, z), new Vector2(sizeA, sizeB), yaw);
        NavMesh mesh = NavMesh.Bake(NavTestWorld.Base(radius), [obstacle]);
        // The farthest any point of a cell lies from its centre, for example 0.177 for a cell of
        // 0.25. Centres between radius and radius plus this value are not checked, because a
        // corner may or may not reach into the clearance.
        float halfDiagonal = mesh.CellSize * MathF.Sqrt(2f) / 2f;

        int blocked = 0;
        int open = 0;
        for (int cz = 0; cz < mesh.Depth; cz++)
        {
            for (int cx = 0; cx < mesh.Width; cx++)
            {
                Vector3 centre = mesh.GetCellCenter(cx, cz);
                float distance = NavTestWorld.SignedDistance(obstacle, centre);
                if (distance < radius)
                {
                    Assert.False(mesh.IsCellWalkable(cx, cz), $"cell at {centre} is {distance} from the obstacle");
                    // Counting both outcomes keeps the test from passing with nothing checked. The
                    // 14 unit limit below leaves out cells near the border at 15, which the border
                    // clearance, up to 1 here, could block without any obstacle.
                    blocked++;
                }
                else if (distance >= radius + halfDiagonal + 1e-4f && MathF.Abs(centre.X) < 14f && MathF.Abs(centre.Z) < 14f)
                {
                    Assert.True(mesh.IsCellWalkable(cx, cz), $"cell at {centre} is {distance} from the obstacle");
                    open++;
                }
            }
        }

        Assert.True(open > 0 && (blocked > 0 || radius == 0f));
    }

    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.3f, 0.4f)]
    public void Cells_within_clearance_of_the_border_are_blocked(float radius, float cell)
    {
        // Deliberately not a whole number of cells wide, so the last column and row are partial.
        var settings = new NavBakeSettings
        {
            WalkableMin = new Vector2(-3.1f, -2f),
            WalkableMax = new Vector2(3.05f, 2.3f),
            CellSize = cell,
            AgentRadius = radius,
        };
        NavMesh mesh = NavMesh.Bake(settings, []);

        for (int z = 0; z < mesh.Depth; z++)
        {
            for (int x = 0; x < mesh.Width; x++)
            {
                float minX = settings.WalkableMin.X + (x * cell);
                float minZ = settings.WalkableMin.Y + (z * cell);
                // The smallest gap between the cell's four edges and the border, negative for a
                // cell that sticks out. With cells of 0.25 the 25th column would end at 3.15, past
                // the edge at 3.05, so its gap is -0.1 and it must be blocked even at radius 0.
                float toBorder = MathF.Min(
                    MathF.Min(minX - settings.WalkableMin.X, settings.WalkableMax.X - (minX + cell)),
                    MathF.Min(minZ - settings.WalkableMin.Y, settings.WalkableMax.Y - (minZ + cell)));
                // Cells whose gap equals the radius to within 1e-4 are left unchecked, since
                // rounding could decide them either way. With radius 0.5 and cells of 0.25 that is
                // the third column, whose gap is exactly 0.5.
                if (toBorder < radius - 1e-4f)
                {
                    Assert.False(mesh.IsCellWalkable(x, z), $"cell ({x}, {z}) is {toBorder} from the border");
                }
                else if (toBorder > radius + 1e-4f)
                {
                    Assert.True(mesh.IsCellWalkable(x, z), $"cell ({x}, {z}) is {toBorder} from the border");
                }
            }
        }

        // Points outside the area are answered with false, not with an exception or the state of
        // the nearest cell.
        Assert.False(mesh.IsWalkable(new Vector3(3.2f, 0f, 0f)));
        Assert.False(mesh.IsWalkable(new Vector3(0f, 0f, -2.01f)));
    }

    [Fact]
    public void A_box_flush_with_cell_edges_blocks_only_the_cells_it_covers_at_zero_clearance()
    {
        NavMesh mesh = NavMesh.Bake(NavTestWorld.Base(radius: 0f), [NavObstacle.Box(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f))]);

        Assert.False(mesh.IsWalkable(NavTestWorld.At(0.1f, 0.9f)));
        Assert.False(mesh.IsWalkable(NavTestWorld.At(0.9f, 0.1f)));
        Assert.True(mesh.IsWalkable(NavTestWorld.At(-0.1f, 0.5f)));
        Assert.True(mesh.IsWalkable(NavTestWorld.At(1.1f, 0.5f)));
        Assert.True(mesh.IsWalkable(NavTestWorld.At(0.5f, 1.1f)));
        // The box spans 0 to 1 on both axes, which is 4 x 4 = 16 cells of 0.25. Cells that only
        // share an edge with it stay open, so 14400 - 16 = 14384 remain.
        Assert.Equal((120 * 120) - 16, mesh.WalkableCellCount);
    }

    public static TheoryData<string> InvalidSettings => ["cell zero", "cell too large", "negative radius", "empty area", "nan height"];

    [Theory]
    [MemberData(nameof(InvalidSettings))]
    public void Bake_rejects_invalid_settings(string which)
    {
        NavBakeSettings settings = NavTestWorld.Base();
        settings = which switch
        {
            "cell zero" => settings with { CellSize = 0f },
            "cell too large" => settings with { CellSize = 0.6f },
            "negative radius" => settings with { AgentRadius = -0.1f },
            "empty area" => settings with { WalkableMax = settings.WalkableMin with { Y = 20f } },
            _ => settings with { GroundHeight = float.NaN },
        };

        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => NavMesh.Bake(settings, []));
    }
}
