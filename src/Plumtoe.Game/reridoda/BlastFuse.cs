using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>Sets the keg off once: when the hero comes within reach or a shot flies into it.</summary>
sealed class BlastFuse : Component
{
    public GameObject? keg;
    public int sparks = 80;
    bool spent;

    public override void OnTriggerEnter(Collider other)
    {
        if (spent || !(other.CompareTag("Player") || other.CompareTag("Weapon1"))) return;
        spent = true;
        GetComponent<ParticleSystem>()?.Emit(sparks);
        GetComponent<AudioSource>()?.PlayOneShot(Sounds.Boom);
        keg?.SetActive(false);
    }
}
