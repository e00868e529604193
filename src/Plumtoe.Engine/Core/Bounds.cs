/*
 * Stores a box as centre and half extents, and derives its corners and full size from them on each
 * read. The tests and the closest-point query leave the box alone, while Encapsulate and the size
 * setter change it in place. Points on a face count as inside, and boxes that only touch count as
 * intersecting.
 */
using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>An axis-aligned box given by its centre and half extents.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    public readonly bool Intersects(Bounds o)
    {
        var a0 = min; var a1 = max; var b0 = o.min; var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public void Encapsulate(Vector3 p)
    {
        // Both corners are taken before either field is written, since min and max read those
        // fields. On one axis, centre 0 and extent 1 with p at 3 give -1 and 3, so centre 1 and
        // extent 2.
        var lo = Vector3.Min(min, p); var hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f; extents = (hi - lo) * 0.5f;
    }

    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public override readonly string ToString() => $"Bounds(center {center}, extents {extents})";
}
