using System.Numerics;
using Raylib_cs;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// GPU copies of the engine's meshes, uploaded again when a mesh's version changes. Meshes with more
/// vertices than 16-bit indices reach are uploaded unindexed.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    // Sized for a busy scene, so that a mesh that first shows late in a level does not make them grow.
    readonly Dictionary<Engine.Mesh, (Mesh gpu, int version)> map = new(512, ReferenceEqualityComparer.Instance);
    readonly Dictionary<Engine.Mesh, (Vector3 centre, float radius, int version)> spheres = new(512, ReferenceEqualityComparer.Instance);

    /// <summary>A sphere around the mesh in its own space, worked out again when the mesh changes.</summary>
    public (Vector3 centre, float radius) Sphere(Engine.Mesh m)
    {
        if (spheres.TryGetValue(m, out var s) && s.version == m.version) return (s.centre, s.radius);
        var b = m.bounds;
        var sphere = (b.center, b.extents.Length());
        spheres[m] = (sphere.center, sphere.Item2, m.version);
        return sphere;
    }
    readonly List<Engine.Mesh> seen = new(256);

    /// <summary>The GPU mesh, or false when the mesh is empty or broken.</summary>
    public bool TryGet(Engine.Mesh m, out Mesh gpu)
    {
        if (map.TryGetValue(m, out var e))
        {
            if (e.version == m.version) { gpu = e.gpu; return gpu.VertexCount > 0; }
            if (e.gpu.VertexCount > 0) Raylib.UnloadMesh(e.gpu);
        }
        gpu = Upload(m);
        map[m] = (gpu, m.version);
        return gpu.VertexCount > 0;
    }

    static Mesh Upload(Engine.Mesh m)
    {
        var mesh = new Mesh();
        if (m.vertices.Length == 0 || m.triangles.Length < 3 || !m.IsValid()) return mesh;
        bool indexed = m.vertices.Length <= ushort.MaxValue;
        int count = indexed ? m.vertices.Length : m.triangles.Length;
        bool hasNormals = m.normals.Length == m.vertices.Length;
        bool hasUv = m.uv.Length == m.vertices.Length;
        mesh.VertexCount = count;
        mesh.TriangleCount = m.triangles.Length / 3;
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : m.triangles[i];
            var p = m.vertices[src];
            var n = hasNormals ? m.normals[src] : System.Numerics.Vector3.UnitY;
            var t = hasUv ? m.uv[src] : System.Numerics.Vector2.Zero;
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            // Engine textures run bottom-up, GPU textures top-down.
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = 1f - t.Y;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(m.triangles.Length * sizeof(ushort)));
            for (int i = 0; i < m.triangles.Length; i++) mesh.Indices[i] = (ushort)m.triangles[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Frees the copies of meshes nobody draws any more (run-time meshes of unloaded scenes).</summary>
    public void Sweep(HashSet<Engine.Mesh> inUse)
    {
        seen.Clear();
        foreach (var k in map.Keys) if (!inUse.Contains(k) && !k.isPrimitive) seen.Add(k);
        foreach (var k in seen)
        {
            if (map[k].gpu.VertexCount > 0) Raylib.UnloadMesh(map[k].gpu);
            map.Remove(k);
            spheres.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var e in map.Values) if (e.gpu.VertexCount > 0) Raylib.UnloadMesh(e.gpu);
        map.Clear();
    }
}
