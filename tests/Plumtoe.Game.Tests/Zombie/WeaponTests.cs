/*
 * Tests the automatic gun: its rate of fire, its reload, how WeaponShot.AimDirection picks a
 * target, and its grenade throws. The tests set the gun's and the manager's fields directly, tick
 * the game, and read the outcome from the ammo count, the gun's flags and the objects in the
 * scene. The aim tests never start the run; they place zombies by hand around the muzzle and ask
 * for the direction.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

public class WeaponTests
{
    /// <summary>Records the game time of every shot the gun fires.</summary>
    static List<float> Shots(ZombieRun run, float seconds)
    {
        var gun = run.Weapon<OrvikAutomaticGunScriptLPFP>();
        var shots = new List<float>();
        int ammo = gun.currentAmmo;
        for (int f = 0; f < seconds * 60; f++)
        {
            run.Tick();
            // A drop in ammo marks a shot. A refill raises the count and is not taken for one, and
            // ammo is updated each frame so that the next drop is seen.
            if (gun.currentAmmo < ammo) shots.Add(gun.lastFired);
            ammo = gun.currentAmmo;
        }
        return shots;
    }

    [Fact]
    public void WithFireRateTenNoTwoShotsAreATenthOfASecondOrLessApart()
    {
        using var run = new ZombieRun(1);
        var gun = run.Weapon<OrvikAutomaticGunScriptLPFP>();
        gun.fireRate = 10f;
        // At ten shots a second or fewer, 3 s cannot empty 200 rounds, so no reload falls among
        // the measured gaps.
        gun.ammo = gun.currentAmmo = 200;
        run.Start();
        var shots = Shots(run, 3f);
        Assert.True(shots.Count >= 20, $"{shots.Count} shots in 3 s");
        for (int i = 1; i < shots.Count; i++) Assert.True(shots[i] - shots[i - 1] > 0.1f, $"shots {shots[i - 1]} and {shots[i]}");
    }

    [Fact]
    public void AnEmptyMagazineShowsOutOfAmmoStopsFiringAndRefillsAfterTheDelay()
    {
        using var run = new ZombieRun(1);
        var gun = run.Weapon<OrvikAutomaticGunScriptLPFP>();
        run.Start();
        run.TickUntil(() => gun.currentAmmo == 0, 600, "the magazine emptied");
        run.Tick();
        Assert.Equal("OUT OF AMMO", gun.currentWeaponText!.text);
        float emptied = Time.time;
        run.TickUntil(() => gun.currentAmmo == gun.ammo, 600, "the magazine refilled");
        // The delay counts from the moment the magazine ran empty, with three frames of slack
        // either way for the ticks between the change and its reading.
        Assert.InRange(Time.time - emptied, gun.autoReloadDelay - 0.05f, gun.autoReloadDelay + 0.05f);
        Assert.True(gun.isReloading || run.Engine.FindByName("Weapon")!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Reload Out Of Ammo"));
        run.Tick();
        Assert.Equal("AK-12", gun.currentWeaponText.text);
        // Only one refill per empty magazine.
        run.TickSeconds(0.5f);
        // The gun goes on firing after the refill, so up to five rounds may be gone by now.
        Assert.True(gun.currentAmmo >= gun.ammo - 5);
    }

    /// <summary>A zombie placed at an angle off the muzzle's line: whether the next bullet is drawn to it.</summary>
    [Theory]
    [InlineData(9.5f, 12f, true)]
    [InlineData(10.5f, 12f, false)]
    [InlineData(11f, 20f, false)]
    public void AZombieInsideTheAimAngleDrawsTheBulletOneOutsideDoesNot(float degrees, float distance, bool drawn)
    {
        using var run = new ZombieRun(1);
        run.Tick(2);
        var muzzle = run.Weapon<OrvikAutomaticGunScriptLPFP>().Spawnpoints.bulletSpawnPoint!;
        var target = run.Zombies[0].gameObject;
        foreach (var z in run.Zombies.Skip(1).ToList()) z.gameObject.SetActive(false);
        var dir = Vector3.Transform(muzzle.forward, GameMath.AngleAxis(degrees, Vector3.UnitY));
        // Places the zombie off the muzzle's line by a turn about the vertical axis. The aim angle
        // below is 10 degrees, so 9.5 is inside and 10.5 outside.
        target.transform.position = muzzle.position + dir * distance;
        var aim = WeaponShot.AimDirection(muzzle, 10f);
        // A dot product above 0.9999 means less than one degree between the directions, so an aim
        // left along the muzzle cannot pass for one drawn to a zombie at 9.5 degrees.
        if (drawn) Assert.True(Vector3.Dot(aim, dir) > 0.9999f, $"aimed {aim}, zombie along {dir}");
        else Assert.True(Vector3.Dot(aim, muzzle.forward) > 0.9999f, $"aimed {aim}");
    }

    [Fact]
    public void TheNearerOfTwoZombiesInTheConeIsAimedAtAndDeadOrPassedOnesNever()
    {
        using var run = new ZombieRun(1);
        run.Tick(2);
        var muzzle = run.Weapon<OrvikAutomaticGunScriptLPFP>().Spawnpoints.bulletSpawnPoint!;
        var zs = run.Zombies.ToList();
        foreach (var z in zs.Skip(3)) z.gameObject.SetActive(false);
        var f = muzzle.forward;
        // A sideways step of 0.05 on a unit vector turns it by less than 3 degrees, so this zombie
        // and the next are both well inside the cone, at 15 and 8 units.
        zs[0].transform.position = muzzle.position + Vector3.Normalize(f + new Vector3(0.05f, 0, 0)) * 15f;
        zs[1].transform.position = muzzle.position + Vector3.Normalize(f - new Vector3(0.05f, 0, 0)) * 8f;
        // Only 5 units away, so the closest of the three, but behind the muzzle: distance alone
        // must not win.
        zs[2].transform.position = muzzle.position + new Vector3(0, 0, -5f);
        Assert.True(Vector3.Dot(WeaponShot.AimDirection(muzzle, 10f), Vector3.Normalize(zs[1].transform.position - muzzle.position)) > 0.9999f);
        zs[1].HitByExplode();
        run.Tick(60);
        // With the nearer zombie dead, the aim passes to the one that was placed at 15 units. Its
        // position is read again, after the ticks.
        Assert.True(Vector3.Dot(WeaponShot.AimDirection(muzzle, 10f), Vector3.Normalize(zs[0].transform.position - muzzle.position)) > 0.9999f);
    }

    [Fact]
    public void AThrowWithNoGrenadesBlocksFiringForASecondAndSpawnsNothing()
    {
        using var run = new ZombieRun(1);
        var gun = run.Weapon<OrvikAutomaticGunScriptLPFP>();
        run.Start();
        run.Manager.grenadeCount = 0;
        // Sets the request flag directly, without the button. The throw begins although no grenade
        // is left, and holds fire for about a second: ammo is unchanged at 0.95 s, and the flag is
        // down 0.2 s later.
        run.Handler.isGrande = true;
        run.Tick();
        Assert.True(gun.isThrowingGrande);
        int ammo = gun.currentAmmo;
        run.TickSeconds(0.95f);
        Assert.Equal(ammo, gun.currentAmmo);
        Assert.Null(run.Engine.FindByName("Grenade(Clone)"));
        Assert.Equal(0, run.Manager.grenadeCount);
        run.TickSeconds(0.2f);
        Assert.False(gun.isThrowingGrande);
    }

    [Fact]
    public void AfterTheFinishLineEveryHeldGrenadeIsThrownWithinTheirDelaysAlongTheStreet()
    {
        using var run = new ZombieRun(1);
        run.Start();
        var m = run.Manager;
        m.grenadeCount = 3;
        m.CrossFinishLine();
        var spawn = run.Weapon<OrvikAutomaticGunScriptLPFP>().Spawnpoints.grenadeSpawnPoint!;
        run.TickSeconds(1f);
        // The clock starts 1 s after the crossing, so the throws expected at 0.35, 1.35 and 2.35 s
        // come 1.35, 2.35 and 3.35 s after the line.
        float thrown = Time.time;
        var seen = new List<(float t, float dx)>();
        var known = new HashSet<GameObject>();
        for (int f = 0; f < 60 * 3; f++)
        {
            run.Tick();
            // Add returns false for a grenade already seen, so each is noted once, in the frame it
            // first appears and before it has flown far from the spawn point.
            foreach (var g in run.Engine.Objects.Where(o => o.name == "Grenade(Clone)" && known.Add(o)).ToList())
                seen.Add((Time.time - thrown, g.transform.position.X - spawn.position.X));
        }
        Assert.Equal(0, m.grenadeCount);
        Assert.Equal(3, seen.Count);
        foreach (var (t, dx) in seen)
        {
            Assert.Contains(new[] { 0.35f, 1.35f, 2.35f }, d => MathF.Abs(t - d) < 0.05f);
            Assert.InRange(dx, -3.3f, 2.3f);
        }
    }
}
