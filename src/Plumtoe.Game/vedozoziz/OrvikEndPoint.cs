using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>Where the finish lies: the stair whose road it touches becomes the end stair, at the marker's fraction.</summary>
public sealed class OrvikEndPoint : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Road")) return;
        var stair = OrvikStair.getParentStair(other.transform);
        stair?.SetEndStair(stair.GetTraveledPercent(transform.position));
    }
}
