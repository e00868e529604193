using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// A spline through control points (in the object's own space), smooth between them (Catmull-Rom turned
/// into Bézier segments, weighed by the spacing of the points) and measured by arc length, so that a percent is a fraction of the length travelled.
/// It knows the junction nodes its points are linked to (<see cref="nodeLinks"/>); the nodes keep those
/// links in step with their connections. The object's forward direction is taken as the spline's heading.
/// </summary>
public sealed class SplineComputer : Component
{
    Vector3[] points = [];
    BezierChain chain = new() { samplesPerSegment = 16 };
    readonly List<NodeLink> links = new(2);

    /// <summary>The node links, each naming a junction node and the point index it is linked at.</summary>
    public IReadOnlyList<NodeLink> nodeLinks => links;

    public int pointCount => points.Length;

    /// <summary>Length in world units (the object is expected to be scaled evenly).</summary>
    public float length => chain.length * MathF.Abs(transform.lossyScale.X);

    protected internal override void OnCopied(Component original)
    {
        chain = chain.Copy();
        links.Clear();
    }

    /// <summary>Sets the control points in the spline's own space and rebuilds its arc-length table.</summary>
    public void SetPoints(IReadOnlyList<Vector3> localPoints)
    {
        points = [.. localPoints];
        chain.SetSegments(Segments(points));
    }

    /// <summary>The Bézier segments of the curve through <paramref name="points"/>, one between each two.</summary>
    internal static BezierSegment[] Segments(Vector3[] points)
    {
        var segs = new BezierSegment[Math.Max(0, points.Length - 1)];
        for (int i = 0; i < segs.Length; i++)
        {
            var p1 = points[i];
            var p2 = points[i + 1];
            float chord = Vector3.Distance(p1, p2);
            segs[i] = new BezierSegment(p1, p1 + Tangent(points, i) * (chord / 3f), p2 - Tangent(points, i + 1) * (chord / 3f), p2);
        }
        return segs;
    }

    /// <summary>
    /// The way the curve runs through point <paramref name="i"/>, per unit of length: the chord between its
    /// neighbours over their spacing (the ends take their one chord). Weighing by the spacing keeps a short
    /// step beside a long one from throwing a handle back past its point, which would loop the curve.
    /// </summary>
    static Vector3 Tangent(Vector3[] points, int i)
    {
        var before = points[Math.Max(0, i - 1)];
        var after = points[Math.Min(points.Length - 1, i + 1)];
        float span = (i > 0 ? Vector3.Distance(before, points[i]) : 0f) + (i + 1 < points.Length ? Vector3.Distance(points[i], after) : 0f);
        return span < 1e-6f ? Vector3.Zero : (after - before) / span;
    }

    /// <summary>Sets the control points from world positions.</summary>
    public void SetWorldPoints(IReadOnlyList<Vector3> worldPoints)
    {
        var local = new Vector3[worldPoints.Count];
        for (int i = 0; i < local.Length; i++) local[i] = transform.InverseTransformPoint(worldPoints[i]);
        SetPoints(local);
    }

    public Vector3 GetPointPosition(int index) => transform.TransformPoint(points[index]);

    /// <summary>The percent at which control point <paramref name="index"/> lies.</summary>
    public double GetPointPercent(int index)
    {
        float len = chain.length;
        if (len <= 0f || index <= 0) return 0.0;
        return Math.Clamp(chain.DistanceAtSegmentStart(index) / len, 0.0, 1.0);
    }

    public Vector3 EvaluatePosition(double percent) => transform.TransformPoint(chain.PointAt(LocalDistance(percent)));

    public SplineSample Evaluate(double percent)
    {
        percent = Math.Clamp(percent, 0.0, 1.0);
        float d = LocalDistance(percent);
        var t = transform;
        var position = t.TransformPoint(chain.PointAt(d));
        var dir = GameMath.Normalized(t.TransformDirection(chain.DirectionAt(d)));
        if (dir == Vector3.Zero) dir = t.forward;
        // Up is the world's up made square to the direction; a vertical stretch keeps the object's up.
        var up = GameMath.Normalized(GameMath.ProjectOnPlane(Vector3.UnitY, dir));
        if (up == Vector3.Zero) up = GameMath.Normalized(GameMath.ProjectOnPlane(t.up, dir));
        return new SplineSample(position, dir, up, percent);
    }

    /// <summary>The percent of the spline's point nearest to a world point.</summary>
    public double Project(Vector3 worldPoint)
    {
        float len = chain.length;
        if (len <= 0f) return 0.0;
        return Math.Clamp(chain.NearestDistance(transform.InverseTransformPoint(worldPoint)) / len, 0.0, 1.0);
    }

    /// <summary>The percent reached from <paramref name="from"/> after <paramref name="distance"/> world units (negative goes back).</summary>
    public double Travel(double from, float distance)
    {
        float len = length;
        if (len <= 0f) return from;
        return Math.Clamp(from + distance / len, 0.0, 1.0);
    }

    float LocalDistance(double percent) => (float)(Math.Clamp(percent, 0.0, 1.0) * chain.length);

    internal void AddLink(SplineNode node, int pointIndex) => links.Add(new NodeLink(node, pointIndex));

    internal void RemoveLink(SplineNode node, int pointIndex)
    {
        int i = links.IndexOf(new NodeLink(node, pointIndex));
        if (i >= 0) links.RemoveAt(i);
    }
}
