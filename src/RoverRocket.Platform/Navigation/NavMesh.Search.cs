using System.Numerics;

namespace RoverRocket.Platform.Navigation;

public sealed partial class NavMesh
{
    private const float DiagonalCost = 1.41421356f;

    private static readonly int[] NeighbourX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] NeighbourZ = [0, 0, 1, -1, 1, -1, 1, -1];

    // Per-query scratch, sized once at bake; stamps avoid clearing between queries.
    private readonly float[] g;
    private readonly float[] f;
    private readonly int[] parent;
    private readonly int[] openStamp;
    private readonly int[] closedStamp;
    private readonly int[] heap;
    private readonly int[] heapSlot;
    private readonly int[] cellPath;
    private int heapCount;
    private int stamp;

    /// <summary>
    /// Fills <paramref name="outPath"/> with ground points from the start to the end, at least two.
    /// A start inside a blocked cell begins at the nearest walkable point; an unreachable goal
    /// ends at the reachable point nearest to it. False (and an empty list) only when nothing is walkable.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> outPath) => FindPath(from, to, outPath, out _);

    /// <param name="isComplete">True when the path ends at <paramref name="to"/> itself.</param>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> outPath, out bool isComplete)
    {
        ArgumentNullException.ThrowIfNull(outPath);
        outPath.Clear();
        isComplete = false;
        if (!TryFindNearestWalkable(from, out Vector3 start))
        {
            return false;
        }

        TryGetCell(start, out int sx, out int sz);
        int startCell = (sz * Width) + sx;
        TryNearestInComponent(to, component[startCell], out Vector3 end);
        Vector3 goal = OnGround(to);
        isComplete = end == goal;

        outPath.Add(start);
        if (HasLineOfSight(start, end))
        {
            outPath.Add(end);
            return true;
        }

        TryGetCell(end, out int ex, out int ez);
        int cellCount = SearchCells(startCell, (ez * Width) + ex);
        PullString(start, end, cellCount, outPath);
        return true;
    }

    /// <summary>A* over open cells; writes the cell chain into <see cref="cellPath"/> and returns its length.</summary>
    private int SearchCells(int startCell, int goalCell)
    {
        NextStamp();
        int goalX = goalCell % Width;
        int goalZ = goalCell / Width;
        Open(startCell, 0f, -1, goalX, goalZ);
        while (heapCount > 0)
        {
            int cell = PopMin();
            if (cell == goalCell)
            {
                break;
            }

            closedStamp[cell] = stamp;
            int x = cell % Width;
            int z = cell / Width;
            float g = this.g[cell];
            for (int i = 0; i < 8; i++)
            {
                int nx = x + NeighbourX[i];
                int nz = z + NeighbourZ[i];
                if (!IsCellWalkable(nx, nz))
                {
                    continue;
                }

                bool diagonal = i >= 4;
                if (diagonal && (!IsCellWalkable(nx, z) || !IsCellWalkable(x, nz)))
                {
                    // No corner cutting: a diagonal step needs both side cells open.
                    continue;
                }

                int next = (nz * Width) + nx;
                if (closedStamp[next] == stamp)
                {
                    continue;
                }

                float candidate = g + (diagonal ? DiagonalCost : 1f);
                if (openStamp[next] == stamp && candidate >= this.g[next])
                {
                    continue;
                }

                Open(next, candidate, cell, goalX, goalZ);
            }
        }

        // Start and goal share a component, so the goal was reached; walk parents back.
        int length = 0;
        for (int cell = goalCell; cell >= 0; cell = parent[cell])
        {
            cellPath[length++] = cell;
        }

        Array.Reverse(cellPath, 0, length);
        return length;
    }

    /// <summary>Keeps only the cells where the straight line from the last kept point would leave open ground.</summary>
    private void PullString(Vector3 start, Vector3 end, int cellCount, List<Vector3> outPath)
    {
        int last = cellCount - 1;
        if (last < 1)
        {
            outPath.Add(end);
            return;
        }

        // Consecutive candidates are always mutually visible (adjacent cells, no corner cutting), so this progresses.
        Vector3 anchor = start;
        int k = 1;
        while (k <= last)
        {
            int j = k;
            while (j < last && HasLineOfSight(anchor, Candidate(j + 1, last, end)))
            {
                j++;
            }

            anchor = Candidate(j, last, end);
            outPath.Add(anchor);
            k = j + 1;
        }

        // Greedy pulling over a staircase of cells can leave corners off the taut line; tighten them.
        for (int pass = 0; pass < 3; pass++)
        {
            if (!TightenCorners(outPath))
            {
                break;
            }
        }
    }

    /// <summary>
    /// Drops waypoints whose neighbours see each other and slides the rest along their own legs while
    /// the far neighbour stays in sight. Every new leg is checked, so the path stays on open cells.
    /// </summary>
    private bool TightenCorners(List<Vector3> path)
    {
        bool changed = false;
        for (int i = 1; i < path.Count - 1;)
        {
            Vector3 before = path[i - 1];
            Vector3 after = path[i + 1];
            if (HasLineOfSight(before, after))
            {
                path.RemoveAt(i);
                changed = true;
                continue;
            }

            Vector3 corner = SlideTowards(path[i], before, after);
            corner = SlideTowards(corner, after, before);
            changed |= corner != path[i];
            path[i] = corner;
            i++;
        }

        return changed;
    }

    /// <summary>Moves <paramref name="corner"/> along its leg towards <paramref name="along"/> as far as <paramref name="keepInSight"/> stays visible.</summary>
    private Vector3 SlideTowards(Vector3 corner, Vector3 along, Vector3 keepInSight)
    {
        // Halvings until the step is under a hundredth of a cell.
        float legCells = Vector3.Distance(corner, along) / Settings.CellSize;
        int iterations = Math.Clamp((int)MathF.Ceiling(MathF.Log2(MathF.Max(legCells, 1f) * 100f)), 1, 24);
        float lo = 0f;
        float hi = 1f;
        for (int k = 0; k < iterations; k++)
        {
            float mid = 0.5f * (lo + hi);
            if (HasLineOfSight(Vector3.Lerp(corner, along, mid), keepInSight))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo > 0f ? Vector3.Lerp(corner, along, lo) : corner;
    }

    private Vector3 Candidate(int index, int last, Vector3 end)
    {
        if (index == last)
        {
            return end;
        }

        int cell = cellPath[index];
        return ToWorld((cell % Width) + 0.5, (cell / Width) + 0.5);
    }

    private void NextStamp()
    {
        heapCount = 0;
        if (stamp == int.MaxValue)
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            stamp = 0;
        }

        stamp++;
    }

    private void Open(int cell, float g, int parent, int goalX, int goalZ)
    {
        int dx = Math.Abs((cell % Width) - goalX);
        int dz = Math.Abs((cell / Width) - goalZ);
        int diagonalSteps = Math.Min(dx, dz);
        float heuristic = Math.Max(dx, dz) - diagonalSteps + (DiagonalCost * diagonalSteps);

        this.g[cell] = g;
        this.f[cell] = g + heuristic;
        this.parent[cell] = parent;
        if (openStamp[cell] == stamp)
        {
            SiftUp(heapSlot[cell]);
            return;
        }

        openStamp[cell] = stamp;
        heap[heapCount] = cell;
        heapSlot[cell] = heapCount;
        heapCount++;
        SiftUp(heapCount - 1);
    }

    private int PopMin()
    {
        int min = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapSlot[heap[0]] = 0;
            SiftDown(0);
        }

        return min;
    }

    // Equal f prefers the deeper node, which reaches the goal with fewer expansions.
    private bool Before(int a, int b) => f[a] < f[b] || (f[a] == f[b] && g[a] > g[b]);

    private void SiftUp(int slot)
    {
        int cell = heap[slot];
        while (slot > 0)
        {
            int parentSlot = (slot - 1) >> 1;
            int parent = heap[parentSlot];
            if (!Before(cell, parent))
            {
                break;
            }

            heap[slot] = parent;
            heapSlot[parent] = slot;
            slot = parentSlot;
        }

        heap[slot] = cell;
        heapSlot[cell] = slot;
    }

    private void SiftDown(int slot)
    {
        int cell = heap[slot];
        while (true)
        {
            int child = (2 * slot) + 1;
            if (child >= heapCount)
            {
                break;
            }

            if (child + 1 < heapCount && Before(heap[child + 1], heap[child]))
            {
                child++;
            }

            if (!Before(heap[child], cell))
            {
                break;
            }

            heap[slot] = heap[child];
            heapSlot[heap[slot]] = slot;
            slot = child;
        }

        heap[slot] = cell;
        heapSlot[cell] = slot;
    }
}
