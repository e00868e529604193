/*
 * Answers bounds and closest-point queries for a box straight from the transform, while the
 * physics shape is built separately by BuildShapes. Setting the size marks the collider dirty, so
 * the solver's shape follows on a later rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Plumtoe.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 sizeValue = Vector3.One;

    /// <summary>
    /// A negative size is mirrored and a zero one becomes 0.0001, so the box never goes flat.
    /// </summary>
    public Vector3 size { get => sizeValue; set { sizeValue = Vector3.Max(Vector3.Abs(value), new Vector3(1e-4f)); MarkDirty(); } }

    Vector3 HalfWorld => sizeValue * 0.5f * AbsScale(transform);

    public override Bounds bounds
    {
        get
        {
            var h = HalfWorld;
            var r = Matrix4x4.CreateFromQuaternion(transform.rotation);
            // Row-vector convention: each world extent sums one matrix column. Half sizes of 1
            // turned 45 degrees about z give about 1.414 in x.
            var e = new Vector3(
                MathF.Abs(r.M11) * h.X + MathF.Abs(r.M21) * h.Y + MathF.Abs(r.M31) * h.Z,
                MathF.Abs(r.M12) * h.X + MathF.Abs(r.M22) * h.Y + MathF.Abs(r.M32) * h.Z,
                MathF.Abs(r.M13) * h.X + MathF.Abs(r.M23) * h.Y + MathF.Abs(r.M33) * h.Z);
            return new Bounds(WorldCenter, e * 2f);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var rot = transform.rotation;
        var c = WorldCenter;
        var h = HalfWorld;
        var local = Vector3.Transform(point - c, Quaternion.Inverse(rot));
        return c + Vector3.Transform(Vector3.Clamp(local, -h, h), rot);
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        // Floored again because a tiny scale can shrink a valid size to nothing.
        var s = Vector3.Max(sizeValue * scale, new Vector3(1e-4f));
        AddPosed(new BoxShape(s.X, s.Y, s.Z), offset, rotation, into);
    }
}
