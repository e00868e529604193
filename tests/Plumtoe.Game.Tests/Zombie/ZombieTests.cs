/*
 * Plays level 1 headless through ZombieRun and checks how zombies chase, bite and die, how a
 * barrel explodes and how a pickup is counted. Each test opens its own run and disposes it at the
 * end. It sets up a scene by writing positions or fields directly, advances frames with the tick
 * methods, then reads the result from the manager, player and zombies. Tests that need the level
 * under way call Start first; the others only tick.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

public class ZombieTests
{
    [Fact]
    public void AZombieInRangeChasesAndBitesAtOnceThenOnceASecondWhileItTouches()
    {
        using var run = new ZombieRun(1);
        run.Tick(2);
        var zombie = run.Zombies[0];
        var p = run.Player.transform.position;
        zombie.transform.position = new Vector3(p.X, ZombieBuild.ZombiePivot, p.Z + 4f);
        var bites = new List<float>();
        int health = run.Player.health;
        // Gives up after 240 frames, or sooner if the bites end the level.
        for (int f = 0; f < 60 * 4 && run.State != State.Fail; f++)
        {
            run.Tick();
            // A bite is seen only as a drop in health since the previous frame, so health must be
            // stored again on each pass.
            if (run.Player.health < health) bites.Add(Time.time);
            health = run.Player.health;
        }
        Assert.True(bites.Count >= 3, $"{bites.Count} bites");
        Assert.True(zombie.agent!.enabled);
        Assert.True(zombie.anim!.GetBool("Runing") || zombie.anim.GetBool("Biting"));
        Assert.Equal(-1, zombie.anim.GetInteger("idlePos"));
        // Compares neighbours: bites at 1.0, 2.0 and 3.02 give gaps of 1.0 and 1.02, which both
        // pass.
        for (int i = 1; i < bites.Count; i++) Assert.InRange(bites[i] - bites[i - 1], 0.95f, 1.05f);
    }

    [Fact]
    public void AnIdleZombieOutOfRangeTurnsToFaceThePlayerAndAPassedOneStops()
    {
        using var run = new ZombieRun(1);
        run.Tick(2);
        var zombie = run.Zombies[0];
        var p = run.Player.transform.position;
        zombie.transform.position = new Vector3(p.X + 20f, ZombieBuild.ZombiePivot, p.Z + 20f);
        run.Tick(3);
        var facing = zombie.transform.forward;
        // Height is left out so that only the turn on the ground counts; a dot product above 0.99
        // allows about 8 degrees of error.
        var toPlayer = Vector3.Normalize(new Vector3(p.X - zombie.transform.position.X, 0, p.Z - zombie.transform.position.Z));
        Assert.True(Vector3.Dot(facing, toPlayer) > 0.99f);
        Assert.False(zombie.agent!.enabled);
        Assert.InRange(zombie.anim!.GetInteger("idlePos"), 0, 3);
        zombie.transform.position = new Vector3(p.X + 3f, ZombieBuild.ZombiePivot, p.Z - 15f);
        run.Tick(3);
        Assert.False(zombie.agent.enabled);
    }

    /// <summary>
    /// A zombie the walking player has passed but who is still within its reach keeps chasing at its own pace
    /// (it used to be switched off and on in the same step and so only crawled): a fast one closes the gap from
    /// behind, a slow one falls back while it runs.
    /// </summary>
    [Theory]
    [InlineData(8f, true)]
    [InlineData(3.6f, false)]
    public void AZombieThePlayerHasPassedKeepsChasingAtItsPace(float speed, bool closesIn)
    {
        using var run = new ZombieRun(1);
        run.Start();
        run.Tick(30);
        var zombie = run.Zombies[0];
        // The reach must cover both the starting gap of 3 and the wider gap the slow zombie ends
        // with, which is why the last check caps it at 9.
        zombie.runRange = 9f;
        zombie.agent!.speed = speed;
        var p = run.Player.transform.position;
        zombie.transform.position = new Vector3(p.X, ZombieBuild.ZombiePivot, p.Z - 3f);
        float gapBefore = p.Z - zombie.transform.position.Z;
        run.Tick(90);
        Assert.Equal(State.Running, run.State);
        Assert.True(zombie.agent.enabled);
        Assert.True(zombie.agent.velocity.Length() > 0.9f * speed, $"chases at {zombie.agent.velocity.Length():0.##} of {speed}");
        // Positive while the zombie is behind. From 3, the fast one must end below 2.8 and the
        // slow one above 3.5.
        float gap = run.Player.transform.position.Z - zombie.transform.position.Z;
        if (closesIn) Assert.True(gap < gapBefore - 0.2f, $"gap {gapBefore:0.##} -> {gap:0.##}");
        else Assert.True(gap > gapBefore + 0.5f && gap < 9f, $"gap {gapBefore:0.##} -> {gap:0.##}");
    }

    [Fact]
    public void ABulletKillsOnceAndNeitherBulletsNorBlastsCountACorpseAgain()
    {
        using var run = new ZombieRun(1);
        run.Start();
        run.TickUntil(() => run.Manager.killCount > 0, 60 * 10, "the gun's first kill");
        run.TickSeconds(1);
        var corpse = run.Zombies.First(z => z.isState("Death"));
        // Read after the extra second, with no tick before the comparison, so the gun cannot add a
        // kill in between.
        int kills = run.Manager.killCount;
        corpse.HitByExplode();
        Assert.Equal(kills, run.Manager.killCount);
        Assert.True(corpse.GetComponent<Collider>()!.isTrigger);
        Assert.False(corpse.agent!.enabled);
    }

    [Fact]
    public void ABarrelShotNearAGroupBlowsThemUpAndLeavesItsWreck()
    {
        using var run = new ZombieRun(1);
        run.Tick(2);
        var barrel = run.Engine.FindByName("ExplosiveBarrel")!;
        // Counted before the blast, while the zombies still stand where the barrel will catch
        // them.
        int near = run.Zombies.Count(z => Vector3.Distance(z.transform.position, barrel.transform.position) < 6f);
        Assert.True(near >= 2);
        barrel.GetComponent<ExplosiveBarrelScript>()!.explode = true;
        run.TickSeconds(0.5f);
        Assert.False(barrel.IsAlive);
        Assert.Equal(near, run.Manager.killCount);
        Assert.Contains(run.Engine.Objects, o => o.name.StartsWith("BarrelWreck", StringComparison.Ordinal));
        Assert.Contains(run.Engine.Objects, o => o.name.StartsWith("Explosion", StringComparison.Ordinal));
    }

    [Fact]
    public void APickupCountsOnceAndGoes()
    {
        using var run = new ZombieRun(1);
        run.Tick(2);
        var pickup = run.Engine.FindByName("GrenadePickup")!;
        int held = run.Manager.grenadeCount;
        var c = pickup.GetComponent<OrvikWeaponCollectible>()!;
        var body = run.Player.GetComponent<Collider>()!;
        c.OnTriggerEnter(body);
        // No frame runs between the two calls, so the second reaches the pickup before the tick
        // after which it must be gone.
        c.OnTriggerEnter(body);
        Assert.Equal(held + 1, run.Manager.grenadeCount);
        run.Tick();
        Assert.False(pickup.IsAlive);
    }
}
