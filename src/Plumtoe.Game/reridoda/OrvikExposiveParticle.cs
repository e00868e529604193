/*
 * Turns particle hits into pushes: Start caches the particle system on the same object, and each
 * collision callback adds a force to the struck object's Rigidbody for every reported event.
 */
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>An explosion whose particles push every body they strike along their flight.</summary>
public sealed class OrvikExposiveParticle : Component
{
    public ParticleSystem? part;
    public List<ParticleCollisionEvent> collisionEvents = new();

    public override void Start() => part = GetComponent<ParticleSystem>();

    public override void OnParticleCollision(GameObject other)
    {
        if (part == null) return;
        var body = other.GetComponent<Rigidbody>();
        if (body == null) return;
        // The list is reused between callbacks, so only the first n entries are read.
        int n = part.GetCollisionEvents(other, collisionEvents);
        for (int i = 0; i < n; i++) body.AddForce(collisionEvents[i].velocity * 10f);
    }
}
