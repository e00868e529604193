using System.Numerics;

namespace Plumtoe.Game.Tests.RedadevIduz;

public class SteadyPlayTests
{
    /// <summary>
    /// Frames in which nothing is made (waiting at the start, running along the road from block to block, a long
    /// flight with the whole fall foreseen every frame and the height read-out changing) allocate nothing: a
    /// garbage collection in play is a stall. The run goes back over blocks it has touched, since the physics
    /// library makes a block's contact list on its first touch, which is part of making the block.
    /// </summary>
    [Fact]
    public void WaitingRunningAndFlyingAllocateNothing()
    {
        var allocating = SteadyFrames.AllocatingInBothPlays(Play, 1);
        Assert.True(allocating.Count == 0, string.Join(", ", allocating.Take(12)));
    }

    // The three stretches in one list of frames: waiting (1-60), running (61-210), flying (211-300).
    static long[] Play()
    {
        // No captured trace: its lines are the test's, not the game's.
        using var run = new RedadevRun(trace: false);
        // The services start and the runner lands on the road first.
        run.Tick(300);
        var waiting = SteadyFrames.Measure(60, () => run.Tick());

        run.Start();
        var p = run.Player;
        run.Tick(200);
        p.xSpeed = -p.xSpeed;
        run.Tick(10);
        float from = p.transform.position.X;
        var running = SteadyFrames.Measure(150, () => run.Tick());
        Assert.True(from - p.transform.position.X > 4f, "ran over a few blocks");

        p.rb!.position = new Vector3(p.transform.position.X, 150f, 0f);
        p.rb.velocity = new Vector3(p.xSpeed, 20f, 0f);
        run.Tick(5);
        var flying = SteadyFrames.Measure(90, () => run.Tick());
        Assert.True(p.transform.position.Y > 100f, $"still in the air at {p.transform.position.Y}");
        Assert.True(p.tp!.predictionCount > 100, "the whole fall is foreseen");
        return [.. waiting, .. running, .. flying];
    }
}
