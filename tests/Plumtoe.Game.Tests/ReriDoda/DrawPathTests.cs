/*
 * Follows a drawn stroke from the first press on the hero, through node placement and refusal, to
 * the hero's run along it and the erasing of the path. LevelRun supplies the level and the finger:
 * PointerAt holds it over a world point, PointerUp lets go. The follower goes from Start to Draw
 * on a press on the hero, through Ready and Movement after release, and back to Start. While a
 * stroke has nodes and the finger is down, the canvas lock keeps the camera from orbiting.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>Drawing a stroke from the hero on level 1's first group (hero at z 2, enemy at z 9, walls at x ±5.5).</summary>
public class DrawPathTests
{
    /// <summary>
    /// One unit above the hero's ground position, so the press lands on the hero's body; G gives
    /// points on the ground at height 0.
    /// </summary>
    static readonly Vector3 HeroChest = new(0, 1, 2);
    static Vector3 G(float x, float z) => new(x, 0, z);

    /// <summary>
    /// Ticks once so the level is running before the first press. The caller owns the run and must
    /// dispose it.
    /// </summary>
    static LevelRun Level1()
    {
        var run = new LevelRun(1);
        run.Tick();
        return run;
    }

    [Fact]
    public void AStrokeMustBeginOnTheHeroAndItsFirstNodeComesOnALaterFrame()
    {
        var run = Level1();
        using var _ = run;
        var f = run.Follower;
        // A press that starts off the hero never becomes a stroke, even when the finger moves on,
        // and the level keeps waiting.
        run.PointerAt(G(2, 5));
        run.PointerAt(G(2, 6));
        Assert.Equal(OrvikDrawState.Start, f.currentState);
        Assert.Equal(GameState.WAITING, run.Controller.state);
        run.PointerUp();

        run.PointerAt(HeroChest);
        Assert.Equal(OrvikDrawState.Draw, f.currentState);
        Assert.Equal(GameState.PLAYING, run.Controller.state);
        Assert.Empty(f.nodes);
        // The first press only switches to Draw; the next sample at the same point places the
        // node, which lies on the ground although the finger is at chest height.
        run.PointerAt(HeroChest);
        var first = Assert.Single(f.nodes);
        Assert.Equal("0", first.marker.name);
        Assert.Equal(0f, first.getPoint().Y, 3);
        Assert.True(run.Controller.enemies.Where(e => e.groupId == 1).All(e => e.lastShootTime > 0));
    }

    [Fact]
    public void NodesKeepTheirSpacingAndAFastSwipeLeavesAWideGap()
    {
        var run = Level1();
        using var _ = run;
        var f = run.Follower;
        run.PointerAt(HeroChest);
        run.PointerAt(HeroChest);
        var start = f.nodes[0].getPoint();
        // A sample 0.1 from the last node is too close and is dropped; one 2 units away is kept as
        // a single node, with nothing filled in between.
        run.PointerAt(start + new Vector3(0, 0, 0.1f));
        Assert.Single(f.nodes);
        run.PointerAt(start + new Vector3(0, 0, 2f));
        Assert.Equal(2, f.nodes.Count);
        Assert.Equal(2f, Vector3.Distance(f.nodes[0].getPoint(), f.nodes[1].getPoint()), 2);
        // A node's marker faces along the stroke from the previous node, here +z.
        Assert.Equal(GameMath.LookRotation(Vector3.UnitZ), f.nodes[1].marker.transform.rotation);
    }

    [Fact]
    public void SamplesAcrossAnObstacleAreRefusedUntilTheFingerIsReachableAgain()
    {
        // Group 3 of level 1: the hero at z 42, a crate at (-2, 47), 1.2 wide.
        using var run = new LevelRun(1, group: 3);
        run.Tick();
        var f = run.Follower;
        var chest = run.Hero.transform.position + Vector3.UnitY;
        run.PointerAt(chest);
        run.PointerAt(chest);
        run.PointerAt(G(-2, 44.5f));
        run.PointerAt(G(-2, 45.5f));
        // Both samples so far lie in front of the crate at z 47, so this count is the baseline for
        // the refusals.
        int before = f.nodes.Count;
        // Straight on across the crate: every sample beyond it is refused.
        run.PointerAt(G(-2, 48.5f));
        run.PointerAt(G(-2, 49f));
        Assert.Equal(before, f.nodes.Count);
        // Round it: reachable from the last node again.
        run.PointerAt(G(-3.3f, 46.5f));
        // At x -3.3 the finger is clear of the crate's side at about -2.6, and the gap is measured
        // from the last accepted node, not from the refused samples.
        Assert.Equal(before + 1, f.nodes.Count);
    }

    [Fact]
    public void AStrokeCarriesOnAcrossAnEnemy()
    {
        var run = Level1();
        using var _ = run;
        var f = run.Follower;
        run.PointerAt(HeroChest);
        run.PointerAt(HeroChest);
        run.PointerAt(G(0, 7.5f));
        // The next sample, at z 10.5, makes a segment straight through the enemy at z 9; unlike
        // the crate, an enemy does not block it.
        int before = f.nodes.Count;
        // Straight on across the enemy standing at z 9.
        run.PointerAt(G(0, 10.5f));
        Assert.Equal(before + 1, f.nodes.Count);
    }

    [Fact]
    public void ReleasingWithoutANodeKeepsDrawingAndFreesTheLock()
    {
        var run = Level1();
        using var _ = run;
        var f = run.Follower;
        run.PointerAt(HeroChest);
        run.PointerUp();
        // Letting go before any node exists does not fall back to Start, so the follower still
        // waits for a node on the hero.
        Assert.Equal(OrvikDrawState.Draw, f.currentState);
        // The next press away from the hero places nothing: the path must still start on the hero.
        run.PointerAt(G(2, 5));
        run.PointerAt(G(2, 6));
        Assert.Empty(f.nodes);
        Assert.False(f.lockCanvas);
        // Since the state is already Draw, a single sample on the hero is enough here. The lock is
        // taken with that node and given back on release.
        run.PointerAt(HeroChest);
        Assert.Single(f.nodes);
        Assert.True(f.lockCanvas && f.canvas!.isLock);
        run.PointerUp();
        Assert.False(f.canvas.isLock);
    }

    [Fact]
    public void AStrokeRunsToItsEndThenThePoseIsKeptAndThePathErased()
    {
        var run = Level1();
        using var _ = run;
        var f = run.Follower;
        run.PointerAt(HeroChest);
        run.PointerAt(HeroChest);
        // Draws a slightly slanted line, x reaching about 0.6 near z 6. The checks below use the
        // actual node count, not a fixed number.
        for (float z = 3f; z <= 6f; z += 0.3f) run.PointerAt(G(0.2f * (z - 3), z));
        int n = f.nodes.Count;
        // Each pair of neighbouring nodes gets one Line, while SoftenLine pieces can only sit at
        // inner nodes: 5 nodes give 4 lines and at most 3 softened corners.
        Assert.Equal(n - 1, f.lines.Count(l => l.name == "Line"));
        Assert.InRange(f.lines.Count(l => l.name == "SoftenLine"), 0, n - 2);
        Assert.True(f.helperLine!.enabled);
        run.PointerUp();
        Assert.False(f.helperLine.enabled);
        Assert.True(f.currentState is OrvikDrawState.Ready or OrvikDrawState.Movement);
        // Read now because the nodes are cleared once the hero arrives.
        var end = f.nodes[^1].getPoint();
        run.TickUntil(() => f.currentState == OrvikDrawState.Start, 300);
        Assert.Empty(f.nodes);
        Assert.Empty(f.lines);
        Assert.True(Vector3.Distance(end, run.Hero.transform.position) < 0.01f);
        Assert.Contains(run.Engine.Log.Lines, l => l.Text == "Current position is fixed");
        // A zero vector means that no skid corner is remembered, so the next stroke does not join
        // on to this one.
        Assert.Equal(Vector3.Zero, f.lastSkidPoint[0]);
    }

    [Fact]
    public void AOneNodeStrokeJumpsTheHeroThereWithoutASkid()
    {
        var run = Level1();
        using var _ = run;
        var f = run.Follower;
        run.PointerAt(HeroChest);
        run.PointerAt(HeroChest);
        var node = f.nodes[0].getPoint();
        run.PointerUp();
        // A single node has no neighbour to be joined to, so there is no segment.
        Assert.Empty(f.lines);
        run.TickUntil(() => f.currentState == OrvikDrawState.Start, 30);
        // The hero's target is the node raised by the follower's height.
        Assert.True(Vector3.Distance(node + new Vector3(0, f.height, 0), run.Hero.transform.position) < 1e-3f);
    }

    [Fact]
    public void AZeroSpacingStillProbesTheGapAndPlacesNodes()
    {
        var run = Level1();
        using var _ = run;
        var f = run.Follower;
        f.brushExplanationDistance = 0f;
        run.PointerAt(HeroChest);
        run.PointerAt(HeroChest);
        run.PointerAt(G(0, 4f));
        run.PointerAt(G(0, 10.5f));
        // The nodes are the start, z 4 and z 10.5; the last one lies across the enemy, so the wide
        // gap is accepted with zero spacing too.
        Assert.Equal(3, f.nodes.Count);
    }

    [Fact]
    public void WithoutSkidsNoSegmentsAreMadeAndNoCornerIsKept()
    {
        var run = Level1();
        using var _ = run;
        var f = run.Follower;
        // Only the skid segments are switched off; nodes are still placed and can be followed.
        f.showLine = false;
        run.PointerAt(HeroChest);
        for (float z = 2.5f; z <= 5f; z += 0.3f) run.PointerAt(G(0, z));
        Assert.True(f.nodes.Count > 3);
        Assert.Empty(f.lines);
        Assert.Equal(Vector3.Zero, f.lastSkidPoint[0]);
    }

    [Fact]
    public void TheCameraStopsOrbitingWhileAStrokeHoldsTheLock()
    {
        var run = Level1();
        using var _ = run;
        var orbit = Camera.main!.GetComponent<CameraOrbit>()!;
        Assert.True(orbit.enableOrbit);
        run.PointerAt(HeroChest);
        run.PointerAt(HeroChest);
        run.PointerAt(G(1, 4));
        Assert.False(orbit.enableOrbit);
        run.PointerUp();
        // The camera takes up orbiting again on a tick after the lock is freed.
        run.Tick();
        Assert.True(orbit.enableOrbit);
    }

    [Fact]
    public void ADragAwayFromTheHeroTurnsTheCameraAndItEasesBack()
    {
        var run = Level1();
        using var _ = run;
        var cam = Camera.main!;
        var orbit = cam.GetComponent<CameraOrbit>()!;
        var before = cam.transform.position;
        run.PointerAt(G(-3, 12));
        // Ten steps of 0.4 carry the finger from x -3 to 1. As the press began off the hero, the
        // movement turns the camera and draws nothing.
        for (int i = 1; i <= 10; i++) run.PointerAt(G(-3 + i * 0.4f, 12));
        Assert.NotEqual(0f, orbit.angle);
        Assert.Equal(OrvikDrawState.Start, run.Follower.currentState);
        run.PointerUp();
        // The angle must come back to exactly 0 within two seconds, after which the camera is
        // where it was before the drag.
        run.TickUntil(() => orbit.angle == 0f, 120);
        Assert.True(Vector3.Distance(before, cam.transform.position) < 1e-3f);
    }
}
