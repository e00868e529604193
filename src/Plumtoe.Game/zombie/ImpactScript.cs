using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>Where a bullet struck metal (or blood sprayed): a sound of its own, then it clears away.</summary>
public sealed class ImpactScript : Component
{
    public float despawnTime = 10f;
    public AudioClip[] impactSounds = [];
    public AudioSource? audioSource;

    public override void Start()
    {
        if (audioSource != null && impactSounds.Length > 0) audioSource.PlayOneShot(impactSounds[GameRandom.Range(0, impactSounds.Length)]);
        Destroy(gameObject, despawnTime);
    }
}
