/*
 * Plays short scenes from numbered levels and checks what enemies, obstacles, movers, kegs and
 * shuttles do to one another. A test builds a LevelRun and ticks it before looking anything up,
 * then picks its objects by group id, by the sign of x or by distance. Some tests call a trigger
 * or collision handler directly to cause an event at a known frame; others leave the contact to
 * the ticks. Time is counted at 60 ticks to the second, so a limit of 60 * 5 means five seconds.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class EnemyTests
{
    /// <summary>The seconds after the group start at which an enemy let its shots go (its path was detached).</summary>
    static List<float> ShotTimes(LevelRun run, OrvikEnemy enemy, float seconds)
    {
        var times = new List<float>();
        float start = Time.time;
        BezierPath? seen = null;
        for (int f = 0; f < seconds * 60; f++)
        {
            run.Tick();
            // The last detached path is remembered, so a shot is counted once although its path
            // may stay current for many frames. Times are measured from the call, so call this
            // directly after StartGroup.
            if (enemy.currentPath is { } p && p.isDetached && p != seen) { seen = p; times.Add(Time.time - start); }
        }
        return times;
    }

    [Fact]
    public void TheFirstShotWaitsTheFirstDelayAndLaterOnesOnlyTheirCycle()
    {
        using var run = new LevelRun(1);
        run.Tick();
        run.StartGroup();
        var enemy = run.Enemies.Single(e => e.groupId == 1);
        var later = run.Enemies.Where(e => e.groupId == 2).ToList();
        // Fourteen seconds take in the third shot at 13.5 s and stop well before a fourth could
        // leave at 19.5 s.
        var shots = ShotTimes(run, enemy, 14f);
        // 3 s first delay + 1 s aim + 0.5 s to the shot; then a cycle every 6 s, 1.5 s to its shot.
        Assert.Equal(3, shots.Count);
        Assert.InRange(shots[0], 4.45f, 4.55f);
        // The cycles begin at 6 s and 12 s after the group start, not after the first shot: 6 +
        // 1.5 = 7.5 and 12 + 1.5 = 13.5. The upper margin widens from shot to shot, leaving room
        // for frame rounding that adds up.
        Assert.InRange(shots[1], 7.45f, 7.6f);
        Assert.InRange(shots[2], 13.45f, 13.65f);
        // Enemies of the next group must hold their fire while group 1 is being fought.
        Assert.All(later, e => Assert.False(e.isbulletrelased));
    }

    [Fact]
    public void AnEnemyKilledWhileAimingFiresNothing()
    {
        using var run = new LevelRun(1);
        run.Tick();
        run.StartGroup();
        var enemy = run.Enemies.Single(e => e.groupId == 1);
        // This is 3.5 s into the group: past the 3 s delay and halfway through the 1 s aim, with
        // the shot still a second away.
        run.Tick(60 * 3 + 30);
        Assert.True(enemy.aimpath!.activeSelf);
        enemy.setDead();
        Assert.False(enemy.aimpath.activeSelf);
        // Runs on to 6.5 s, well past the 4.5 s at which the shot would have left had death not
        // cancelled it.
        run.Tick(60 * 3);
        Assert.False(enemy.isbulletrelased);
        // Death hands the body to physics: it stops being kinematic and the animator no longer
        // poses it.
        Assert.False(enemy.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(enemy.GetComponent<Animator>()!.enabled);
        Assert.True(enemy.blood!.activeSelf);
    }

    [Fact]
    public void AMachineGunFiresAFanAndFacesBackAfterwards()
    {
        using var run = new LevelRun(5);
        run.Tick();
        run.StartGroup();
        var gunner = (OrvikEnemyMachineGun)run.Enemies.Single(e => e.groupId == 1);
        run.TickUntil(() => gunner.isbulletrelased, 60 * 6);
        var facing = gunner.originalRotation;
        Assert.False(gunner.lookAtPlayer);
        // The gunner holds its firing pose for 50 frames and faces the player again by frame 65,
        // so the turn back falls about one second after the release.
        run.Tick(50);
        Assert.False(gunner.lookAtPlayer);
        run.Tick(15);
        Assert.True(gunner.lookAtPlayer);
        Assert.True(GameMath.Angle(facing, gunner.transform.rotation) < 0.01f);
        var forward = Vector3.Transform(Vector3.UnitZ, gunner.originalRotation);
        // The bullets' detached paths are still in the scene and show where the shots went. Angles
        // are taken from the gunner's original facing, rounded to whole degrees against float
        // noise and sorted so that firing order does not matter. The expected fan runs from -10 to
        // 30 and is not centred on the facing.
        var angles = Component.FindObjectsOfType<BezierPath>().Where(p => p.isDetached)
            .Select(p => MathF.Round(GameMath.SignedAngle(forward, p.transform.forward, Vector3.UnitY))).OrderBy(a => a).ToArray();
        Assert.Equal([-10f, 0f, 10f, 20f, 30f], angles);
    }

    [Fact]
    public void ObstaclesSoundOnEveryStrikeAndSparkOnlyForTheHero()
    {
        using var run = new LevelRun(4);
        run.Tick();
        var crate = Component.FindObjectsOfType<OrvikObstacle2>().First();
        var sound = crate.GetComponent<AudioSource>()!;
        // Builds a collision by hand. The first contact point lies on the crate's own position and
        // the following ones sit one unit further along x, so the place of a spark tells which
        // point was used.
        Collision Contact(string tag, int points)
        {
            var g = new GameObject(tag) { tag = tag };
            var contacts = Enumerable.Range(0, points).Select(i => new ContactPoint(crate.transform.position + new Vector3(i, 0, 0), Vector3.UnitY, 0)).ToArray();
            return new Collision { collider = g.AddComponent<BoxCollider>(), contacts = contacts };
        }
        // Two points from a weapon give a sound but no spark, so the tag matters; the next call
        // shows that the hero's tag with a single point is not enough either.
        crate.OnCollisionEnter(Contact("Weapon1", 2));
        Assert.Equal(1, sound.oneShotCount);
        Assert.Null(crate.tmpHitEffect);
        crate.OnCollisionEnter(Contact("Player", 1));
        Assert.Equal(2, sound.oneShotCount);
        Assert.Null(crate.tmpHitEffect);
        crate.OnCollisionEnter(Contact("Player", 2));
        var spark = crate.tmpHitEffect!;
        Assert.Equal(crate.transform.position, spark.transform.position);
        // A second strike while the spark is alive must keep the same object instead of creating
        // another.
        crate.OnCollisionEnter(Contact("Player", 2));
        Assert.Same(spark, crate.tmpHitEffect);
        // 125 frames are just over two seconds, by which time the spark has been destroyed.
        run.Tick(125);
        Assert.False(spark.IsAlive);
    }

    [Fact]
    public void ATriggeredMoverWaitsForTheHeroAndWithoutMoveBackStopsAtItsLastNode()
    {
        using var run = new LevelRun(8);
        run.Tick();
        var mover = Component.FindObjectsOfType<OrvikTriggerMove>().First(m => !m.isMoveBack);
        var log = mover.moveObject!;
        var start = log.transform.position;
        // One second without a trigger proves that the log does not start by itself.
        run.Tick(60);
        Assert.Equal(start, log.transform.position);
        mover.OnTriggerEnter(run.Hero.GetComponent<Collider>()!);
        var last = mover.nodes[^1].transform.position;
        run.TickUntil(() => GameMath.Approximately(log.transform.position, last), 60 * 5);
        // Two more seconds at the last node would reveal a log that turned round or started again.
        run.Tick(120);
        Assert.True(GameMath.Approximately(log.transform.position, last));
    }

    [Fact]
    public void ARollingLogCrushesTheEnemyInItsWay()
    {
        using var run = new LevelRun(8);
        run.Tick();
        var mover = Component.FindObjectsOfType<OrvikTriggerMove>().First(m => !m.isMoveBack);
        // Group 1 has an enemy on either side of x 0. The one on the negative side is in the log's
        // way, and the other must survive, which shows that the log killed by contact and not by
        // group.
        var victim = run.Enemies.Single(e => e.groupId == 1 && e.transform.position.X < 0);
        mover.OnTriggerEnter(run.Hero.GetComponent<Collider>()!);
        run.TickUntil(() => victim.isdead, 60 * 4, what: "the log never struck the enemy");
        Assert.False(run.Enemies.Single(e => e.groupId == 1 && e.transform.position.X > 0).isdead);
    }

    [Fact]
    public void AnExplosionPushesTheBodiesItsSparksStrike()
    {
        using var run = new LevelRun(6);
        run.Tick();
        var blast = Component.FindObjectsOfType<BlastFuse>().OrderBy(b => b.transform.position.Z).First();
        var barrel = Component.FindObjectsOfType<OrvikObstacle2>().Where(o => o.name == "Barrel")
            .OrderBy(o => Vector3.Distance(o.transform.position, blast.transform.position)).First();
        // The barrel's position is read after a second of ticks, so movement in the level's first
        // frames is not mistaken for the push.
        run.Tick(60);
        var before = barrel.transform.position;
        blast.OnTriggerEnter(run.Hero.GetComponent<Collider>()!);
        run.Tick(90);
        var away = barrel.transform.position - before;
        Assert.True(away.Length() > 0.2f, $"the barrel moved only {away}");
        // A positive dot product means the barrel moved away from the blast, not merely that it
        // moved.
        Assert.True(Vector3.Dot(away, before - blast.transform.position) > 0f);
        Assert.False(blast.keg!.activeSelf);
    }

    [Fact]
    public void TheHeroShovesACrateIntoAnEnemyAndTheCrateKillsIt()
    {
        using var run = new LevelRun(1, group: 3);
        run.Tick(30);
        var hero = run.Hero.transform;
        var victim = run.Enemies.Single(e => e.groupId == 3 && e.transform.position.X < 0);
        hero.position = new Vector3(-2, 0, 44.5f);
        for (int f = 0; f < 60 && hero.position.Z < 48.4f; f++)
        {
            // Moves the hero by hand at 8 units a second. From z 44.5 it takes 30 steps to pass
            // 48.4, ending near 48.5, well within the 60 frame cap.
            hero.position += new Vector3(0, 0, 8f / 60);
            run.Tick();
        }
        run.TickUntil(() => victim.isdead, 90, what: "the crate never reached the enemy");
        // Adds a margin in front of the hero and one before the enemy, so that the kill can be
        // credited to the crate: with the enemy at z 50, 48.5 + 0.75 = 49.25 stays short of 50 -
        // 0.45 = 49.55.
        Assert.True(hero.position.Z + 0.75f < victim.transform.position.Z - 0.45f, "the hero itself touched the enemy");
    }

    [Fact]
    public void AShuttleGoesBackAndForthBetweenItsEnds()
    {
        using var run = new LevelRun(7);
        run.Tick();
        var shuttle = Component.FindObjectsOfType<OrvikPathFollow>().First();
        var a = shuttle.nodes[0].transform.position;
        var b = shuttle.nodes[^1].transform.position;
        run.TickUntil(() => GameMath.Approximately(shuttle.transform.position, b), 60 * 5);
        // The turn is chosen on the frame after the arrival.
        run.Tick();
        Assert.False(shuttle.movingUp);
        run.TickUntil(() => GameMath.Approximately(shuttle.transform.position, a), 60 * 5);
        // After the return the shuttle has up to five frames to choose its direction again and aim
        // at node 1.
        run.TickUntil(() => shuttle.movingUp && shuttle.currentNodeId == 1, 5);
    }

    [Fact]
    public void ASparkShowsWhereTheHeroTouchesAnEnemyAtMostOnceAtATime()
    {
        using var run = new LevelRun(1);
        run.Tick();
        var enemy = run.Enemies.Single(e => e.groupId == 1);
        var hero = run.Hero.GetComponent<Collider>()!;
        enemy.OnTriggerEnter(hero);
        var spark = enemy.tmpHitEffect!;
        // The spark belongs on the hero's collider, at the point nearest the enemy's position, not
        // at the centre of either body.
        Assert.Equal(hero.ClosestPoint(enemy.transform.position), spark.transform.position);
        enemy.OnTriggerEnter(hero);
        Assert.Same(spark, enemy.tmpHitEffect);
        run.Tick(125);
        Assert.False(spark.IsAlive);
    }
}
