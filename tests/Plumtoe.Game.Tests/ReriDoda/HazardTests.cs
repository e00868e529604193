using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>The level's machinery as the levels teach it: crates, kegs, axes, aimed shots, walls.</summary>
public class HazardTests
{
    static IEnumerable<OrvikEnemy> Group(LevelRun run, int g) => run.Enemies.Where(e => e.groupId == g);

    [Fact]
    public void OneTouchSendsACrateSkiddingIntoTheEnemyBeyondIt()
    {
        // Level 1, group 3: the hero at z 42, a crate at (-2, 47), an enemy at (-2, 50).
        using var run = new LevelRun(1, group: 3);
        run.Tick();
        var victim = Group(run, 3).Single(e => e.transform.position.X < 0);
        Solutions.Draw(run, [new Vector3(-1.2f, 0, 43), new Vector3(-2, 0, 44.5f), new Vector3(-2, 0, 46.1f)]);
        run.TickUntil(() => victim.isdead, 120, "the crate reaching the enemy");
        Assert.Equal("crate", victim.killedBy);
        Assert.True(run.Hero.transform.position.Z < 47f, $"the hero ran on to {run.Hero.transform.position}");
    }

    [Theory]
    [InlineData(1.5f, 1)]   // still beside the keg when it bursts: hit
    [InlineData(4.5f, 0)]   // ran on: unhurt
    public void AKegBurstsAfterItsFuseKillingTheEnemiesNearItAndHittingAHeroStillClose(float heroAway, int hits)
    {
        // Level 2, group 2: a keg at (4.5, 33) among two enemies; a third at (-0.5, 35) is out of its reach.
        using var run = new LevelRun(2, group: 2);
        run.Tick();
        var keg = Component.FindObjectsOfType<BlastFuse>().Single();
        keg.OnTriggerEnter(run.Hero.GetComponent<Collider>()!);
        run.Hero.transform.position = keg.transform.position - new Vector3(heroAway, keg.transform.position.Y, 0);
        run.TickSeconds(0.6f);
        Assert.False(keg.spent);
        Assert.All(Group(run, 2), e => Assert.False(e.isdead));
        run.TickSeconds(0.4f);
        Assert.True(keg.spent);
        foreach (var e in Group(run, 2))
        {
            var d = e.transform.position - keg.transform.position;
            bool near = MathF.Sqrt(d.X * d.X + d.Z * d.Z) <= keg.killRadius;
            Assert.Equal(near, e.isdead);
            if (near) Assert.Equal("keg", e.killedBy);
        }
        Assert.Contains(Group(run, 2), e => !e.isdead);
        Assert.Equal(hits, run.Hero.attackCount);
    }

    [Fact]
    public void AShotFliesAtWhereTheHeroStandsWhenItLeaves()
    {
        using var run = new LevelRun(1);
        run.Tick();
        run.StartGroup();
        // The hero steps aside before the first shot leaves (4.5 s after the group starts).
        run.TickSeconds(3f);
        var aside = new Vector3(3f, 0, 3f);
        run.Hero.transform.position = aside;
        run.TickUntil(() => Component.FindObjectsOfType<OrvikBullet>().Length > 0, 60 * 3, "a shot");
        var path = Component.FindObjectsOfType<BezierPath>().Single(p => p.isDetached);
        var end = path.PointAt(path.length);
        Assert.True(Vector3.Distance(end, aside + Vector3.UnitY) < 0.3f, $"the shot was aimed at {end}");
        run.TickUntil(() => run.Hero.attackCount == 1, 60 * 3, "the shot striking the hero");
    }

    [Fact]
    public void AnAxeSwingsOnItsOwnOnlyWhileItsGroupIsFoughtAndCutsDownWhoStandsBelow()
    {
        // Level 9, group 3: an axe swings over the enemy at (3, 53.5).
        using var run = new LevelRun(9, group: 3);
        run.Tick();
        var axe = Component.FindObjectsOfType<AxeSwing>().Single(a => a.group == 3);
        var victim = Group(run, 3).Single(e => Vector3.Distance(e.transform.position, axe.transform.position) < 0.1f);
        run.Tick(60);
        Assert.True(GameMath.Angle(Quaternion.Identity, axe.pivot!.localRotation) < 0.01f, "the axe swung before the fight");
        Assert.False(victim.isdead);
        run.StartGroup();
        run.Tick(20);
        Assert.True(GameMath.Angle(Quaternion.Identity, axe.pivot.localRotation) > 10f);
        run.TickUntil(() => victim.isdead, 60 * 3, "the axe striking the enemy below it");
        Assert.Equal("axe", victim.killedBy);
    }

    [Fact]
    public void AStrokeCannotBeginOnTheFarSideOfAWallTheHeroStandsAgainst()
    {
        // Level 4, group 1: a low wall from z 6.5 to 7.5 in front of the hero, an enemy behind it at z 10.
        using var run = new LevelRun(4);
        run.Tick();
        run.Hero.transform.position = new Vector3(0, 0, 6.2f);
        run.Tick();
        Solutions.Draw(run, [new Vector3(0, 0, 7f), new Vector3(0, 0, 10f)]);
        run.Tick(60);
        Assert.True(run.Hero.transform.position.Z < 6.5f, $"the hero got to {run.Hero.transform.position}");
        Assert.False(Group(run, 1).First(e => e.transform.position.X == 0).isdead);
    }
}
