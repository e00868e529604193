using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>Draws a mesh with the object's transform, lit by the scene's light.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;

    /// <summary>The world-space box around the mesh as the object is placed, turned and scaled now.</summary>
    public Bounds bounds
    {
        get
        {
            if (mesh == null) return new Bounds(transform.position, Vector3.Zero);
            var local = mesh.bounds;
            var m = transform.localToWorldMatrix;
            var b = new Bounds(Vector3.Transform(local.center, m), Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = local.center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * local.extents;
                b.Encapsulate(Vector3.Transform(corner, m));
            }
            return b;
        }
    }
}
