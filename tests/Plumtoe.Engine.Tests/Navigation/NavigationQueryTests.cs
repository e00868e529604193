/*
 * Checks path finding over walkable surfaces built from boxes: which points count as on the
 * surface, how routes bend round obstacles and climb steps, and what a rebuild changes. A test
 * builds a level or loads a scene first, then asks the static Navigation queries, which are handed
 * no level and so depend on what is live at that moment. Results land in a NavPath that the caller
 * makes and may use again for the next search. Levels and rigs are held by using declarations, so
 * that a surface is gone before another test starts asking.
 */
using System.Numerics;

namespace Plumtoe.Engine.Tests;

public class NavigationQueryTests
{
    /// <summary>
    /// Rows hold a label shown on failure, a start and a target, with exactly one of the two points
    /// off the surface. A row whose start is the bad one must give it Z 20, because the test tells
    /// the two kinds apart by that value.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> OffSurface => new()
    {
        { "target far outside the level", new Vector3(-3, 0, 0), new Vector3(30, 0, 0) },
        { "target inside a pillar", new Vector3(-3, 0, 0), new Vector3(-2.5f, 0, 1.5f) },
        { "target high above the floor", new Vector3(-3, 0, 0), new Vector3(-2, 8, 0) },
        { "start outside the level", new Vector3(0, 0, 20), new Vector3(-3, 0, 0) },
    };

    /// <summary>
    /// The pillar stands on the floor from y 0 to 2. The caller owns the level and must dispose it.
    /// </summary>
    static NavLevel WithPillar() => NavLevel.Rooms(false, 0f,
        l => l.Box(NavigationAreaKind.Obstacle, new Vector3(-2.5f, 1, 1.5f), new Vector3(2.5f, 2, 2.5f)));

    [Theory]
    [MemberData(nameof(OffSurface))]
    public void PointOffTheSurfaceGivesNoPath(string why, Vector3 from, Vector3 to)
    {
        using var level = WithPillar();
        var path = new NavPath();
        // An end off the surface makes the search fail outright: false, Invalid and no corners.
        // That differs from two points on separate parts of the surface, where the search succeeds
        // with a Partial path.
        Assert.False(Navigation.CalculatePath(from, to, path), why);
        Assert.Equal(NavPathStatus.Invalid, path.status);
        Assert.Empty(path.corners);
        // Picks the end that lies off the surface. For the pillar row that is its middle, 1.25 m
        // from the nearest face, so a search radius of 0.5 finds nothing.
        var off = from.Z == 20 ? from : to;
        Assert.False(Navigation.SamplePosition(off, out _, 0.5f), why);
    }

