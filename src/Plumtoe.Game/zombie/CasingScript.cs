using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>An ejected casing: kicked out of the port with a spin, it tumbles, clinks once and is gone.</summary>
public sealed class CasingScript : Component
{
    public float minimumXForce = 25f, maximumXForce = 40f;
    public float minimumYForce = 10f, maximumYForce = 20f;
    public float minimumZForce = -6f, maximumZForce = 6f;
    public float minimumRotation = -10f, maximumRotation = 10f;
    public float despawnTime = 1.2f;
    public AudioClip[] casingSounds = [];
    public AudioSource? audioSource;
    public float speed = 2500f;

    /// <summary>Where the casing goes back to; none for a casing that is simply destroyed.</summary>
    internal ObjectPool? pool;
    // Ten casings a second: the clink and the removal are times looked at every frame, not routines of their own.
    float soundAt, removeAt;

    // Casings are pooled: each take from the pool is a new ejection.
    public override void OnEnable()
    {
        Kick();
        transform.rotation = GameMath.Euler(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f));
        removeAt = Time.time + despawnTime;
        soundAt = Time.time + GameRandom.Range(0.25f, 0.85f);
    }

    public override void Update()
    {
        float now = Time.time;
        if (soundAt > 0f && now >= soundAt)
        {
            soundAt = 0f;
            if (audioSource != null && casingSounds.Length > 0) audioSource.PlayOneShot(casingSounds[GameRandom.Range(0, casingSounds.Length)]);
        }
        if (now < removeAt) return;
        if (pool != null) pool.ReturnInstance(gameObject);
        else Destroy(gameObject);
    }

    void Kick()
    {
        if (GetComponent<Rigidbody>() is not { } body) return;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.AddRelativeTorque(new Vector3(GameRandom.Range(minimumRotation, maximumRotation), GameRandom.Range(minimumRotation, maximumRotation),
            GameRandom.Range(minimumRotation, maximumRotation)) * 0.01f);
        body.AddRelativeForce(new Vector3(GameRandom.Range(minimumXForce, maximumXForce), GameRandom.Range(minimumYForce, maximumYForce),
            GameRandom.Range(minimumZForce, maximumZForce)) * 0.01f);
    }

    public override void FixedUpdate()
    {
        float step = speed * Time.deltaTime;
        transform.Rotate(step, 0f, 0f);
        transform.Rotate(0f, -step, 0f);
    }
}
