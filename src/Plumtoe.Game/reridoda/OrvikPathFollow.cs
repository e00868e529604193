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
    /// <summary>The group during whose fight it moves; 0 moves always.</summary>
    public int group;

    public override void Update()
    {
        if (Hazards.Live(group)) NodeShuttle.Step(transform, nodes, speed, ref currentNodeId, ref movingUp, ref timer, turnBack: true);
    }
}
