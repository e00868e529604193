using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>
/// The scrolling shared by the image and mesh offset effects: the offset grows by dt × speed and starts again
/// at 0 once it reaches 1 or −1; it is written as the "_MainTex" offset (offset, 0).
/// </summary>
public abstract class TextureScroll : Component
{
    public float scrollSpeed = 0.5f;
    float offset;

    protected abstract Material? Target { get; }

    public override void Update()
    {
        offset += Time.deltaTime * scrollSpeed;
        if (offset >= 1f || offset <= -1f) offset = 0f;
        Target?.SetTextureOffset(Material.MainTex, new Vector2(offset, 0f));
    }

    public override void OnDestroy() => Target?.SetTextureOffset(Material.MainTex, Vector2.Zero);
}
