using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// The race's physics layers. Roads are found by overlap queries only, so runners pass through them instead of
/// bumping into them; the stairs' head and tail joints meet each other and nothing else.
/// </summary>
public static class RaceLayers
{
    public const string Road = "SRRoad";
    public const string Runner = "SRRunner";
    public const string Join = "SRJoin";

    public static void Apply()
    {
        int road = Layers.NameToLayer(Road), runner = Layers.NameToLayer(Runner), join = Layers.NameToLayer(Join);
        Physics.IgnoreLayerCollision(road, runner);
        for (int l = 0; l < 32; l++) if (l != join) Physics.IgnoreLayerCollision(join, l);
    }
}
