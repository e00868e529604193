using System.Collections;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// What the two first-person guns have alike: the magazine and its texts, the aim-assisted bullets with their
/// casings, the muzzle flash and its light, the grenade spawns, the automatic reload and the sway of the arms.
/// </summary>
public abstract class WeaponScriptLPFP : Component
{
    public Animator? anim;
    public Camera? gunCamera;
    public float fovSpeed = 15f, defaultFov = 40f, aimFov = 25f;
    public float aimAngle = 10f;
    public string weaponName = "";
    public string storedWeaponName = "";
    public bool weaponSway;
    public float swayAmount = 0.02f;
    public float maxSwayAmount = 0.06f;
    public float swaySmoothValue = 4f;
    public Vector3 initialSwayPosition;
    public float lastFired;
    public bool autoReload;
    public float autoReloadDelay;
    public bool isReloading;
    public bool hasBeenHolstered, holstered;
    public bool isRunning;
    public bool isAiming;
    public bool isWalking;
    public bool isInspecting;
    public int currentAmmo;
    public int ammo;
    public bool outOfAmmo;
    public float bulletForce = 400f;
    public float showBulletInMagDelay = 0.6f;
    public MeshRenderer? bulletInMagRenderer;
    public float grenadeSpawnDelay = 0.35f;
    public bool randomMuzzleflash;
    public int minRandomValue = 1, maxRandomValue = 5;
    public int randomMuzzleflashValue;
    public bool enableMuzzleflash = true;
    public ParticleSystem? muzzleParticles;
    public bool enableSparks = true;
    public ParticleSystem? sparkParticles;
    public int minSparkEmission = 1, maxSparkEmission = 7;
    public Light? muzzleflashLight;
    public float lightDuration = 0.02f;
    public AudioSource? mainAudioSource;
    public AudioSource? shootAudioSource;
    public Text? timescaleText;
    public Text? currentWeaponText;
    public Text? currentAmmoText;
    public Text? totalAmmoText;
    public WeaponTemplates Templates = new();
    public WeaponSpawnpoints Spawnpoints = new();
    public WeaponSoundClips SoundClips = new();
    public bool soundHasPlayed;

    /// <summary>An automatic reload is waiting for its delay; one per empty magazine.</summary>
    bool reloadPending;
    int shownAmmo = int.MinValue;
    // The flash's light goes out at this time: ten shots a second, so a time looked at every frame rather
    // than a routine per shot. Negative while the light is out.
    float lightOffAt = -1f;
    string? shownName;

    public override void Awake()
    {
        anim = GetComponent<Animator>();
        currentAmmo = ammo;
        if (muzzleflashLight != null) muzzleflashLight.enabled = false;
    }

    public override void Start()
    {
        storedWeaponName = weaponName;
        if (currentWeaponText != null) currentWeaponText.text = weaponName;
        if (totalAmmoText != null) totalAmmoText.text = OrvikGameManager.Number(ammo);
        initialSwayPosition = transform.localPosition;
        if (shootAudioSource != null) shootAudioSource.clip = SoundClips.shootSound;
        PrewarmPools();
    }

    // Enough copies for a gun firing without pause: bullets fly for up to two seconds, casings fall for
    // about one, at ten shots a second.
    const int BulletCopies = 24, CasingCopies = 16;

    // A casing draws its spin and its clink from the level's random numbers each time it is switched on, so the
    // casings are made here, in their place in the level's start; bullets take none and follow a few frames later.
    void PrewarmPools()
    {
        if (ZombieSession.Current is not { } session) return;
        if (Templates.bulletTemplate != null) session.PrewarmLater(Templates.bulletTemplate.gameObject, BulletCopies);
        if (Templates.casingTemplate != null) session.Prewarm(Templates.casingTemplate.gameObject, CasingCopies);
    }

    protected void RollMuzzleflashValue()
    {
        if (randomMuzzleflash) randomMuzzleflashValue = GameRandom.Range(minRandomValue, maxRandomValue);
    }

