using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// The walkable surface as a height grid: one floor height per cell, whether the cell is open (a floor with
/// head room), and whether an agent's centre may stand there (open and at least the agent radius away from
/// anything closed or any drop). Cells are rebuilt by rectangles so that a moving door costs only its own cells.
/// </summary>
internal sealed class NavGrid
{
    // Cells are rasterised in square chunks, each against only the boxes that reach it: small enough that most of
    // an open floor lies in chunks that nothing but the floor touches.
    const int Chunk = 8;

    public float originX, originZ, cell;
    public int width, depth;
    public float agentRadius, agentHeight, maxClimb;

    public float[] height = [];
    public bool[] open = [];
    public bool[] blocked = [];
    public bool[] walkable = [];
    /// <summary>Connected region of every walkable cell (-1 for the others); same region means reachable.</summary>
    public int[] region = [];
    public int walkableCount;

    /// <summary>Grows whenever the walkable cells change.</summary>
    public int version;

    int[] erodeOffsets = [];
    // The same offsets as steps in the cell arrays, for cells far enough from the grid's edge that none falls outside.
    int[] erodeSteps = [];
    int erodeRange;
    int[] candidates = new int[64];
    int[] floodStack = [];

    public int CellCount => width * depth;

    public void Setup(float originX, float originZ, int width, int depth, float cell, float radius, float agentHeight, float climb)
    {
        this.originX = originX; this.originZ = originZ; this.cell = cell;
        this.agentRadius = radius; this.agentHeight = agentHeight; maxClimb = climb;
        if (this.width * this.depth != width * depth)
        {
            int n = width * depth;
            height = new float[n]; open = new bool[n]; blocked = new bool[n]; walkable = new bool[n];
            region = new int[n]; floodStack = new int[n];
        }
        else
        {
            Array.Clear(height); Array.Clear(open); Array.Clear(blocked); Array.Clear(walkable);
        }
        this.width = width; this.depth = depth;
        walkableCount = 0;
        Array.Fill(region, -1);
        MakeErodeOffsets();
    }

    // An agent's centre must stay its radius from a closed cell; the closed cell's own centre may lie up to
    // half a cell inside whatever closes it, hence the extra half cell.
    void MakeErodeOffsets()
    {
        float reach = agentRadius / cell + 0.5f;
        int r = (int)MathF.Ceiling(reach);
        var list = new List<int>();
        for (int dz = -r; dz <= r; dz++)
            for (int dx = -r; dx <= r; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                if (dx * dx + dz * dz < reach * reach) { list.Add(dx); list.Add(dz); }
            }
        erodeOffsets = list.ToArray();
        erodeSteps = new int[erodeOffsets.Length / 2];
        for (int i = 0; i < erodeSteps.Length; i++) erodeSteps[i] = erodeOffsets[2 * i + 1] * width + erodeOffsets[2 * i];
        erodeRange = r;
    }

    public int ErodeReach => (int)MathF.Ceiling(agentRadius / cell + 0.5f);

