namespace Plumtoe.Engine;

/// <summary>Draws a mesh with the object's transform, lit by the scene's light.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
}
