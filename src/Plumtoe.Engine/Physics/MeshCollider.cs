using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Plumtoe.Engine;

/// <summary>
/// Collides with the triangles of a mesh: level geometry and meshes built at run time. A change of the
/// mesh (its version grows) rebuilds the shapes before the next step. With <see cref="convex"/> set, the
/// hull of the vertices is used instead, which may also sit on a moving body.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? meshValue;
    bool convexValue;
    int builtMeshVersion = -1;

    public Mesh? sharedMesh { get => meshValue; set { meshValue = value; MarkDirty(); } }
    public bool convex { get => convexValue; set { convexValue = value; MarkDirty(); } }

    internal override bool ShapeOutdated => meshValue != null && meshValue.version != builtMeshVersion;

    public override Bounds bounds
    {
        get
        {
            var m = meshValue;
            if (m == null || m.vertices.Length == 0) return new Bounds(transform.position, Vector3.Zero);
            var t = transform;
            var b = new Bounds(t.TransformPoint(m.vertices[0] + center), Vector3.Zero);
            for (int i = 1; i < m.vertices.Length; i++) b.Encapsulate(t.TransformPoint(m.vertices[i] + center));
            return b;
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var m = meshValue;
        if (m == null || m.vertices.Length == 0) return transform.position;
        if (convexValue) return bounds.ClosestPoint(point);
        var t = transform;
        Vector3 best = point; float bestD = float.MaxValue;
        var v = m.vertices; var tri = m.triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            var q = ClosestOnTriangle(point, t.TransformPoint(v[tri[i]] + center), t.TransformPoint(v[tri[i + 1]] + center), t.TransformPoint(v[tri[i + 2]] + center));
            float d = Vector3.DistanceSquared(q, point);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        var m = meshValue;
        builtMeshVersion = m?.version ?? -1;
        if (m == null || m.vertices.Length < 3 || m.triangles.Length < 3) return;
        // The whole pose is baked into the vertices: one wrapper per triangle would cost more than it saves.
        var verts = new JVector[m.vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = (offset + Vector3.Transform(m.vertices[i] * scale, rotation)).ToJ();
        if (convexValue)
        {
            into.Add(new PointCloudShape(verts));
            return;
        }
        // Bad indices and zero-area triangles are dropped rather than failing the whole collider.
        var idx = new List<int>(m.triangles.Length);
        var tri = m.triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length) continue;
            var n = Vector3.Cross(verts[b].ToV() - verts[a].ToV(), verts[c].ToV() - verts[a].ToV());
            if (n.LengthSquared() < 1e-14f) continue;
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        if (idx.Count == 0) return;
        var mesh = new TriangleMesh(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx), ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        builtMeshVersion = -1;
    }

    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Voronoi regions of the triangle (Ericson, Real-Time Collision Detection 5.1.5).
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
