using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// A triangle mesh: vertices, triangle indices (three per triangle), texture coordinates and normals.
/// Front faces wind clockwise as seen by the viewer (the world is left-handed).
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = [];
    public int[] triangles = [];
    public Vector2[] uv = [];
    public Vector3[] normals = [];

    /// <summary>Grows whenever the geometry changes, so that drawing knows to upload it again.</summary>
    public int version { get; private set; }

    /// <summary>True for the shared built-in shapes, which must not be edited.</summary>
    public bool isPrimitive { get; private init; }

    public void MarkChanged() => version++;

    public int vertexCount => vertices.Length;

    Bounds cachedBounds;
    int boundsVersion = -1;
    Vector3[]? boundsOf;

    /// <summary>The box around the vertices, worked out again after a change.</summary>
    public Bounds bounds
    {
        get
        {
            if (boundsVersion == version && ReferenceEquals(boundsOf, vertices)) return cachedBounds;
            var b = vertices.Length == 0 ? default : new Bounds(vertices[0], Vector3.Zero);
            foreach (var v in vertices) b.Encapsulate(v);
            cachedBounds = b; boundsVersion = version; boundsOf = vertices;
            return b;
        }
    }

    /// <summary>Empties the mesh (a run-time mesh rebuilt every stroke starts here).</summary>
    public void Clear()
    {
        vertices = [];
        triangles = [];
        uv = [];
        normals = [];
        MarkChanged();
    }

    public void SetVertices(IReadOnlyList<Vector3> v) { vertices = [.. v]; MarkChanged(); }
    public void SetTriangles(IReadOnlyList<int> t) { triangles = [.. t]; MarkChanged(); }
    public void SetUVs(IReadOnlyList<Vector2> t) { uv = [.. t]; MarkChanged(); }

    /// <summary>Smooth normals from the triangles' faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            // Left-handed world: clockwise triangles face the viewer.
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = GameMath.Normalized(n[i]);
        normals = n;
        MarkChanged();
    }

    /// <summary>False when an index points past the vertices or the index count is not a multiple of three.</summary>
    public bool IsValid()
    {
        if (triangles.Length % 3 != 0) return false;
        foreach (var t in triangles) if ((uint)t >= (uint)vertices.Length) return false;
        return true;
    }

    static readonly Lazy<Mesh>[] primitives = Enum.GetValues<PrimitiveType>()
        .Select(t => new Lazy<Mesh>(() => Build(t), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    /// <summary>The shared mesh of a built-in shape, made once.</summary>
    public static Mesh Primitive(PrimitiveType type) => primitives[(int)type].Value;

    /// <summary>
    /// A new mesh of a built-in shape with <paramref name="segments"/> steps around its curves (cube, plane and
    /// quad ignore it): fewer for far-away or many small objects, more for close-ups.
    /// </summary>
    public static Mesh CreatePrimitive(PrimitiveType type, int segments = DefaultSegments)
    {
        int s = Math.Clamp(segments, 4, 128);
        var b = new PrimitiveBuilder();
        switch (type)
        {
            case PrimitiveType.Cube: b.Box(Vector3.One); break;
            case PrimitiveType.Sphere: b.Lathe(s, Math.Max(4, (s * 2 / 3) & ~1), v => (0.5f * MathF.Sin(v * MathF.PI), -0.5f * MathF.Cos(v * MathF.PI))); break;
            case PrimitiveType.Capsule: b.Capsule(0.5f, 2f, s, Math.Max(2, s / 4)); break;
            case PrimitiveType.Cylinder: b.Cylinder(0.5f, 2f, s); break;
            case PrimitiveType.Plane: b.Grid(10f, 10); break;
            case PrimitiveType.Quad: b.Quad(); break;
        }
        return b.ToMesh(type.ToString());
    }

    /// <summary>Steps around the curves of the shared built-in shapes: smooth enough up close, light enough by the hundred.</summary>
    public const int DefaultSegments = 20;

    static Mesh Build(PrimitiveType type) => new(CreatePrimitive(type)) { isPrimitive = true };

    Mesh(Mesh from)
    {
        name = from.name; vertices = from.vertices; triangles = from.triangles; uv = from.uv; normals = from.normals;
    }

    public Mesh() { }

    internal static Mesh FromBuilder(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t) =>
        new() { name = name, vertices = [.. v], normals = [.. n], uv = [.. uv], triangles = [.. t] };
}
