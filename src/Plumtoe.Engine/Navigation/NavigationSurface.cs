using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// The walkable surface of a level, built from every <see cref="NavigationArea"/> in the running scenes:
/// the tops of walkable boxes with head room for the agent, minus obstacles, kept the agent radius away from
/// anything closed or any drop higher than the agent can climb.
/// <see cref="BuildNavMesh"/> builds it all; <see cref="Rebuild"/> redoes only the cells under boxes that
/// moved, appeared or went away, so calling it every frame while a door swings stays cheap.
/// </summary>
public sealed class NavigationSurface : Component
{
    /// <summary>World box the surface covers (only x and z count); a zero size fits it to the walkable areas.</summary>
    public Vector3 center;
    public Vector3 size;
    public float cellSize = 0.25f;
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    /// <summary>Highest step between neighbouring cells an agent walks up or down.</summary>
    public float agentClimb = 0.4f;
    /// <summary>Build when the scene starts (after every box of the scene is there), so a level without any build call still has its surface.</summary>
    public bool buildOnStart = true;

    internal NavGrid grid = new();
    NavPathfinder? finder;

    sealed class AreaRecord
    {
        public NavigationArea area = null!;
        public int version;
        public NavigationAreaKind kind;
        public Vector3 center, size;
        public CellRect rect;
        public bool seen;
    }

    List<AreaRecord> records = new();
    Dictionary<NavigationArea, int> recordIndex = new();
    NavBox[] boxes = new NavBox[16];
    List<CellRect> dirty = new();
    float builtCell, builtRadius, builtHeight, builtClimb;
    Vector3 builtCenter, builtSize;
    // The boxes of the last whole build, and whether the cells are still exactly what it made (no partial
    // rebuild since): a whole build from the same boxes would make the same cells again.
    NavBox[] builtBoxes = [];
    int builtBoxCount;
    bool cellsFromWholeBuild;

    public bool isBuilt { get; private set; }

    const float MaxCells = 2_000_000f;

    /// <summary>Grows whenever the walkable area changes.</summary>
    public int version => grid.version;

    public override void OnEnable() => gameObject.Engine?.GetSystem<NavigationSystem>().AddSurface(this);

    // A copy starts as a field-by-field clone: it gets its own grid and is built afresh.
    protected internal override void OnCopied(Component original)
    {
        grid = new NavGrid();
        finder = null;
        records = new();
        recordIndex = new();
        boxes = new NavBox[16];
        dirty = new();
        builtBoxes = [];
        builtBoxCount = 0;
        cellsFromWholeBuild = false;
        isBuilt = false;
    }

    public override void OnDisable() => gameObject.Engine?.GetSystem<NavigationSystem>().RemoveSurface(this);

    public override void Start()
    {
        if (buildOnStart) BuildNavMesh();
    }

    /// <summary>Builds the whole surface from scratch.</summary>
    public void BuildNavMesh()
    {
        var areas = gameObject.Engine?.GetSystem<NavigationSystem>().Areas;
        records.Clear();
        recordIndex.Clear();
        if (areas != null) for (int i = 0; i < areas.Count; i++) AddRecord(areas[i]);

        float cell = MathF.Max(0.02f, cellSize);
        Vector3 lo, hi;
        if (size.X > 0f && size.Z > 0f) { lo = center - size * 0.5f; hi = center + size * 0.5f; }
        else FitWalkable(cell, out lo, out hi);
        float cells = (hi.X - lo.X) * (hi.Z - lo.Z) / (cell * cell);
        if (cells > MaxCells)
        {
            // A level far larger than meant would take all memory; coarser cells keep it usable.
            cell *= MathF.Sqrt(cells / MaxCells);
            Log.Warning($"{name}: navigation surface too large for {cellSize} m cells; using {cell:0.###} m");
        }
        int w = Math.Max(0, (int)MathF.Ceiling((hi.X - lo.X) / cell));
        int d = Math.Max(0, (int)MathF.Ceiling((hi.Z - lo.Z) / cell));
        float radius = MathF.Max(0f, agentRadius), height = MathF.Max(0.01f, agentHeight), climb = MathF.Max(0f, agentClimb);
        if (SameAsWholeBuild(lo, w, d, cell, radius, height, climb))
        {
            // A scene's first agent builds the surface as it wakes, and the scene's start builds it again:
            // when nothing changed in between, the cells would come out the same. The version still moves on,
            // as after any build, so that agents look for their paths again.
            for (int i = 0; i < records.Count; i++) records[i].rect = grid.RectOf(boxes[i]);
            grid.version++;
        }
        else
        {
            grid.Setup(lo.X, lo.Z, w, d, cell, radius, height, climb);
            for (int i = 0; i < records.Count; i++) records[i].rect = grid.RectOf(boxes[i]);
            grid.Recompute(new CellRect(0, 0, w, d), boxes, records.Count);
            grid.RefreshRegions();
            if (builtBoxes.Length < records.Count) builtBoxes = new NavBox[boxes.Length];
            Array.Copy(boxes, builtBoxes, records.Count);
            builtBoxCount = records.Count;
            cellsFromWholeBuild = true;
        }
        finder ??= new NavPathfinder(grid);
        // The search arrays (several numbers a cell) are made on the next frame: a level's first search comes
        // later than that, and the frame that loads a level has enough to do.
        if (!finder.Ready) gameObject.Engine?.GetSystem<NavigationSystem>().PrepareSearchLater(this);
        builtCell = cellSize; builtRadius = agentRadius; builtHeight = agentHeight; builtClimb = agentClimb;
        builtCenter = center; builtSize = size;
        isBuilt = true;
    }

