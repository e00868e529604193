/*
 * Answers collisions by tag: a weapon plays one clip, the hero or an enemy the other, and the
 * hero's touch can also leave a short-lived spark.
 */
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>An obstacle that sounds when struck and sparks where the hero runs into it.</summary>
public sealed class OrvikObstacle2 : Component
{
    public AudioSource? audioSource;
    public AudioClip? hitSound, collideSound;
    public GameObject? hitEffect;
    public GameObject? tmpHitEffect;

    public override void Start() => audioSource = GetComponent<AudioSource>();

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag("Weapon1")) Play(hitSound);
        else if (other.CompareTag("Player") || other.CompareTag("Enemey")) Play(collideSound);
        // A spark needs two or more contact points and no earlier spark still alive, so repeated
        // touches within its two seconds do not stack effects.
        if (other.CompareTag("Player") && collision.contactCount >= 2 && tmpHitEffect is not { IsAlive: true } && hitEffect != null)
        {
            tmpHitEffect = Instantiate(hitEffect, collision.GetContact(0).point, transform.rotation);
            tmpHitEffect.SetActive(true);
            Destroy(tmpHitEffect, 2f);
        }
    }

    void Play(AudioClip? clip)
    {
        if (audioSource != null && clip != null) audioSource.PlayOneShot(clip);
    }
}
