/*
 * Checks that ray casts, sweeps, overlaps, closest points and bounds match distances worked out by
 * hand. A test builds a fresh engine, places colliders with the PhysicsFixture helpers and, where
 * it casts or overlaps, ticks one frame before the first query. Expected values are plain
 * geometry, such as a centre less half a thickness or a radius. The two ray tables mark a miss
 * differently, one by a null name and the other by a negative distance. Vec3Tolerance compares
 * vectors by distance, as cast and rotated results carry rounding.
 */
using System.Numerics;
using static Plumtoe.Engine.Tests.Physics.PhysicsFixture;
using P = Plumtoe.Engine.Physics;

namespace Plumtoe.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Along +z from (0,1,0): a trigger at z=2, a box on the ignore-ray-cast layer at z=3, a wall at z=5 and a
    /// far wall on its own layer at z=10 (all 1 m thick, so their near faces are 0.5 m before their centres).
    /// </summary>
    static int BuildLine()
    {
        Box("trigger", new Vector3(0, 1, 2), Vector3.One, trigger: true);
        Box("ignored", new Vector3(0, 1, 3), Vector3.One).layer = Layers.IgnoreRaycast;
        Box("wall", new Vector3(0, 1, 5), new Vector3(4, 4, 1));
        int far = Layers.NameToLayer("QueryFar");
        Box("far", new Vector3(0, 1, 10), new Vector3(4, 4, 1)).layer = far;
        return far;
    }

    /// <summary>
    /// Columns: label, start z, direction, reach, mask key, trigger handling, expected collider,
    /// distance. A null name means a miss, and its 0 is not read. Distances count from the start:
    /// "from inside the wall" begins at z=5, passes over the wall around its origin and meets the
    /// far wall's face at 9.5, giving 4.5.
    /// </summary>
    public static TheoryData<string, float, Vector3, float, string, QueryTriggerInteraction, string?, float> Rays => new()
    {
        { "hits the nearest solid", 0f, Vector3.UnitZ, float.PositiveInfinity, "default", QueryTriggerInteraction.Ignore, "wall", 4.5f },
        { "trigger in the way, collide", 0f, Vector3.UnitZ, float.PositiveInfinity, "default", QueryTriggerInteraction.Collide, "trigger", 1.5f },
        { "trigger in the way, global default", 0f, Vector3.UnitZ, float.PositiveInfinity, "default", QueryTriggerInteraction.UseGlobal, "trigger", 1.5f },
        { "all layers see the ignored box", 0f, Vector3.UnitZ, float.PositiveInfinity, "all", QueryTriggerInteraction.Ignore, "ignored", 2.5f },
        { "mask of one layer", 0f, Vector3.UnitZ, float.PositiveInfinity, "far", QueryTriggerInteraction.Collide, "far", 9.5f },
        { "short of the wall", 0f, Vector3.UnitZ, 4f, "default", QueryTriggerInteraction.Ignore, null, 0f },
        { "just reaches the wall", 0f, Vector3.UnitZ, 4.6f, "default", QueryTriggerInteraction.Ignore, "wall", 4.5f },
        { "away from everything", 0f, -Vector3.UnitZ, float.PositiveInfinity, "all", QueryTriggerInteraction.Collide, null, 0f },
        { "straight up", 0f, Vector3.UnitY, 100f, "all", QueryTriggerInteraction.Collide, null, 0f },
        { "from inside the wall", 5f, Vector3.UnitZ, float.PositiveInfinity, "default", QueryTriggerInteraction.Ignore, "far", 4.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastTable(string why, float startZ, Vector3 direction, float maxDistance, string mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var e = NewEngine();
        int far = BuildLine();
        e.Tick(Frame);
        // The default layers leave out the box at z=3, while AllLayers lets it be hit at 2.5. A
        // layer is an index, so 1 << far turns it into a mask of that one layer.
        int layerMask = mask switch { "all" => Layers.AllLayers, "far" => 1 << far, _ => Layers.DefaultRaycastLayers };
        bool hit = P.Raycast(new Vector3(0, 1, startZ), direction, out var h, maxDistance, layerMask, triggers);
        // The row label doubles as the failure message. A row that expects a miss ends after this
        // check, so h is left unread.
        Assert.True(hit == (expected != null), why);
        if (expected == null) return;
        Assert.Equal(expected, h.collider.name);
        Assert.Equal(distance, h.distance, 2);
        Assert.Equal(new Vector3(0, 1, startZ + distance), h.point, new Vec3Tolerance(0.01f));
        // The rows that hit cast along +z and meet near faces, so the normal points back along −z.
        Assert.Equal(-Vector3.UnitZ, h.normal, new Vec3Tolerance(0.01f));
    }

    [Fact]
    public void AllHitsSweepsAndOverlapsAgreeWithTheLine()
    {
        using var e = NewEngine();
        BuildLine();
        var mover = Box("mover", new Vector3(0, 1, 7), Vector3.One, dynamic: true);
        // Without gravity the tick leaves the dynamic box at z=7, between the wall's back at 5.5
        // and the far wall's front at 9.5.
        mover.GetComponent<Rigidbody>()!.useGravity = false;
        e.Tick(Frame);

        var all = P.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, Layers.AllLayers, QueryTriggerInteraction.Collide);
        // Compared without sorting, so RaycastAll has to return the nearest hit first: front faces
        // lie at 1.5, 2.5, 4.5, 6.5 and 9.5. The lookups below rely on this order, with the mover
        // at index 3.
        Assert.Equal(new[] { "trigger", "ignored", "wall", "mover", "far" }, all.Select(h => h.collider.name));
        Assert.Same(mover.GetComponent<Rigidbody>(), all[3].rigidbody);
        Assert.Same(mover.transform, all[3].transform);

        Assert.True(P.SphereCast(new Vector3(0, 1, 0), 0.25f, Vector3.UnitZ, out var s, 100f, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", s.collider.name);
        // The distance is how far the sphere's centre travels before it touches: the face at 4.5
        // less the radius 0.25.
        Assert.Equal(4.25f, s.distance, 1);
        // The capsule lies along x from −1 to 1, parallel to the 4 m wide wall, so it touches
        // after the same 4.25 m as the sphere.
        Assert.True(P.CapsuleCast(new Vector3(-1, 1, 0), new Vector3(1, 1, 0), 0.25f, Vector3.UnitZ, out var c, 100f, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", c.collider.name);
        Assert.Equal(4.25f, c.distance, 1);

        // The sphere spans z 1.9 to 3.1, so it reaches the trigger (1.5 to 2.5) and the ignored
        // box (2.5 to 3.5) but not the wall at 4.5. Sorting the names keeps the check independent
        // of the order overlaps come in.
        var near = P.OverlapSphere(new Vector3(0, 1, 2.5f), 0.6f, Layers.AllLayers, QueryTriggerInteraction.Collide).Select(x => x.name).OrderBy(x => x);
        Assert.Equal(new[] { "ignored", "trigger" }, near);
        Assert.DoesNotContain("trigger", P.OverlapSphere(new Vector3(0, 1, 2.5f), 0.6f, Layers.AllLayers, QueryTriggerInteraction.Ignore).Select(x => x.name));
    }

    [Fact]
    public void MovedAndRebuiltCollidersAreFoundWhereTheyAreNow()
    {
        using var e = NewEngine();
        var wall = Box("wall", new Vector3(0, 0, 5), Vector3.One);
        // A flat 10 × 10 m square at local y=0. Both triangles are wound so that their cross
        // product points up, towards the ray cast from above.
        var mesh = new Mesh { vertices = [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)], triangles = [0, 2, 1, 0, 3, 2] };
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0, -2, 0);
        floor.AddComponent<MeshCollider>().sharedMesh = mesh;
        e.Tick(Frame);
        Assert.True(P.Raycast(new Vector3(1, 10, 2), -Vector3.UnitY, out var h));
        Assert.Equal("floor", h.collider.name);
        // From y=10 down to the floor at −2 is 12. The ray at x=1, z=2 is clear of the wall and
        // off the diagonal that the two triangles share.
        Assert.Equal(12f, h.distance, 2);

        // A static collider moved by its transform, a run-time mesh changed in place.
        wall.transform.position = new Vector3(0, 0, 8);
        // Raising the vertices by 1 puts the floor at −2 + 1 = −1, so the same downward ray then
        // measures 11. MarkChanged comes after the new vertices, and the tick after both, before
        // anything is cast.
        mesh.vertices = [new(-5, 1, -5), new(5, 1, -5), new(5, 1, 5), new(-5, 1, 5)];
        mesh.MarkChanged();
        e.Tick(Frame);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(7.5f, h.distance, 2);
        Assert.True(P.Raycast(new Vector3(1, 10, 2), -Vector3.UnitY, out h));
        Assert.Equal(11f, h.distance, 2);

        // Within one frame, a later query sees a move once the transforms are synced.
        wall.transform.position = new Vector3(0, 0, 3);
        // No tick runs between this move and the ray. The box now starts at 3 − 0.5 = 2.5, whereas
        // its place at the last tick would give 7.5.
        P.SyncTransforms();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(2.5f, h.distance, 2);
    }

    /// <summary>A capsule 4 m tall, radius 0.5, lying along x at (5, 5, 5).</summary>
    [Theory]
    [InlineData("side of the body", 5f, 10f, 5f, 0f, -1f, 0f, 4.5f, 0f, 1f, 0f)]
    [InlineData("end cap", 0f, 5f, 5f, 1f, 0f, 0f, 3f, -1f, 0f, 0f)]
    [InlineData("slanted onto the cap", 6.8f, 5.2f, 10f, 0f, 0f, -1f, 4.654f, 0.6f, 0.4f, 0.69f)]
    [InlineData("just past the end", 7.6f, 10f, 5f, 0f, -1f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData("from inside", 5f, 5f, 5f, 0f, 1f, 0f, -1f, 0f, 0f, 0f)]
    public void CapsuleRays(string why, float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        // The height includes the caps: the cap centres sit at x=3.5 and 6.5 and the tips at 3 and
        // 7. The slanted row passes 0.3 and 0.2 off the cap centre, so the surface is √(0.25 −
        // 0.09 − 0.04) ≈ 0.346 nearer and the distance 10 − 5.346 = 4.654. A distance of −1 marks
        // a miss, which includes a ray starting inside.
        using var e = NewEngine();
        var g = new GameObject("cap");
        g.transform.position = new Vector3(5, 5, 5);
        var cap = g.AddComponent<CapsuleCollider>();
        cap.direction = 0; cap.height = 4f; cap.radius = 0.5f;
        // The same capsule standing up, far off, takes the exact path for upright capsules.
        var up = new GameObject("up");
        up.transform.position = new Vector3(105, 5, 5);
        // The quarter turn about z lays the capsule's own y axis along world x, so it has the same
        // shape in the world as the first one, 100 m further on. Its ray is shifted by the same
        // 100, and one row of answers serves both.
        up.transform.rotation = GameMath.Euler(new Vector3(0, 0, 90));
        var upright = up.AddComponent<CapsuleCollider>();
        upright.height = 4f; upright.radius = 0.5f;
        e.Tick(Frame);
        bool hit2 = P.Raycast(new Vector3(ox + 100, oy, oz), new Vector3(dx, dy, dz), out var h2, 100f);
        // The comparison >= binds tighter than ==, so this reads hit2 == (distance >= 0).
        Assert.True(hit2 == distance >= 0f, why + " (upright)");
        if (hit2) Assert.Equal(distance, h2.distance, 1);
        bool hit = P.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var h, 100f);
        Assert.True(hit == distance >= 0f, why);
        if (!hit) return;
        Assert.Equal(distance, h.distance, 1);
        // The table's normals are rounded, so they are brought to unit length before comparing.
        Assert.Equal(Vector3.Normalize(new Vector3(nx, ny, nz)), h.normal, new Vec3Tolerance(0.05f));
    }

    /// <summary>
    /// Columns are label, query point and expected closest point. A point inside comes back
    /// unchanged; one outside is clamped per axis, so (5, 5, 5) becomes (1, 1, 2).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Closest => new()
    {
        // A 2x2x2 box at the origin turned 90 degrees about y and scaled 2 along its own x.
        { "box outside", new Vector3(0, 0, 5), new Vector3(0, 0, 2) },
        { "box inside", new Vector3(0.5f, 0.2f, 0.1f), new Vector3(0.5f, 0.2f, 0.1f) },
        { "box corner", new Vector3(5, 5, 5), new Vector3(1, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(Closest))]
    public void ClosestPointAndBoundsFollowScaleAndRotation(string why, Vector3 query, Vector3 expected)
    {
        using var e = NewEngine();
        var g = Box("b", Vector3.Zero, new Vector3(2, 2, 2));
        g.transform.rotation = GameMath.Euler(new Vector3(0, 90, 0));
        g.transform.localScale = new Vector3(2, 1, 1);
        var c = g.GetComponent<BoxCollider>()!;
        Assert.Equal(expected, c.ClosestPoint(query), new Vec3Tolerance(1e-3f));
        // Half extents of 1 scaled by (2, 1, 1) become (2, 1, 1), and the quarter turn about y
        // swaps x and z.
        Assert.Equal(new Vector3(1, 1, 2), c.bounds.extents, new Vec3Tolerance(1e-3f));
        _ = why;

        var s = Ball("s", new Vector3(10, 0, 0), 0.5f).GetComponent<SphereCollider>()!;
        s.transform.localScale = new Vector3(1, 3, 1);
        // The query is straight above the centre on the axis scaled by 3, so the surface lies at
        // 0.5 × 3 = 1.5.
        Assert.Equal(new Vector3(10, 1.5f, 0), s.ClosestPoint(new Vector3(10, 9, 0)), new Vec3Tolerance(1e-3f));
        var cap = new GameObject("cap").AddComponent<CapsuleCollider>();
        // Direction 2 is the z axis. The cap centre is at z = 4/2 − 0.5 = 1.5, right below the
        // query, so the nearest point is one radius up.
        cap.direction = 2; cap.height = 4; cap.radius = 0.5f;
        Assert.Equal(new Vector3(0, 0.5f, 1.5f), cap.ClosestPoint(new Vector3(0, 3, 1.5f)), new Vec3Tolerance(1e-3f));
        Assert.Equal(new Vector3(0.5f, 0.5f, 2f), cap.bounds.extents, new Vec3Tolerance(1e-3f));
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors whose straight-line distance is within the tolerance, the limit
/// included; it is not a per-component check.
/// </summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and near-equality can chain from one vector
    /// to the next, so a constant is used.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
