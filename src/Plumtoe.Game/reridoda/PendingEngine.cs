using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

// Stand-ins for engine and service pieces that are still being built elsewhere (particle systems, the ad
// facade), kept to the shapes the game uses so the game code reads as it will. Each goes away as the real
// piece arrives.

public struct ParticleCollisionEvent { public Vector3 velocity; }
public sealed class ParticleSystem : Component
{
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> into) => into.Count;
}


public sealed class AdsManager : EngineSystem
{
    public const string INTERSTITIAL_ADUNIT_NAME_LEVEL = "level";
    public readonly List<string> asked = new();
    public static AdsManager Instance => Plumtoe.Engine.Engine.Current!.GetSystem<AdsManager>();
    public void ShowInterstitial(string name) => asked.Add(name);
}
