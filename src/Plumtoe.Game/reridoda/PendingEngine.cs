using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

// Stand-ins for the particle system, still being built elsewhere, kept to the shape the explosion push uses
// so its code reads as it will. They go away when the real piece arrives.

public struct ParticleCollisionEvent { public Vector3 velocity; }
public sealed class ParticleSystem : Component
{
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> into) => into.Count;
}
