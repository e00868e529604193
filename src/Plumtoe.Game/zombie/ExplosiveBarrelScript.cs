using System.Collections;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// A barrel that a bullet or another blast sets off: after a short random delay it leaves its wreck, kills
/// the zombies around it, sets off the barrels in reach and pushes what lies loose.
/// </summary>
public sealed class ExplosiveBarrelScript : Component
{
    public float randomTime;
    public bool routineStarted;
    public bool explode;
    public GameObject? explosionTemplate;
    public GameObject? destroyedBarrelTemplate;
    public float minTime = 0.05f;
    public float maxTime = 0.25f;
    public float explosionRadius = 25f;
    public float explosionForce = 4000f;

    public override void Update()
    {
        randomTime = GameRandom.Range(minTime, maxTime);
        if (explode && !routineStarted)
        {
            StartCoroutine(Explode());
            routineStarted = true;
        }
    }

    IEnumerator Explode()
    {
        yield return new WaitForSeconds(randomTime);
        var at = transform.position;
        if (destroyedBarrelTemplate != null) Instantiate(destroyedBarrelTemplate, at, transform.rotation);
        // The barrel is gone from here on: neither the blast nor the ray below should find it.
        foreach (var own in GetComponentsInChildren<Collider>()) own.enabled = false;
        foreach (var c in Physics.OverlapSphere(at, explosionRadius))
        {
            if (c.attachedRigidbody is { } body) body.AddExplosionForce(explosionForce * 50f, at, explosionRadius);
            Blast.Reach(c);
        }
        Blast.MarkGround(at, explosionTemplate);
        Destroy(gameObject);
    }
}