    bool SameAsWholeBuild(Vector3 lo, int w, int d, float cell, float radius, float height, float climb) =>
        isBuilt && cellsFromWholeBuild && builtBoxCount == records.Count
        && grid.originX == lo.X && grid.originZ == lo.Z && grid.width == w && grid.depth == d && grid.cell == cell
        && grid.agentRadius == radius && grid.agentHeight == height && grid.maxClimb == climb
        && System.Runtime.InteropServices.MemoryMarshal.AsBytes(boxes.AsSpan(0, records.Count))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(builtBoxes.AsSpan(0, builtBoxCount)));

    void FitWalkable(float cell, out Vector3 lo, out Vector3 hi)
    {
        lo = new Vector3(float.PositiveInfinity); hi = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < records.Count; i++)
        {
            ref readonly var b = ref boxes[i];
            if (!b.walkable) continue;
            lo = Vector3.Min(lo, new Vector3(b.minX, 0f, b.minZ));
            hi = Vector3.Max(hi, new Vector3(b.maxX, 0f, b.maxZ));
        }
        if (lo.X > hi.X) { lo = hi = Vector3.Zero; return; }
        // A cell of margin so that the outermost floor cells are not lost to rounding.
        lo -= new Vector3(cell, 0f, cell);
        hi += new Vector3(cell, 0f, cell);
    }

    /// <summary>
    /// Brings the surface up to date with the marked boxes, redoing only the cells that a moved, added,
    /// removed or changed box covered before or covers now. Builds everything on the first call or when a
    /// setting of the surface changed.
    /// </summary>
    public void Rebuild()
    {
        if (!isBuilt || SettingsChanged()) { BuildNavMesh(); return; }
        var areas = gameObject.Engine?.GetSystem<NavigationSystem>().Areas;
        dirty.Clear();
        for (int i = 0; i < records.Count; i++) records[i].seen = false;
        if (areas != null)
            for (int i = 0; i < areas.Count; i++)
            {
                var a = areas[i];
                if (!recordIndex.TryGetValue(a, out int r))
                {
                    AddRecord(a);
                    int k = records.Count - 1;
                    records[k].rect = grid.RectOf(boxes[k]);
                    records[k].seen = true;
                    MarkDirty(records[k].rect);
                    continue;
                }
                var rec = records[r];
                rec.seen = true;
                a.GetBox(out var boxCenter, out var boxSize);
                if (rec.version == a.transform.version && rec.kind == a.kind && rec.center == boxCenter && rec.size == boxSize) continue;
                var old = rec.rect;
                Capture(rec, r);
                rec.rect = grid.RectOf(boxes[r]);
                MarkDirty(old.Union(rec.rect));
            }
        for (int i = records.Count - 1; i >= 0; i--)
        {
            if (records[i].seen) continue;
            MarkDirty(records[i].rect);
            RemoveRecord(i);
        }
        bool changed = false;
        for (int i = 0; i < dirty.Count; i++) changed |= grid.Recompute(dirty[i], boxes, records.Count);
        if (dirty.Count > 0) cellsFromWholeBuild = false;
        if (changed) grid.RefreshRegions();
    }

    bool SettingsChanged() => builtCell != cellSize || builtRadius != agentRadius || builtHeight != agentHeight
        || builtClimb != agentClimb || builtCenter != center || builtSize != size;

    // Overlapping rectangles are merged so that no cell is done twice.
    void MarkDirty(CellRect r)
    {
        if (r.IsEmpty) return;
        for (int i = 0; i < dirty.Count; i++)
        {
            if (!dirty[i].Grow(1, int.MaxValue, int.MaxValue).Overlaps(r)) continue;
            var merged = dirty[i].Union(r);
            dirty.RemoveAt(i);
            MarkDirty(merged);
            return;
        }
        dirty.Add(r);
    }

    void AddRecord(NavigationArea a)
    {
        var rec = new AreaRecord { area = a };
        records.Add(rec);
        int i = records.Count - 1;
        if (boxes.Length <= i) Array.Resize(ref boxes, boxes.Length * 2);
        recordIndex[a] = i;
        Capture(rec, i);
    }

    void Capture(AreaRecord rec, int i)
    {
        var a = rec.area;
        rec.version = a.transform.version;
        rec.kind = a.kind;
        a.GetBox(out rec.center, out rec.size);
        boxes[i] = NavBox.From(a.transform, rec.center, rec.size, a.kind == NavigationAreaKind.Walkable);
    }

    void RemoveRecord(int i)
    {
        int last = records.Count - 1;
        recordIndex.Remove(records[i].area);
        if (i != last)
        {
            records[i] = records[last];
            boxes[i] = boxes[last];
            recordIndex[records[i].area] = i;
        }
        records.RemoveAt(last);
    }

    // ----- queries -----
    /// <summary>How far a query end may lie from the walkable cells and still count as on the surface.</summary>
    internal float SnapDistance => agentRadius + 2f * grid.cell;

    /// <summary>Whether a point lies over this surface's area (x and z).</summary>
    public bool Covers(Vector3 p)
    {
        if (!isBuilt) return false;
        float x = grid.CellX(p.X), z = grid.CellZ(p.Z);
        return x >= 0 && z >= 0 && x < grid.width && z < grid.depth;
    }

    internal void EnsureBuilt()
    {
        if (!isBuilt) BuildNavMesh();
    }

    internal void PrepareSearch()
    {
        if (isBuilt) finder?.Ensure();
    }

    /// <summary>A path between two points; see <see cref="Navigation.CalculatePath"/>.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => FindPath(from, to, path, false) != NavPathStatus.Invalid;

    internal NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path, bool nearestIfOff)
    {
        EnsureBuilt();
        return finder!.Find(from, to, SnapDistance, path, nearestIfOff);
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, out NavHit hit, float maxDistance)
    {
        EnsureBuilt();
        hit = default;
        if (!grid.Nearest(point, maxDistance, maxDistance, -1, out var p, out _)) return false;
        float dist = Vector3.Distance(point, p);
        if (dist > maxDistance) return false;
        hit = new NavHit { position = p, distance = dist, hit = true };
        return true;
    }

    /// <summary>Whether an agent's centre may stand at this point.</summary>
    public bool IsWalkable(Vector3 point) => isBuilt && grid.IsWalkableAt(point);

    /// <summary>Whether two points on the surface are joined by walkable cells.</summary>
    public bool SameRegion(Vector3 a, Vector3 b)
    {
        int ca = grid.CellAt(a), cb = grid.CellAt(b);
        return ca >= 0 && cb >= 0 && grid.walkable[ca] && grid.walkable[cb] && grid.region[ca] == grid.region[cb];
    }

    // ----- for the level view -----
    /// <summary>Appends the centre (at floor height) of every walkable cell; each cell is <see cref="cellSize"/> wide.</summary>
    public void GetWalkableCells(List<Vector3> into)
    {
        for (int c = 0; c < grid.walkable.Length; c++)
            if (grid.walkable[c]) into.Add(grid.CellCenter(c));
    }

    /// <summary>
    /// Appends the walkable area as line segments (two points each) for a level view: one line along every
    /// row of walkable cells, and the area's border. Lines sit a little above the floor.
    /// </summary>
    public void GetWalkableLines(List<Vector3> rows, List<Vector3> border)
    {
        var g = grid;
        const float lift = 0.03f;
        for (int z = 0; z < g.depth; z++)
        {
            int x = 0;
            while (x < g.width)
            {
                int c = z * g.width + x;
                if (!g.walkable[c]) { x++; continue; }
                int start = x;
                float h = g.height[c];
                // A run ends where the cells stop or where the floor steps (stairs show as steps).
                while (x + 1 < g.width && g.walkable[c + 1] && MathF.Abs(g.height[c + 1] - h) < 0.01f) { x++; c++; }
                float wz = g.WorldZ(z);
                rows.Add(new Vector3(g.originX + start * g.cell, h + lift, wz));
                rows.Add(new Vector3(g.originX + (x + 1) * g.cell, h + lift, wz));
                x++;
            }
        }
        for (int c = 0; c < g.walkable.Length; c++)
        {
            if (!g.walkable[c]) continue;
            int x = c % g.width, z = c / g.width;
            float x0 = g.originX + x * g.cell, x1 = x0 + g.cell, z0 = g.originZ + z * g.cell, z1 = z0 + g.cell;
            float y = g.height[c] + lift;
            if (!g.Walkable(x - 1, z)) { border.Add(new Vector3(x0, y, z0)); border.Add(new Vector3(x0, y, z1)); }
            if (!g.Walkable(x + 1, z)) { border.Add(new Vector3(x1, y, z0)); border.Add(new Vector3(x1, y, z1)); }
            if (!g.Walkable(x, z - 1)) { border.Add(new Vector3(x0, y, z0)); border.Add(new Vector3(x1, y, z0)); }
            if (!g.Walkable(x, z + 1)) { border.Add(new Vector3(x0, y, z1)); border.Add(new Vector3(x1, y, z1)); }
        }
    }

    /// <summary>How many cells are walkable now.</summary>
    public int walkableCellCount => grid.walkableCount;
}
