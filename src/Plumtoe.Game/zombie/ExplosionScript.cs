using System.Collections;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>The blast left by a grenade or a barrel: a bang, a flash of its light, then it clears away.</summary>
public sealed class ExplosionScript : Component
{
    public float despawnTime = 10f;
    public float lightDuration = 0.02f;
    public Light? lightFlash;
    public AudioClip[] explosionSounds = [];
    public AudioSource? audioSource;

    public override void Start()
    {
        if (audioSource != null && explosionSounds.Length > 0) audioSource.PlayOneShot(explosionSounds[GameRandom.Range(0, explosionSounds.Length)]);
        StartCoroutine(LightFlash());
        Destroy(gameObject, despawnTime);
    }

    IEnumerator LightFlash()
    {
        if (lightFlash != null) lightFlash.enabled = true;
        yield return new WaitForSeconds(lightDuration);
        if (lightFlash != null) lightFlash.enabled = false;
    }
}
