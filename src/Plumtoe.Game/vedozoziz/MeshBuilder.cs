using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>Gathers many boxes (and sheets) into one mesh, so that a long stair is drawn in one go instead of step by step.</summary>
sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> triangles = new();

    /// <summary>Adds the unit cube scaled to <paramref name="size"/>, turned by <paramref name="rotation"/> and put at <paramref name="centre"/>.</summary>
    public void Box(Vector3 centre, Quaternion rotation, Vector3 size)
    {
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        int first = vertices.Count;
        for (int i = 0; i < cube.vertices.Length; i++)
        {
            vertices.Add(centre + Vector3.Transform(cube.vertices[i] * size, rotation));
            normals.Add(Vector3.Normalize(Vector3.Transform(cube.normals[i], rotation)));
            uvs.Add(i < cube.uv.Length ? cube.uv[i] : Vector2.Zero);
        }
        foreach (int k in cube.triangles) triangles.Add(first + k);
    }

    /// <summary>
    /// Adds a sheet through rows of points (every row as long), seen from both faces: each face gets its own
    /// vertices, so that both are lit from their own side.
    /// </summary>
    public void Sheet(Vector3[][] rows)
    {
        int across = rows[0].Length;
        foreach (int side in new[] { 1, -1 })
        {
            int first = vertices.Count;
            for (int r = 0; r < rows.Length; r++)
                for (int c = 0; c < across; c++)
                {
                    var along = rows[Math.Min(r + 1, rows.Length - 1)][c] - rows[Math.Max(r - 1, 0)][c];
                    var sideways = rows[r][Math.Min(c + 1, across - 1)] - rows[r][Math.Max(c - 1, 0)];
                    vertices.Add(rows[r][c]);
                    normals.Add(GameMath.Normalized(Vector3.Cross(along, sideways)) * side);
                    uvs.Add(new Vector2((float)c / (across - 1), r));
                }
            for (int r = 0; r + 1 < rows.Length; r++)
                for (int c = 0; c + 1 < across; c++)
                {
                    int a = first + r * across + c, b = a + 1, d = a + across, e = d + 1;
                    Quad(a, b, e, d);
                }
        }
    }

    /// <summary>Two triangles, wound so that they face along their vertices' normals.</summary>
    void Quad(int a, int b, int c, int d)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        bool along = Vector3.Dot(face, normals[a]) >= 0f;
        if (along) { triangles.AddRange([a, b, c, a, c, d]); }
        else { triangles.AddRange([a, c, b, a, d, c]); }
    }

    /// <summary>Puts the gathered boxes on a new child of <paramref name="owner"/>, drawn in <paramref name="color"/>.</summary>
    public GameObject Attach(GameObject owner, string name, Color color)
    {
        var g = owner.CreateChild(name);
        var mesh = new Mesh { name = name };
        mesh.SetVertices(vertices);
        mesh.normals = [.. normals];
        mesh.SetUVs(uvs);
        mesh.SetTriangles(triangles);
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color, name);
        return g;
    }
}
