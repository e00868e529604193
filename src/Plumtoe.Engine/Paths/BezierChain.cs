using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// A chain of cubic Bézier segments with its arc-length table, so that points can be asked for by the
/// distance travelled along the chain (an even speed) and a point can be projected back to a distance.
/// Bézier paths and splines both keep one; everything here is in the owner's own space.
/// </summary>
public sealed class BezierChain
{
    /// <summary>Samples of the arc-length table per segment; more give a truer even speed.</summary>
    public int samplesPerSegment = 24;

    BezierSegment[] segments = [];
    // For sample i: the chain parameter (segment index + t), the length up to it and the point there.
    float[] parameters = [];
    float[] lengths = [];
    Vector3[] samples = [];

    public IReadOnlyList<BezierSegment> Segments => segments;
    public int segmentCount => segments.Length;
    public float length => lengths.Length == 0 ? 0f : lengths[^1];

    /// <summary>A chain of its own with the same segments (the tables are never changed in place, so they are shared).</summary>
    public BezierChain Copy() => (BezierChain)MemberwiseClone();

    public void SetSegments(IReadOnlyList<BezierSegment> value)
    {
        segments = [.. value];
        int per = Math.Max(1, samplesPerSegment);
        int n = segments.Length == 0 ? 0 : segments.Length * per + 1;
        parameters = new float[n];
        lengths = new float[n];
        samples = new Vector3[n];
        if (n == 0) return;
        samples[0] = segments[0].p0;
        for (int s = 0, i = 1; s < segments.Length; s++)
            for (int k = 1; k <= per; k++, i++)
            {
                float t = (float)k / per;
                var p = segments[s].Point(t);
                parameters[i] = s + t;
                lengths[i] = lengths[i - 1] + Vector3.Distance(samples[i - 1], p);
                samples[i] = p;
            }
    }

    /// <summary>The length along the chain up to the start of segment <paramref name="segment"/> (the chain's length past the last).</summary>
    public float DistanceAtSegmentStart(int segment)
    {
        if (lengths.Length == 0 || segment <= 0) return 0f;
        if (segment >= segments.Length) return length;
        return lengths[segment * Math.Max(1, samplesPerSegment)];
    }

    /// <summary>The chain parameter (segment index + t) at a distance along the chain, clamped to its ends.</summary>
    public float ParameterAt(float distance)
    {
        if (lengths.Length == 0 || distance <= 0f) return 0f;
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

    public Vector3 PointAt(float distance)
    {
        if (segments.Length == 0) return Vector3.Zero;
        return SegmentAt(ParameterAt(distance), out float t).Point(t);
    }

    /// <summary>The unit direction of travel at a distance, or zero for an empty or degenerate chain.</summary>
    public Vector3 DirectionAt(float distance)
    {
        if (segments.Length == 0) return Vector3.Zero;
        var seg = SegmentAt(ParameterAt(distance), out float t);
        var d = seg.Derivative(t);
        // A handle placed on its end point gives a zero derivative there; the chord still points the way.
        if (d.LengthSquared() < 1e-12f) d = seg.p3 - seg.p0;
        return GameMath.Normalized(d);
    }

    /// <summary>The distance along the chain of the point of the chain nearest to <paramref name="point"/>.</summary>
    public float NearestDistance(Vector3 point)
    {
        if (samples.Length == 0) return 0f;
        float best = float.PositiveInfinity, bestDistance = 0f;
        for (int i = 1; i < samples.Length; i++)
        {
            var a = samples[i - 1];
            var ab = samples[i] - a;
            float sq = ab.LengthSquared();
            float f = sq < 1e-12f ? 0f : GameMath.Clamp01(Vector3.Dot(point - a, ab) / sq);
            float d = Vector3.DistanceSquared(point, a + ab * f);
            if (d < best)
            {
                best = d;
                bestDistance = lengths[i - 1] + (lengths[i] - lengths[i - 1]) * f;
            }
        }
        return bestDistance;
    }
}
