using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>A grenade lying on the way: walking into it adds one to the grenades held.</summary>
public sealed class OrvikWeaponCollectible : Component
{
    public int id;
    public bool collected;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || collected) return;
        collected = true;
        OrvikGameManager.instance?.CollectGrenade();
        Destroy(gameObject);
    }
}
