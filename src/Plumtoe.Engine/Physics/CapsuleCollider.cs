/*
 * Treats a capsule as a segment between two cap centres, thickened by a radius. Scaled turns size
 * and scale into radius and half segment length, which both the world-space queries and
 * BuildShapes use, so they agree on the form. BuildShapes hands the solver a capsule whose ray
 * test is solved directly, or a sphere when the segment vanishes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Plumtoe.Engine;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) and <see cref="radius"/> along one local axis
/// (<see cref="direction"/> 0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public float radius { get => radiusValue; set { radiusValue = MathF.Max(1e-4f, MathF.Abs(value)); MarkDirty(); } }
    public float height { get => heightValue; set { heightValue = MathF.Max(0f, MathF.Abs(value)); MarkDirty(); } }
    public int direction { get => directionValue; set { directionValue = Math.Clamp(value, 0, 2); MarkDirty(); } }

    static Vector3 Axis(int d) => d == 0 ? Vector3.UnitX : d == 2 ? Vector3.UnitZ : Vector3.UnitY;

    void Scaled(Vector3 s, out float r, out float half)
    {
        float along = directionValue == 0 ? s.X : directionValue == 2 ? s.Z : s.Y;
        // The cross-section stays round under uneven scale by taking the larger of the two other
        // axes' scales.
        float across = directionValue == 0 ? MathF.Max(s.Y, s.Z) : directionValue == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        r = MathF.Max(1e-4f, radiusValue * across);
        // The caps count toward the height: height 2 and radius 0.5 at scale 1 leave 0.5 on each
        // side of the centre. A height below twice the radius gives 0, a sphere.
        half = MathF.Max(0f, heightValue * along * 0.5f - r);
    }

    /// <summary>The two centres of the caps in world space.</summary>
    void Segment(out Vector3 a, out Vector3 b, out float r)
    {
        Scaled(AbsScale(transform), out r, out float half);
        var c = WorldCenter;
        var axis = Vector3.Transform(Axis(directionValue), transform.rotation);
        a = c - axis * half; b = c + axis * half;
    }

    public override Bounds bounds
    {
        get
        {
            Segment(out var a, out var b, out float r);
            var lo = Vector3.Min(a, b) - new Vector3(r); var hi = Vector3.Max(a, b) + new Vector3(r);
            return Bounds.FromMinMax(lo, hi);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        Segment(out var a, out var b, out float r);
        var q = ClosestOnSegment(a, b, point);
        var d = point - q;
        float len = d.Length();
        // Past the test len exceeds r, which is positive, so the division cannot be by zero.
        return len <= r ? point : q + d * (r / len);
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // When both ends coincide, dividing by the squared length would blow up.
        if (l2 < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        Scaled(scale, out float r, out float half);
        // The engine's capsule lies along y; turn it onto the chosen axis.
        var turn = directionValue switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The cylinder's length is passed without the caps, hence twice the half segment.
        RigidBodyShape shape = half > 1e-5f ? new RayCapsuleShape(r, half * 2f) : new SphereShape(r);
        AddPosed(shape, offset, Quaternion.Normalize(rotation * turn), into);
    }
}

/// <summary>The library's capsule with an exact ray test (the stock one iterates, which is slow in bulk).</summary>
internal sealed class RayCapsuleShape(float radius, float length) : CapsuleShape(radius, length)
{
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero; lambda = 0f;
        var p = origin.ToV(); var d = direction.ToV();
        float r = Radius, h = Length * 0.5f;
        // A ray that starts inside reports nothing, like the other shapes' exact tests.
        var q = new Vector3(0f, Math.Clamp(p.Y, -h, h), 0f);
        if (Vector3.DistanceSquared(p, q) <= r * r) return false;
        float best = float.MaxValue; Vector3 n = default;
        // Seen along y the side is a circle, so only x and z enter the quadratic. A ray almost
        // parallel to y has a near 0 and can only enter through a cap.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = p.X * d.X + p.Z * d.Z;
            float c = p.X * p.X + p.Z * p.Z - r * r;
            // b is half the usual linear coefficient, so the factors 4 and 2 drop out here and in
            // the root.
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = p.Y + t * d.Y;
                // The infinite cylinder's hit counts only between the cap centres.
                if (t >= 0f && y >= -h && y <= h) { best = t; n = new Vector3(p.X + t * d.X, 0f, p.Z + t * d.Z) / r; }
            }
        }
        // Whole spheres are tested; their parts inside the cylinder lie behind the true entry
        // point, so the smallest distance wins.
        Cap(p, d, new Vector3(0f, h, 0f), r, ref best, ref n);
        Cap(p, d, new Vector3(0f, -h, 0f), r, ref best, ref n);
        if (best == float.MaxValue) return false;
        // Cap leaves a normal of length r, so it is normalised here.
        lambda = best; normal = Vector3.Normalize(n).ToJ();
        return true;
    }

    static void Cap(Vector3 p, Vector3 d, Vector3 centre, float r, ref float best, ref Vector3 n)
    {
        var m = p - centre;
        float a = Vector3.Dot(d, d), b = Vector3.Dot(m, d), c = Vector3.Dot(m, m) - r * r;
        float disc = b * b - a * c;
        if (disc < 0f) return;
        float t = (-b - MathF.Sqrt(disc)) / a;
        // Hits behind the start or no nearer than the best so far are dropped.
        if (t < 0f || t >= best) return;
        best = t; n = m + d * t;
    }
}
