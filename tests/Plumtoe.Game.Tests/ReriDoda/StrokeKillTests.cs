using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>Strokes as a player draws them on level 1: from the hero, a finger step a frame, then let go.</summary>
public class StrokeKillTests
{
    /// <summary>Draws a stroke from the hero through <paramref name="points"/> and lets go.</summary>
    internal static void Stroke(LevelRun run, params Vector3[] points)
    {
        var hero = run.Hero.transform.position;
        run.PointerAt(hero + Vector3.UnitY);
        run.PointerAt(hero + Vector3.UnitY);
        var last = new Vector3(hero.X, 0, hero.Z);
        foreach (var to in points)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(last, to) / 0.3f));
            for (int i = 1; i <= steps; i++) run.PointerAt(Vector3.Lerp(last, to, i / (float)steps));
            last = to;
        }
        run.PointerUp();
    }

    static bool RunEnded(LevelRun run) => run.TryTickUntil(() => run.Follower.currentState == OrvikDrawState.Start, 60 * 6);

    static IEnumerable<OrvikEnemy> Group(LevelRun run, int g) => run.Enemies.Where(e => e.groupId == g);

    [Fact]
    public void AStraightStrokeThroughTwoEnemiesInLineKillsBothAndRunsOnToItsEnd()
    {
        using var run = new LevelRun(1, group: 2);
        run.Tick();
        Stroke(run, new Vector3(0, 0, 33));
        Assert.True(RunEnded(run));
        Assert.All(Group(run, 2), e => Assert.True(e.isdead, $"enemy at {e.transform.position} lives"));
        Assert.True(run.Hero.transform.position.Z > 32.5f, $"the hero stopped at {run.Hero.transform.position}");
    }

    [Theory]
    [InlineData(7.4f, true)]   // 1.6 short of the enemy's centre: no body touch, but within the sword's reach
    [InlineData(6.0f, false)]  // 3 short: out of reach, the enemy lives
    public void AStrokeThatEndsBesideAnEnemyStrikesItWhenItIsWithinReach(float endZ, bool killed)
    {
        using var run = new LevelRun(1);
        run.Tick();
        var enemy = Group(run, 1).Single();
        Stroke(run, new Vector3(0, 0, endZ));
        Assert.True(RunEnded(run));
        Assert.True(Vector3.Distance(run.Hero.transform.position, new Vector3(0, 0, endZ)) < 0.05f);
        Assert.Equal(killed, enemy.isdead);
        if (killed) Assert.True(run.Hero.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Attack_A")
            || run.Hero.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Attack_B")
            || run.Hero.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Attack_C"));
    }

    [Fact]
    public void TheFirstRedrawAfterAKillRunsItsWholeStroke()
    {
        using var run = new LevelRun(1, group: 2);
        run.Tick();
        var first = Group(run, 2).OrderBy(e => e.transform.position.Z).First();
        Stroke(run, new Vector3(0, 0, 26.3f));
        Assert.True(RunEnded(run));
        Assert.True(first.isdead);
        // The fallen body lies where the hero stands: the next stroke still begins there and runs to its end.
        run.Tick(20);
        Stroke(run, new Vector3(3, 0, 25), new Vector3(3, 0, 22));
        Assert.True(RunEnded(run));
        Assert.True(Vector3.Distance(new Vector3(3, 0, 22), run.Hero.transform.position) < 0.3f,
            $"the hero stopped at {run.Hero.transform.position}");
    }

    [Fact]
    public void AKillShowsTheHitSparkWhereTheBladeMetTheEnemy()
    {
        using var run = new LevelRun(1);
        run.Tick();
        var enemy = Group(run, 1).Single();
        Stroke(run, new Vector3(0, 0, 11));
        Assert.True(run.TryTickUntil(() => enemy.isdead, 120));
        var spark = enemy.tmpHitEffect;
        Assert.NotNull(spark);
        Assert.True(spark!.activeInHierarchy);
        Assert.True(Vector3.Distance(spark.transform.position, enemy.transform.position) < 1.5f);
    }
}
