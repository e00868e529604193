using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>Scrolls the texture of the interface image on the same object.</summary>
public sealed class motionImageOffset : TextureScroll
{
    protected override Material? Target => GetComponent<Image>()?.material;
}
