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
    public int samplesPerSegment
    {
        get => chain.samplesPerSegment;
        set => chain.samplesPerSegment = value;
    }

    BezierChain chain = new();

    // A copy gets a table of its own, so that new segments on one never move the other.
    protected internal override void OnCopied(Component original) => chain = chain.Copy();

    /// <summary>The segments in the path's own space; setting them rebuilds the arc-length table.</summary>
    public IReadOnlyList<BezierSegment> Segments => chain.Segments;

    public void SetSegments(IReadOnlyList<BezierSegment> value) => chain.SetSegments(value);

    /// <summary>Length of the path in its own units.</summary>
    public float length => chain.length;

    /// <summary>True once the path has been detached from its spawn point (it has no parent).</summary>
    public bool isDetached => transform.parent == null;

    /// <summary>Leaves the path where it is in the world, no longer moving with its spawn point.</summary>
    public void Detach() => transform.SetParent(null, true);

    /// <summary>A copy of a path template placed under <paramref name="spawn"/>, with its position and rotation.</summary>
    public static BezierPath SpawnUnder(BezierPath template, Transform spawn) =>
        Instantiate(template, spawn.position, spawn.rotation, spawn);

    /// <summary>The point at a distance along the path in the path's own space.</summary>
    public Vector3 LocalPointAt(float distance) => chain.PointAt(distance);

    /// <summary>The world point at a distance along the path (clamped to its ends).</summary>
    public Vector3 PointAt(float distance) => transform.TransformPoint(LocalPointAt(distance));

    /// <summary>The unit world direction of travel at a distance along the path (clamped to its ends).</summary>
    public Vector3 DirectionAt(float distance)
    {
        var w = GameMath.Normalized(transform.TransformDirection(chain.DirectionAt(distance)));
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
