/*
 * Checks that background results and delayed calls come back on a frame fixed by engine time, not
 * by how fast a thread works. Each test loads a scene, queues work through Async and steps frames
 * by hand, recording the frame on which each callback runs.
 */
namespace Plumtoe.Engine.Tests;

public class MainThreadQueueTests
{
    [Theory]
    // latency (engine seconds), how long the work takes on its thread (ms), the frame it is delivered on
    [InlineData(0f, 0, 1)]
    [InlineData(0.05f, 0, 3)]
    [InlineData(0.05f, 150, 3)]
    [InlineData(0.5f, 0, 30)]
    public void BackgroundResultArrivesAtTheFrameTheClockFixesWhateverTheThreadDoes(float latency, int workMs, int frame)
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        int deliveredAt = -1, value = 0;
        rig.E.Async.Run(() => { Thread.Sleep(workMs); return 42; }, latency, v => { value = v; deliveredAt = Time.frameCount; });
        // The expected frames follow from sixty a second: 0.05 s is frame 3 and 0.5 s is frame 30,
        // while no latency still waits for the next frame. Work of 150 ms outlasts three quickly
        // stepped frames, so frame 3 has to wait for it. Forty steps leave room for the latest
        // case.
        for (int i = 0; i < 40 && deliveredAt < 0; i++)
        {
            rig.Frames(1);
            if (i + 1 < frame) Assert.Equal(-1, deliveredAt);
        }
        Assert.Equal(frame, deliveredAt);
        Assert.Equal(42, value);
    }

    [Fact]
    public void FailedWorkIsHandedToItsFailureCallbackOrLogged()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        Exception? seen = null;
        // The type argument is spelled out because a lambda that only throws gives the compiler no
        // result type to infer.
        rig.E.Async.Run<int>(() => throw new TimeoutException("late"), 0.1f, _ => { }, e => seen = e);
        rig.E.Async.Run<int>(() => throw new TimeoutException("unheard"), 0.1f, _ => { });
        rig.Frames(10);
        Assert.IsType<TimeoutException>(seen);
        Assert.Contains(rig.E.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("unheard"));
    }
    [Fact]
    public void ALaterCallKeepsItsPlaceAmongBackgroundResults()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var order = new List<string>();
        rig.E.Async.Run(() => { Thread.Sleep(100); return "slow work"; }, 0.05f, v => order.Add(v + " " + Time.frameCount));
        rig.E.Async.After(0.05f, () => order.Add("later " + Time.frameCount));
        rig.E.Async.After(0f, () => order.Add("at once " + Time.frameCount));
        rig.Frames(1);
        Assert.Equal(["at once 1"], order);
        // The frame the work is due waits for it; the call due on the same frame comes after, as it was started after.
        rig.Frames(2);
        Assert.Equal(["at once 1", "slow work 3", "later 3"], order);
        Assert.Equal(0, rig.E.Async.Count);
    }
}
