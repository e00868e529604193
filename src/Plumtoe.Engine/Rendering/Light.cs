namespace Plumtoe.Engine;

/// <summary>
/// The scene's sun: a directional light shining along its object's forward axis, with the ambient light
/// that fills the shadowed sides. The first enabled light is the one used.
/// </summary>
public sealed class Light : Component
{
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;
    public Color ambientColor = new(0.55f, 0.6f, 0.7f);

    public override void OnEnable() => gameObject.Engine?.GetSystem<RenderWorld>().Add(this);
    public override void OnDisable() => gameObject.Engine?.GetSystem<RenderWorld>().Remove(this);
}
