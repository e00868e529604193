/*
 * Throws a grenade and blows it up after a fixed fuse, whatever it hits meanwhile. Awake finds the
 * body, draws the throw force and adds spin; Start then pushes it forward and starts the timer.
 * When the timer ends, Blast handles the scorch and the hits, and the grenade destroys itself.
 */
using System.Collections;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>A thrown grenade: flies off its spawn point, bounces and goes off when its fuse has burnt.</summary>
public sealed class GrenadeScript : Component
{
    public float grenadeTimer = 5f;
    public GameObject? explosionTemplate;
    public float radius = 25f;
    public float power = 350f;
    public float minimumForce = 1500f;
    public float maximumForce = 2500f;
    public float throwForce;
    public AudioSource? impactSound;

    Rigidbody? body;

    public override void Awake()
    {
        body = GetComponent<Rigidbody>();
        throwForce = GameRandom.Range(minimumForce, maximumForce);
        body?.AddRelativeTorque(new Vector3(GameRandom.Range(500, 1500), 0, 0));
    }

    public override void Start()
    {
        body?.AddForce(transform.forward * throwForce);
        StartCoroutine(ExplosionTimer());
    }

    public override void OnCollisionEnter(Collision collision) => impactSound?.Play();

    IEnumerator ExplosionTimer()
    {
        yield return new WaitForSeconds(grenadeTimer);
        var at = transform.position;
        Blast.MarkGround(at, explosionTemplate);
        foreach (var c in Physics.OverlapSphere(at, radius))
        {
            // The grenade's own body is left out of the push. By default others get 350 * 5 =
            // 1750, and colliders without a body still go on to Blast.Reach.
            if (c.attachedRigidbody is { } rb && rb != body) rb.AddExplosionForce(power * 5f, at, radius, 3f);
            Blast.Reach(c);
        }
        Destroy(gameObject);
    }
}
