using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// Gathers many boxes (and sheets) into one mesh, so that a long stair is drawn in one go instead of step by step.
/// The vertices gather in plain arrays rather than lists: a list of vectors is generic code that the build cannot
/// precompile, and run unoptimised it made the stairs most of the time a level takes to load.
/// </summary>
sealed class MeshBuilder
{
    Vector3[] vertices, normals;
    Vector2[] uvs;
    int[] triangles;
    int vertexCount, indexCount;

    public MeshBuilder() : this(4) { }

    /// <summary>
    /// A builder with room for <paramref name="boxes"/> boxes from the start: a stair knows its steps, and
    /// arrays that are filled exactly go into the mesh as they are, neither grown nor copied on the way.
    /// </summary>
    public MeshBuilder(int boxes)
    {
        int v = Math.Max(1, boxes) * Cube.Mesh.vertices.Length, t = Math.Max(1, boxes) * Cube.Mesh.triangles.Length;
        vertices = new Vector3[v];
        normals = new Vector3[v];
        uvs = new Vector2[v];
        triangles = new int[t];
    }

    /// <summary>Room for <paramref name="moreVertices"/> vertices and <paramref name="moreIndices"/> triangle corners more.</summary>
    void Reserve(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertices.Length)
        {
            int size = Math.Max(vertices.Length * 2, vertexCount + moreVertices);
            vertices = Grown(vertices, vertexCount, size);
            normals = Grown(normals, vertexCount, size);
            uvs = Grown(uvs, vertexCount, size);
        }
        if (indexCount + moreIndices > triangles.Length)
            triangles = Grown(triangles, indexCount, Math.Max(triangles.Length * 2, indexCount + moreIndices));
    }

    // The first used entries of a, in a new array of the given size.
    static Vector3[] Grown(Vector3[] a, int used, int size)
    {
        if (used == a.Length && size == used) return a;
        var b = new Vector3[size];
        Array.Copy(a, b, used);
        return b;
    }

    static Vector2[] Grown(Vector2[] a, int used, int size)
    {
        if (used == a.Length && size == used) return a;
        var b = new Vector2[size];
        Array.Copy(a, b, used);
        return b;
    }

    static int[] Grown(int[] a, int used, int size)
    {
        if (used == a.Length && size == used) return a;
        var b = new int[size];
        Array.Copy(a, b, used);
        return b;
    }

    void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices[vertexCount] = position;
        normals[vertexCount] = normal;
        uvs[vertexCount] = uv;
        vertexCount++;
    }

    /// <summary>
    /// The unit cube, and for each of its vertices the first one at the same corner and the first one facing the
    /// same way: the cube's 24 vertices have only 8 corners and 6 normals between them.
    /// </summary>
    static class Cube
    {
        public static readonly Mesh Mesh = Engine.Mesh.Primitive(PrimitiveType.Cube);
        public static readonly int[] SameCorner = FirstOfEach(Mesh.vertices);
        public static readonly int[] SameNormal = FirstOfEach(Mesh.normals);

        static int[] FirstOfEach(Vector3[] values)
        {
            var first = new int[values.Length];
            for (int i = 0; i < values.Length; i++)
            {
                first[i] = i;
                for (int j = 0; j < i; j++)
                    if (values[j] == values[i]) { first[i] = j; break; }
            }
            return first;
        }
    }

    /// <summary>
    /// Adds the unit cube scaled to <paramref name="size"/>, turned by <paramref name="rotation"/> and put at
    /// <paramref name="centre"/>. Each corner and each normal is turned once and shared by the vertices on it
    /// (the same sums give the same values): turning a vector is run-time compiled library code, unoptimised on
    /// the frame a level loads.
    /// </summary>
    public void Box(Vector3 centre, Quaternion rotation, Vector3 size)
    {
        var cv = Cube.Mesh.vertices;
        var cn = Cube.Mesh.normals;
        var cu = Cube.Mesh.uv;
        var ct = Cube.Mesh.triangles;
        Reserve(cv.Length, ct.Length);
        int first = vertexCount;
        for (int i = 0; i < cv.Length; i++)
        {
            int corner = Cube.SameCorner[i], facing = Cube.SameNormal[i];
            var position = corner < i ? vertices[first + corner] : centre + Vector3.Transform(cv[i] * size, rotation);
            var normal = facing < i ? normals[first + facing] : Vector3.Normalize(Vector3.Transform(cn[i], rotation));
            Vertex(position, normal, i < cu.Length ? cu[i] : Vector2.Zero);
        }
        for (int k = 0; k < ct.Length; k++) triangles[indexCount++] = first + ct[k];
    }

    /// <summary>
    /// Adds a sheet through rows of points (every row as long), seen from both faces: each face gets its own
    /// vertices, so that both are lit from their own side.
    /// </summary>
    public void Sheet(Vector3[][] rows)
    {
        int across = rows[0].Length;
        for (int face = 0; face < 2; face++)
        {
            int side = face == 0 ? 1 : -1;
            Reserve(rows.Length * across, Math.Max(0, rows.Length - 1) * Math.Max(0, across - 1) * 6);
            int first = vertexCount;
            for (int r = 0; r < rows.Length; r++)
                for (int c = 0; c < across; c++)
                {
                    var along = rows[Math.Min(r + 1, rows.Length - 1)][c] - rows[Math.Max(r - 1, 0)][c];
                    var sideways = rows[r][Math.Min(c + 1, across - 1)] - rows[r][Math.Max(c - 1, 0)];
                    Vertex(rows[r][c], GameMath.Normalized(Vector3.Cross(along, sideways)) * side, new Vector2((float)c / (across - 1), r));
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
        if (along) Corners(a, b, c, a, c, d);
        else Corners(a, c, b, a, d, c);
    }

    void Corners(int a, int b, int c, int d, int e, int f)
    {
        triangles[indexCount++] = a;
        triangles[indexCount++] = b;
        triangles[indexCount++] = c;
        triangles[indexCount++] = d;
        triangles[indexCount++] = e;
        triangles[indexCount++] = f;
    }

    /// <summary>
    /// Puts the gathered boxes on a new child of <paramref name="owner"/>, drawn in <paramref name="color"/>. The
    /// mesh may take the builder's own arrays, so a builder is done once attached.
    /// </summary>
    public GameObject Attach(GameObject owner, string name, Color color)
    {
        var g = owner.CreateChild(name);
        var mesh = new Mesh { name = name };
        mesh.vertices = Grown(vertices, vertexCount, vertexCount);
        mesh.normals = Grown(normals, vertexCount, vertexCount);
        mesh.uv = Grown(uvs, vertexCount, vertexCount);
        mesh.triangles = Grown(triangles, indexCount, indexCount);
        mesh.MarkChanged();
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color, name);
        return g;
    }
}
