using System.Numerics;
using Raylib_cs;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// Small untextured meshes gathered into one vertex buffer in world space, each vertex carrying its mesh's
/// colour, and drawn with one call: the games build their characters and props from many primitives, and a
/// call a mesh (each with its own uniforms) costs more than moving their few vertices on the processor.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Meshes larger than this are drawn on their own: moving them every frame would cost more.</summary>
    public const int MaxMeshVertices = 1024;
    const int Capacity = ushort.MaxValue;
    const int IndexCapacity = Capacity * 3;

    Mesh gpu;
    int vertices, indices;

    public MeshBatch()
    {
        gpu = new Mesh
        {
            VertexCount = Capacity,
            TriangleCount = IndexCapacity / 3,
            Vertices = (float*)Raylib.MemAlloc(Capacity * 3 * sizeof(float)),
            Normals = (float*)Raylib.MemAlloc(Capacity * 3 * sizeof(float)),
            TexCoords = (float*)Raylib.MemAlloc(Capacity * 2 * sizeof(float)),
            Colors = (byte*)Raylib.MemAlloc(Capacity * 4),
            Indices = (ushort*)Raylib.MemAlloc(IndexCapacity * sizeof(ushort)),
        };
        new Span<byte>(gpu.Vertices, Capacity * 3 * sizeof(float)).Clear();
        new Span<byte>(gpu.Normals, Capacity * 3 * sizeof(float)).Clear();
        new Span<byte>(gpu.TexCoords, Capacity * 2 * sizeof(float)).Clear();
        new Span<byte>(gpu.Colors, Capacity * 4).Clear();
        new Span<byte>(gpu.Indices, IndexCapacity * sizeof(ushort)).Clear();
        Raylib.UploadMesh(ref gpu, true);
    }

    public bool IsEmpty => indices == 0;

    /// <summary>Whether a mesh of this many vertices and indices still fits before the batch is drawn.</summary>
    public bool Fits(int vertexCount, int indexCount) => vertices + vertexCount <= Capacity && indices + indexCount <= IndexCapacity;

    /// <summary>
    /// Adds a mesh posed by its world matrix (scale, rotation, translation: row vectors) in one colour.
    /// A mirrored pose (an odd number of negative scales) turns its triangles round, as the culling expects.
    /// </summary>
    public void Add(Engine.Mesh mesh, in Matrix4x4 world, Quaternion rotation, Vector3 scale, Color color)
    {
        var src = mesh.vertices;
        var normals = mesh.normals;
        bool hasNormals = normals.Length == src.Length;
        var inv = new Vector3(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z));
        int first = vertices;
        for (int i = 0; i < src.Length; i++)
        {
            var p = Vector3.Transform(src[i], world);
            // Normals take the inverse scale, so that squashed shapes still light the right way.
            var n = hasNormals ? Vector3.Transform(normals[i] * inv, rotation) : Vector3.UnitY;
            float len = n.Length();
            if (len > 1e-12f) n /= len;
            int k = vertices++;
            gpu.Vertices[k * 3] = p.X; gpu.Vertices[k * 3 + 1] = p.Y; gpu.Vertices[k * 3 + 2] = p.Z;
            gpu.Normals[k * 3] = n.X; gpu.Normals[k * 3 + 1] = n.Y; gpu.Normals[k * 3 + 2] = n.Z;
            gpu.Colors[k * 4] = color.R; gpu.Colors[k * 4 + 1] = color.G; gpu.Colors[k * 4 + 2] = color.B; gpu.Colors[k * 4 + 3] = color.A;
        }
        var tris = mesh.triangles;
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            gpu.Indices[indices++] = (ushort)(first + tris[i]);
            gpu.Indices[indices++] = (ushort)(first + tris[mirrored ? i + 2 : i + 1]);
            gpu.Indices[indices++] = (ushort)(first + tris[mirrored ? i + 1 : i + 2]);
        }
    }

    static float Inverse(float s) => MathF.Abs(s) < 1e-12f ? 0f : 1f / s;

    /// <summary>Uploads what was added and draws it with the material (its colour white), then starts again.</summary>
    public void Draw(Material material)
    {
        if (indices == 0) return;
        Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, vertices * 4, 0);
        Raylib.UpdateMeshBuffer(gpu, 6, gpu.Indices, indices * sizeof(ushort), 0);
        var part = gpu;
        part.TriangleCount = indices / 3;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        vertices = indices = 0;
    }

    public void Dispose() => Raylib.UnloadMesh(gpu);
}
