using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Bézier paths: a chain of cubic segments in the object's own space, sampled by arc length so that a
/// follower moves at an even speed. A path is usually a template copied under a spawn point; it can be
/// detached to stay in the world where it is while its spawn point moves on.
/// </summary>
public sealed class BezierPath : Component
{
    /// <summary>Samples of the arc-length table per segment; more give a truer even speed.</summary>
    public int samplesPerSegment = 24;

    BezierSegment[] segments = [];
    // Arc-length table: for sample i, the path parameter (segment index + t) and the length up to it.
    float[] parameters = [];
    float[] lengths = [];

    /// <summary>The segments in the path's own space; setting them rebuilds the arc-length table.</summary>
    public IReadOnlyList<BezierSegment> Segments => segments;

    public void SetSegments(IReadOnlyList<BezierSegment> value)
    {
        segments = [.. value];
        BuildTable();
    }

    /// <summary>Length of the path in its own units.</summary>
    public float length => lengths.Length == 0 ? 0f : lengths[^1];

    /// <summary>True once the path has been detached from its spawn point (it has no parent).</summary>
    public bool isDetached => transform.parent == null;

    /// <summary>Leaves the path where it is in the world, no longer moving with its spawn point.</summary>
    public void Detach() => transform.SetParent(null, true);

    /// <summary>A copy of a path template placed under <paramref name="spawn"/>, with its position and rotation.</summary>
    public static BezierPath SpawnUnder(BezierPath template, Transform spawn) =>
        Instantiate(template, spawn.position, spawn.rotation, spawn);

    void BuildTable()
    {
        int per = Math.Max(1, samplesPerSegment);
        int n = segments.Length * per + 1;
        parameters = new float[segments.Length == 0 ? 0 : n];
        lengths = new float[parameters.Length];
        if (segments.Length == 0) return;
        var prev = segments[0].p0;
        for (int s = 0, i = 1; s < segments.Length; s++)
            for (int k = 1; k <= per; k++, i++)
            {
                float t = (float)k / per;
                var p = segments[s].Point(t);
                parameters[i] = s + t;
                lengths[i] = lengths[i - 1] + Vector3.Distance(prev, p);
                prev = p;
            }
    }

    /// <summary>The path parameter (segment index + t) at a distance along the path, clamped to its ends.</summary>
    float ParameterAt(float distance)
    {
        if (lengths.Length == 0) return 0f;
        if (distance <= 0f) return 0f;
        if (distance >= length) return segments.Length;
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float f = span <= 0f ? 0f : (distance - lengths[lo]) / span;
        return parameters[lo] + (parameters[hi] - parameters[lo]) * f;
    }

    BezierSegment SegmentAt(float parameter, out float t)
    {
        int s = Math.Min((int)parameter, segments.Length - 1);
        t = parameter - s;
        return segments[s];
    }

    /// <summary>The point at a distance along the path in the path's own space.</summary>
    public Vector3 LocalPointAt(float distance)
    {
        if (segments.Length == 0) return Vector3.Zero;
        return SegmentAt(ParameterAt(distance), out float t).Point(t);
    }

    /// <summary>The world point at a distance along the path (clamped to its ends).</summary>
    public Vector3 PointAt(float distance) => transform.TransformPoint(LocalPointAt(distance));

    /// <summary>The unit world direction of travel at a distance along the path (clamped to its ends).</summary>
    public Vector3 DirectionAt(float distance)
    {
        if (segments.Length == 0) return transform.forward;
        var seg = SegmentAt(ParameterAt(distance), out float t);
        var d = seg.Derivative(t);
        // A handle placed on its end point gives a zero derivative there; the chord still points the way.
        if (d.LengthSquared() < 1e-12f) d = seg.p3 - seg.p0;
        var w = GameMath.Normalized(transform.TransformDirection(d));
        return w == Vector3.Zero ? transform.forward : w;
    }

    /// <summary>Fills <paramref name="into"/> with world points spread evenly along the path.</summary>
    public void WriteWorldPoints(Span<Vector3> into)
    {
        if (into.Length == 0) return;
        float step = into.Length > 1 ? length / (into.Length - 1) : 0f;
        for (int i = 0; i < into.Length; i++) into[i] = PointAt(i * step);
    }
}
