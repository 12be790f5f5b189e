using System.Numerics;

namespace RoverRocket.Platform.Navigation;

/// <summary>
/// Walkability grid on the ground plane with path queries.
/// A cell is open only if every point of it keeps the agent clearance from obstacles and from the border,
/// so any point inside an open cell is a safe agent centre.
/// Queries share scratch buffers: use one mesh from one thread at a time.
/// </summary>
public sealed partial class NavMesh
{
    // Fraction of a cell kept between returned points and cell edges, so they never round into a neighbour.
    private const double EdgeInset = 1e-3;

    private const int MaxCells = 1 << 24;

    private readonly double minX;
    private readonly double minZ;
    private readonly double cellSize;
    private readonly bool[] walkable;
    private readonly int[] component;

    private NavMesh(NavBakeSettings settings)
    {
        Settings = settings;
        minX = settings.WalkableMin.X;
        minZ = settings.WalkableMin.Y;
        cellSize = settings.CellSize;
        Width = CellsAcross(settings.WalkableMin.X, settings.WalkableMax.X, cellSize);
        Depth = CellsAcross(settings.WalkableMin.Y, settings.WalkableMax.Y, cellSize);
        if ((long)Width * Depth > MaxCells)
        {
            throw new ArgumentException($"The walkable area needs more than {MaxCells} cells; use a larger cell size.");
        }

        int count = Width * Depth;
        walkable = new bool[count];
        component = new int[count];
        g = new float[count];
        f = new float[count];
        parent = new int[count];
        openStamp = new int[count];
        closedStamp = new int[count];
        heap = new int[count];
        heapSlot = new int[count];
        cellPath = new int[count];
    }

    public NavBakeSettings Settings { get; }

    /// <summary>Cells along world X.</summary>
    public int Width { get; }

    /// <summary>Cells along world Z.</summary>
    public int Depth { get; }

    public float CellSize => Settings.CellSize;

    public float AgentRadius => Settings.AgentRadius;

    public float GroundHeight => Settings.GroundHeight;

    public int WalkableCellCount { get; private set; }

    public bool IsCellWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && walkable[(z * Width) + x];

    /// <summary>Cell holding a point (Y ignored); false outside the grid.</summary>
    public bool TryGetCell(Vector3 position, out int x, out int z)
    {
        double gx = ToGridX(position.X);
        double gz = ToGridZ(position.Z);
        if (!(gx >= 0.0 && gx < Width && gz >= 0.0 && gz < Depth))
        {
            x = -1;
            z = -1;
            return false;
        }

        x = (int)gx;
        z = (int)gz;
        return true;
    }

