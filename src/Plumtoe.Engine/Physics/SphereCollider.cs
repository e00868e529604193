/*
 * Queries measure the ball from the transform's current scale, while the physics shape takes the
 * scale handed to BuildShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Plumtoe.Engine;

/// <summary>A ball of <see cref="radius"/> around <see cref="Collider.center"/>; the largest axis of the scale counts.</summary>
public sealed class SphereCollider : Collider
{
    float radiusValue = 0.5f;

    /// <summary>
    /// A radius of -2 is stored as 2, and 0 as 0.0001.
    /// </summary>
    public float radius { get => radiusValue; set { radiusValue = MathF.Max(1e-4f, MathF.Abs(value)); MarkDirty(); } }

    float WorldRadius { get { var s = AbsScale(transform); return radiusValue * MathF.Max(s.X, MathF.Max(s.Y, s.Z)); } }

    public override Bounds bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCenter;
        var d = point - c;
        float r = WorldRadius;
        float len = d.Length();
        // Inside, the point itself returns, so a zero length never divides; outside, radius 0.5 at
        // distance 2 scales the offset by 0.25.
        return len <= r ? point : c + d * (r / len);
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        // Floored again because a zero scale would cancel the setter's minimum.
        float r = MathF.Max(1e-4f, radiusValue * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        // Turning a ball changes nothing, so the rotation is dropped.
        AddPosed(new SphereShape(r), offset, Quaternion.Identity, into);
    }
}
