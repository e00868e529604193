using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// A stair's tail joint: a stair head that overlaps it is connected to the tail's node, and cut off again when
/// it leaves.
/// </summary>
public sealed class OrvikStairTailJoint : Component
{
    public const int HeadPoints = 4;

    public SplineComputer? splineComputer;
    public SplineNode? splineNode;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("SplineHead") || splineNode == null) return;
        var b = other.GetComponent<OrvikStairHead>()?.splineComputer;
        if (b == null) return;
        int i = FreeHeadPoint(b);
        if (i < 0)
        {
            Log.Info("all point at the head is used");
            return;
        }
        if (!splineNode.HasConnection(b, i)) splineNode.AddConnection(b, i);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("SplineHead") || splineNode == null) return;
        var b = other.GetComponent<OrvikStairHead>()?.splineComputer;
        if (b == null) return;
        var links = b.nodeLinks;
        for (int k = 0; k < links.Count; k++)
        {
            if (links[k].node != splineNode) continue;
            splineNode.RemoveConnection(b, links[k].pointIndex);
            return;
        }
    }

    /// <summary>
    /// The first of the head's first four points that no node is linked at; -1 when all are taken. A spline
    /// with fewer points has fewer to offer: a link at a point it does not have would point nowhere.
    /// </summary>
    public static int FreeHeadPoint(SplineComputer b)
    {
        int n = Math.Min(HeadPoints, b.pointCount);
        for (int i = 0; i < n; i++)
        {
            bool used = false;
            var links = b.nodeLinks;
            for (int k = 0; k < links.Count && !used; k++) used = links[k].pointIndex == i;
            if (!used) return i;
        }
        return -1;
    }
}
