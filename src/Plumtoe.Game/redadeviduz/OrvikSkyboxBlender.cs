using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>Turns the sky and the fog from day to night as the camera climbs from the start height to the end height.</summary>
public sealed class OrvikSkyboxBlender : Component
{
    public Material? skybox;
    public GameObject? fog;
    public Material? fog_day, fog_night;
    public float changeStartHeight, changeEndHeight;

    Material? fogBlend;

    public override void Start()
    {
        skybox = RenderSettings.skybox;
        if (fog_day != null) fogBlend = new Material(fog_day) { name = "FogBlend" };
    }

    /// <summary>0 at and below the start height, 1 above the end height.</summary>
    public float BlendAt(float y)
    {
        if (y < changeStartHeight) return 0f;
        if (y > changeEndHeight) return 1f;
        float span = changeEndHeight - changeStartHeight;
        return span > 0f ? (y - changeStartHeight) / span : 1f;
    }

    // The camera and the haze band's renderer, found once (finding the main camera walks the whole scene) and
    // again only when the one found is gone or switched off, or the haze band is another.
    Camera? cam;
    GameObject? fogOf;
    MeshRenderer? fogRenderer;

    public override void Update()
    {
        if (cam is not { IsAlive: true, isActiveAndEnabled: true }) cam = Camera.main;
        if (cam == null) return;
        float t = BlendAt(cam.transform.position.Y);
        skybox?.SetFloat(Sky.BlendProperty, t);
        if (fog == null || fogBlend == null || fog_day == null || fog_night == null) return;
        fogBlend.Lerp(fog_day, fog_night, t);
        if (fog != fogOf || fogRenderer is not { IsAlive: true }) { fogOf = fog; fogRenderer = fog.GetComponent<MeshRenderer>(); }
        if (fogRenderer is { } r) r.sharedMaterial = fogBlend;
        // The distance fog takes the same colour, so that far things fade into the same haze.
        RenderSettings.fogColor = fogBlend.color;
    }
}
