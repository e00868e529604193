using System.Numerics;
using Raylib_cs;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// Small untextured meshes gathered into one vertex buffer in world space, each vertex carrying its mesh's
/// colour, and drawn with one call: the games build their characters and props from many primitives, and a
/// call a mesh (each with its own uniforms) costs more than moving their few vertices on the processor.
/// What a renderer's mesh became in world space is kept between frames, so the still parts of a scene
/// (most of it) are copied in as they were rather than posed again.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Meshes larger than this are drawn on their own: moving them every frame would cost more.</summary>
    public const int MaxMeshVertices = 1024;
    const int Capacity = ushort.MaxValue;
    const int IndexCapacity = Capacity * 3;

    Mesh gpu;
    int vertices, indices;

    // World-space positions and normals of the meshes added lately, by renderer, with the pose, mesh and
    // colour they were made for. All of it is forgotten when it is full and at every sweep, so that it
    // never grows and holds on to no renderer for long.
    const int KeptCapacity = 1 << 16, KeptRenderers = 2048;
    readonly Dictionary<Engine.MeshRenderer, Kept> kept = new(KeptRenderers, ReferenceEqualityComparer.Instance);
    readonly Vector3[] keptPositions = new Vector3[KeptCapacity], keptNormals = new Vector3[KeptCapacity];
    int keptUsed;

    struct Kept
    {
        public Engine.Mesh mesh;
        public int meshVersion, start, room;
        public Matrix4x4 world;
        public Quaternion rotation;
        public Vector3 scale;
    }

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
    /// Adds the renderer's mesh (or a simpler stand-in for it) posed by its world matrix (scale, rotation,
    /// translation: row vectors) in one colour. A mirrored pose (an odd number of negative scales) turns its
    /// triangles round, as the culling expects.
    /// </summary>
    public void Add(Engine.MeshRenderer renderer, Engine.Mesh mesh, in Matrix4x4 world, Quaternion rotation, Vector3 scale, Color color)
    {
        var src = mesh.vertices;
        int first = vertices;
        var positions = new Span<Vector3>(gpu.Vertices + first * 3, src.Length);
        var normalsOut = new Span<Vector3>(gpu.Normals + first * 3, src.Length);
        bool found = kept.TryGetValue(renderer, out var k);
        if (found && k.mesh == mesh && k.meshVersion == mesh.version && k.room >= src.Length && k.world == world && k.rotation == rotation && k.scale == scale)
        {
            keptPositions.AsSpan(k.start, src.Length).CopyTo(positions);
            keptNormals.AsSpan(k.start, src.Length).CopyTo(normalsOut);
        }
        else
        {
            Pose(mesh, world, rotation, scale, positions, normalsOut);
            Keep(renderer, found ? k : default, mesh, world, rotation, scale, positions, normalsOut);
        }
        new Span<Color>(gpu.Colors + first * 4, src.Length).Fill(color);
        vertices += src.Length;
        var tris = mesh.triangles;
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            gpu.Indices[indices++] = (ushort)(first + tris[i]);
            gpu.Indices[indices++] = (ushort)(first + tris[mirrored ? i + 2 : i + 1]);
            gpu.Indices[indices++] = (ushort)(first + tris[mirrored ? i + 1 : i + 2]);
        }
    }

    static void Pose(Engine.Mesh mesh, in Matrix4x4 world, Quaternion rotation, Vector3 scale, Span<Vector3> positions, Span<Vector3> normalsOut)
    {
        var src = mesh.vertices;
        var normals = mesh.normals;
        bool hasNormals = normals.Length == src.Length;
        var inv = new Vector3(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z));
        for (int i = 0; i < src.Length; i++)
        {
            positions[i] = Vector3.Transform(src[i], world);
            // Normals take the inverse scale, so that squashed shapes still light the right way.
            var n = hasNormals ? Vector3.Transform(normals[i] * inv, rotation) : Vector3.UnitY;
            float len = n.Length();
            if (len > 1e-12f) n /= len;
            normalsOut[i] = n;
        }
    }

    /// <summary>Keeps what the renderer's mesh became, in the room it had when that is enough.</summary>
    void Keep(Engine.MeshRenderer renderer, Kept k, Engine.Mesh mesh, in Matrix4x4 world, Quaternion rotation, Vector3 scale, Span<Vector3> positions, Span<Vector3> normals)
    {
        int n = positions.Length;
        if (k.mesh == null || k.room < n)
        {
            if (keptUsed + n > KeptCapacity || (k.mesh == null && kept.Count >= KeptRenderers)) Forget();
            if (n > KeptCapacity) return;
            k = new Kept { start = keptUsed, room = n };
            keptUsed += n;
        }
        k.mesh = mesh;
        k.meshVersion = mesh.version;
        k.world = world;
        k.rotation = rotation;
        k.scale = scale;
        positions.CopyTo(keptPositions.AsSpan(k.start, n));
        normals.CopyTo(keptNormals.AsSpan(k.start, n));
        kept[renderer] = k;
    }

    /// <summary>Lets go of everything kept (at the sweep of unused meshes, and when the room runs out).</summary>
    public void Forget()
    {
        kept.Clear();
        keptUsed = 0;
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
