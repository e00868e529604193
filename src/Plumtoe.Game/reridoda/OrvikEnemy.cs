using System.Collections;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// An enemy of a group: once its group starts it aims (the aim line shows), plays its shooting animation
/// and fires a bullet along a curved path, again and again; it dies when the hero touches it or an
/// obstacle strikes it.
/// </summary>
public class OrvikEnemy : Component
{
    public GameObject? orgweapon;
    public GameObject? blood;
    public GameObject? muzzleflash;
    public GameObject? aimpath;
    public BezierPath? pathTemplate;
    public BezierPath? currentPath;
    public Transform? bulletSpwanPosition;
    public Transform? pathSpwanPosition;
    public GameObject? handheldWeapon;
    public float fistShootDelay = 3f;
    public float shootInterval = 6f;
    public float bulletSpwanDelay = 0.5f;
    public float lastShootTime;
    public Animator? animator;
    public float aimtime = 1f;
    public bool isdead;
    public bool isbulletrelased;
    public AudioClip? fireSound, deadSound;
    public AudioSource? audioSource;
    public bool lookAtPlayer = true;
    public int groupId;
    public GameObject? hitEffect;
    public GameObject? tmpHitEffect;
    /// <summary>What killed the enemy: "hero", or the kind of hazard ("crate", "keg", "log", "shuttle", "axe", "obstacle").</summary>
    public string? killedBy;
    /// <summary>The flight of the next shot as its template shapes it, before it is turned and stretched onto the hero.</summary>
    BezierSegment[]? shape;

    public bool getIsDead() => isdead;

    public override void Start()
    {
        isdead = false;
        blood?.SetActive(false);
        orgweapon?.SetActive(false);
        muzzleflash?.SetActive(false);
        animator = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
    }

    protected static bool ControllerPlaying => OrvikGameController.Instance is { } c && c.isPlaying();

    public void StartAction()
    {
        lastShootTime = Time.time;
        handheldWeapon?.SetActive(true);
        StartCoroutine(AimAndShoot());
    }

    IEnumerator AimAndShoot()
    {
        if (!isbulletrelased) yield return new WaitForSeconds(fistShootDelay);
        AimAtHero(true);
        if (aimpath != null && !isdead) aimpath.SetActive(true);
        yield return new WaitForSeconds(aimtime);
        aimpath?.SetActive(false);
        animator?.Play("AimAndShoot");
        yield return new WaitForSeconds(bulletSpwanDelay);
        Throw();
    }

    public override void Update()
    {
        if (!isdead && ControllerPlaying && lookAtPlayer)
        {
            var hero = OrvikGameController.Instance!.player;
            if (hero != null)
            {
                var target = hero.transform.position;
                target.Y = transform.position.Y;
                if (!GameMath.Approximately(target, transform.position)) transform.LookAt(target);
            }
            if (Time.time > lastShootTime + shootInterval && isbulletrelased) StartAction();
        }
        if (currentPath is not { IsAlive: true } || (currentPath.isDetached && ControllerPlaying)) PreparePath();
    }

    /// <summary>Makes the path for the next shot under the path spawn point, its aim line hidden.</summary>
    protected void PreparePath()
    {
        aimpath?.SetActive(false);
        if (pathTemplate == null || pathSpwanPosition == null) return;
        currentPath = BezierPath.SpawnUnder(pathTemplate, pathSpwanPosition);
        shape ??= [.. pathTemplate.Segments];
        aimpath = AimLineOf(currentPath);
        aimpath?.SetActive(false);
    }

    /// <summary>A shot path's aim line: the first child of the path's object, when it has one.</summary>
    public static GameObject? AimLineOf(BezierPath path) =>
        path.transform.childCount > 0 ? path.transform.GetChild(0).gameObject : null;

