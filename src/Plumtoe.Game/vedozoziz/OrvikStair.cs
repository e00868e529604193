using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// One piece of track: its spline, the junction node at its tail that joins it to the stairs after it, its
/// start and end markers, and the two measures the live ranking reads (how far along it a point is, and how
/// many stairs are left from it to the finish).
/// </summary>
public sealed class OrvikStair : Component
{
    public SplineComputer? splineComputer;
    public SplineNode? splineNode;
    public bool isEndStair;
    public float endpointPct;
    public GameObject? startPoint;
    public GameObject? endPoint;
    public float totalLenght;

    public override void Start()
    {
        if (startPoint != null && endPoint != null)
            totalLenght = Vector3.Distance(endPoint.transform.position, startPoint.transform.position);
    }

    /// <summary>The stair on the transform's object or on its nearest ancestor that has one.</summary>
    public static OrvikStair? getParentStair(Transform? t)
    {
        for (var at = t; at != null; at = at.parent)
            if (at.gameObject.GetComponent<OrvikStair>() is { } s) return s;
        return null;
    }

    /// <summary>The straight distance from the start marker to the point, as a fraction of the stair, at most 1.</summary>
    public float GetTraveledPercent(Vector3 point)
    {
        if (startPoint == null || totalLenght <= 0f) return 0f;
        return MathF.Min(1f, Vector3.Distance(startPoint.transform.position, point) / totalLenght);
    }

    /// <summary>Whole stairs still to go from this stair's start to the finish, by the shortest way joined now.</summary>
    public float GetDistanceToEnd()
    {
        if (isEndStair) return endpointPct;
        float best = float.PositiveInfinity;
        if (splineNode != null)
        {
            var ways = splineNode.GetConnections();
            for (int i = 0; i < ways.Count; i++)
            {
                var spline = ways[i].spline;
                if (spline == splineComputer || !spline.IsAlive) continue;
                var next = getParentStair(spline.transform);
                if (next == null || next == this) continue;
                float d = next.GetDistanceToEnd();
                if (d < best) best = d;
            }
        }
        return best + 1f;
    }

    public void SetEndStair(float pct)
    {
        endpointPct = pct;
        isEndStair = true;
    }

    public bool IsEndStair() => isEndStair;
}
