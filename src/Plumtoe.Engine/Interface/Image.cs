namespace Plumtoe.Engine;

/// <summary>
/// A coloured rectangle or picture: panels, bars, icons. A filled image shows only the part up to
/// <see cref="fillAmount"/> (progress bars). Rounded corners and a soft drop shadow are drawn in the window.
/// </summary>
public sealed class Image : Graphic
{
    public Texture2D? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left or bottom, 1 from the right or top.</summary>
    public int fillOrigin;
    float fill = 1f;
    /// <summary>Corner radius in reference units; 0 for square corners.</summary>
    public float cornerRadius;
    public bool shadow;
    public bool preserveAspect;

    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : GameMath.Clamp01(value);
    }
}
