/*
 * Runs the handgun from Update, which reads the input, and leaves ammunition checks, sounds,
 * muzzle effects and bullet spawning to members inherited from WeaponScriptLPFP. The order inside
 * Update matters: the muzzle value is rolled and the magazine checked before the trigger is read,
 * and Fire uses both results. The running flag is set last, so aiming and firing go by the
 * previous frame's value. Reloading refills the magazine at once, while a coroutine lets the slide
 * animation catch up later.
 */
using System.Collections;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// The handgun: one shot per press of the pointer, whatever the level is doing, with the same aim assist,
/// bullets, casings, magazine and automatic reload as the automatic gun; aiming with the second button,
/// knife attacks (Q, F), a grenade on G, holstering (E), inspecting (T), a manual reload (R), an optional
/// second gun that takes turns with the first, and keys 1 to 5 that change the game's speed.
/// </summary>
public sealed class HandgunScriptLPFP : WeaponScriptLPFP
{
    public bool isTwoHanded;
    public bool useLeftGun = true;
    public float sliderBackTimer = 1.58f;
    public bool hasStartedSliderBack;

    static readonly (Key key, float scale, string text)[] Speeds =
        [(Key.Alpha1, 1f, "1.0"), (Key.Alpha2, 0.5f, "0.5"), (Key.Alpha3, 0.25f, "0.25"), (Key.Alpha4, 0.1f, "0.1"), (Key.Alpha5, 0f, "0.0")];

    public HandgunScriptLPFP() => aimFov = 15f;

    public override void Update()
    {
        Aim();
        RollMuzzleflashValue();
        for (int i = 0; i < Speeds.Length; i++)
            if (Input.GetKeyDown(Speeds[i].key))
            {
                Time.timeScale = Speeds[i].scale;
                if (timescaleText != null) timescaleText.text = Speeds[i].text;
            }
        ReadAmmoAndAnimation();
        if (Input.GetKeyDown(Key.Q) && !isInspecting) anim?.Play("Knife Attack 1", 0, 0f);
        if (Input.GetKeyDown(Key.F) && !isInspecting) anim?.Play("Knife Attack 2", 0, 0f);
        if (Input.GetKeyDown(Key.G) && !isInspecting)
        {
            StartCoroutine(GrenadeSpawnDelay());
            anim?.Play("GrenadeThrow", 0, 0f);
        }
        CheckMagazine();
        // The layer weight follows outOfAmmo every frame, but the slider flag is only raised here;
        // clearing it is left to AmmoSliderBackDelay.
        if (outOfAmmo)
        {
            anim?.SetBool("Out Of Ammo Slider", true);
            anim?.SetLayerWeight(1, 1f);
        }
        else anim?.SetLayerWeight(1, 0f);

        // GetMouseButtonDown is true only in the frame of the press, so holding the button gives
        // one shot.
        if (Input.GetMouseButtonDown(0) && !outOfAmmo && !isReloading && !isInspecting && !isRunning) Fire();

        if (Input.GetKeyDown(Key.T)) anim?.SetTrigger("Inspect");
        if (Input.GetKeyDown(Key.E))
        {
            holstered = !holstered;
            PlayMain(holstered ? SoundClips.holsterSound : SoundClips.takeOutSound);
        }
        anim?.SetBool("Holster", holstered);
        if (Input.GetKeyDown(Key.R) && !isReloading && !isInspecting)
        {
            Reload();
            // The flag keeps a second reload from starting another delay while one is still
            // waiting.
            if (!hasStartedSliderBack) StartCoroutine(AmmoSliderBackDelay());
        }
        bool anyWalkKey = Input.GetKey(Key.W) || Input.GetKey(Key.A) || Input.GetKey(Key.S) || Input.GetKey(Key.D);
        isRunning = Input.GetKey(Key.W) && Input.GetKey(Key.LeftShift);
        anim?.SetBool("Walk", anyWalkKey && !isRunning);
        anim?.SetBool("Run", isRunning);
    }

    void Aim()
    {
        bool aiming = Input.GetMouseButton(1) && !isReloading && !isRunning && !isInspecting;
        if (gunCamera != null)
            gunCamera.fieldOfView = GameMath.Lerp(gunCamera.fieldOfView, aiming ? aimFov : defaultFov, fovSpeed * Time.deltaTime);
        isAiming = aiming;
        anim?.SetBool("Aim", aiming);
        if (aiming && !soundHasPlayed)
        {
            PlayMain(SoundClips.aimSound);
            soundHasPlayed = true;
        }
    }

    void Fire()
    {
        anim?.Play("Fire", 0, 0f);
        EmitMuzzle();
        currentAmmo -= 1;
        PlayShot();
        StartMuzzleLight();
        // useLeftGun flips with each shot, so a two-handed gun plays FireRight, Fire, FireRight
        // and so on. With one gun the flag still flips but picks nothing.
        anim?.Play(isTwoHanded && useLeftGun ? "FireRight" : "Fire", 0, 0f);
        useLeftGun = !useLeftGun;
        if (isAiming)
        {
            // Effects on top of the burst already emitted above: with random flashes off an aimed
            // shot always gets a second one, with them on only when this frame's roll is 1.
            if (!randomMuzzleflash) EmitMuzzle();
            else if (randomMuzzleflashValue == 1)
            {
                EmitSparks(1, 6);
                if (enableMuzzleflash)
                {
                    EmitMuzzle();
                    StartMuzzleLight();
                }
            }
        }
        else
        {
            EmitMuzzle();
            EmitSparks(1, 6);
        }
        SpawnBulletAndCasing();
    }

    void Reload()
    {
        // The branch has to be taken before currentAmmo is refilled below, since the count left
        // decides the animation, the sound and whether the bullet in the magazine is hidden.
        if (currentAmmo == 0)
        {
            anim?.Play("Reload Out Of Ammo", 0, 0f);
            PlayMain(SoundClips.reloadSoundOutOfAmmo);
            HideBulletInMag();
        }
        else
        {
            anim?.Play("Reload Ammo Left", 0, 0f);
            PlayMain(SoundClips.reloadSoundAmmoLeft);
            if (bulletInMagRenderer != null) bulletInMagRenderer.enabled = true;
        }
        currentAmmo = ammo;
        outOfAmmo = false;
    }

    protected override void OnAutoReloadStart()
    {
        // Shares its guard with the R key, so a manual and an automatic reload cannot both run the
        // delay.
        if (!hasStartedSliderBack) StartCoroutine(AmmoSliderBackDelay());
    }

    IEnumerator AmmoSliderBackDelay()
    {
        // Set before the first yield, so the guard already holds when StartCoroutine runs the
        // routine up to its wait.
        hasStartedSliderBack = true;
        yield return new WaitForSeconds(sliderBackTimer);
        anim?.SetBool("Out Of Ammo Slider", false);
        anim?.SetLayerWeight(1, 0f);
        hasStartedSliderBack = false;
    }

    public override void LateUpdate()
    {
        if (weaponSway) Sway(-Input.GetAxis("Mouse X"), -Input.GetAxis("Mouse Y"));
    }

    // The speed keys are this level's toy: leaving it (home, next, retry) must not leave the game slowed or frozen.
    public override void OnDestroy()
    {
        if (Time.timeScale != 1f) Time.timeScale = 1f;
    }
}
