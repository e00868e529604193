namespace Plumtoe.Engine;

/// <summary>A texture shown as it is (video frames, previews); <see cref="uvRect"/> picks the part shown.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    public Rect uvRect = new(0, 0, 1, 1);
}
