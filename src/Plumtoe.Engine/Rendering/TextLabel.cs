namespace Plumtoe.Engine;

/// <summary>Text floating in the world at the object's position, always turned to the camera (names, damage numbers).</summary>
public sealed class TextLabel : Renderer
{
    public string text = "";
    /// <summary>Height of a line in world units.</summary>
    public float size = 0.5f;
    public Color color = Color.white;
    /// <summary>A dark rim around the letters keeps them readable on any background.</summary>
    public Color outlineColor = new(0f, 0f, 0f, 0.6f);
    public bool bold = true;
}
