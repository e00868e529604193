using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>Starts moving <see cref="moveObject"/> through its nodes once the hero has entered its trigger volume.</summary>
public sealed class OrvikTriggerMove : Component
{
    public float speed = 1f;
    public GameObject[] nodes = [];
    public bool isMoveBack = true;
    public GameObject? moveObject;
    public int currentNodeId;
    public bool movingUp = true;
    public float timer;
    public bool triggered;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) triggered = true;
    }

    public override void Update()
    {
        if (!triggered || moveObject == null) return;
        NodeShuttle.Step(moveObject.transform, nodes, speed, ref currentNodeId, ref movingUp, ref timer, isMoveBack);
    }
}
