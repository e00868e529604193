using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Path queries on a <see cref="NavGrid"/>: snap both ends to the surface, check that they share a region,
/// search the grid with A* over jump points (8 directions, no cutting of corners), then pull the cell path tight into corners.
/// Every array lives as long as the grid, so a query allocates nothing once warm.
/// </summary>
internal sealed class NavPathfinder
{
    const float Sqrt2 = 1.41421356f;

    readonly NavGrid grid;
    int[] parent = [];
    float[] cost = [];
    int[] stamp = [];
    int[] heapIndex = [];
    int[] heap = [];
    float[] heapKey = [];
    int[] cells = [];
    int heapCount;
    int search;

    public NavPathfinder(NavGrid grid) { this.grid = grid; }

    /// <summary>Whether the search arrays fit the grid (a search then allocates nothing).</summary>
    public bool Ready => parent.Length == grid.CellCount;

    /// <summary>
    /// Sizes the search arrays for the grid; done on the frame after the surface builds (or by the first
    /// search, if that comes sooner), so that the first query of a level allocates nothing.
    /// </summary>
    public void Ensure()
    {
        int n = grid.CellCount;
        if (parent.Length == n) return;
        parent = new int[n]; cost = new float[n]; stamp = new int[n]; heapIndex = new int[n];
        heap = new int[n]; heapKey = new float[n]; cells = new int[n];
        search = 0;
    }

    /// <summary>
    /// Fills <paramref name="path"/>. With <paramref name="nearestIfOff"/> a target far off the surface still
    /// gives a partial path to the reachable point nearest to it (what an agent does); without, it gives none.
    /// </summary>
    public NavPathStatus Find(Vector3 from, Vector3 to, float snap, NavPath path, bool nearestIfOff)
    {
        path.corners.Clear();
        path.status = NavPathStatus.Invalid;
        if (!grid.Nearest(from, snap, grid.agentHeight, -1, out var start, out int startCell)) return path.status;
        int regionId = grid.region[startCell];
        bool onSurface = grid.Nearest(to, snap, grid.agentHeight, -1, out var end, out int endCell);
        if (!onSurface && !nearestIfOff) return path.status;
        var status = NavPathStatus.Complete;
        if (!onSurface || grid.region[endCell] != regionId)
        {
            // Not reachable: head for the point of our own region closest to the target.
            float far = grid.DistanceToGrid(to) + (grid.width + grid.depth) * grid.cell;
            if (!grid.Nearest(to, far, float.PositiveInfinity, regionId, out end, out endCell)) return path.status;
            status = NavPathStatus.Partial;
        }
        path.status = status;
        path.corners.Add(start);
        if (startCell == endCell || grid.LineWalkable(start.X, start.Z, end.X, end.Z))
        {
            if (Vector3.DistanceSquared(start, end) > 1e-10f) path.corners.Add(end);
            return status;
        }
        int count = Search(startCell, endCell);
        if (count == 0)
        {
            // Same region means a path exists; this is only a guard against a stale region map.
            path.status = NavPathStatus.Partial;
            return path.status;
        }
        Smooth(start, end, count, path.corners);
        return status;
    }

    int Search(int startCell, int goalCell)
    {
        Ensure();
        search++;
        if (search == int.MaxValue) { Array.Clear(stamp); search = 1; }
        int w = grid.width;
        goalX = goalCell % w; goalZ = goalCell / w;
        goal = goalCell;
        heapCount = 0;
        Open(startCell, -1, 0f, goalX, goalZ);
        while (heapCount > 0)
        {
            int c = Pop();
            if (c == goalCell) return Collect(goalCell);
            Expand(c);
        }
        return 0;
    }

    // Jump point search: from each cell only the directions that can lead somewhere new are followed, and
    // each is followed in one go to the next cell where the way forks (or the goal). Open rooms then cost a
    // handful of heap operations instead of one per cell.
    int goal, goalX, goalZ;