    [Fact]
    public void PathsKeepTheAgentRadiusFromObstacles()
    {
        using var level = WithPillar();
        var path = new NavPath();
        // Straight through the pillar is no way; around it, every leg stays walkable.
        var from = new Vector3(-4.5f, 0, 1.5f);
        // Both ends have z 1.5, the middle of the pillar's depth, so the straight line between
        // them runs through its centre.
        var to = new Vector3(-0.6f, 0, 1.5f);
        Assert.True(Navigation.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        // Start and end alone make two corners; a third proves that the route turns at least once.
        Assert.True(path.corners.Count >= 3);
        for (int i = 1; i < path.corners.Count; i++)
            for (float t = 0; t <= 1f; t += 0.02f)
            {
                // Samples along the leg catch one that cuts a corner of the pillar even though
                // both of its ends are clear.
                var p = Vector3.Lerp(path.corners[i - 1], path.corners[i], t);
                Assert.True(level.Surface.IsWalkable(p), $"{p} on leg {i}");
                // The pillar spans x −3.75..−1.25, z 0.25..2.75; the agent's radius is 0.3.
                float dx = MathF.Max(MathF.Max(-3.75f - p.X, p.X + 1.25f), 0f);
                // With dx this gives the distance in plan from the pillar's rectangle, each part
                // being 0 within the pillar's span on that axis. At (-4.5, 0, 1.5) dx is 0.75 and
                // dz is 0, so the point is 0.75 m away.
                float dz = MathF.Max(MathF.Max(0.25f - p.Z, p.Z - 2.75f), 0f);
                // The limit is 0.05 below the radius of 0.3, which leaves a little slack in where
                // the surface's edge falls.
                Assert.True(MathF.Sqrt(dx * dx + dz * dz) >= 0.25f, $"{p} too close to the pillar");
            }
        // From the pillar's centre the nearest ground open to the agent is about 1.25 + 0.3 = 1.55
        // m away, so a radius of 2 reaches it where 0.5 would not.
        Assert.True(Navigation.SamplePosition(new Vector3(-2.5f, 0.2f, 1.5f), out var hit, 2f));
        Assert.False(level.Surface.IsWalkable(new Vector3(-2.5f, 0, 1.5f)));
        Assert.True(level.Surface.IsWalkable(hit.position));
    }

    [Fact]
    public void StairsJoinFloorsButAWallTooHighToClimbDoesNot()
    {
        // A raised platform (top 1.0, x 3.75..6.75) reached by five 0.2 m steps along +x on the south half;
        // on the north half the platform's edge is a 1 m drop.
        using var level = NavLevel.Open(8f, l =>
        {
            l.Floor(new Vector3(5.25f, 0.5f, 0), new Vector3(3, 1, 8));
            // Each step is a box standing on y 0, so its centre is at half its height. Tops run
            // 0.2, 0.4 to 1.0, and the last step ends at x 3.75, flush with the platform in both
            // height and edge.
            for (int i = 0; i < 5; i++)
                l.Floor(new Vector3(1.5f + i * 0.5f, (i + 1) * 0.1f, -1.5f), new Vector3(0.5f, (i + 1) * 0.2f, 3));
        });
        var path = new NavPath();
        Assert.True(Navigation.CalculatePath(new Vector3(-2, 0, 2), new Vector3(6, 1, 2), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Equal(1f, path.corners[^1].Y, 3);
        // The route climbs the stairs: it passes south of the platform's edge.
        Assert.Contains(path.corners, c => c.Z < 0f);
        // Below the drop and on top of it are 2 m apart, but the way between them goes round by the stairs.
        Assert.True(Navigation.CalculatePath(new Vector3(2.5f, 0, 2), new Vector3(4.5f, 1, 2), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        // The straight distance is only about 2.24 m, so a length above 6 rules out a path that
        // climbs the drop directly.
        Assert.True(path.Length() > 6f, $"length {path.Length()}");
        Assert.Contains(path.corners, c => c.Z < 0f);

        // The level view's row lines cover every walkable cell once, each at its own floor height.
        var rows = new List<Vector3>();
        var border = new List<Vector3>();
        level.Surface.GetWalkableLines(rows, border);
        float covered = 0f;
        // Points come in pairs, the two ends of one line along x, hence the step of two.
        for (int i = 0; i < rows.Count; i += 2)
        {
            Assert.Equal(rows[i].Y, rows[i + 1].Y);
            covered += rows[i + 1].X - rows[i].X;
        }
        // Total line length divided by the cell size gives a number of cells. A cell covered twice
        // or left out would make it differ from the surface's own count.
        Assert.Equal(level.Surface.walkableCellCount, (int)MathF.Round(covered / level.Surface.cellSize));
        // The third step's top is at 0.6, and its lines are expected 0.03 above that.
        Assert.Contains(rows, p => MathF.Abs(p.Y - 0.63f) < 0.01f);
        Assert.True(border.Count > 0 && border.Count % 2 == 0);
    }

    [Fact]
    public void RandomQueriesInARoomsLevelAgreeWithTheRegionsAndStayOnTheSurface()
    {
        using var level = NavLevel.FourRooms();
        var surface = level.Surface;
        var cells = new List<Vector3>();
        surface.GetWalkableCells(cells);
        // The fixed seed repeats the same pairs on each run, so a failing query number can be
        // looked up again.
        var pick = new Random(9);
        var path = new NavPath();
        int complete = 0, partial = 0;
        for (int q = 0; q < 300; q++)
        {
            var a = cells[pick.Next(cells.Count)];
            var b = cells[pick.Next(cells.Count)];
            // Both points are taken from walkable cells, so the search must succeed even when no
            // route joins them; only the status then tells the cases apart.
            Assert.True(Navigation.CalculatePath(a, b, path));
            bool reachable = surface.SameRegion(a, b);
            Assert.Equal(reachable ? NavPathStatus.Complete : NavPathStatus.Partial, path.status);
            if (reachable) complete++; else partial++;
            var c = path.corners;
            for (int i = 1; i < c.Count; i++)
                for (float t = 0; t <= 1f; t += 0.01f)
                    Assert.True(surface.IsWalkable(Vector3.Lerp(c[i - 1], c[i], t)), $"query {q} leg {i}");
            // No route can be shorter than the straight line; the 1e-3 allows for rounding. A
            // partial path does not arrive at b, so the bound would not hold for it.
            if (reachable) Assert.True(path.Length() >= Vector3.Distance(a, b) - 1e-3f);
        }
        // The level really has both kinds of pair.
        Assert.True(complete > 30 && partial > 30, $"{complete} complete, {partial} partial");
    }

    [Fact]
    public void TheFirstSearchOfALevelAllocatesNothingOnceAFrameHasPassedSinceItsSurfaceBuilt()
    {
        var from = new Vector3(-4.5f, 0, 1.5f);
        var to = new Vector3(-0.6f, 0, 1.5f);
        // A first level runs the search code once, so that what is measured below is the level's own search.
        using (var warm = WithPillar()) Assert.True(Navigation.CalculatePath(from, to, new NavPath()));

        using var level = WithPillar();
        // The one frame after the build is part of the promise under test: the search is only
        // expected to be free of allocation once it has passed.
        level.Run(1);
        // Made before the first reading, so that the path object's own memory is not counted.
        var path = new NavPath();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(Navigation.CalculatePath(from, to, path));
        // The second reading is taken while the arguments are worked out, before Assert.Equal
        // itself runs. The status is checked afterwards to keep it outside the measured stretch.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(NavPathStatus.Complete, path.status);
    }

    [Fact]
    public void OversizedLevelGetsCoarserCellsInsteadOfRunningOutOfMemory()
    {
        using var level = NavLevel.Open(2000f);
        // Part of the message's wording is fixed here, so rewording the log line breaks this test.
        Assert.Contains(level.Engine.Log.Lines, l => l.Text.Contains("navigation surface too large"));
        var path = new NavPath();
        // The coarser surface must still span the level: this route runs between points near
        // opposite corners, 1800 m apart on each axis.
        Assert.True(Navigation.CalculatePath(new Vector3(-900, 0, -900), new Vector3(900, 0, 900), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
    }

    [Fact]
    public void NextSceneNavigatesOnItsOwnSurfaceOnly()
    {
        using var rig = new TestRig(
            TestRig.Scene("West", _ => Level(-20f)),
            TestRig.Scene("East", _ => Level(20f)));
        rig.E.Scenes.LoadNow("West");
        // A frame is run after each load before the first query, giving the new scene's surface
        // time to be built.
        rig.Frames(1);
        var path = new NavPath();
        Assert.True(Navigation.CalculatePath(new Vector3(-22, 0, 0), new Vector3(-18, 0, 0), path));

        rig.E.Scenes.LoadNow("East");
        rig.Frames(1);
        var nav = rig.E.GetSystem<NavigationSystem>();
        Assert.Single(nav.Surfaces);
        // This is the query that succeeded in West. It must fail now, which shows that the old
        // surface went with its scene.
        Assert.False(Navigation.CalculatePath(new Vector3(-22, 0, 0), new Vector3(-18, 0, 0), path));
        Assert.True(Navigation.CalculatePath(new Vector3(18, 0, 0), new Vector3(22, 0, 0), path));
        Assert.Equal(NavPathStatus.Complete, path.status);

        static void Level(float x)
        {
            // The floor's top is at y 0, the height of the query points, and it reaches 4 m either
            // side of x: -24 to -16 for West, 16 to 24 for East.
            NavigationArea.CreateBox("Floor", NavigationAreaKind.Walkable, new Vector3(x, -0.5f, 0), new Vector3(8, 1, 8));
            new GameObject("Surface").AddComponent<NavigationSurface>().agentRadius = 0.3f;
        }
    }
    /// <summary>
    /// Stretches of an unturned floor that nothing else touches are filled whole; a floor turned a quarter turn
    /// (the same square) is tested cell by cell. Both give the same walkable cells at the same height, around a
    /// raised step, crates and a wall, and with the floor's edge inside the surface and outside it.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(26f)]
    public void AnUnturnedFloorGivesTheSameCellsAsTheSameFloorTurnedAQuarterTurn(float surfaceSize)
    {
        // The level is disposed on return, so the two floors are never alive together; the list of
        // positions outlives it.
        List<Vector3> Cells(float yaw)
        {
            using var level = NavLevel.Open(1f, l =>
            {
                // The floor's top is at -0.63 + 0.5 = -0.13 and the raised step's at -0.4 + 0.5 =
                // 0.1, the two heights looked for below.
                l.Box(NavigationAreaKind.Walkable, new Vector3(0.3f, -0.63f, 0.2f), new Vector3(24, 1, 24), new Vector3(0, yaw, 0));
                l.Box(NavigationAreaKind.Walkable, new Vector3(-6, -0.4f, 5), new Vector3(3, 1, 3));
                l.Box(NavigationAreaKind.Obstacle, new Vector3(4, 1, -2), new Vector3(0.2f, 2, 7));
                l.Box(NavigationAreaKind.Obstacle, new Vector3(-2, 0.5f, -5), new Vector3(1, 1, 1), new Vector3(0, 30, 0));
                l.Surface.center = new Vector3(0.3f, 0, 0.2f);
                // The surface shares the floor's centre. At 20 it ends 2 m inside the 24 m floor;
                // at 26 it reaches 1 m beyond it on each side.
                l.Surface.size = new Vector3(surfaceSize, 10, surfaceSize);
            });
            level.Surface.BuildNavMesh();
            var cells = new List<Vector3>();
            level.Surface.GetWalkableCells(cells);
            return cells;
        }
        var unturned = Cells(0f);
        var turned = Cells(90f);
        // Guards the comparison below, which two empty lists would pass.
        Assert.True(unturned.Count > 1000, $"{unturned.Count} walkable cells");
        Assert.Contains(unturned, c => MathF.Abs(c.Y + 0.13f) < 1e-5f);
        Assert.Contains(unturned, c => MathF.Abs(c.Y - 0.1f) < 1e-5f);
        Assert.Equal(turned.Count, unturned.Count);
        for (int i = 0; i < unturned.Count; i++)
        {
            // Cells are compared index by index, so both builds must list them in the same order.
            // X and Z must match exactly, while heights may differ by rounding, as the turned
            // floor's come through a rotation.
            Assert.Equal(turned[i].X, unturned[i].X);
            Assert.Equal(turned[i].Z, unturned[i].Z);
            Assert.Equal(turned[i].Y, unturned[i].Y, 5);
        }
    }

    [Fact]
    public void AWholeBuildOfUnchangedBoxesKeepsTheCellsAndMovesTheVersion()
    {
        GameObject? crate = null;
        // The crate is caught from inside the level's setup so that the test can move it later.
        using var level = NavLevel.FourRooms(extra: l => crate = l.Box(NavigationAreaKind.Obstacle, new Vector3(-3, 0.5f, -3), new Vector3(1, 1, 1)));
        var surface = level.Surface;
        // Each call fills a new list, so an earlier result stays as it was when the surface is
        // built again.
        List<Vector3> Cells(NavigationSurface s) { var c = new List<Vector3>(); s.GetWalkableCells(c); return c; }
        var before = Cells(surface);
        int version = surface.version;
        surface.BuildNavMesh();
        // The version rises by one for a build even when the cells come out the same, so it counts
        // builds and not changes.
        Assert.Equal(version + 1, surface.version);
        Assert.Equal(before, Cells(surface));

        // A box moved since is built anew, whether by a whole build or a partial one first.
        crate!.transform.position = new Vector3(3, 0.5f, -3);
        surface.Rebuild();
        var partial = Cells(surface);
        // Without this check, a rebuild that missed the move would only show up later.
        Assert.NotEqual(before, partial);
        surface.BuildNavMesh();
        var whole = Cells(surface);
        // A second surface in the same level has no earlier build to draw on, so it serves as the
        // reference. Its radius and cell size must be copied, or the cells could not be compared.
        var fresh = level.AddSurface("Fresh");
        fresh.agentRadius = surface.agentRadius;
        fresh.cellSize = surface.cellSize;
        fresh.BuildNavMesh();
        Assert.Equal(Cells(fresh), whole);
        Assert.Equal(partial, whole);
    }
}
