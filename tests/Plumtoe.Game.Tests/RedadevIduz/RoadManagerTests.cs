/*
 * Exercises the road scene through the real engine: opening it from the hub, starting a run with a
 * swipe, swapping road segments as the runner advances, and refusing or accepting a pull on a
 * block. The hub test uses GameRun; the others use RedadevRun, which loads the scene and ticks
 * once before handing it over. Those tests set its pointer and pressed fields, which the engine
 * only sees through the input source on the next tick, so each change of the finger is followed by
 * a tick.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Tests.Shell;
using Plumtoe.Game.vivuruvedur;

namespace Plumtoe.Game.Tests.RedadevIduz;

public class RoadManagerTests
{
    [Fact]
    public void HubButtonOpensTheSceneFromAFreshDataFolder()
    {
        using var run = new GameRun();
        run.BootToHome();
        run.Tap("Redadev Iduz");
        run.TickUntil(() => run.ActiveScene == RedadevIduzModule.SceneName, 300, "the Redadev Iduz scene");
        // Extra frames after the scene turns active, so that an error logged in its first updates
        // is also caught below.
        run.Tick(5);
        Assert.Equal(GameState.Ready, OrvikGameManager.Instance!.gameState);
        Assert.DoesNotContain(run.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>The first swipe: only one longer than 200 pixels starts the run, and it pulls in the same frame unless it points straight down.</summary>
    [Theory]
    [InlineData(0f, 150f, false, false)]
    [InlineData(0f, 201f, true, true)]
    [InlineData(150f, 150f, true, true)]
    [InlineData(0f, -250f, true, false)]
    public void OnlyASwipeLongerThan200PixelsStartsTheRunAndPullsInTheSameFrame(float dx, float dy, bool starts, bool pulls)
    {
        using var run = new RedadevRun();
        run.pointer = new Vector2(270, 500);
        run.pressed = true;
        run.Tick();
        var chosen = run.Manager.currentDrag;
        Assert.NotNull(chosen);
        // The swipe is measured along its whole length, not per axis: (150, 150) is about 212
        // pixels and starts the run, while 150 straight up does not.
        run.pointer = new Vector2(270 + dx, 500 + dy);
        run.Tick();
        Assert.Equal(starts ? GameState.Start : GameState.Ready, run.Manager.gameState);
        Assert.Equal(pulls, chosen!.isDrag);
        Assert.Equal(starts, run.Ui.playPanel!.activeSelf);
        run.pressed = false;
        // Keeps the largest offset over ten frames, so the result does not hang on which frame the
        // block moves in.
        float deepest = 0f;
        for (int i = 0; i < 10; i++) { run.Tick(); deepest = MathF.Max(deepest, chosen.GetDragOffset()); }
        // The release pulls once more, but a straight-down swipe never pulls.
        Assert.Equal(pulls, deepest > 0.01f);
    }

    [Fact]
    public void SegmentsAreAddedAheadAndDroppedBehindAsTheRunnerGoesOn()
    {
        using var run = new RedadevRun();
        var m = run.Manager;
        var first = m.currentRoad!;
        float fakeAt = m.fakeRoad!.transform.position.X;
        // The next segment is made somewhere between x 29.5 and x 31, so these two positions
        // bracket the threshold; 54.5 and 56 bracket the later swap in the same way.
        Teleport(run, 29.5f);
        Assert.Null(m.nextRoad);
        Teleport(run, 31f);
        Assert.NotNull(m.nextRoad);
        Assert.Equal(first.transform.position.X + 50f, m.nextRoad!.transform.position.X, 3);
        Assert.Equal(fakeAt + 50f, m.fakeRoad.transform.position.X, 3);
        Assert.Same(m.nextRoad.tail!.GetComponent<Rigidbody>(), m.righrFixedJoin!.connectedBody);
        var second = m.nextRoad;
        Teleport(run, 54.5f);
        Assert.Same(first, m.currentRoad);
        Teleport(run, 56f);
        Assert.Same(second, m.currentRoad);
        Assert.Null(m.nextRoad);
        Assert.False(first.IsAlive);
        Assert.Same(second.head!.GetComponent<Rigidbody>(), m.leftFixedJoin!.connectedBody);
    }

    [Fact]
    public void APressOnTheLastSpanIsRefusedWhileItsBlockMovesAndAcceptedOnceItRested()
    {
        using var run = new RedadevRun();
        // With no forward speed the runner stays at the same span, so the later presses concern
        // the block pulled first.
        run.Player.xSpeed = 0f;
        run.Start();
        var first = run.Manager.currentDrag!;
        // Kept as a marker: a refused press leaves this same object in lastFixed1, an accepted one
        // replaces it.
        var anchors = run.Manager.lastFixed1;
        Assert.True(first.isDrag);
        run.Tick(10);
        run.pressed = true;
        run.Tick(10);
        Assert.False(run.Manager.canSwipe);
        Assert.Same(anchors, run.Manager.lastFixed1);
        run.pressed = false;
        run.Tick(20);
        // Twenty frames are only a third of a second, so the block still counts as moving; the
        // wait of up to 420 frames below leaves room for two rest checks.
        Assert.False(first.IsStatic);
        // The rest check runs every three seconds once the block was pulled; then the same span may be pulled again.
        Assert.True(run.TickUntil(() => first.IsStatic, 60 * 7));
        run.pressed = true;
        run.Tick(5);
        Assert.True(run.Manager.canSwipe);
        Assert.NotSame(anchors, run.Manager.lastFixed1);
        run.pressed = false;
        run.Tick();
    }

    /// <summary>
    /// Moves the runner through its rigidbody, keeping height and depth, then ticks twice so that
    /// the road logic can react to the new x before the caller asserts.
    /// </summary>
    static void Teleport(RedadevRun run, float x)
    {
        var p = run.PlayerAt;
        run.Player.rb!.position = new Vector3(x, p.Y, p.Z);
        run.Tick(2);
    }
}
