using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>One cubic Bézier piece: starts at <see cref="p0"/>, ends at <see cref="p3"/>, pulled by the two handles.</summary>
public readonly record struct BezierSegment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
{
    public Vector3 Point(float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The derivative at <paramref name="t"/>: the direction of travel, not normalised.</summary>
    public Vector3 Derivative(float t)
    {
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }
}
