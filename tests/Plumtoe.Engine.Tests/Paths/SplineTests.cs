/*
 * Checks that splines measure position by distance travelled, that nodes and splines agree on
 * their links, and that followers and projectors turn a percent into a place and back. Tests take
 * a loaded scene and a first spline from one helper and add further objects to that scene.
 * Followers move as frames are run, while spline queries and the projector are read without one.
 * The test owns the rig it is given and disposes it at its end.
 */
using System.Numerics;

namespace Plumtoe.Engine.Tests.Paths;

/// <summary>Splines with their junction nodes, the follower that rides them and the projector.</summary>
public class SplineTests
{
    /// <summary>
    /// The scene is loaded before the objects are made, so that they have one to live in. The rig
    /// is returned undisposed, and the caller must hold it in a using.
    /// </summary>
    static (TestRig rig, SplineComputer spline) Straight(params Vector3[] points)
    {
        var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var g = new GameObject("Spline");
        var s = g.AddComponent<SplineComputer>();
        s.SetWorldPoints(points);
        return (rig, s);
    }

    [Fact]
    public void PercentIsAFractionOfTheLengthTravelled()
    {
        var (rig, s) = Straight(Vector3.Zero, new Vector3(0, 0, 4), new Vector3(0, 0, 10));
        using var _ = rig;
        Assert.Equal(10f, s.length, 2);
        // Half of the 10 m length is z 5. Going by point index instead would give the middle
        // point, z 4, which itself sits at 4 / 10 = 0.4.
        var half = s.Evaluate(0.5);
        Assert.Equal(5f, half.position.Z, 1);
        Assert.Equal(Vector3.UnitZ, half.direction);
        Assert.Equal(Vector3.UnitY, half.up);
        Assert.Equal(Vector3.UnitX, half.right);
        Assert.Equal(0.4, s.GetPointPercent(1), 2);
        Assert.Equal(0.7, s.Project(new Vector3(3, 2, 7)), 2);
    }

    [Fact]
    public void AShortStepBesideALongOneNeverLoopsBack()
    {
        // Evenly weighed handles would throw the curve back behind its first point here.
        var (rig, s) = Straight(Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 16));
        using var _ = rig;
        // Starts below the first sample's z of 0, so that the first comparison passes.
        float last = -1f;
        for (int i = 0; i <= 100; i++)
        {
            var p = s.Evaluate(i / 100.0);
            Assert.True(p.position.Z >= last - 1e-4f, $"went back at {i}%");
            Assert.True(p.direction.Z > 0.99f);
            last = p.position.Z;
        }
    }

    [Fact]
    public void ANodeKeepsTheSplinesLinksInStepAndAFollowerGoesThroughIt()
    {
        var (rig, a) = Straight(Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10));
        using var _ = rig;
        var b = new GameObject("B").AddComponent<SplineComputer>();
        b.SetWorldPoints([new Vector3(0, 0, 10), new Vector3(5, 0, 15), new Vector3(10, 0, 15)]);
        var node = new GameObject("Node").AddComponent<SplineNode>();
        // Point 2 is the last of a and point 0 the first of b, and both lie at (0, 0, 10).
        node.AddConnection(a, 2);
        node.AddConnection(b, 0);
        // Adding a link that is already there changes nothing: the node still counts two and b
        // lists one.
        node.AddConnection(b, 0);
        Assert.Equal(2, node.GetConnections().Count);
        Assert.True(node.HasConnection(b, 0));
        // The 0 is the point on b; b's place among the node's connections is 1, as EnterNode uses
        // it below.
        Assert.Equal([new NodeLink(node, 0)], b.nodeLinks);
        // b has three points, so 3 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => node.AddConnection(b, 3));

        var rider = new GameObject("Rider").AddComponent<SplineFollower>();
        rider.spline = a;
        rider.SetPercent(0.9);
        rider.followSpeed = 6f;
        rider.motionOffset = new Vector2(1f, 0.5f);
        rig.Frames(1);
        Assert.True(rider.percent > 0.9);
        // Here right is +X and up is +Y, so the offset (1, 0.5) shows up directly as x and y,
        // while z is the percent of 10 m.
        Assert.Equal(new Vector3(1f, 0.5f, (float)(rider.percent * 10)), rider.transform.position, new Vec3Near(0.02f));
        rider.EnterNode(node, 1);
        Assert.Same(b, rider.spline);
        Assert.Equal(0.0, rider.percent);
        // The sideways offset now follows b's own right at its start, not a's, and the move is
        // seen without running a frame.
        Assert.Equal(new Vector3(0, 0, 10) + b.Evaluate(0).right + new Vector3(0, 0.5f, 0), rider.transform.position, new Vec3Near(0.02f));

        node.RemoveConnection(b, 0);
        Assert.Empty(b.nodeLinks);
        Assert.False(node.HasConnection(b, 0));
        // a was never disconnected by hand, so its link has to go through the node's destruction.
        node.gameObject.Destroy();
        rig.Frames(1);
        Assert.Empty(a.nodeLinks);
    }

    [Fact]
    public void AFollowerStopsAtTheEndAndADisabledOneLeavesItsObjectWhereItIs()
    {
        var (rig, s) = Straight(Vector3.Zero, new Vector3(0, 0, 2));
        using var _ = rig;
        var rider = new GameObject("Rider").AddComponent<SplineFollower>();
        rider.spline = s;
        rider.followSpeed = 60f;
        // At 60 m/s the 2 m take a thirtieth of a second. The percent must then stop at exactly 1
        // and not run past it.
        rig.Frames(5);
        Assert.Equal(1.0, rider.percent);
        Assert.Equal(2f, rider.transform.position.Z, 3);
        rider.enabled = false;
        // Neither the new percent nor the frames may move the object while the follower is
        // disabled.
        rider.SetPercent(0.5);
        rider.transform.position = new Vector3(9, 9, 9);
        rig.Frames(2);
        Assert.Equal(new Vector3(9, 9, 9), rider.transform.position);
        // A roll of 90 degrees about the way of travel lays the object's up along the side.
        rider.enabled = true;
        rider.motionRotationOffset = new Vector3(0, 0, 90);
        // Applies the new roll at once, without waiting for a frame. The absolute value below
        // accepts a roll in either sense.
        rider.Rebuild();
        Assert.True(MathF.Abs(Vector3.Dot(rider.transform.up, Vector3.UnitX)) > 0.99f);
    }

    [Fact]
    public void AProjectorReportsTheNearestPointsPercent()
    {
        var (rig, s) = Straight(Vector3.Zero, new Vector3(0, 0, 10));
        using var _ = rig;
        var p = new GameObject("P").AddComponent<SplineProjector>();
        // With no spline set the percent reads 0 instead of failing.
        Assert.Equal(0.0, p.percent);
        p.spline = s;
        p.transform.position = new Vector3(-4, 1, 2.5f);
        // The nearest point on the line is z 2.5 of 10. No frame is run after the move, so reading
        // the percent must take in the current position.
        Assert.Equal(0.25, p.percent, 2);
    }

    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; one constant for
        /// all is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
