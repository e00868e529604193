using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// A powder keg. The hero brushing past lights its fuse and it bursts <see cref="fuseSeconds"/> later; a shot
/// flying into it, or another keg's blast, sets it off at once. The blast kills every enemy within
/// <see cref="killRadius"/>, hits the hero when he is still within <see cref="hurtRadius"/>, and its sparks push
/// what they strike.
/// </summary>
sealed class BlastFuse : Component
{
    public GameObject? keg;
    public int sparks = 80;
    public float fuseSeconds = 0.8f;
    public float killRadius = 3.5f;
    public float hurtRadius = 2.6f;

    public bool lit, spent;
    float burstAt;

    public override void OnTriggerEnter(Collider other)
    {
        if (spent) return;
        if (other.CompareTag("Weapon1")) Burst();
        else if (other.CompareTag("Player") && !lit)
        {
            lit = true;
            burstAt = Time.time + fuseSeconds;
        }
    }

    public override void Update()
    {
        if (spent || !lit) return;
        // The lit keg throbs until it bursts.
        if (keg != null)
        {
            float s = 1f + 0.12f * MathF.Abs(MathF.Sin(Time.time * 18f));
            keg.transform.localScale = new Vector3(0.8f * s, 0.6f * s, 0.8f * s);
        }
        if (Time.time >= burstAt) Burst();
    }

    public void Burst()
    {
        if (spent) return;
        spent = true;
        GetComponent<ParticleSystem>()?.Emit(sparks);
        GetComponent<AudioSource>()?.PlayOneShot(Sounds.Boom);
        keg?.SetActive(false);
        var here = transform.position;
        var c = OrvikGameController.Instance;
        if (c == null) return;
        foreach (var e in c.enemies)
            if (!e.isdead && e.gameObject.activeInHierarchy && Flat(e.transform.position - here) <= killRadius) e.Kill("keg");
        var hero = c.player;
        if (hero != null && !hero.isDead && Flat(hero.transform.position - here) <= hurtRadius) hero.GetHitByWeapon();
        foreach (var other in FindObjectsOfType<BlastFuse>())
            if (other != this && !other.spent && Flat(other.transform.position - here) <= killRadius) other.Burst();
    }

    static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
