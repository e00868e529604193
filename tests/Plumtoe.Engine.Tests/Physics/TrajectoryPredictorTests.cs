/*
 * Tests that a predicted flight stops at the right collider, that a simulated body follows it, and
 * that its debug line lasts as long as asked. The first two tests set up a ball and predict from
 * its rigidbody. The third passes position, velocity, gravity and drag directly and compares 200
 * random flights with StepByStep, a plain reference that casts a ray along each step. The
 * reference must keep the predictor's order of arithmetic, because the results are compared
 * exactly.
 */
using System.Numerics;
using static Plumtoe.Engine.Tests.Physics.PhysicsFixture;

namespace Plumtoe.Engine.Tests.Physics;

public class TrajectoryPredictorTests
{
    [Fact]
    public void PredictsTheBallisticFlightUpToTheFirstColliderAndTheBodyFliesIt()
    {
        using var e = NewEngine();
        // The wall is 1 m thick around x=12, so the flight meets its near face at 11.5; it covers
        // heights 0 to 10.
        var wall = Box("wall", new Vector3(12, 5, 0), new Vector3(1, 10, 4));
        var ball = Ball("ball", new Vector3(0, 1, 0), 0.25f, dynamic: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        var tp = ball.AddComponent<TrajectoryPredictor>();
        tp.timeStep = 0.02f;
        tp.debugLineDuration = 0.5f;
        Run(e, Frame);
        // The frame just run may have moved the ball, so position and velocity are set right
        // before predicting.
        rb.position = new Vector3(0, 1, 0);
        rb.velocity = new Vector3(6, 10, 0);
        tp.Predict(rb);

        Assert.True(tp.hit);
        Assert.Same(wall.GetComponent<Collider>(), tp.hitInfo.collider);
        // x = 11.5 at the wall's face: t = 11.5 / 6, y = 1 + 10t - g t² / 2.
        float t = 11.5f / 6f, y = 1f + 10f * t - 9.81f * t * t / 2f;
        // The hit lies on the face itself, not a ball radius (0.25) before it: the path of the
        // centre is cast as a line.
        Assert.Equal(11.5f, tp.hitInfo.point.X, 2);
        // The formula gives about 2.15. Precision 0 compares whole metres, which leaves room for
        // the drift of stepwise integration from the exact curve.
        Assert.Equal(y, tp.hitInfo.point.Y, 0);
        for (int i = 1; i < tp.predictionCount; i++) Assert.True(tp.GetPoint(i).X > tp.GetPoint(i - 1).X, "points in order along the flight");
        Assert.Equal(tp.hitInfo.point, tp.GetPoint(tp.predictionCount - 1));

        // The body then flies the foreseen flight.
        var predicted = new List<Vector3>();
        // Copied out before ticking, so the comparison uses the flight as foreseen at launch.
        for (int i = 0; i < tp.predictionCount; i++) predicted.Add(tp.GetPoint(i));
        while (ball.transform.position.X < 9f) e.Tick(Frame);
        var at = ball.transform.position;
        // The ball has passed x=9 while the prediction runs from 0 to 11.5, so there is a point on
        // either side and k − 1 is a valid index.
        int k = predicted.FindIndex(q => q.X >= at.X);
        var a = predicted[k - 1]; var b = predicted[k];
        // Height on the straight line between the two neighbours, at the ball's own x; halfway
        // between them it is the mean of their heights.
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
        // Pairs of duration and frames expected: zero still shows for one frame, and 0.25 s lasts
        // 15 frames of 1/60 s.
        foreach (var (duration, framesSeen) in new[] { (0f, 1), (0.25f, 15) })
        {
            lines.Clear();
            tp.debugLineDuration = duration;
            tp.Predict(ball.GetComponent<Rigidbody>()!);
            int count = lines.Count;
            // A path of n points is drawn as n − 1 segments.
            Assert.Equal(tp.predictionCount - 1, count);
            int seen = 0;
            // Counts ticks until the lines are gone. The limit of 100 ends the loop if they stay,
            // and the range check then fails.
            while (lines.Count > 0 && seen < 100) { e.Tick(Frame); seen++; }
            Assert.InRange(seen, framesSeen, framesSeen + 1);
        }
    }

    /// <summary>
    /// The flight is cast only where colliders are near it; the result must be the one a ray cast at every step
    /// gives: the same points, the same collider and the same hit, to the bit, over many flights through a field
    /// of blocks (some far, some grazed, some hit on an edge they share) with the body's own collider in the way.
    /// </summary>
    [Fact]
    public void AFlightCastOnlyNearCollidersFindsWhatCastingEveryStepFinds()
    {
        using var e = NewEngine();
        // Blocks 2 m wide at centres 1, 3, ... 23 form a road from x=0 to 24 with its top at y=0
        // and shared edges, where two colliders can be hit at one distance.
        for (int i = 0; i < 12; i++) Box("road" + i, new Vector3(i * 2f + 1f, -0.3f, 0), new Vector3(2f, 0.6f, 4f));
        for (int i = 0; i < 6; i++) Box("step" + i, new Vector3(8f + i * 2f, 12f + i * 3f, 0), new Vector3(2f, 0.6f, 4f));
        Box("wall", new Vector3(30f, 10f, 0), new Vector3(1f, 20f, 4f));
        var ball = Ball("ball", new Vector3(0, 1, 0), 0.5f, dynamic: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        var tp = ball.AddComponent<TrajectoryPredictor>();
        tp.drawDebugLine = false;
        Run(e, Frame);
        var rng = new Random(7);
        int hits = 0;
        for (int n = 0; n < 200; n++)
        {
            // Start, velocity and gravity have z=0, so the flights stay in the plane through the
            // middle of the blocks.
            var from = new Vector3((float)rng.NextDouble() * 24f, 0.5f + (float)rng.NextDouble() * 25f, 0f);
            var v = new Vector3((float)rng.NextDouble() * 8f - 2f, (float)rng.NextDouble() * 30f - 10f, 0f);
            var g = new Vector3(0f, -9.81f, 0f);
            tp.Predict(from, v, g, 0.1f, rb);
            var (points, collider, point) = StepByStep(tp, from, v, g, 0.1f, rb);
            Assert.Equal(points.Count, tp.predictionCount);
            for (int i = 0; i < points.Count; i++) Assert.Equal(points[i], tp.GetPoint(i));
            Assert.Equal(collider != null, tp.hit);
            if (collider == null) continue;
            hits++;
            Assert.Same(collider, tp.hitInfo.collider);
            Assert.Equal(point, tp.hitInfo.point);
        }
        // Guards the test itself: at least 100 of the 200 flights must hit and at least one must
        // miss, so both outcomes are compared.
        Assert.InRange(hits, 100, 199);
    }

    // The flight as it was foreseen before: a ray cast at every step of it.
    static (List<Vector3> points, Collider? collider, Vector3 point) StepByStep(TrajectoryPredictor tp, Vector3 p, Vector3 v, Vector3 gravity, float drag, Rigidbody ignore)
    {
        float dt = tp.timeStep;
        // The start point takes one slot, hence MaxPoints − 1 steps at most. A time of 1 s with
        // steps of 0.25 gives 4 steps and 5 points.
        int steps = Math.Min(TrajectoryPredictor.MaxPoints - 1, (int)MathF.Ceiling(tp.maxTime / dt));
        // Share of velocity left after a step: drag 0.1 with a step of 0.02 keeps 0.998. The floor
        // at 0 stops heavy drag from reversing the flight.
        float keep = MathF.Max(0f, 1f - drag * dt);
        var points = new List<Vector3> { p };
        var hits = new RaycastHit[16];
        for (int i = 0; i < steps; i++)
        {
            // Gravity, then drag, then the move with the new velocity; another order would change
            // the points.
            v = (v + gravity * dt) * keep;
            var next = p + v * dt;
            var d = next - p;
            float len = d.Length();
            // A step of almost no length has no usable direction to divide out, so it is not cast,
            // but its point is still added.
            if (len > 1e-6f)
            {
                int n = Plumtoe.Engine.Physics.RaycastNonAlloc(new Ray(p, d / len), hits, len, tp.layerMask, QueryTriggerInteraction.Ignore);
                RaycastHit? nearest = null;
                for (int k = 0; k < n; k++)
                {
                    // Skips the body's own collider and keeps the smallest distance without
                    // relying on the buffer's order. On a tie the earlier hit stays, which decides
                    // the collider at shared edges.
                    if (hits[k].collider.attachedRigidbody == ignore || (nearest is { } b && hits[k].distance >= b.distance)) continue;
                    nearest = hits[k];
                }
                // The hit point replaces the step's end as the last point of the flight.
                if (nearest is { } h) { points.Add(h.point); return (points, h.collider, h.point); }
            }
            points.Add(next);
            p = next;
        }
        return (points, null, default);
    }
}