    /// <summary>
    /// Bends the current path so that it ends where the hero stands now, at chest height: the template's flight
    /// turned about the vertical and stretched onto him. With <paramref name="turn"/> off (a fan of shots) it keeps
    /// its direction and is only stretched to the hero's distance.
    /// </summary>
    protected void AimAtHero(bool turn)
    {
        var hero = OrvikGameController.Instance?.player;
        if (currentPath == null || shape == null || shape.Length == 0 || hero == null || currentPath.isDetached) return;
        var target = currentPath.transform.InverseTransformPoint(hero.transform.position + new Vector3(0, 1f, 0));
        var end = shape[^1].p3;
        var endFlat = new Vector2(end.X, end.Z);
        var toFlat = new Vector2(target.X, target.Z);
        if (endFlat.LengthSquared() < 1e-6f || toFlat.LengthSquared() < 1e-6f) return;
        if (!turn) toFlat = Vector2.Normalize(endFlat) * toFlat.Length();
        // A similarity in the ground plane sends the template's end onto the target; the height is sheared along
        // the way so that the end lands at the target's height. The map is affine, so the curve maps exactly.
        float scale = toFlat.Length() / endFlat.Length();
        float angle = MathF.Atan2(toFlat.Y, toFlat.X) - MathF.Atan2(endFlat.Y, endFlat.X);
        float cos = MathF.Cos(angle) * scale, sin = MathF.Sin(angle) * scale;
        float lift = target.Y - end.Y;
        float along = 1f / endFlat.LengthSquared();
        Vector3 Map(Vector3 p)
        {
            float k = (p.X * endFlat.X + p.Z * endFlat.Y) * along;
            return new Vector3(p.X * cos - p.Z * sin, p.Y + lift * k, p.X * sin + p.Z * cos);
        }
        var mapped = new BezierSegment[shape.Length];
        for (int i = 0; i < shape.Length; i++)
        {
            var seg = shape[i];
            mapped[i] = new BezierSegment(Map(seg.p0), Map(seg.p1), Map(seg.p2), Map(seg.p3));
        }
        currentPath.SetSegments(mapped);
        var line = AimLineOf(currentPath)?.GetComponent<LineRenderer>();
        if (line != null)
            for (int i = 0; i < line.positionCount; i++)
                line.SetPosition(i, currentPath.LocalPointAt(currentPath.length * i / Math.Max(1, line.positionCount - 1)));
    }

    /// <summary>Fires along the current path: it is detached so that it stays where it was aimed.</summary>
    protected void FireAlongCurrentPath(bool turnToHero = true)
    {
        if (orgweapon == null || currentPath == null || bulletSpwanPosition == null) return;
        AimAtHero(turnToHero);
        currentPath.Detach();
        var bullet = Instantiate(orgweapon, bulletSpwanPosition.position, bulletSpwanPosition.rotation);
        bullet.SetActive(true);
        var shot = bullet.GetComponent<OrvikBullet>();
        if (shot != null) shot.Fire(currentPath);
        else bullet.GetComponent<BezierPathFollower>()?.Assign(currentPath);
    }

    protected void ShowShot()
    {
        muzzleflash?.SetActive(true);
        if (audioSource != null && fireSound != null) audioSource.PlayOneShot(fireSound);
    }

    public virtual void Throw()
    {
        handheldWeapon?.SetActive(false);
        if (isdead) return;
        isbulletrelased = true;
        FireAlongCurrentPath();
        ShowShot();
    }

    /// <summary>Half the width of the enemy's body: how far from its position a blade meets it.</summary>
    public float BodyRadius => GetComponent<BoxCollider>() is { } box ? MathF.Max(box.size.X, box.size.Z) * 0.5f : 0.45f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || isdead) return;
        var hero = OrvikGameController.Instance?.player;
        ShowHitEffect(other, hero != null ? hero.transform.forward : other.transform.forward);
    }

    /// <summary>
    /// Shows the spark where <paramref name="hero"/> comes closest to the enemy, facing along the blow; at most
    /// one at a time. The hero calls it as it strikes, since by the time the enemy is told of the touch it is dead.
    /// </summary>
    public void ShowHitEffect(Collider? hero, Vector3 forward)
    {
        if (isdead || tmpHitEffect is { IsAlive: true } || hitEffect == null) return;
        var at = hero != null ? hero.ClosestPoint(transform.position) : transform.position;
        tmpHitEffect = Instantiate(hitEffect, at, GameMath.LookRotation(forward, Vector3.UnitY));
        tmpHitEffect.SetActive(true);
        Destroy(tmpHitEffect, 2f);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Obstacle")) return;
        killedBy ??= collision.gameObject.GetComponentInParent<Crusher>()?.kind ?? "obstacle";
        setDead();
    }

    /// <summary>Kills the enemy, noting what did it; an enemy already dead is left as it fell.</summary>
    public void Kill(string cause)
    {
        if (isdead) return;
        killedBy = cause;
        setDead();
        HitStop.Hit();
    }

    public void setDead()
    {
        animator?.SetBool("isdead", true);
        blood?.SetActive(true);
        if (audioSource != null && deadSound != null) audioSource.PlayOneShot(deadSound);
        var body = GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = false;
        if (animator != null) animator.enabled = false;
        isdead = true;
        aimpath?.SetActive(false);
    }
}