    public Vector3 GetCellCenter(int x, int z)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth)
        {
            throw new ArgumentOutOfRangeException(x < 0 || x >= Width ? nameof(x) : nameof(z), "Cell is outside the grid.");
        }

        return ToWorld(x + 0.5, z + 0.5);
    }

    /// <summary>Whether an agent centre may stand at this point (Y ignored).</summary>
    public bool IsWalkable(Vector3 position) => TryGetCell(position, out int x, out int z) && walkable[(z * Width) + x];

    /// <summary>The walkable point closest to <paramref name="position"/>, on the ground; the point itself when already walkable.</summary>
    public Vector3 NearestWalkable(Vector3 position)
    {
        return TryFindNearestWalkable(position, out Vector3 result) ? result : OnGround(position);
    }

    /// <summary>As <see cref="NearestWalkable"/>; false only when the mesh has no walkable cell.</summary>
    public bool TryFindNearestWalkable(Vector3 position, out Vector3 result) => TryNearestInComponent(position, -1, out result);

    /// <summary>The point closest to <paramref name="position"/> that an agent at <paramref name="from"/> can drive to.</summary>
    public bool TryFindNearestReachable(Vector3 from, Vector3 position, out Vector3 result)
    {
        if (!TryFindNearestWalkable(from, out Vector3 start))
        {
            result = OnGround(position);
            return false;
        }

        TryGetCell(start, out int sx, out int sz);
        return TryNearestInComponent(position, component[(sz * Width) + sx], out result);
    }

    /// <summary>
    /// True when the straight segment stays on walkable cells. Passing exactly through a grid corner
    /// needs both side cells open, matching the path search's no-corner-cutting rule.
    /// </summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to)
    {
        // Crossings this close (in cells) count as one corner or as the end point.
        const double Tolerance = 1e-4;

        double x0 = ToGridX(from.X);
        double z0 = ToGridZ(from.Z);
        double x1 = ToGridX(to.X);
        double z1 = ToGridZ(to.Z);
        if (!IsGridPointWalkable(x0, z0) || !IsGridPointWalkable(x1, z1))
        {
            return false;
        }

        double dx = x1 - x0;
        double dz = z1 - z0;
        double length = Math.Sqrt((dx * dx) + (dz * dz));
        if (length == 0.0)
        {
            return true;
        }

        int cx = (int)x0;
        int cz = (int)z0;
        int stepX = Math.Sign(dx);
        int stepZ = Math.Sign(dz);
        double deltaX = stepX != 0 ? 1.0 / Math.Abs(dx) : double.PositiveInfinity;
        double deltaZ = stepZ != 0 ? 1.0 / Math.Abs(dz) : double.PositiveInfinity;
        double nextX = stepX > 0 ? (cx + 1 - x0) * deltaX : stepX < 0 ? (x0 - cx) * deltaX : double.PositiveInfinity;
        double nextZ = stepZ > 0 ? (cz + 1 - z0) * deltaZ : stepZ < 0 ? (z0 - cz) * deltaZ : double.PositiveInfinity;

        for (int guard = Width + Depth + 4; guard > 0; guard--)
        {
            double t = Math.Min(nextX, nextZ);
            if ((1.0 - t) * length <= Tolerance)
            {
                // Remaining crossings sit at the end point, whose own cell was checked above.
                return true;
            }

            if (Math.Abs(nextX - nextZ) * length <= Tolerance)
            {
                if (!IsCellWalkable(cx + stepX, cz) || !IsCellWalkable(cx, cz + stepZ))
                {
                    return false;
                }

                cx += stepX;
                cz += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                cx += stepX;
                nextX += deltaX;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
            }

            if (!IsCellWalkable(cx, cz))
            {
                return false;
            }
        }

        return true;
    }

    internal Vector3 OnGround(Vector3 position) => new(position.X, GroundHeight, position.Z);

    private static int CellsAcross(float min, float max, double cellSize)
    {
        // The small slack keeps an exact multiple from gaining a sliver cell to float noise.
        double cells = Math.Ceiling((((double)max - min) / cellSize) - 1e-6);
        return (int)Math.Clamp(cells, 1.0, MaxCells);
    }

    private double ToGridX(float worldX) => (worldX - minX) / cellSize;

    private double ToGridZ(float worldZ) => (worldZ - minZ) / cellSize;

    private Vector3 ToWorld(double gx, double gz) => new((float)(minX + (gx * cellSize)), GroundHeight, (float)(minZ + (gz * cellSize)));

    private bool IsGridPointWalkable(double gx, double gz)
    {
        return gx >= 0.0 && gx < Width && gz >= 0.0 && gz < Depth && walkable[((int)gz * Width) + (int)gx];
    }

    private bool IsInComponent(int cell, int component) => walkable[cell] && (component < 0 || this.component[cell] == component);

    private bool TryNearestInComponent(Vector3 position, int component, out Vector3 result)
    {
        if (TryGetCell(position, out int px, out int pz) && IsInComponent((pz * Width) + px, component))
        {
            result = OnGround(position);
            return true;
        }

        double gx = ToGridX(position.X);
        double gz = ToGridZ(position.Z);
        int best = FindNearestCell(gx, gz, component);
        if (best < 0)
        {
            result = OnGround(position);
            return false;
        }

        int bx = best % Width;
        int bz = best / Width;
        result = ToWorld(Math.Clamp(gx, bx + EdgeInset, bx + 1 - EdgeInset), Math.Clamp(gz, bz + EdgeInset, bz + 1 - EdgeInset));
        return true;
    }

    /// <summary>Open cell (of a component, or any when negative) nearest to a grid point; -1 if none.</summary>
    private int FindNearestCell(double gx, double gz, int component)
    {
        if (double.IsNaN(gx) || double.IsNaN(gz))
        {
            return -1;
        }

        int cx = (int)Math.Clamp(Math.Floor(gx), 0.0, Width - 1);
        int cz = (int)Math.Clamp(Math.Floor(gz), 0.0, Depth - 1);
        int best = -1;
        double bestSq = double.PositiveInfinity;
        int maxRing = Math.Max(Width, Depth);
        for (int r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r is at least r - 1 cells away from the point.
            if (best >= 0 && r > 1 && (double)(r - 1) * (r - 1) >= bestSq)
            {
                break;
            }

            if (r == 0)
            {
                ConsiderCell(cx, cz, gx, gz, component, ref best, ref bestSq);
                continue;
            }

            for (int x = cx - r; x <= cx + r; x++)
            {
                ConsiderCell(x, cz - r, gx, gz, component, ref best, ref bestSq);
                ConsiderCell(x, cz + r, gx, gz, component, ref best, ref bestSq);
            }

            for (int z = cz - r + 1; z <= cz + r - 1; z++)
            {
                ConsiderCell(cx - r, z, gx, gz, component, ref best, ref bestSq);
                ConsiderCell(cx + r, z, gx, gz, component, ref best, ref bestSq);
            }
        }

        return best;
    }

    private void ConsiderCell(int x, int z, double gx, double gz, int component, ref int best, ref double bestSq)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth)
        {
            return;
        }

        int cell = (z * Width) + x;
        if (!IsInComponent(cell, component))
        {
            return;
        }

        double dx = Math.Max(Math.Max(x - gx, 0.0), gx - (x + 1));
        double dz = Math.Max(Math.Max(z - gz, 0.0), gz - (z + 1));
        double distSq = (dx * dx) + (dz * dz);
        if (distSq < bestSq)
        {
            bestSq = distSq;
            best = cell;
        }
    }
}