    /// <summary>The ammo text and what the animator says the gun is busy with.</summary>
    protected void ReadAmmoAndAnimation()
    {
        if (lightOffAt >= 0f && Time.time >= lightOffAt)
        {
            lightOffAt = -1f;
            if (muzzleflashLight != null) muzzleflashLight.enabled = false;
        }
        // Written only when the number changes, so that steady frames allocate nothing.
        if (currentAmmoText != null && currentAmmo != shownAmmo)
        {
            shownAmmo = currentAmmo;
            currentAmmoText.text = OrvikGameManager.Number(currentAmmo);
        }
        isReloading = isState("Reload Out Of Ammo") || isState("Reload Ammo Left");
        isInspecting = isState("Inspect");
    }

    /// <summary>The weapon's name or "OUT OF AMMO", and the automatic reload of an empty magazine.</summary>
    protected void CheckMagazine()
    {
        if (currentAmmo != 0)
        {
            ShowName(storedWeaponName);
            outOfAmmo = false;
            return;
        }
        ShowName("OUT OF AMMO");
        outOfAmmo = true;
        // One reload per empty magazine. A reload started again on every frame of the delay would each refill
        // the magazine when it ends, handing out full magazines for a whole delay after the reload.
        if (autoReload && !isReloading && !reloadPending)
        {
            reloadPending = true;
            StartCoroutine(AutoReload());
        }
    }

    void ShowName(string text)
    {
        if (currentWeaponText == null || ReferenceEquals(text, shownName)) return;
        shownName = text;
        currentWeaponText.text = text;
    }

    protected void PlayShot()
    {
        if (shootAudioSource == null) return;
        shootAudioSource.clip = SoundClips.shootSound;
        shootAudioSource.Play();
    }

    protected void EmitSparks(int min, int max)
    {
        if (enableSparks) sparkParticles?.Emit(GameRandom.Range(min, max));
    }

    protected void EmitMuzzle() => muzzleParticles?.Emit(1);

    protected void StartMuzzleLight()
    {
        if (muzzleflashLight != null) muzzleflashLight.enabled = true;
        lightOffAt = Time.time + lightDuration;
    }

    /// <summary>The bullet, bent towards the nearest zombie in the cone, and the casing out of the port.</summary>
    protected void SpawnBulletAndCasing()
    {
        WeaponShot.Bullet(Templates.bulletTemplate, Spawnpoints.bulletSpawnPoint, aimAngle, bulletForce);
        WeaponShot.Casing(Templates.casingTemplate, Spawnpoints.casingSpawnPoint);
    }

    protected void Sway(float x, float y) =>
        WeaponShot.Sway(transform, initialSwayPosition, x, y, swayAmount, maxSwayAmount, swaySmoothValue);

    protected IEnumerator GrenadeSpawnDelay()
    {
        yield return new WaitForSeconds(grenadeSpawnDelay);
        WeaponShot.Grenade(Templates.grenadeTemplate, Spawnpoints.grenadeSpawnPoint, Vector3.Zero);
    }

    /// <summary>Called as the automatic reload starts (the handgun returns its slide then).</summary>
    protected virtual void OnAutoReloadStart() { }

    IEnumerator AutoReload()
    {
        OnAutoReloadStart();
        yield return new WaitForSeconds(autoReloadDelay);
        reloadPending = false;
        if (outOfAmmo)
        {
            anim?.Play("Reload Out Of Ammo", 0, 0f);
            PlayMain(SoundClips.reloadSoundOutOfAmmo);
            HideBulletInMag();
        }
        currentAmmo = ammo;
        outOfAmmo = false;
    }

    protected void PlayMain(AudioClip? clip)
    {
        if (mainAudioSource != null && clip != null) mainAudioSource.PlayOneShot(clip);
    }

    protected void HideBulletInMag()
    {
        if (bulletInMagRenderer == null) return;
        bulletInMagRenderer.enabled = false;
        StartCoroutine(ShowBulletInMag());
    }

    IEnumerator ShowBulletInMag()
    {
        yield return new WaitForSeconds(showBulletInMagDelay);
        if (bulletInMagRenderer != null) bulletInMagRenderer.enabled = true;
    }

    protected bool isState(string state) => anim != null && anim.layerCount > 0 && anim.GetCurrentAnimatorStateInfo(0).IsName(state);
}
