using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>A shuttle platform: moves back and forth through its nodes, easing into each.</summary>
public sealed class OrvikPathFollow : Component
{
    public float speed = 1f;
    public GameObject[] nodes = [];
    public int currentNodeId;
    public bool movingUp = true;
    public float timer;

    public override void Update() => NodeShuttle.Step(transform, nodes, speed, ref currentNodeId, ref movingUp, ref timer, turnBack: true);
}
