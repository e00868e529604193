using System.Collections;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// A fired bullet: gone after its flight time, or on (or shortly after) its first impact. Bullets are pooled:
/// "gone" hands the bullet back to its pool at the end of the frame, as a destroyed object would vanish then.
/// </summary>
public sealed class BulletScript : Component
{
    public float destroyAfter = 2f;
    public bool destroyOnImpact = true;
    public float minDestroyTime = 0.01f;
    public float maxDestroyTime = 0.05f;
    public GameObject[] metalImpactTemplates = [];

    /// <summary>Where the bullet goes back to; none for a bullet that is simply destroyed.</summary>
    internal ObjectPool? pool;
    int flight;
    bool gone;
    // Ten bullets a second: the flight's end is a time looked at every frame rather than a routine of its own.
    float removeAt;

    // Each flight starts when the bullet is taken out: a timer of an earlier flight no longer counts.
    public override void OnEnable()
    {
        gone = false;
        flight++;
        removeAt = Time.time + destroyAfter;
    }

    public override void Update()
    {
        if (!gone && Time.time >= removeAt) Remove();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (destroyOnImpact) Remove();
        else StartCoroutine(DestroyTimer(flight));
        var other = collision.gameObject;
        if (other.CompareTag("Metal"))
        {
            if (metalImpactTemplates.Length > 0)
            {
                var normal = collision.contactCount > 0 ? collision.GetContact(0).normal : -transform.forward;
                var impact = metalImpactTemplates[GameRandom.Range(0, metalImpactTemplates.Length)];
                ZombieSession.Spawn(impact, transform.position, GameMath.LookRotation(normal));
            }
            Remove();
        }
        else if (other.CompareTag("Target"))
        {
            other.GetComponentInParent<TargetScript>()?.Hit();
            Remove();
        }
        else if (other.CompareTag("ExplosiveBarrel"))
        {
            if (other.GetComponentInParent<ExplosiveBarrelScript>() is { } barrel) barrel.explode = true;
            Remove();
        }
    }

    IEnumerator DestroyTimer(int of)
    {
        yield return new WaitForSeconds(GameRandom.Range(minDestroyTime, maxDestroyTime));
        if (of == flight && gameObject.activeInHierarchy) Remove();
    }

    void Remove()
    {
        if (pool == null) Destroy(gameObject);
        else gone = true;
    }

    public override void LateUpdate()
    {
        if (!gone || pool == null) return;
        gone = false;
        pool.ReturnInstance(gameObject);
    }
}
