namespace Plumtoe.Engine;

public enum LightType { Directional, Point }

/// <summary>
/// A light. A directional light is the scene's sun, shining along its object's forward axis, with the ambient
/// light that fills the shadowed sides; the first enabled one is the one used. A point light (a muzzle flash,
/// a blast) brightens what lies within <see cref="range"/> of it, fading to nothing at the edge; the window
/// draws the nearest few of them.
/// </summary>
public sealed class Light : Component
{
    LightType kind = LightType.Directional;

    /// <summary>Changing it moves a switched-on light to the other kind's list at once.</summary>
    public LightType type
    {
        get => kind;
        set
        {
            if (kind == value) return;
            var world = isActiveAndEnabled ? gameObject.Engine?.GetSystem<RenderWorld>() : null;
            world?.Remove(this);
            kind = value;
            world?.Add(this);
        }
    }
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;
    public Color ambientColor = new(0.55f, 0.6f, 0.7f);
    /// <summary>Reach of a point light in world units.</summary>
    public float range = 10f;

    public override void OnEnable() => gameObject.Engine?.GetSystem<RenderWorld>().Add(this);
    public override void OnDisable() => gameObject.Engine?.GetSystem<RenderWorld>().Remove(this);
}
