namespace Plumtoe.Engine;

/// <summary>
/// The backdrop: a vertical gradient that blends from its day colours to its night colours by the float
/// "_Blend" of its material (0 day, 1 night). <see cref="RenderSettings.skybox"/> is this material.
/// </summary>
public sealed class Sky : Component
{
    public const string BlendProperty = "_Blend";

    public Color dayTop = new(0.36f, 0.66f, 0.98f);
    public Color dayHorizon = new(0.78f, 0.91f, 1f);
    public Color nightTop = new(0.05f, 0.06f, 0.2f);
    public Color nightHorizon = new(0.25f, 0.2f, 0.45f);
    public Material material = new("Sky");

    public float blend
    {
        get => GameMath.Clamp01(material.GetFloat(BlendProperty));
        set => material.SetFloat(BlendProperty, value);
    }

    public Color top => Color.Lerp(dayTop, nightTop, blend);
    public Color horizon => Color.Lerp(dayHorizon, nightHorizon, blend);

    protected internal override void OnCopied(Component original) => material = new Material(material);

    public override void OnEnable() => gameObject.Engine?.GetSystem<RenderWorld>().Add(this);
    public override void OnDisable() => gameObject.Engine?.GetSystem<RenderWorld>().Remove(this);
}
