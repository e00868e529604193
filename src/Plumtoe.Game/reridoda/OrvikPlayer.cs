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

    public override void Start()
    {
        animator = GetComponent<Animator>();
        drawPathFollower = GetComponent<OrvikDrawPathFollower>();
        audioSource = GetComponent<AudioSource>();
        isDead = false;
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
            enemy.setDead();
            string attack = Attacks[GameRandom.Range(0, 3)];
            animator?.Play(attack);
        }
        else if (other.CompareTag("Weapon1") && !isDead)
        {
            GetHitByWeapon();
        }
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
