/*
 * Tests a path made of Bezier segments and the two components that travel along it:
 * BezierPathFollower, which only moves, and OrvikBullet, which adds lifetime, ground and touch
 * rules. MakeTemplate builds the shared path shape, Fire puts a bullet on a fresh copy of it, and
 * the tests tick at 60 frames a second and compare positions with distances along the path. Each
 * test creates its engine before any game object and disposes it at the end.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class BezierPathTests
{
    const float Frame = 1f / 60;

    static Engine.Engine NewEngine() => new(new EngineOptions { LogFile = false });

    // A straight 10-unit piece along +z, and a quarter bend that ends heading +x.
    static readonly BezierSegment Straight = new(Vector3.Zero, new(0, 0, 3), new(0, 0, 7), new(0, 0, 10));
    /// <summary>
    /// Begins where Straight ends, with its first handle further along +z, so the direction does
    /// not jump at the join; the last handle lies 5 units to the left of the end, which makes the
    /// final tangent +x.
    /// </summary>
    static readonly BezierSegment Bend = new(new(0, 0, 10), new(0, 0, 15), new(0, 0, 20), new(5, 0, 20));

    /// <summary>
    /// Returns a template to be instantiated or spawned; the aim child is there for the AimLineOf
    /// lookup.
    /// </summary>
    static BezierPath MakeTemplate()
    {
        var t = GameObject.CreateTemplate("path");
        var p = t.AddComponent<BezierPath>();
        p.SetSegments([Straight, Bend]);
        t.CreateChild("aim");
        return p;
    }

    [Fact]
    public void SamplingByArcLengthGivesEvenSpacingAndTangents()
    {
        using var e = NewEngine();
        var path = Component.Instantiate(MakeTemplate());
        // The straight piece adds exactly 10. The bend must be longer than its chord of about 11.2
        // and shorter than its control polygon of 15, which the range allows for.
        Assert.InRange(path.length, 10f + 12f, 10f + 17f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), path.PointAt(5f)) < 0.01f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, path.DirectionAt(2f)) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitX, path.DirectionAt(path.length)) < 1e-3f);
        // Distances outside the path are clamped: beyond the length gives the end point, below
        // zero gives the start.
        Assert.Equal(new Vector3(5, 0, 20), path.PointAt(path.length + 100f));
        Assert.Equal(Vector3.Zero, path.PointAt(-3f));

        Span<Vector3> pts = stackalloc Vector3[21];
        path.WriteWorldPoints(pts);
        // 21 points leave 20 equal arc steps. A chord cannot exceed its arc, so the upper
        // tolerance only absorbs rounding, while the lower one allows for the curve of the bend.
        float step = path.length / 20f;
        for (int i = 1; i < pts.Length; i++)
            Assert.InRange(Vector3.Distance(pts[i - 1], pts[i]), step * 0.97f, step * 1.001f);
    }

    [Fact]
    public void SpawnedPathMovesWithItsSpawnPointUntilDetached()
    {
        using var e = NewEngine();
        var gun = new GameObject("gun");
        gun.transform.position = new Vector3(3, 1, 0);
        gun.transform.rotation = GameMath.Euler(0, 90, 0);
        var path = BezierPath.SpawnUnder(MakeTemplate(), gun.transform);
        Assert.Same(gun.transform, path.transform.parent);
        Assert.Equal("aim", OrvikEnemy.AimLineOf(path)!.name);
        // Turned 90 degrees about y: the path's +z runs along world +x.
        Assert.True(Vector3.Distance(new Vector3(8, 1, 0), path.PointAt(5f)) < 0.01f);

        // Detaching keeps the world pose the path had under the gun, so moving the gun afterwards
        // leaves the sampled point where it was.
        path.Detach();
        Assert.True(path.isDetached);
        gun.transform.position = new Vector3(-50, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(8, 1, 0), path.PointAt(5f)) < 0.01f);
    }

    /// <summary>
    /// The ground is put far below the path, so a shot does not end by sinking unless a test raises
    /// groundHeight.
    /// </summary>
    static (OrvikBullet bullet, BezierPath path) Fire(float speed, float lifetime)
    {
        var path = Component.Instantiate(MakeTemplate());
        var g = new GameObject("bullet");
        g.AddComponent<BezierPathFollower>().speed = speed;
        var b = g.AddComponent<OrvikBullet>();
        b.lifetime = lifetime;
        b.groundHeight = -100f;
        b.Fire(path);
        return (b, path);
    }

    [Fact]
    public void FollowerRunsThePathAtItsSpeedThenStraightOnUntilItTimesOut()
    {
        using var e = NewEngine();
        var (b, path) = Fire(speed: 6f, lifetime: 10f);
        for (int i = 0; i < 60; i++) e.Tick(Frame);
        // Sixty frames at 6 units a second cover 6 units, still on the straight 10-unit piece,
        // hence the +z heading.
        Assert.True(Vector3.Distance(path.PointAt(6f), b.transform.position) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, b.transform.forward) < 1e-3f);

        // Beyond the end it keeps the end direction (+x).
        int framesPastEnd = (int)MathF.Ceiling((path.length + 3f) / 6f * 60f);
        // Continues the same frame count until the shot is 3 units past the end; x should then be
        // near 8, and z stays at the end point's 20.
        for (int i = 60; i < framesPastEnd; i++) e.Tick(Frame);
        Assert.True(b.transform.position.X > 5f + 2.9f);
        Assert.Equal(20f, b.transform.position.Z, 3);

        for (int i = 0; i < 600 && b.IsAlive; i++) e.Tick(Frame);
        Assert.False(b.IsAlive);
        Assert.InRange(b.age, 10f - 2 * Frame, 10f + 2 * Frame);
    }

    [Fact]
    public void ThePathFollowerOnlyMovesWhatTouchesItFliesOn()
    {
        using var e = NewEngine();
        var path = Component.Instantiate(MakeTemplate());
        var f = new GameObject("rider").AddComponent<BezierPathFollower>();
        f.speed = 6f;
        f.Assign(path);
        var wall = new GameObject("wall").AddComponent<BoxCollider>();
        e.Tick(Frame);
        // The handlers are called directly, so the outcome does not depend on the physics
        // detecting an overlap.
        f.OnTriggerEnter(wall);
        f.OnCollisionEnter(new Collision { collider = wall });
        for (int i = 0; i < 60 * 8; i++) e.Tick(Frame);
        Assert.True(f.IsAlive);
        // One tick before the touches and 480 after make 481 frames, or 48.1 units: the distance
        // goes on growing well past the path's own length.
        Assert.Equal(6f * 481 * Frame, f.distance, 2);
    }

    [Fact]
    public void AShotThatSinksIntoTheGroundEnds()
    {
        using var e = NewEngine();
        var (b, _) = Fire(speed: 6f, lifetime: 10f);
        // The path runs at height 0, so raising the ground to 0.5 puts the shot below it on its
        // first tick.
        b.groundHeight = 0.5f;
        e.Tick(Frame);
        Assert.False(b.IsAlive);
    }

    /// <summary>
    /// A tag listed in passTags is flown through. Otherwise a solid collider ends the shot, and a
    /// trigger ends it only when tagged Player.
    /// </summary>
    [Theory]
    [InlineData("Player", false, true)]
    [InlineData("Player", true, true)]
    [InlineData("Enemey", false, false)]
    [InlineData("Untagged", false, true)]
    [InlineData("Untagged", true, false)]
    public void FollowerEndsOnTouchUnlessPassedThrough(string tag, bool trigger, bool ends)
    {
        using var e = NewEngine();
        var (b, _) = Fire(speed: 6f, lifetime: 10f);
        b.passTags = ["Enemey"];
        var other = new GameObject("other") { tag = tag };
        var box = other.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        e.Tick(Frame);
        if (trigger) b.OnTriggerEnter(box);
        else b.OnCollisionEnter(new Collision { collider = box });
        // Gives the touch a frame to take effect before the bullet's life is checked.
        e.Tick(Frame);
        Assert.Equal(!ends, b.IsAlive);
    }
}
