using System.Numerics;

namespace RoverRocket.Platform.Navigation;

public sealed partial class NavMesh
{
    private const float DiagonalCost = 1.41421356f;

    private static readonly int[] NeighbourX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] NeighbourZ = [0, 0, 1, -1, 1, -1, 1, -1];

    // Per-query scratch, sized once at bake; stamps avoid clearing between queries.
    private readonly float[] _g;
    private readonly float[] _f;
    private readonly int[] _parent;
    private readonly int[] _openStamp;
    private readonly int[] _closedStamp;
    private readonly int[] _heap;
    private readonly int[] _heapSlot;
    private readonly int[] _cellPath;
    private int _heapCount;
    private int _stamp;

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
        TryNearestInComponent(to, _component[startCell], out Vector3 end);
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

    /// <summary>A* over open cells; writes the cell chain into <see cref="_cellPath"/> and returns its length.</summary>
    private int SearchCells(int startCell, int goalCell)
    {
        NextStamp();
        int goalX = goalCell % Width;
        int goalZ = goalCell / Width;
        Open(startCell, 0f, -1, goalX, goalZ);
        while (_heapCount > 0)
        {
            int cell = PopMin();
            if (cell == goalCell)
            {
                break;
            }

            _closedStamp[cell] = _stamp;
            int x = cell % Width;
            int z = cell / Width;
            float g = _g[cell];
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
                if (_closedStamp[next] == _stamp)
                {
                    continue;
                }

                float candidate = g + (diagonal ? DiagonalCost : 1f);
                if (_openStamp[next] == _stamp && candidate >= _g[next])
                {
                    continue;
                }

                Open(next, candidate, cell, goalX, goalZ);
            }
        }

        // Start and goal share a component, so the goal was reached; walk parents back.
        int length = 0;
        for (int cell = goalCell; cell >= 0; cell = _parent[cell])
        {
            _cellPath[length++] = cell;
        }

        Array.Reverse(_cellPath, 0, length);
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

        int cell = _cellPath[index];
        return ToWorld((cell % Width) + 0.5, (cell / Width) + 0.5);
    }

    private void NextStamp()
    {
        _heapCount = 0;
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_openStamp);
            Array.Clear(_closedStamp);
            _stamp = 0;
        }

        _stamp++;
    }

    private void Open(int cell, float g, int parent, int goalX, int goalZ)
    {
        int dx = Math.Abs((cell % Width) - goalX);
        int dz = Math.Abs((cell / Width) - goalZ);
        int diagonalSteps = Math.Min(dx, dz);
        float heuristic = Math.Max(dx, dz) - diagonalSteps + (DiagonalCost * diagonalSteps);

        _g[cell] = g;
        _f[cell] = g + heuristic;
        _parent[cell] = parent;
        if (_openStamp[cell] == _stamp)
        {
            SiftUp(_heapSlot[cell]);
            return;
        }

        _openStamp[cell] = _stamp;
        _heap[_heapCount] = cell;
        _heapSlot[cell] = _heapCount;
        _heapCount++;
        SiftUp(_heapCount - 1);
    }

    private int PopMin()
    {
        int min = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapSlot[_heap[0]] = 0;
            SiftDown(0);
        }

        return min;
    }

    // Equal f prefers the deeper node, which reaches the goal with fewer expansions.
    private bool Before(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _g[a] > _g[b]);

    private void SiftUp(int slot)
    {
        int cell = _heap[slot];
        while (slot > 0)
        {
            int parentSlot = (slot - 1) >> 1;
            int parent = _heap[parentSlot];
            if (!Before(cell, parent))
            {
                break;
            }

            _heap[slot] = parent;
            _heapSlot[parent] = slot;
            slot = parentSlot;
        }

        _heap[slot] = cell;
        _heapSlot[cell] = slot;
    }

    private void SiftDown(int slot)
    {
        int cell = _heap[slot];
        while (true)
        {
            int child = (2 * slot) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child]))
            {
                child++;
            }

            if (!Before(_heap[child], cell))
            {
                break;
            }

            _heap[slot] = _heap[child];
            _heapSlot[_heap[slot]] = slot;
            slot = child;
        }

        _heap[slot] = cell;
        _heapSlot[cell] = slot;
    }
}
