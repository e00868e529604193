using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>A marked box in world space, as the grid rasterises it.</summary>
internal struct NavBox
{
    public Vector3 center;
    public Vector3 axisX, axisY, axisZ;
    public Vector3 half;
    public bool walkable;
    /// <summary>World footprint (x and z) of the box.</summary>
    public float minX, maxX, minZ, maxZ;

    public static NavBox From(Transform t, Vector3 localCenter, Vector3 localSize, bool walkable)
    {
        var rot = t.rotation;
        var scale = t.lossyScale;
        var b = new NavBox
        {
            center = t.TransformPoint(localCenter),
            axisX = Vector3.Transform(Vector3.UnitX, rot),
            axisY = Vector3.Transform(Vector3.UnitY, rot),
            axisZ = Vector3.Transform(Vector3.UnitZ, rot),
            half = Vector3.Abs(localSize * scale) * 0.5f,
            walkable = walkable,
        };
        float ex = MathF.Abs(b.axisX.X) * b.half.X + MathF.Abs(b.axisY.X) * b.half.Y + MathF.Abs(b.axisZ.X) * b.half.Z;
        float ez = MathF.Abs(b.axisX.Z) * b.half.X + MathF.Abs(b.axisY.Z) * b.half.Y + MathF.Abs(b.axisZ.Z) * b.half.Z;
        b.minX = b.center.X - ex; b.maxX = b.center.X + ex;
        b.minZ = b.center.Z - ez; b.maxZ = b.center.Z + ez;
        return b;
    }

    /// <summary>
    /// Where the vertical line through (x, z) runs inside the box. <paramref name="grow"/> widens the box's
    /// footprint by that much along the ground, so that thin boxes still block every cell they touch.
    /// </summary>
    public readonly bool Column(float x, float z, float grow, out float lo, out float hi)
    {
        lo = float.NegativeInfinity; hi = float.PositiveInfinity;
        var rel = new Vector3(x - center.X, -center.Y, z - center.Z);
        return Slab(rel, axisX, half.X, grow, ref lo, ref hi)
            && Slab(rel, axisY, half.Y, grow, ref lo, ref hi)
            && Slab(rel, axisZ, half.Z, grow, ref lo, ref hi);
    }

    static bool Slab(Vector3 rel, Vector3 axis, float half, float grow, ref float lo, ref float hi)
    {
        float e = half + grow * (MathF.Abs(axis.X) + MathF.Abs(axis.Z));
        float d = Vector3.Dot(rel, axis);
        float k = axis.Y;
        if (MathF.Abs(k) < 1e-6f) return MathF.Abs(d) <= e;
        float t0 = (-e - d) / k, t1 = (e - d) / k;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > lo) lo = t0;
        if (t1 < hi) hi = t1;
        return lo <= hi;
    }
}
