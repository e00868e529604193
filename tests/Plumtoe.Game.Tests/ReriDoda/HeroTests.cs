/*
 * Checks what happens to the hero when he is hit, touches an enemy or is told to walk. Hits come
 * from GetHitByWeapon, from a hand-made bullet or from a real shot, and are counted in
 * attackCount, with the third one fatal. Blood, hearts and the lost panel follow from that count,
 * some of them on timers, so the number of ticks between calls matters.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class HeroTests
{
    [Fact]
    public void EachHitsBloodHidesOneSecondAfterItsOwnHit()
    {
        using var run = new LevelRun(1);
        run.Tick();
        var hero = run.Hero;
        hero.GetHitByWeapon();
        run.Tick(30);
        hero.GetHitByWeapon();
        Assert.True(hero.bloodObject!.activeSelf);
        // The second hit came at frame 30 and the check is at frame 61. The first hit's timer ran
        // out at frame 60 and hid the blood, although the second hit is barely half a second old.
        run.Tick(31);
        Assert.False(hero.bloodObject.activeSelf);
        Assert.Equal(2, hero.attackCount);
        Assert.False(hero.isDead);
    }

    [Fact]
    public void AShotThatReachesTheHeroTakesOneHeartAndEnds()
    {
        using var run = new LevelRun(1);
        run.Tick();
        run.StartGroup();
        run.TickUntil(() => run.Hero.attackCount > 0, 60 * 7);
        // Half a second more gives a bullet that was not ended time to strike again.
        run.Tick(30);
        Assert.Equal(1, run.Hero.attackCount);
        Assert.DoesNotContain(Component.FindObjectsOfType<BezierPathFollower>(), b => b.gameObject.activeInHierarchy);
        Assert.Equal([true, true, false], run.Controller.Hearts.Select(h => h.activeSelf));
    }

    [Fact]
    public void TheThirdHitKillsStopsTheRunAndKeepsTheBlood()
    {
        using var run = new LevelRun(1);
        run.Tick();
        var hero = run.Hero;
        for (int i = 0; i < 3; i++)
        {
            // 70 frames exceed the one second for which blood shows, so an earlier hit's timer
            // cannot be what hides it after the last one.
            run.Tick(70);
            hero.GetHitByWeapon();
        }
        Assert.True(hero.isDead);
        Assert.Equal(OrvikDrawState.Finished, hero.drawPathFollower!.currentState);
        Assert.True(hero.GetComponent<Animator>()!.GetBool("ishit"));
        // A dead hero ignores further weapons, so the count stays at three.
        hero.OnTriggerEnter(MakeBullet());
        Assert.Equal(3, hero.attackCount);
        // After 2.5 s the blood would long be hidden for a hero who still lived; here it stays and
        // the lost panel is up.
        run.Tick(150);
        Assert.True(hero.bloodObject!.activeSelf);
        Assert.True(run.Controller.lostpanel!.activeSelf);
    }

    static Collider MakeBullet()
    {
        var b = new GameObject("Bullet") { tag = "Weapon1" };
        return b.AddComponent<SphereCollider>();
    }

    [Fact]
    public void TouchingAnEnemyKillsItOnceWithAnAttack()
    {
        using var run = new LevelRun(1);
        run.Tick();
        var hero = run.Hero;
        var enemy = run.Enemies.Single(e => e.groupId == 1);
        var body = enemy.GetComponent<Collider>()!;
        var sound = enemy.GetComponent<AudioSource>()!;
        hero.OnTriggerEnter(body);
        run.Tick();
        Assert.True(enemy.isdead);
        var state = hero.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("Attack_A") || state.IsName("Attack_B") || state.IsName("Attack_C"));
        int deathSounds = sound.oneShotCount;
        // The enemy is already dead, so a second touch must not play its death sound again.
        hero.OnTriggerEnter(body);
        Assert.Equal(deathSounds, sound.oneShotCount);
    }

    [Fact]
    public void AWalkToAPointWithinReachEndsInTheSameFrame()
    {
        using var run = new LevelRun(1);
        run.Tick();
        // Cleared first, so that finding it true afterwards proves the walk set it. No tick lies
        // between the call and the checks: a target about 0.7 units away counts as reached inside
        // the call.
        OrvikGameController.isDrawReady = false;
        run.Hero.walkToPosition(run.Hero.transform.position + new Vector3(0.5f, 0, 0.5f));
        Assert.True(OrvikGameController.isDrawReady);
        Assert.True(run.Controller.newGroupPlayerReady);
        Assert.False(run.Hero.GetComponent<Animator>()!.GetBool("isRunning"));
    }
}
