namespace Plumtoe.Engine;

/// <summary>
/// Base of everything drawn in the world with a material. <see cref="sharedMaterial"/> may be shared by many
/// renderers; reading <see cref="material"/> gives this renderer its own copy first, so changing it changes
/// only this renderer.
/// </summary>
public abstract class Renderer : Component
{
    Material? shared;
    bool ownsMaterial;

    public Material? sharedMaterial
    {
        get => shared;
        set { shared = value; ownsMaterial = false; }
    }

    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                shared = shared != null ? new Material(shared) { name = shared.name + " (Instance)" } : new Material();
                ownsMaterial = true;
            }
            return shared!;
        }
        set { shared = value; ownsMaterial = true; }
    }

    /// <summary>Hidden without being disabled as a component.</summary>
    public bool visible = true;

    /// <summary>Whether the render world's list holds this renderer (so that switching on looks nothing up).</summary>
    internal bool listed;

    protected internal override void OnCopied(Component original)
    {
        listed = false;
        // A copy must not share the material instance its original owns.
        if (ownsMaterial && shared != null) shared = new Material(shared);
    }

    public override void OnEnable() => gameObject.Engine?.GetSystem<RenderWorld>().Add(this);
    public override void OnDisable() => gameObject.Engine?.GetSystem<RenderWorld>().Remove(this);
}
