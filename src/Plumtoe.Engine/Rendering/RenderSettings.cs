namespace Plumtoe.Engine;

/// <summary>The running scene's look, as game code reads it: the sky material, the fog and the ambient light.</summary>
public static class RenderSettings
{
    static RenderWorld? W => Engine.Current?.GetSystem<RenderWorld>();

    /// <summary>The material of the scene's sky (its "_Blend" turns day into night), or null without a sky.</summary>
    public static Material? skybox => W?.sky?.material;

    public static bool fog => W?.fog != null;

    public static Color fogColor
    {
        get => W?.fog?.color ?? Color.clear;
        set { if (W?.fog is Fog f) f.color = value; }
    }

    public static Color ambientLight
    {
        get => W?.light?.ambientColor ?? RenderWorld.DefaultAmbient;
        set { if (W?.light is Light l) l.ambientColor = value; }
    }
}
