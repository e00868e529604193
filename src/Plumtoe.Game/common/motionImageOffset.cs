using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Scrolls the texture of the interface image on the same object.</summary>
public sealed class motionImageOffset : TextureScroll
{
    protected override Material? Target => GetComponent<Image>()?.material;
}
