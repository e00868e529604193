using System.Collections;
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// The automatic gun in the first-person arms. It has no trigger of its own: while the level runs the input
/// handler keeps its fire flag up, so it fires at <see cref="fireRate"/> whenever it is not reloading or
/// throwing. Bullets bend towards the nearest living zombie within the aim angle of the muzzle. It reloads by
/// itself, throws one grenade on the button and every grenade held after the finish line.
/// </summary>
public sealed class OrvikAutomaticGunScriptLPFP : WeaponScriptLPFP
{
    public float fireRate;
    public bool isThrowingGrande;

    public override void Update()
    {
        var input = OrvikInputHandler.instance;
        var manager = OrvikGameManager.instance;
        var state = manager?.GameState ?? State.Ready;
        RollMuzzleflashValue();
        ReadAmmoAndAnimation();

        if (input != null && input.isGrande && !isInspecting && !isThrowingGrande && manager != null)
        {
            if (state == State.Running) ThrowOne(input, manager);
            else if (state == State.Finish) ThrowAll(input, manager);
        }

        CheckMagazine();

        float now = Time.time;
        if (input != null && input.isFire && state == State.Running && !outOfAmmo && !isReloading && !isInspecting
            && !isRunning && !isThrowingGrande && now - lastFired > 1f / fireRate)
            Fire(now);

        anim?.SetBool("Holster", holstered);
        anim?.SetBool("Run", isRunning);
    }

    void ThrowOne(OrvikInputHandler input, OrvikGameManager manager)
    {
        input.isGrande = false;
        anim?.Play("GrenadeThrow", 0, 0f);
        isThrowingGrande = true;
        StartCoroutine(GrenadeThrowFinish());
        if (manager.grenadeCount > 0)
        {
            StartCoroutine(GrenadeSpawnDelay());
            manager.grenadeCount -= 1;
        }
    }

    void ThrowAll(OrvikInputHandler input, OrvikGameManager manager)
    {
        input.isGrande = false;
        while (manager.grenadeCount > 0)
        {
            StartCoroutine(MultiGrenadeSpawnDelay());
            manager.grenadeCount -= 1;
        }
        anim?.Play("GrenadeThrow", 0, 0f);
        isThrowingGrande = true;
        StartCoroutine(GrenadeThrowFinish());
    }

    void Fire(float now)
    {
        lastFired = now;
        currentAmmo -= 1;
        PlayShot();
        anim?.Play("Fire", 0, 0f);
        if (!randomMuzzleflash)
        {
            if (enableMuzzleflash) Flash();
        }
        else if (randomMuzzleflashValue == 1)
        {
            EmitSparks(minSparkEmission, maxSparkEmission);
            if (enableMuzzleflash) Flash();
        }
        SpawnBulletAndCasing();
    }

    void Flash()
    {
        EmitMuzzle();
        StartMuzzleLight();
    }

    public override void LateUpdate()
    {
        if (weaponSway && OrvikInputHandler.instance is { } input) Sway(input.moveLeft, input.moveForward);
    }

    IEnumerator MultiGrenadeSpawnDelay()
    {
        yield return new WaitForSeconds(grenadeSpawnDelay + GameRandom.Range(0, 3));
        int k = GameRandom.Range(-3, 3);
        WeaponShot.Grenade(Templates.grenadeTemplate, Spawnpoints.grenadeSpawnPoint, new Vector3(k, 0, 0));
    }

    IEnumerator GrenadeThrowFinish()
    {
        yield return new WaitForSeconds(1f);
        isThrowingGrande = false;
    }
}
