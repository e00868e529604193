/*
 * Checks how the drawable ground shares pointer strokes between followers, and when it shows its
 * marker and helper line. Most tests run level 1; those about sharing add a second follower
 * through TwoFollowers and draw with Stroke. A follower passes from Start through Draw and Ready
 * to Movement, and syncMode decides whether Ready has to wait for the others. The last test builds
 * a bare engine, because it needs a ground without a level around it.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class GroundTests
{
    static readonly Vector3 HeroChest = new(0, 1, 2);

    /// <summary>Level 1 with a second follower, a crate-sized block at x 3, served by the same ground.</summary>
    static (LevelRun run, OrvikDrawableGround ground, OrvikDrawPathFollower second) TwoFollowers(bool sync)
    {
        // The run is handed to the caller, who must dispose it; the tests do so with a using
        // variable on the deconstructed value.
        var run = new LevelRun(1);
        run.Tick();
        var ground = Component.FindObjectOfType<OrvikDrawableGround>()!;
        ground.syncMode = sync;
        var g = new GameObject("Cart");
        g.transform.position = new Vector3(3, 0.5f, 2);
        g.AddComponent<BoxCollider>();
        g.AddComponent<Rigidbody>().isKinematic = true;
        var second = g.AddComponent<OrvikDrawPathFollower>();
        second.height = 0.5f;
        second.speed = 6f;
        second.setCanvas(ground);
        second.setCanvasLayerMask(LevelBuilder.GroundLayer);
        // The link has to be made on both sides: the follower is given its canvas, and the ground
        // must list the follower among those it serves. The tick that follows lets the new
        // components start before a test draws.
        ground.carObjects!.Add(second);
        run.Tick();
        return (run, ground, second);
    }

    static void Stroke(LevelRun run, Vector3 from, float x)
    {
        run.PointerAt(from);
        run.PointerAt(from);
        // Draws seven points on the ground, from z 3 to about 4.8, in a straight line at the given
        // x.
        for (float z = 3f; z <= 5f; z += 0.3f) run.PointerAt(new Vector3(x, 0, z));
        run.PointerUp();
    }

    [Fact]
    public void InSyncModeNoStrokeStartsUntilEveryFollowerHasOne()
    {
        var (run, _, second) = TwoFollowers(sync: true);
        using var _ = run;
        var hero = run.Follower;
        Stroke(run, HeroChest, 0);
        // Ten frames after the finger lifts the hero is still Ready, since the second follower has
        // no stroke yet.
        run.Tick(10);
        Assert.Equal(OrvikDrawState.Ready, hero.currentState);
        Stroke(run, new Vector3(3, 0.5f, 2), 3);
        // Released in the frame the finger lifts or the next, both together.
        if (second.currentState == OrvikDrawState.Ready) run.Tick();
        Assert.Equal(OrvikDrawState.Movement, hero.currentState);
        Assert.Equal(OrvikDrawState.Movement, second.currentState);
    }

    [Fact]
    public void InAsyncModeAStrokeStartsWhenTheFingerIsLifted()
    {
        var (run, _, second) = TwoFollowers(sync: false);
        using var _ = run;
        Stroke(run, HeroChest, 0);
        if (run.Follower.currentState == OrvikDrawState.Ready) run.Tick();
        Assert.Equal(OrvikDrawState.Movement, run.Follower.currentState);
        // The second follower was given no stroke and stays at Start, yet it did not hold the hero
        // back.
        Assert.Equal(OrvikDrawState.Start, second.currentState);
    }

    [Fact]
    public void AFollowerCannotPlaceItsFirstNodeWhileAnotherHoldsTheLock()
    {
        var (run, ground, second) = TwoFollowers(sync: false);
        using var _ = run;
        // Setting the lock by hand plays the part of another follower that is drawing. The press
        // still brings the second one to Draw, but it may neither place a node nor take the lock
        // for itself.
        ground.isLock = true;
        run.PointerAt(new Vector3(3, 0.5f, 2));
        run.PointerAt(new Vector3(3, 0.5f, 2));
        run.PointerAt(new Vector3(3, 0, 3));
        Assert.Equal(OrvikDrawState.Draw, second.currentState);
        Assert.Empty(second.nodes);
        Assert.False(second.lockCanvas);
    }

    [Fact]
    public void OverEmptySkyTheMarkerHidesAndSoDoesTheHelperLine()
    {
        using var run = new LevelRun(1);
        run.Tick();
        var ground = Component.FindObjectOfType<OrvikDrawableGround>()!;
        run.PointerAt(HeroChest);
        run.PointerAt(HeroChest);
        run.PointerAt(new Vector3(0, 0, 4));
        Assert.NotEqual(Vector3.Zero, ground.getGizmoPosition());
        Assert.True(run.Follower.helperLine!.enabled);
        // Points at the top edge of the screen, where the ray meets no ground. A marker position
        // of zero is how the ground reports that there is no hit.
        run.PointerAtScreen(new Vector2(1, Screen.height - 1));
        run.Tick();
        Assert.Equal(Vector3.Zero, ground.getGizmoPosition());
        Assert.False(run.Follower.helperLine.enabled);
    }

    [Fact]
    public void WithoutAVisibleMarkerTheGroundKeepsAnInvisibleOneAtTheOriginUntilTheFirstHit()
    {
        using var e = new Engine.Engine(new EngineOptions { LogFile = false });
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.transform.rotation = GameMath.Euler(-80, 0, 0);
        new GameObject("Cart").AddComponent<OrvikDrawPathFollower>();
        var ground = new GameObject("Ground").AddComponent<OrvikDrawableGround>();
        // Must be set before the first tick, so that the ground starts up with its visible marker
        // turned off.
        ground.gizmoEnable = false;
        e.Tick(1f / 60);
        Assert.NotNull(ground.gizmo);
        Assert.Equal(Vector3.Zero, ground.getGizmoPosition());
    }
}