    // Cells are handled by index: a walkable cell never lies on the grid's edge, so stepping one cell from
    // it in any direction stays inside the grid.
    void Expand(int c)
    {
        int w = grid.width;
        var walk = grid.walkable;
        int p = parent[c];
        if (p < 0)
        {
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int sx = dx, sz = dz * w;
                    if (!walk[c + sx + sz]) continue;
                    if (dx != 0 && dz != 0 && (!walk[c + sx] || !walk[c + sz])) continue;
                    TryJump(c, sx, sz);
                }
            return;
        }
        int ddx = Math.Sign(c % w - p % w), ddz = Math.Sign(c / w - p / w);
        int ox = ddx, oz = ddz * w;
        if (ddx != 0 && ddz != 0)
        {
            bool alongZ = walk[c + oz], alongX = walk[c + ox];
            if (alongZ) TryJump(c, 0, oz);
            if (alongX) TryJump(c, ox, 0);
            if (alongZ && alongX && walk[c + ox + oz]) TryJump(c, ox, oz);
            return;
        }
        // Straight on, plus the sides (and the diagonals past them) that open up here.
        int s = ox + oz;
        int side = ddx != 0 ? w : 1;
        bool next = walk[c + s], a = walk[c + side], b = walk[c - side];
        int sideA = ddx != 0 ? 0 : 1, sideB = ddx != 0 ? 0 : -1;
        int sideAz = ddx != 0 ? w : 0, sideBz = ddx != 0 ? -w : 0;
        if (next)
        {
            TryJump(c, ox, oz);
            if (a && walk[c + s + side]) TryJump(c, ox + sideA, oz + sideAz);
            if (b && walk[c + s - side]) TryJump(c, ox + sideB, oz + sideBz);
        }
        if (a) TryJump(c, sideA, sideAz);
        if (b) TryJump(c, sideB, sideBz);
    }

    /// <summary>Follows one direction (a step of <paramref name="sx"/> along x and <paramref name="sz"/> along z, as index offsets).</summary>
    void TryJump(int from, int sx, int sz)
    {
        int jp = sx != 0 && sz != 0 ? JumpDiagonal(from, sx, sz) : JumpStraight(from, sx + sz);
        if (jp < 0) return;
        int w = grid.width;
        int ax = Math.Abs(jp % w - from % w), az = Math.Abs(jp / w - from / w);
        float step = Math.Max(ax, az) - Math.Min(ax, az) + Sqrt2 * Math.Min(ax, az);
        Relax(jp, from, cost[from] + step, goalX, goalZ);
    }

    int JumpStraight(int c, int s)
    {
        var walk = grid.walkable;
        int side = s == 1 || s == -1 ? grid.width : 1;
        while (true)
        {
            c += s;
            if (!walk[c]) return -1;
            if (c == goal) return c;
            // A side cell that opens up just past a closed one: the way forks here.
            if ((walk[c + side] && !walk[c + side - s]) || (walk[c - side] && !walk[c - side - s])) return c;
        }
    }

    int JumpDiagonal(int c, int sx, int sz)
    {
        var walk = grid.walkable;
        while (true)
        {
            c += sx + sz;
            if (!walk[c]) return -1;
            if (c == goal) return c;
            if (JumpStraight(c, sx) >= 0 || JumpStraight(c, sz) >= 0) return c;
            if (!walk[c + sx] || !walk[c + sz]) return -1;
        }
    }

    // stamp == search: seen this search; heapIndex < 0: closed.
    void Relax(int n, int from, float g, int gx, int gz)
    {
        if (stamp[n] == search)
        {
            if (heapIndex[n] < 0 || g >= cost[n]) return;
            cost[n] = g;
            parent[n] = from;
            heapKey[heapIndex[n]] = g + Heuristic(n, gx, gz);
            Up(heapIndex[n]);
            return;
        }
        Open(n, from, g, gx, gz);
    }

    void Open(int n, int from, float g, int gx, int gz)
    {
        stamp[n] = search;
        cost[n] = g;
        parent[n] = from;
        int i = heapCount++;
        heap[i] = n;
        heapKey[i] = g + Heuristic(n, gx, gz);
        heapIndex[n] = i;
        Up(i);
    }

    // Octile distance, a touch over-weighted so that ties go to cells nearer the goal.
    float Heuristic(int c, int gx, int gz)
    {
        int w = grid.width;
        int dx = Math.Abs(c % w - gx), dz = Math.Abs(c / w - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + Sqrt2 * lo) * 1.001f;
    }

    int Pop()
    {
        int top = heap[0];
        heapIndex[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapKey[0] = heapKey[heapCount];
            heapIndex[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    void Up(int i)
    {
        int item = heap[i]; float key = heapKey[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heap[i] = heap[p]; heapKey[i] = heapKey[p]; heapIndex[heap[i]] = i;
            i = p;
        }
        heap[i] = item; heapKey[i] = key; heapIndex[item] = i;
    }

    void Down(int i)
    {
        int item = heap[i]; float key = heapKey[i];
        while (true)
        {
            int a = 2 * i + 1;
            if (a >= heapCount) break;
            int b = a + 1;
            if (b < heapCount && heapKey[b] < heapKey[a]) a = b;
            if (heapKey[a] >= key) break;
            heap[i] = heap[a]; heapKey[i] = heapKey[a]; heapIndex[heap[i]] = i;
            i = a;
        }
        heap[i] = item; heapKey[i] = key; heapIndex[item] = i;
    }

    int Collect(int goal)
    {
        int n = 0;
        for (int c = goal; c >= 0; c = parent[c]) cells[n++] = c;
        Array.Reverse(cells, 0, n);
        return n;
    }

    /// <summary>
    /// Keeps a corner only where the straight line from the previous corner would leave the walkable cells.
    /// Only the cells where the cell path turns can be corners, so only those are tried.
    /// </summary>
    void Smooth(Vector3 start, Vector3 end, int count, List<Vector3> corners)
    {
        var anchor = start;
        var lastSeen = start;
        int w = grid.width;
        for (int i = 1; i <= count; i++)
        {
            Vector3 p;
            if (i == count) p = end;
            else if (i < count - 1 && !Turns(cells[i - 1], cells[i], cells[i + 1], w)) continue;
            else if (i == count - 1) continue;
            else p = grid.CellCenter(cells[i]);
            if (!grid.LineWalkable(anchor.X, anchor.Z, p.X, p.Z) && lastSeen != anchor)
            {
                corners.Add(lastSeen);
                anchor = lastSeen;
            }
            lastSeen = p;
        }
        corners.Add(end);
    }

    static bool Turns(int a, int b, int c, int w) => b - a != c - b;
}
