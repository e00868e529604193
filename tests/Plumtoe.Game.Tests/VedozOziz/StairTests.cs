/*
 * Checks the graph of stairs that the races run on, using small stairs built in code and, for one
 * case, the real level 3. Stair makes a straight spline whose tail node is linked to its own last
 * point, and Join links that node to the first point of another stair, which makes a way from one
 * to the next. Distances, joins and partings are then read back from these links. The trigger
 * handlers of the tail joint are called directly, so those tests do not wait for a physics
 * contact. Each test holds a race run open while it works.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.VedozOziz;

namespace Plumtoe.Game.Tests.VedozOziz;

/// <summary>Stairs: how far along a point is, how many stairs are left, how heads join tails, chance blocks.</summary>
public class StairTests
{
    /// <summary>A straight stair of length 10 from <paramref name="from"/> along +z, with its tail node joined to its own spline.</summary>
    static OrvikStair Stair(string name, Vector3 from, float length = 10f)
    {
        var g = new GameObject(name);
        g.transform.position = from;
        var spline = g.AddComponent<SplineComputer>();
        // Exactly three points, a number the test of the fully taken head relies on.
        spline.SetWorldPoints([from, from + new Vector3(0, 0, 1), from + new Vector3(0, 0, length)]);
        var s = g.AddComponent<OrvikStair>();
        s.splineComputer = spline;
        s.startPoint = g.CreateChild("S");
        s.startPoint.transform.position = from;
        s.endPoint = g.CreateChild("E");
        s.endPoint.transform.position = from + new Vector3(0, 0, length);
        s.splineNode = g.CreateChild("Node").AddComponent<SplineNode>();
        // This is index 2 of the three points. It makes the stair's own spline the first
        // connection of its node and uses up the spline's last point.
        s.splineNode.AddConnection(spline, spline.pointCount - 1);
        s.totalLenght = length;
        return s;
    }

    static void Join(OrvikStair from, OrvikStair to) => from.splineNode!.AddConnection(to.splineComputer!, 0);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4f, 0.4f)]
    [InlineData(10f, 1f)]
    [InlineData(14f, 1f)]
    public void TravelledFractionIsTheStraightDistanceFromTheStartCappedAtOne(float z, float expected)
    {
        // On a stair of length 10, z = 4 gives 0.4, while z = 14 would give 1.4 and is capped at
        // 1.
        using var run = new RaceRun(1);
        var s = Stair("A", Vector3.Zero);
        Assert.Equal(expected, s.GetTraveledPercent(new Vector3(0, 0, z)), 4);
    }

    [Fact]
    public void DistanceToTheEndCountsStairsByTheShortestJoinedWay()
    {
        using var run = new RaceRun(1);
        var end = Stair("End", new Vector3(0, 0, 40));
        // The end stair answers 0.8 itself, and each stair before it adds 1 to its nearest
        // follower: Before gives 1.8 and Extra 1 + 1.8 = 2.8. Fork can go straight to End for 1.8
        // or by Extra for 3.8, and must report the smaller.
        end.SetEndStair(0.8f);
        var before = Stair("Before", new Vector3(0, 0, 30));
        Join(before, end);
        var extra = Stair("Extra", new Vector3(5, 0, 20));
        Join(extra, before);
        var fork = Stair("Fork", new Vector3(0, 0, 10));
        Join(fork, end);
        Join(fork, extra);
        // Linked only to its own spline, so there is no way to the end and the answer must be
        // infinity; the link to itself must not count as a way on.
        var deadEnd = Stair("Dead", new Vector3(9, 0, 0));
        Assert.Equal(0.8f, end.GetDistanceToEnd(), 4);
        Assert.Equal(1.8f, before.GetDistanceToEnd(), 4);
        Assert.Equal(1.8f, fork.GetDistanceToEnd(), 4);
        Assert.Equal(2.8f, extra.GetDistanceToEnd(), 4);
        Assert.True(float.IsPositiveInfinity(deadEnd.GetDistanceToEnd()));
        Assert.True(end.IsEndStair());
    }

    [Fact]
    public void AHeadJoinsAtItsFirstFreePointAndLeavesWhenItParts()
    {
        using var run = new RaceRun(1);
        var tailA = Stair("TailA", Vector3.Zero);
        var tailB = Stair("TailB", new Vector3(3, 0, 0));
        var other = Stair("Other", new Vector3(9, 0, 0));
        var head = new GameObject("Head");
        var spline = head.AddComponent<SplineComputer>();
        // Five points, of which the first two get linked below, leave index 2 as the first free
        // one.
        spline.SetWorldPoints([new Vector3(0, 0, 10), new Vector3(0, 0, 11), new Vector3(0, 0, 12), new Vector3(0, 0, 13), new Vector3(0, 0, 20)]);
        // Points 0 and 1 are linked to other nodes already.
        other.splineNode!.AddConnection(spline, 0);
        tailB.splineNode!.AddConnection(spline, 1);
        var headTrigger = head.AddComponent<BoxCollider>();
        headTrigger.tag = "SplineHead";
        head.AddComponent<OrvikStairHead>().splineComputer = spline;
        var joint = tailA.splineNode!.gameObject.AddComponent<OrvikStairTailJoint>();
        joint.splineNode = tailA.splineNode;
        joint.OnTriggerEnter(headTrigger);
        Assert.True(tailA.splineNode.HasConnection(spline, 2));
        // A link is held on both sides, in the node's connections and in the spline's nodeLinks,
        // so both are checked after joining and again after parting.
        Assert.Contains(new NodeLink(tailA.splineNode, 2), spline.nodeLinks);
        joint.OnTriggerExit(headTrigger);
        Assert.False(tailA.splineNode.HasConnection(spline, 2));
        Assert.DoesNotContain(spline.nodeLinks, l => l.node == tailA.splineNode);
        // Leaving again, with nothing joined, does nothing.
        joint.OnTriggerExit(headTrigger);
        // Parting must remove only this tail's link and leave those of other nodes in place.
        Assert.True(other.splineNode.HasConnection(spline, 0));
    }

    [Fact]
    public void AHeadWithEveryPointTakenIsNotJoinedAndSaysSo()
    {
        using var run = new RaceRun(1);
        var tail = Stair("Tail", Vector3.Zero);
        // A three-point head has only three points to offer, all of them taken.
        var head = Stair("Head", new Vector3(0, 0, 10));
        var taken = Stair("Taken", new Vector3(5, 0, 0));
        // Taken fills points 0 and 1, and the head's own tail node already holds point 2 from
        // Stair, so nothing is free.
        taken.splineNode!.AddConnection(head.splineComputer!, 0);
        taken.splineNode.AddConnection(head.splineComputer!, 1);
        var trigger = head.gameObject.AddComponent<BoxCollider>();
        trigger.tag = "SplineHead";
        head.gameObject.AddComponent<OrvikStairHead>().splineComputer = head.splineComputer;
        var joint = tail.gameObject.AddComponent<OrvikStairTailJoint>();
        joint.splineNode = tail.splineNode;
        joint.OnTriggerEnter(trigger);
        // The one connection left is the tail's link to its own spline.
        Assert.Single(tail.splineNode!.GetConnections());
        Assert.Contains("all point at the head is used", run.LogTexts);
    }

    [Fact]
    public void TheLevelsJunctionsListTheirWaysInFileOrder()
    {
        using var run = new RaceRun(3);
        run.Tick(3);
        var start = run.Engine.FindByName("Stair_Start")!.GetComponent<OrvikStair>()!;
        var ways = start.splineNode!.GetConnections().Select(w => w.spline.name).ToArray();
        Assert.Equal(["Stair_Start", "Stair_Slide", "Stair_Left", "Stair_Right"], ways);
        // Two ways merging into one stair: the second joins one point further in.
        var bridge = run.Engine.FindByName("Stair_Bridge")!.GetComponent<SplineComputer>()!;
        // The bridge's own tail node is filtered out, which leaves the two incoming links. Sorting
        // the indices keeps the check independent of which way joined first.
        Assert.Equal([0, 1], bridge.nodeLinks.Where(l => l.node != run.Engine.FindByName("Stair_Bridge")!.GetComponent<OrvikStair>()!.splineNode)
            .Select(l => l.pointIndex).Order().ToArray());
        var finale = run.Engine.FindByName("Stair_Finale")!.GetComponent<OrvikStair>()!;
        Assert.True(finale.IsEndStair());
        Assert.Equal(0.8f, finale.endpointPct, 2);
    }

    [Fact]
    public void ABlockShowsAsOftenAsItsChance()
    {
        using var run = new RaceRun(1);
        var blocks = new List<GameObject>();
        for (int i = 0; i < 400; i++)
        {
            var g = new GameObject("Block");
            // The chance is set after the component is added, so it must be drawn later, during
            // the ticks; a block that loses the draw is no longer alive afterwards.
            g.AddComponent<OrvikObstacle>().showChance = 0.3f;
            blocks.Add(g);
        }
        var never = new GameObject("Never");
        never.AddComponent<OrvikObstacle>().showChance = 0f;
        run.Tick(2);
        // 400 blocks at 0.3 give 120 on average with a standard deviation of about 9, so the range
        // allows a little over three deviations either way.
        Assert.InRange(blocks.Count(b => b.IsAlive), 90, 150);
        Assert.False(never.IsAlive);
    }
}
