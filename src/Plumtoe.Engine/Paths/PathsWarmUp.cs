using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Runs the spline and Bézier path code once on throwaway data as the engine comes up (see
/// <see cref="WarmUp"/>), so that a race's first frames do not compile it. Splines and paths are components,
/// and a component needs a scene object (which takes an id); so this runs what they run without one: the
/// segments built from points, the arc-length table, points and directions by distance, the nearest point,
/// a sample's frame, and the node-link lists (generic code over the engine's own types, which the build
/// cannot precompile). Nothing here touches ids, the random source or any other shared state.
/// </summary>
static class PathsWarmUp
{
    internal static void Exercise()
    {
        Vector3[] points = [new(0f, 0f, 0f), new(4f, 0f, 1f), new(8f, 1f, 0f), new(8.2f, 1f, 0.1f), new(12f, 0f, -3f)];
        var chain = new BezierChain { samplesPerSegment = 16 };
        chain.SetSegments(SplineComputer.Segments(points));
        var copy = chain.Copy();
        float sum = 0f;
        for (int i = 0; i <= 8; i++)
        {
            float d = copy.length * i / 8f;
            var p = copy.PointAt(d);
            var dir = GameMath.Normalized(copy.DirectionAt(d));
            var up = GameMath.Normalized(GameMath.ProjectOnPlane(Vector3.UnitY, dir));
            var sample = new SplineSample(p, dir, up, i / 8.0);
            var r = sample.rotation;
            sum += sample.right.X + r.W + copy.NearestDistance(p + Vector3.UnitY) + copy.DistanceAtSegmentStart(i / 2);
        }
        var bezier = new BezierChain();
        bezier.SetSegments([new BezierSegment(Vector3.Zero, new(1f, 2f, 0f), new(3f, 2f, 0f), new(4f, 0f, 0f))]);
        sum += GameMath.LookRotation(bezier.DirectionAt(bezier.length * 2f), Vector3.UnitY).W + bezier.PointAt(1f).X;

        // The junction lists, as nodes and splines keep them (null node and spline: nothing is looked at).
        var links = new List<NodeLink>(2);
        var ways = new List<SplineConnection>(4);
        for (int i = 0; i < 3; i++)
        {
            links.Add(new NodeLink(null!, i));
            if (!ways.Contains(new SplineConnection(null!, i))) ways.Add(new SplineConnection(null!, i));
        }
        for (int i = 0; i < links.Count; i++) sum += links[i].pointIndex + ways[i].pointIndex;
        // Read through the interface, as a node's and a spline's lists are read in play.
        IReadOnlyList<SplineConnection> readWays = ways;
        IReadOnlyList<NodeLink> readLinks = links;
        sum += readWays.Count + readWays[0].pointIndex + readLinks.Count + readLinks[0].pointIndex;
        sum += ways.IndexOf(new SplineConnection(null!, 1));
        int at = links.IndexOf(new NodeLink(null!, 1));
        if (at >= 0) links.RemoveAt(at);
        ways.Remove(new SplineConnection(null!, 2));
        // Lists emptied as a node is destroyed with its scene.
        links.Clear();
        ways.Clear();
        if (float.IsNaN(sum)) Log.Write(LogLevel.Warning, "Warm-up: a path came out as not-a-number");
    }
}
