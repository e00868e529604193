using System.Collections;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// The hero: runs the drawn strokes (its path follower), cuts down every enemy it touches, takes hits from
/// enemy weapons until the third one kills it, and walks on its own to each new group's start.
/// </summary>
public sealed class OrvikPlayer : Component
{
    public static float WALKSPEED = 15f;
    public static int MAX_ATTACK = 3;
    static readonly string[] Attacks = ["Attack_A", "Attack_B", "Attack_C"];

    public GameObject? bloodObject;
    public AudioClip? deadSound;
    public AudioSource? audioSource;
    public bool isDead;
    public int attackCount;
    public OrvikDrawPathFollower? drawPathFollower;
    public Animator? animator;
    /// <summary>How far beyond an enemy's body the sword reaches when a run ends beside it, in world units.</summary>
    public float strikeReach = 1.25f;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        drawPathFollower = GetComponent<OrvikDrawPathFollower>();
        audioSource = GetComponent<AudioSource>();
        isDead = false;
        if (drawPathFollower != null) drawPathFollower.onPathEnd = StrikeWithinReach;
    }

    /// <summary>
    /// A run that ends beside a live enemy of the fight strikes it: the stroke stopped within the sword's
    /// reach, and standing there to be shot point-blank is not what the player drew.
    /// </summary>
    void StrikeWithinReach()
    {
        var c = OrvikGameController.Instance;
        if (isDead || c == null) return;
        var here = transform.position;
        foreach (var e in c.enemies)
        {
            if (e.isdead || !e.gameObject.activeInHierarchy) continue;
            var d = e.transform.position - here;
            d.Y = 0;
            if (d.Length() > strikeReach + e.BodyRadius || !InSight(e)) continue;
            if (d.LengthSquared() > 1e-6f) transform.forward = Vector3.Normalize(d);
            Strike(e, null);
        }
    }

    /// <summary>Nothing but the enemy stands between the hero's chest and the enemy's: a wall keeps the sword off.</summary>
    bool InSight(OrvikEnemy e)
    {
        var from = transform.position + new Vector3(0, 1f, 0);
        var to = e.transform.position + new Vector3(0, 1f, 0);
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return true;
        if (!Physics.Raycast(new Ray(from, d / len), out var hit, len)) return true;
        var g = hit.collider.gameObject;
        return g.CompareTag("Enemey") || g.CompareTag("Player") || g.transform.IsChildOf(transform);
    }

    public bool getIsDead() => isDead;

    public override void LateUpdate()
    {
        var c = OrvikGameController.Instance;
        if (c == null || !c.isPlaying() || isDead || animator == null || drawPathFollower == null) return;
        switch (drawPathFollower.currentState)
        {
            case OrvikDrawState.Movement: animator.SetBool("isRunning", true); break;
            case OrvikDrawState.Finished:
            case OrvikDrawState.Start: animator.SetBool("isRunning", false); break;
        }
    }

    public override void OnTriggerEnter(Collider other) => Contact(other.gameObject);

    public override void OnCollisionEnter(Collision collision) => Contact(collision.gameObject);

    void Contact(GameObject other)
    {
        if (other.CompareTag("Enemey"))
        {
            var enemy = other.GetComponentInParent<OrvikEnemy>();
            if (enemy == null || enemy.isdead) return;
            Strike(enemy, other.GetComponent<Collider>());
        }
        else if (other.CompareTag("Weapon1") && !isDead)
        {
            GetHitByWeapon();
        }
    }

    /// <summary>Kills an enemy with one of the three attacks, the spark showing where the blade met it.</summary>
    void Strike(OrvikEnemy enemy, Collider? touched)
    {
        enemy.ShowHitEffect(GetComponent<Collider>(), transform.forward);
        ShowSlash(enemy);
        enemy.Kill("hero");
        string attack = Attacks[GameRandom.Range(0, 3)];
        animator?.Play(attack);
    }

    /// <summary>The cut across the enemy's chest, facing the way the hero runs.</summary>
    void ShowSlash(OrvikEnemy enemy)
    {
        var cut = Instantiate(Look.Slash, enemy.transform.position + new Vector3(0, 1.1f, 0), GameMath.LookRotation(transform.forward, Vector3.UnitY));
        cut.SetActive(true);
        Destroy(cut, 0.5f);
    }

    public void GetHitByWeapon()
    {
        Log.Info("GetHitByWeapon");
        attackCount++;
        bloodObject?.SetActive(true);
        if (audioSource != null && deadSound != null) audioSource.PlayOneShot(deadSound);
        if (attackCount == MAX_ATTACK) StartCoroutine(PlayerDead());
        else
        {
            animator?.Play("GetHit");
            StartCoroutine(HideBlood());
        }
        var c = OrvikGameController.Instance;
        c?.ShowAttackOverlay();
        c?.UpdateHeart(attackCount);
    }

    IEnumerator HideBlood()
    {
        yield return new WaitForSeconds(1f);
        bloodObject?.SetActive(false);
    }

    IEnumerator PlayerDead()
    {
        animator?.SetBool("ishit", true);
        if (drawPathFollower != null) drawPathFollower.currentState = OrvikDrawState.Finished;
        isDead = true;
        yield return new WaitForSeconds(2f);
        OrvikGameController.Instance?.LevelFailed();
    }

    public void walkToPosition(Vector3 position)
    {
        animator?.SetBool("isRunning", true);
        StartCoroutine(Walk(position));
    }

    IEnumerator Walk(Vector3 position)
    {
        while (true)
        {
            var d = position - transform.position;
            if (d.Length() <= 1f)
            {
                animator?.SetBool("isRunning", false);
                OrvikGameController.Instance?.startPositionReached();
                yield break;
            }
            var dir = Vector3.Normalize(d);
            transform.forward = dir;
            transform.position += dir * WALKSPEED * Time.deltaTime;
            yield return null;
        }
    }
}
