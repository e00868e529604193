using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>Base of every collider; the physics world gives the concrete shapes their behaviour.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public Vector3 center;

    /// <summary>The collider's box in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The point on or in the collider closest to <paramref name="point"/>.</summary>
    public virtual Vector3 ClosestPoint(Vector3 point) => bounds.ClosestPoint(point);
}
