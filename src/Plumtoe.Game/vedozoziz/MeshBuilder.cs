using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>Gathers many boxes into one mesh, so that a long stair is drawn in one go instead of step by step.</summary>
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
