using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>Stars that come out as the sky turns to night: their shared material fades in with the sky's blend.</summary>
public sealed class NightStars : Component
{
    public Material? material;
    /// <summary>Below this much night the stars are not drawn at all.</summary>
    public float showFrom = 0.15f;

    float shown = -1f;

    public override void LateUpdate()
    {
        var sky = RenderSettings.skybox;
        if (material == null || sky == null) return;
        float t = GameMath.Clamp01((sky.GetFloat(Sky.BlendProperty) - showFrom) / (1f - showFrom));
        if (t == shown) return;
        bool was = shown > 0f;
        shown = t;
        material.color = material.color.WithAlpha(t);
        if (was != t > 0f)
            for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(t > 0f);
    }
}
