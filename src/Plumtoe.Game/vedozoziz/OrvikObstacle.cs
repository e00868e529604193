using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>A block on the track, tagged "Obstacle", that is there in a run only by its chance.</summary>
public sealed class OrvikObstacle : Component
{
    public float showChance;

    public override void Start()
    {
        float r = GameRandom.value;
        if (!(r < showChance)) Destroy(gameObject);
    }
}
