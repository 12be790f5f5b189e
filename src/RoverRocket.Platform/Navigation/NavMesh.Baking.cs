/*
 * Turns validated settings and an obstacle list into a grid of open and blocked cells, then
 * numbers the connected regions of open cells. Bake is the entry point, and its order matters: the
 * border pass writes every cell, obstacles then only close cells, and labelling must see the final
 * grid. The labels are what path queries use to pick an end point the start can reach, so changing
 * walkability after labelling would leave them stale.
 */
namespace RoverRocket.Platform.Navigation;

public sealed partial class NavMesh
{
    /// <summary>Builds the grid: open cells, minus those within clearance of the border or of any obstacle.</summary>
    public static NavMesh Bake(NavBakeSettings settings, IReadOnlyList<NavObstacle> obstacles)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(obstacles);
        settings.Validate();

        var mesh = new NavMesh(settings);
        // A new mesh starts with every cell blocked, so this is the step that opens any. Run after
        // the obstacles, it would reopen cells they had closed.
        mesh.MarkInsideBorder();
        for (int i = 0; i < obstacles.Count; i++)
        {
            mesh.BlockObstacle(obstacles[i]);
        }

        mesh.LabelComponents();
        return mesh;
    }

    private void MarkInsideBorder()
    {
        // Distances here are in cells. With radius 0.5 and cell size 0.25 the clearance is 2, so
        // columns 0 and 1 are blocked and column 2 is the first open one.
        double clearance = Settings.AgentRadius / cellSize;
        double spanX = ((double)Settings.WalkableMax.X - minX) / cellSize;
        double spanZ = ((double)Settings.WalkableMax.Y - minZ) / cellSize;

        // Slack so a cell exactly at the clearance distance stays open despite float noise.
        const double Slack = 1e-7;
        for (int z = 0; z < Depth; z++)
        {
            double toBorderZ = Math.Min(z, spanZ - (z + 1));
            for (int x = 0; x < Width; x++)
            {
                // The last column can overhang the area: a span of 9.5 cells gives 10 columns, and
                // column 9 gets 9.5 - 10 = -0.5, which blocks it even at zero clearance.
                double toBorder = Math.Min(toBorderZ, Math.Min(x, spanX - (x + 1)));
                walkable[(z * Width) + x] = toBorder >= clearance - Slack;
            }
        }
    }

    private void BlockObstacle(in NavObstacle obstacle)
    {
        double clearance = Settings.AgentRadius;
        // Both buffers hold four corners as X, Z pairs. They are allocated outside the loops
        // because stackalloc memory is freed only when the method returns.
        Span<double> box = stackalloc double[8];
        Span<double> cellQuad = stackalloc double[8];
        double minX;
        double minZ;
        double maxX;
        double maxZ;
        if (obstacle.Shape == NavObstacleShape.Circle)
        {
            minX = obstacle.Center.X - obstacle.Radius;
            maxX = obstacle.Center.X + obstacle.Radius;
            minZ = obstacle.Center.Y - obstacle.Radius;
            maxZ = obstacle.Center.Y + obstacle.Radius;
        }
        else
        {
            FillBoxCorners(obstacle, box);
            minX = Math.Min(Math.Min(box[0], box[2]), Math.Min(box[4], box[6]));
            maxX = Math.Max(Math.Max(box[0], box[2]), Math.Max(box[4], box[6]));
            minZ = Math.Min(Math.Min(box[1], box[3]), Math.Min(box[5], box[7]));
            maxZ = Math.Max(Math.Max(box[1], box[3]), Math.Max(box[5], box[7]));
        }

        // Only cells near the obstacle's bounds are tested, with one spare cell per side against
        // rounding. An obstacle far outside the grid gives a start above its end, so the loops do
        // nothing.
        int x0 = Math.Max(0, (int)Math.Floor((minX - clearance - this.minX) / cellSize) - 1);
        int x1 = Math.Min(Width - 1, (int)Math.Floor((maxX + clearance - this.minX) / cellSize) + 1);
        int z0 = Math.Max(0, (int)Math.Floor((minZ - clearance - this.minZ) / cellSize) - 1);
        int z1 = Math.Min(Depth - 1, (int)Math.Floor((maxZ + clearance - this.minZ) / cellSize) + 1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = (z * Width) + x;
                if (!walkable[cell])
                {
                    continue;
                }

                double cellMinX = this.minX + (x * cellSize);
                double cellMinZ = this.minZ + (z * cellSize);
                double cellMaxX = cellMinX + cellSize;
                double cellMaxZ = cellMinZ + cellSize;
                double distance;
                if (obstacle.Shape == NavObstacleShape.Circle)
                {
                    // Subtracting the radius turns a distance from the centre into the gap to the
                    // rim, negative on overlap.
                    distance = NavGeometry.PointToRect(obstacle.Center.X, obstacle.Center.Y, cellMinX, cellMinZ, cellMaxX, cellMaxZ) - obstacle.Radius;
                }
                else
                {
                    // Corners go round the edge in the same order as FillBoxCorners writes them.
                    cellQuad[0] = cellMinX;
                    cellQuad[1] = cellMinZ;
                    cellQuad[2] = cellMaxX;
                    cellQuad[3] = cellMinZ;
                    cellQuad[4] = cellMaxX;
                    cellQuad[5] = cellMaxZ;
                    cellQuad[6] = cellMinX;
                    cellQuad[7] = cellMaxZ;
                    distance = NavGeometry.QuadDistance(cellQuad, box);
                }

                // Overlap is negative, so even zero clearance blocks covered cells.
                if (distance < clearance || distance < 0.0)
                {
                    walkable[cell] = false;
                }
            }
        }
    }

    /// <summary>
    /// For yaw 90, half size (2, 1) and centre (0, 0), the first corner is (-1, 2): the box now
    /// reaches 1 along X and 2 along Z.
    /// </summary>
    private static void FillBoxCorners(in NavObstacle obstacle, Span<double> corners)
    {
        double yaw = obstacle.YawDegrees * (Math.PI / 180.0);
        double cos = Math.Cos(yaw);
        double sin = Math.Sin(yaw);

        // Local +X maps to (cos, -sin) and local +Z to (sin, cos) in world (X, Z).
        double ax = cos * obstacle.HalfSize.X;
        double az = -sin * obstacle.HalfSize.X;
        double bx = sin * obstacle.HalfSize.Y;
        double bz = cos * obstacle.HalfSize.Y;
        double cx = obstacle.Center.X;
        double cz = obstacle.Center.Y;
        corners[0] = cx - ax - bx;
        corners[1] = cz - az - bz;
        corners[2] = cx + ax - bx;
        corners[3] = cz + az - bz;
        corners[4] = cx + ax + bx;
        corners[5] = cz + az + bz;
        corners[6] = cx - ax + bx;
        corners[7] = cz - az + bz;
    }

    // Four-neighbour labels suffice: a diagonal step needs both side cells open, so it never joins new regions.
    private void LabelComponents()
    {
        // Blocked cells keep -1.
        Array.Fill(component, -1);
        // Borrows the path search's scratch array, which has one slot per cell; that is enough
        // because no cell is pushed twice.
        int[] stack = cellPath;
        int label = 0;
        int walkable = 0;
        for (int seed = 0; seed < this.walkable.Length; seed++)
        {
            if (!this.walkable[seed] || component[seed] >= 0)
            {
                continue;
            }

            int top = 0;
            stack[top++] = seed;
            component[seed] = label;
            while (top > 0)
            {
                int cell = stack[--top];
                walkable++;
                int x = cell % Width;
                int z = cell / Width;
                PushIfUnlabelled(x - 1, z, label, stack, ref top);
                PushIfUnlabelled(x + 1, z, label, stack, ref top);
                PushIfUnlabelled(x, z - 1, label, stack, ref top);
                PushIfUnlabelled(x, z + 1, label, stack, ref top);
            }

            label++;
        }

        WalkableCellCount = walkable;
    }

    private void PushIfUnlabelled(int x, int z, int label, int[] stack, ref int top)
    {
        // This also rejects neighbours off the grid; without the bounds check, x = -1 would index
        // the last cell of the previous row.
        if (!IsCellWalkable(x, z))
        {
            return;
        }

        int cell = (z * Width) + x;
        if (component[cell] < 0)
        {
            // Labelling at push time, not at pop, keeps a cell with several open neighbours from
            // being stacked and counted again.
            component[cell] = label;
            stack[top++] = cell;
        }
    }
}
