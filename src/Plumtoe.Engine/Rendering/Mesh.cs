using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>A triangle mesh: vertices, triangle indices (three per triangle), texture coordinates and normals.</summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = [];
    public int[] triangles = [];
    public Vector2[] uv = [];
    public Vector3[] normals = [];

    /// <summary>Grows whenever the geometry changes, so that drawing knows to upload it again.</summary>
    public int version { get; private set; }

    public void MarkChanged() => version++;

    public Bounds bounds
    {
        get
        {
            if (vertices.Length == 0) return default;
            var b = new Bounds(vertices[0], Vector3.Zero);
            foreach (var v in vertices) b.Encapsulate(v);
            return b;
        }
    }

    /// <summary>Smooth normals from the triangles' faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Left-handed world: clockwise triangles face the viewer.
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = GameMath.Normalized(n[i]);
        normals = n;
        MarkChanged();
    }
}
