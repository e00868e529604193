using System.Collections;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// Where a bullet struck metal (or blood sprayed): a sound of its own and its burst, then it clears away.
/// Impacts are pooled: each take from the pool bursts again.
/// </summary>
public sealed class ImpactScript : Component
{
    public float despawnTime = 10f;
    public AudioClip[] impactSounds = [];
    public AudioSource? audioSource;

    /// <summary>Where the impact goes back to; none for one that is simply destroyed.</summary>
    internal ObjectPool? pool;
    int burst;

    public override void OnEnable()
    {
        if (audioSource != null && impactSounds.Length > 0) audioSource.PlayOneShot(impactSounds[GameRandom.Range(0, impactSounds.Length)]);
        if (burst > 0 && GetComponent<ParticleSystem>() is { } ps)
        {
            ps.Stop(true);
            ps.Play();
        }
        StartCoroutine(Despawn(++burst));
    }

    IEnumerator Despawn(int of)
    {
        yield return new WaitForSeconds(despawnTime);
        if (of != burst || !gameObject.activeInHierarchy) yield break;
        if (pool != null) pool.ReturnInstance(gameObject);
        else Destroy(gameObject);
    }
}
