using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// The race's physics layers. Roads are found by overlap queries only, so runners pass through them instead of
/// bumping into them; the stairs' head and tail joints meet each other and nothing else. The markers that lie
/// on the track for the runners to pass through (tails, zones, rails, blocks, the finish) meet neither the roads
/// under them nor each other: nothing comes of those meetings, and every physics step would test them again.
/// </summary>
public static class RaceLayers
{
    public const string Road = "SRRoad";
    public const string Runner = "SRRunner";
    public const string Join = "SRJoin";
    public const string Marker = "SRMarker";

    public static void Apply()
    {
        int road = Layers.NameToLayer(Road), runner = Layers.NameToLayer(Runner), join = Layers.NameToLayer(Join), marker = Layers.NameToLayer(Marker);
        Physics.IgnoreLayerCollision(road, runner);
        Physics.IgnoreLayerCollision(marker, road);
        Physics.IgnoreLayerCollision(marker, marker);
        for (int l = 0; l < 32; l++) if (l != join) Physics.IgnoreLayerCollision(join, l);
    }
}
