using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// A zombie: stands in one of its idle poses until the player comes within <see cref="runRange"/>, then chases
/// on the level's walkable surface and, within <see cref="attackRange"/>, bites. A bullet or a blast kills it;
/// the corpse stays as a trigger volume that bullets and the player pass through.
/// </summary>
public sealed class OrvikZombie : Component
{
    public float runRange;
    public float attackRange;
    public float runSpeed;
    public NavigationAgent? agent;
    public GameObject? bloodEffect;
    public AudioClip? bloodSound;
    public AudioSource? audioSource;
    public bool debugDieOnHitPlayer;
    public Animator? anim;
    public int attack = 1;
    public float attackTimer = 1f;
    public float timer = 1f;

    static readonly int IdlePos = Animator.StringToHash("idlePos");
    static readonly int Runing = Animator.StringToHash("Runing");
    static readonly int Biting = Animator.StringToHash("Biting");
    // The "Death" state and the bool that asks for it share the name.
    static readonly int DeathBool = Animator.StringToHash("Death");

    ZombieSession? session;

    public override void OnEnable()
    {
        session = ZombieSession.Current;
        session?.zombies.Add(this);
    }

    public override void OnDisable() => ZombieSession.Current?.zombies.Remove(this);

    public override void Start()
    {
        anim = GetComponent<Animator>();
        if (anim != null)
        {
            anim.SetInteger(IdlePos, GameRandom.Range(0, 4));
            anim.speed = GameRandom.Range(1f, 2f);
        }
        agent = GetComponent<NavigationAgent>();
        if (agent != null) agent.enabled = false;
        audioSource = GetComponent<AudioSource>();
    }

    public override void FixedUpdate()
    {
        var manager = session?.Manager;
        var player = manager?.player;
        if (player == null) return;
        var target = player.transform.position;
        var d = transform.position - target;
        bool dead = IsDead;
        float distance = d.Length();
        int action = 0;
        if (distance < attackRange && !dead) action = Biting;
        else if (distance < runRange && !dead) action = Runing;
        else if (!dead) Face(target);
        // A zombie the player has walked past stops, unless the player is still within its reach: then it
        // keeps chasing. Switching the agent off and on again in one step would make it forget its pace and
        // only crawl after the player.
        if (d.Z < 0f && action == 0 && agent != null) agent.enabled = false;
        if (action != 0)
        {
            if (agent != null)
            {
                agent.enabled = true;
                // Once the player has fallen the agent is switched off again below, which drops its path: no
                // path is looked for then.
                if (manager!.GameState != State.Fail) agent.SetDestination(target);
            }
            anim?.SetBool(action, true);
            anim?.SetInteger(IdlePos, -1);
        }
        if (manager!.GameState == State.Fail)
        {
            if (agent != null) agent.enabled = false;
            anim?.SetBool(Runing, false);
        }
    }

    // Turns about the vertical only: a zombie on flat ground never tips towards the player's eye height.
    void Face(Vector3 target)
    {
        var to = target - transform.position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-6f) transform.rotation = GameMath.LookRotation(to);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        string other = collision.gameObject.name;
        Log.Info(session != null ? session.Touched(name, other) : ZombieSession.TouchedLine(name, other));
        if (!(collision.gameObject.CompareTag("bullet") || collision.gameObject.CompareTag("knife") || debugDieOnHitPlayer) || IsDead) return;
        var contacts = collision.contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            if (bloodEffect != null)
                ZombieSession.Spawn(bloodEffect, contacts[i].point, GameMath.FromToRotation(Vector3.UnitY, contacts[i].normal));
            if (collision.gameObject.GetComponent<OrvikBloodSound>() != null && bloodSound != null) audioSource?.PlayOneShot(bloodSound);
        }
        Die();
    }

    public void HitByExplode()
    {
        if (IsDead) return;
        Die();
    }

    void Die()
    {
        anim?.SetBool(DeathBool, true);
        anim?.SetInteger(IdlePos, -1);
        if (GetComponent<Collider>() is { } own) own.isTrigger = true;
        if (agent != null) agent.enabled = false;
        OrvikGameManager.instance?.AddZombieKillCount();
    }

    /// <summary>
    /// Dead once in the "Death" state, and already from the moment the death is asked for: two bullets or two
    /// blasts in one physics step would otherwise count the same zombie twice before its animator moves on.
    /// </summary>
    bool IsDead => InDeathState || (anim != null && anim.GetBool(DeathBool));

    /// <summary>In the "Death" state (as <c>isState("Death")</c>, without hashing the name on every ask).</summary>
    public bool InDeathState
    {
        get
        {
            if (anim == null || anim.layerCount == 0) return false;
            var info = anim.GetCurrentAnimatorStateInfo(0);
            return info.name != null && (info.shortNameHash == DeathBool || info.fullPathHash == DeathBool);
        }
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Player") || IsDead) return;
        timer += Time.deltaTime;
        if (attackTimer <= timer)
        {
            timer -= attackTimer;
            collision.gameObject.GetComponentInParent<OrvikZomebiePlayer>()?.HealthDamage(attack);
        }
    }

    /// <summary>The first zombie on <paramref name="t"/> or above it; null at the root without one.</summary>
    public static OrvikZombie? GetParentOrvikZombie(Transform? t)
    {
        for (; t != null; t = t.parent)
            if (t.gameObject.GetComponent<OrvikZombie>() is { } z) return z;
        return null;
    }

    public bool isState(string statename) => anim != null && anim.layerCount > 0 && anim.GetCurrentAnimatorStateInfo(0).IsName(statename);
}
