using System.Numerics;
using static Plumtoe.Engine.Tests.Physics.PhysicsFixture;

namespace Plumtoe.Engine.Tests.Physics;

public class TrajectoryPredictorTests
{
    [Fact]
    public void PredictsTheBallisticFlightUpToTheFirstColliderAndTheBodyFliesIt()
    {
        using var e = NewEngine();
        var wall = Box("wall", new Vector3(12, 5, 0), new Vector3(1, 10, 4));
        var ball = Ball("ball", new Vector3(0, 1, 0), 0.25f, dynamic: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        var tp = ball.AddComponent<TrajectoryPredictor>();
        tp.timeStep = 0.02f;
        tp.debugLineDuration = 0.5f;
        Run(e, Frame);
        rb.position = new Vector3(0, 1, 0);
        rb.velocity = new Vector3(6, 10, 0);
        tp.Predict(rb);

        Assert.True(tp.hit);
        Assert.Same(wall.GetComponent<Collider>(), tp.hitInfo.collider);
        // x = 11.5 at the wall's face: t = 11.5 / 6, y = 1 + 10t - g t² / 2.
        float t = 11.5f / 6f, y = 1f + 10f * t - 9.81f * t * t / 2f;
        Assert.Equal(11.5f, tp.hitInfo.point.X, 2);
        Assert.Equal(y, tp.hitInfo.point.Y, 0);
        for (int i = 1; i < tp.predictionCount; i++) Assert.True(tp.GetPoint(i).X > tp.GetPoint(i - 1).X, "points in order along the flight");
        Assert.Equal(tp.hitInfo.point, tp.GetPoint(tp.predictionCount - 1));

        // The body then flies the foreseen flight.
        var predicted = new List<Vector3>();
        for (int i = 0; i < tp.predictionCount; i++) predicted.Add(tp.GetPoint(i));
        while (ball.transform.position.X < 9f) e.Tick(Frame);
        var at = ball.transform.position;
        int k = predicted.FindIndex(q => q.X >= at.X);
        var a = predicted[k - 1]; var b = predicted[k];
        float expected = a.Y + (b.Y - a.Y) * (at.X - a.X) / (b.X - a.X);
        Assert.True(MathF.Abs(at.Y - expected) < 0.3f, $"flown {at.Y}, foreseen {expected} at x {at.X}");
    }

    [Fact]
    public void ItsDebugLineStaysForTheDurationAskedAndAtLeastOneFrame()
    {
        using var e = NewEngine();
        var ball = Ball("ball", new Vector3(0, 50, 0), 0.25f, dynamic: true);
        var tp = ball.AddComponent<TrajectoryPredictor>();
        tp.maxTime = 1f;
        var lines = e.GetSystem<DebugLines>();
        foreach (var (duration, framesSeen) in new[] { (0f, 1), (0.25f, 15) })
        {
            lines.Clear();
            tp.debugLineDuration = duration;
            tp.Predict(ball.GetComponent<Rigidbody>()!);
            int count = lines.Count;
            Assert.Equal(tp.predictionCount - 1, count);
            int seen = 0;
            while (lines.Count > 0 && seen < 100) { e.Tick(Frame); seen++; }
            Assert.InRange(seen, framesSeen, framesSeen + 1);
        }
    }
}
