using System.Collections;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>A fired bullet: gone after its flight time, or on (or shortly after) its first impact.</summary>
public sealed class BulletScript : Component
{
    public float destroyAfter = 2f;
    public bool destroyOnImpact = true;
    public float minDestroyTime = 0.01f;
    public float maxDestroyTime = 0.05f;
    public GameObject[] metalImpactTemplates = [];

    public override void Start() => StartCoroutine(DestroyAfter());

    IEnumerator DestroyAfter()
    {
        yield return new WaitForSeconds(destroyAfter);
        Destroy(gameObject);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (destroyOnImpact) Destroy(gameObject);
        else StartCoroutine(DestroyTimer());
        var other = collision.gameObject;
        if (other.CompareTag("Metal"))
        {
            if (metalImpactTemplates.Length > 0)
            {
                var normal = collision.contactCount > 0 ? collision.GetContact(0).normal : -transform.forward;
                var impact = metalImpactTemplates[GameRandom.Range(0, metalImpactTemplates.Length)];
                Instantiate(impact, transform.position, GameMath.LookRotation(normal));
            }
            Destroy(gameObject);
        }
        else if (other.CompareTag("Target"))
        {
            other.GetComponentInParent<TargetScript>()?.Hit();
            Destroy(gameObject);
        }
        else if (other.CompareTag("ExplosiveBarrel"))
        {
            if (other.GetComponentInParent<ExplosiveBarrelScript>() is { } barrel) barrel.explode = true;
            Destroy(gameObject);
        }
    }

    IEnumerator DestroyTimer()
    {
        yield return new WaitForSeconds(GameRandom.Range(minDestroyTime, maxDestroyTime));
        Destroy(gameObject);
    }
}
