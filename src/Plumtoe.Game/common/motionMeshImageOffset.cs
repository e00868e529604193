using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Scrolls the texture of the mesh renderer on the same object.</summary>
public sealed class motionMeshImageOffset : TextureScroll
{
    protected override Material? Target => GetComponent<MeshRenderer>()?.material;
}