    // ----- coordinates -----
    public float CellX(float worldX) => (worldX - originX) / cell;
    public float CellZ(float worldZ) => (worldZ - originZ) / cell;
    public float WorldX(int x) => originX + (x + 0.5f) * cell;
    public float WorldZ(int z) => originZ + (z + 0.5f) * cell;
    public bool InGrid(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth;
    public bool Walkable(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && walkable[z * width + x];

    public int CellAt(Vector3 p)
    {
        int x = (int)MathF.Floor(CellX(p.X)), z = (int)MathF.Floor(CellZ(p.Z));
        return InGrid(x, z) ? z * width + x : -1;
    }

    public bool IsWalkableAt(Vector3 p)
    {
        int c = CellAt(p);
        return c >= 0 && walkable[c];
    }

    /// <summary>Ground distance from a point to the grid's rectangle (0 inside).</summary>
    public float DistanceToGrid(Vector3 p)
    {
        float dx = MathF.Max(MathF.Max(originX - p.X, p.X - (originX + width * cell)), 0f);
        float dz = MathF.Max(MathF.Max(originZ - p.Z, p.Z - (originZ + depth * cell)), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public Vector3 CellCenter(int c) => new(WorldX(c % width), height[c], WorldZ(c / width));

    public CellRect RectOf(in NavBox b)
    {
        // One cell of margin: the box's grown footprint may touch the cells beside it.
        int x0 = (int)MathF.Floor(CellX(b.minX)) - 1, x1 = (int)MathF.Floor(CellX(b.maxX)) + 2;
        int z0 = (int)MathF.Floor(CellZ(b.minZ)) - 1, z1 = (int)MathF.Floor(CellZ(b.maxZ)) + 2;
        return new CellRect(x0, z0, x1, z1).Clip(width, depth);
    }

    // ----- building -----
    /// <summary>
    /// Re-rasterises the cells of <paramref name="rect"/> from the boxes; true when walkable cells changed
    /// (then call <see cref="RefreshRegions"/> once all changed rectangles are done).
    /// </summary>
    public bool Recompute(CellRect rect, NavBox[] boxes, int boxCount)
    {
        rect = rect.Clip(width, depth);
        if (rect.IsEmpty) return false;
        if (candidates.Length < boxCount) candidates = new int[Math.Max(boxCount, candidates.Length * 2)];
        for (int cz = rect.z0; cz < rect.z1; cz += Chunk)
            for (int cx = rect.x0; cx < rect.x1; cx += Chunk)
                RasteriseChunk(cx, cz, Math.Min(cx + Chunk, rect.x1), Math.Min(cz + Chunk, rect.z1), boxes, boxCount);

        var ledges = rect.Grow(1, width, depth);
        for (int z = ledges.z0; z < ledges.z1; z++)
            for (int x = ledges.x0; x < ledges.x1; x++) blocked[z * width + x] = IsBlocked(x, z);

        bool changed = false;
        var eroded = rect.Grow(1 + ErodeReach, width, depth);
        for (int z = eroded.z0; z < eroded.z1; z++)
            for (int x = eroded.x0; x < eroded.x1; x++)
            {
                int c = z * width + x;
                // The outermost ring is never walkable, so a walkable cell always has all eight neighbours
                // inside the grid and searches need no bounds checks.
                bool w = !blocked[c] && x > 0 && z > 0 && x < width - 1 && z < depth - 1 && !NearBlocked(x, z);
                if (w == walkable[c]) continue;
                walkable[c] = w;
                walkableCount += w ? 1 : -1;
                changed = true;
            }
        return changed;
    }

    void RasteriseChunk(int x0, int z0, int x1, int z1, NavBox[] boxes, int boxCount)
    {
        float grow = cell * 0.5f;
        float wx0 = originX + x0 * cell - grow, wx1 = originX + x1 * cell + grow;
        float wz0 = originZ + z0 * cell - grow, wz1 = originZ + z1 * cell + grow;
        int n = 0;
        for (int i = 0; i < boxCount; i++)
        {
            ref readonly var b = ref boxes[i];
            if (b.maxX < wx0 || b.minX > wx1 || b.maxZ < wz0 || b.minZ > wz1) continue;
            candidates[n++] = i;
        }
        // A chunk that lies wholly on one level floor box and that nothing else touches is that floor in every
        // cell: the cell-by-cell test below would find the same top, with head room, at each of them.
        if (n == 1 && WholeFloor(boxes[candidates[0]], x0, z0, x1, z1, out float top))
        {
            for (int z = z0; z < z1; z++)
                for (int c = z * width + x0, end = z * width + x1; c < end; c++)
                {
                    open[c] = true;
                    height[c] = top;
                }
            return;
        }
        for (int z = z0; z < z1; z++)
            for (int x = x0; x < x1; x++)
            {
                int c = z * width + x;
                open[c] = FloorAt(WorldX(x), WorldZ(z), boxes, n, out height[c]);
            }
    }

    // Whether the cell centres x0..x1-1 by z0..z1-1 all stand on the walkable box, unturned, and at what height.
    // Unturned, the box's footprint and column tests are a plain range along x and another along z, and its top
    // is the same everywhere: what holds at the first and the last centre holds at every centre between them.
    bool WholeFloor(in NavBox b, int x0, int z0, int x1, int z1, out float top)
    {
        top = 0f;
        if (!b.walkable || b.axisX != Vector3.UnitX || b.axisY != Vector3.UnitY || b.axisZ != Vector3.UnitZ) return false;
        float ax = WorldX(x0), bx = WorldX(x1 - 1), az = WorldZ(z0), bz = WorldZ(z1 - 1);
        return OnFootprint(b, ax, az) && OnFootprint(b, bx, bz) && b.Column(bx, bz, 0f, out _, out _) && b.Column(ax, az, 0f, out _, out top);
    }

    static bool OnFootprint(in NavBox b, float x, float z) => x >= b.minX && x <= b.maxX && z >= b.minZ && z <= b.maxZ;

    /// <summary>The highest walkable top at (x, z) with head room above it.</summary>
    bool FloorAt(float x, float z, NavBox[] boxes, int n, out float floor)
    {
        float grow = cell * 0.5f;
        floor = 0f;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            ref readonly var w = ref boxes[candidates[i]];
            if (!w.walkable || x < w.minX || x > w.maxX || z < w.minZ || z > w.maxZ) continue;
            if (!w.Column(x, z, 0f, out _, out float top)) continue;
            if (found && top <= floor) continue;
            if (HeadRoom(x, z, top, boxes, n, grow, candidates[i])) { floor = top; found = true; }
        }
        return found;
    }

    bool HeadRoom(float x, float z, float top, NavBox[] boxes, int n, float grow, int self)
    {
        for (int k = 0; k < n; k++)
        {
            int bi = candidates[k];
            if (bi == self) continue;
            ref readonly var b = ref boxes[bi];
            // Obstacles block every cell they touch; floors only where they cover the cell's centre, so that
            // the edge of a stair step does not close the step below it.
            float g = b.walkable ? 0f : grow;
            if (x < b.minX - g || x > b.maxX + g || z < b.minZ - g || z > b.maxZ + g) continue;
            if (!b.Column(x, z, g, out float lo, out float hi)) continue;
            if (lo < top + agentHeight && hi > top + 0.01f) return false;
        }
        return true;
    }

    bool IsBlocked(int x, int z)
    {
        int c = z * width + x;
        if (!open[c]) return true;
        float h = height[c];
        // A drop or a wall-like step too high to climb closes both sides of it.
        return (x > 0 && Ledge(c - 1, h)) || (x < width - 1 && Ledge(c + 1, h))
            || (z > 0 && Ledge(c - width, h)) || (z < depth - 1 && Ledge(c + width, h));
    }

    bool Ledge(int c, float h) => open[c] && MathF.Abs(height[c] - h) > maxClimb;

    bool NearBlocked(int x, int z)
    {
        int r = erodeRange;
        if (x >= r && z >= r && x < width - r && z < depth - r)
        {
            int c = z * width + x;
            var steps = erodeSteps;
            for (int i = 0; i < steps.Length; i++)
                if (blocked[c + steps[i]]) return true;
            return false;
        }
        var offs = erodeOffsets;
        for (int i = 0; i < offs.Length; i += 2)
        {
            int nx = x + offs[i], nz = z + offs[i + 1];
            if (!InGrid(nx, nz) || blocked[nz * width + nx]) return true;
        }
        return false;
    }

    /// <summary>After the cells changed: new regions, and a new version so that agents look for new paths.</summary>
    public void RefreshRegions()
    {
        version++;
        Array.Fill(region, -1);
        int next = 0;
        for (int s = 0; s < region.Length; s++)
        {
            if (!walkable[s] || region[s] >= 0) continue;
            if (next == regionBox.Length / 4) Array.Resize(ref regionBox, Math.Max(16, regionBox.Length * 2));
            int x0 = int.MaxValue, z0 = int.MaxValue, x1 = -1, z1 = -1;
            int top = 0;
            floodStack[top++] = s;
            region[s] = next;
            // Walkable cells never lie on the grid's edge, so all four neighbours exist.
            while (top > 0)
            {
                int c = floodStack[--top];
                int x = c % width, z = c / width;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (z < z0) z0 = z;
                if (z > z1) z1 = z;
                Push(c - 1, next, ref top);
                Push(c + 1, next, ref top);
                Push(c - width, next, ref top);
                Push(c + width, next, ref top);
            }
            regionBox[next * 4] = x0; regionBox[next * 4 + 1] = z0;
            regionBox[next * 4 + 2] = x1; regionBox[next * 4 + 3] = z1;
            next++;
        }
    }

    /// <summary>Cell rectangle of each region, four ints each: x0, z0, x1, z1 (inclusive).</summary>
    int[] regionBox = new int[64];

    void Push(int c, int id, ref int top)
    {
        if (!walkable[c] || region[c] >= 0) return;
        region[c] = id;
        floodStack[top++] = c;
    }

    // ----- queries -----
    /// <summary>
    /// The walkable point nearest to <paramref name="p"/>, at most <paramref name="maxHorizontal"/> away along the
    /// ground and <paramref name="maxVertical"/> above or below; <paramref name="regionOnly"/> ≥ 0 keeps to one region.
    /// </summary>
    public bool Nearest(Vector3 p, float maxHorizontal, float maxVertical, int regionOnly, out Vector3 found, out int foundCell)
    {
        found = default; foundCell = -1;
        if (walkableCount == 0) return false;
        int px = (int)MathF.Floor(CellX(p.X)), pz = (int)MathF.Floor(CellZ(p.Z));
        // Only rings that meet the searched rectangle (the grid, or the region's own) are looked at.
        int bx0 = 0, bz0 = 0, bx1 = width - 1, bz1 = depth - 1;
        if (regionOnly >= 0)
        {
            bx0 = regionBox[regionOnly * 4]; bz0 = regionBox[regionOnly * 4 + 1];
            bx1 = regionBox[regionOnly * 4 + 2]; bz1 = regionBox[regionOnly * 4 + 3];
        }
        float best = maxHorizontal * maxHorizontal;
        int first = Math.Max(0, Math.Max(Math.Max(bx0 - px, px - bx1), Math.Max(bz0 - pz, pz - bz1)));
        int last = Math.Max(Math.Max(Math.Abs(px - bx0), Math.Abs(bx1 - px)), Math.Max(Math.Abs(pz - bz0), Math.Abs(bz1 - pz)));
        float rings = MathF.Min(last, MathF.Ceiling(maxHorizontal / cell) + 1);
        for (int r = first; r <= rings; r++)
        {
            float ringNear = (r - 1) * cell;
            if (ringNear > 0 && ringNear * ringNear > best) break;
            int zlo = Math.Max(pz - r, bz0), zhi = Math.Min(pz + r, bz1);
            for (int z = zlo; z <= zhi; z++)
            {
                if (z == pz - r || z == pz + r)
                {
                    int xlo = Math.Max(px - r, bx0), xhi = Math.Min(px + r, bx1);
                    for (int x = xlo; x <= xhi; x++) Consider(x, z, p, maxVertical, regionOnly, ref best, ref found, ref foundCell);
                    continue;
                }
                if (px - r >= bx0 && px - r <= bx1) Consider(px - r, z, p, maxVertical, regionOnly, ref best, ref found, ref foundCell);
                if (px + r >= bx0 && px + r <= bx1) Consider(px + r, z, p, maxVertical, regionOnly, ref best, ref found, ref foundCell);
            }
        }
        return foundCell >= 0;
    }

    void Consider(int x, int z, Vector3 p, float maxVertical, int regionOnly, ref float best, ref Vector3 found, ref int foundCell)
    {
        int c = z * width + x;
        if (!walkable[c] || (regionOnly >= 0 && region[c] != regionOnly)) return;
        float h = height[c];
        if (MathF.Abs(p.Y - h) > maxVertical) return;
        float cx = ClosestIn(p.X, originX + x * cell), cz = ClosestIn(p.Z, originZ + z * cell);
        float d = (cx - p.X) * (cx - p.X) + (cz - p.Z) * (cz - p.Z);
        if (d > best || (d == best && foundCell >= 0)) return;
        best = d;
        found = new Vector3(cx, h, cz);
        foundCell = c;
    }

    // Closest coordinate of the cell's span [lo, lo + cell), kept a hair inside so that it maps back to this cell.
    float ClosestIn(float v, float lo)
    {
        if (v >= lo && v < lo + cell) return v;
        float inset = cell * 0.001f;
        return Math.Clamp(v, lo + inset, lo + cell - inset);
    }

    /// <summary>Whether the straight line between two ground points stays on walkable cells.</summary>
    public bool LineWalkable(float ax, float az, float bx, float bz)
    {
        float gx0 = CellX(ax), gz0 = CellZ(az), gx1 = CellX(bx), gz1 = CellZ(bz);
        int x = (int)MathF.Floor(gx0), z = (int)MathF.Floor(gz0);
        int xe = (int)MathF.Floor(gx1), ze = (int)MathF.Floor(gz1);
        if (!Walkable(x, z)) return false;
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tx = dx > 0 ? (x + 1 - gx0) * tdx : dx < 0 ? (gx0 - x) * tdx : float.PositiveInfinity;
        float tz = dz > 0 ? (z + 1 - gz0) * tdz : dz < 0 ? (gz0 - z) * tdz : float.PositiveInfinity;
        int steps = Math.Abs(xe - x) + Math.Abs(ze - z);
        const float eps = 1e-5f;
        while ((x != xe || z != ze) && steps-- > 0)
        {
            if (tx < tz - eps) { x += sx; tx += tdx; }
            else if (tz < tx - eps) { z += sz; tz += tdz; }
            else
            {
                // Through a grid corner: both cells beside it must be open, as for a diagonal step.
                if (!Walkable(x + sx, z) || !Walkable(x, z + sz)) return false;
                x += sx; z += sz; tx += tdx; tz += tdz;
                steps--;
            }
            if (!Walkable(x, z)) return false;
        }
        return x == xe && z == ze;
    }

    /// <summary>Floor height under a point, from its cell.</summary>
    public float HeightAt(Vector3 p, float fallback)
    {
        int c = CellAt(p);
        return c >= 0 && open[c] ? height[c] : fallback;
    }
}
