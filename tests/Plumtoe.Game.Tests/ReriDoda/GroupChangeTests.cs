/*
 * Follows the controller from the death of a group's last enemy to the next group, the win panel
 * or the lost panel. Begin starts the fight by pressing on the hero, KillGroup clears a group at
 * once, and the ticks then carry the controller through its states. Between groups it pauses for
 * about two seconds in PLAYING, then goes to WAITING while hero and camera travel, and shows the
 * start panel when both have arrived. After the last group it passes through FINISHING to
 * FINISHED.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class GroupChangeTests
{
    /// <summary>
    /// Leaves the pointer down on the hero, so the caller must lift it or go on drawing.
    /// </summary>
    static void Begin(LevelRun run)
    {
        run.Tick();
        run.PointerAt(run.Hero.transform.position + Vector3.UnitY);
    }

    /// <summary>
    /// Kills through setDead and not through the hero, so no attack or movement of his disturbs the
    /// timing under test.
    /// </summary>
    static void KillGroup(LevelRun run, int group)
    {
        foreach (var e in run.Enemies.Where(e => e.groupId == group)) e.setDead();
    }

    [Fact]
    public void AClearedGroupSendsTheHeroAndCameraOnAndShowsTheStartPanelWhenBothArrive()
    {
        using var run = new LevelRun(1);
        Begin(run);
        run.PointerUp();
        var c = run.Controller;
        KillGroup(run, 1);
        run.Tick();
        // The new group is current and stored one frame after the kill, long before the hero sets
        // off, and drawing is locked from the same frame.
        Assert.Equal(2, c.currentGroup);
        Assert.Equal(2, run.Engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_GROUP));
        Assert.False(OrvikGameController.isDrawReady);
        Assert.Equal(GameState.PLAYING, c.state);
        // 121 frames step just past the two second pause. From then on the enemies of group 2 are
        // the active ones.
        run.Tick(121);
        Assert.Equal(GameState.WAITING, c.state);
        Assert.All(run.Enemies, e => Assert.Equal(e.groupId == 2, e.gameObject.activeSelf));
        run.TickUntil(() => c.StartPanel!.activeSelf, 60 * 3);
        Assert.True(OrvikGameController.isDrawReady);
        // Groups count from 1 and startPositions from 0, so group 2 starts at index 1.
        Assert.True(Vector3.Distance(run.Hero.transform.position, c.startPositions[1].transform.position) <= 1f);
        Assert.True(Vector3.Distance(Camera.main!.transform.position, c.startPositions[1].transform.position + c.cameraOffset) <= 1f);
        Assert.Equal("Kill two\nat once", c.StartPanelText!.text);
        Assert.Equal("Level 1 - 2", c.LevelText!.text);
    }

    [Fact]
    public void AMoveThatEndsAtOnceStillShowsTheStartPanel()
    {
        using var run = new LevelRun(1);
        Begin(run);
        run.PointerUp();
        var c = run.Controller;
        KillGroup(run, 1);
        // Stops halfway through the pause, leaving time to put hero and camera in place before
        // their moves begin.
        run.Tick(60);
        // Hero and camera already stand at the next start: both moves end in their first step.
        var next = c.startPositions[1].transform.position;
        run.Hero.transform.position = next;
        Camera.main!.transform.position = next + c.cameraOffset;
        run.TickUntil(() => c.state == GameState.WAITING, 90);
        run.TickUntil(() => c.StartPanel!.activeSelf, 30);
        // Both arrival flags have to be cleared once the panel shows, or the next change would
        // begin with them already set.
        Assert.False(c.newGroupPlayerReady || c.newGroupCameraReady);
    }

    [Fact]
    public void ARunStillGoingAtTheGroupChangeIsFinishedSoTheNextStrokeCanBegin()
    {
        using var run = new LevelRun(1);
        Begin(run);
        var f = run.Follower;
        // At this speed the 3.6 units from the first to the last drawn point take over 7 s, so the
        // run outlasts the two second pause.
        f.speed = 0.5f;
        for (float x = 0.3f; x <= 4f; x += 0.3f) run.PointerAt(new Vector3(x, 0, 2.5f));
        run.PointerUp();
        KillGroup(run, 1);
        run.Tick(30);
        Assert.Equal(OrvikDrawState.Movement, f.currentState);
        var c = run.Controller;
        run.TickUntil(() => c.state == GameState.WAITING, 150);
        run.Tick();
        // The change itself must end the old run and empty its nodes; otherwise the follower would
        // not accept the press made below.
        Assert.Equal(OrvikDrawState.Start, f.currentState);
        Assert.Empty(f.nodes);
        run.TickUntil(() => c.StartPanel!.activeSelf, 60 * 3);
        run.PointerAt(run.Hero.transform.position + Vector3.UnitY);
        Assert.Equal(OrvikDrawState.Draw, f.currentState);
        Assert.Equal(GameState.PLAYING, c.state);
    }

    [Fact]
    public void ADeathAfterTheLastEnemyFellLosesInsteadOfWinning()
    {
        using var run = new LevelRun(1, group: 4);
        Begin(run);
        run.PointerUp();
        var c = run.Controller;
        // With two hits already counted, the next one is the third and kills.
        run.Hero.attackCount = 2;
        KillGroup(run, 4);
        run.Tick();
        Assert.Equal(GameState.FINISHING, c.state);
        // The hit lands after the last enemy fell but before the win panel appears, and the loss
        // has to take precedence.
        run.Hero.GetHitByWeapon();
        run.Tick(60 * 5);
        Assert.False(c.Winpanel!.activeSelf);
        Assert.True(c.lostpanel!.activeSelf);
        Assert.Equal(1, run.LevelInterstitials);
    }

    [Fact]
    public void WinningShowsThePanelAndAsksForOneInterstitialTwoSecondsLater()
    {
        using var run = new LevelRun(2, group: 3);
        Begin(run);
        run.PointerUp();
        var c = run.Controller;
        Assert.Equal("Boss Fight!", c.StartPanelText!.text);
        KillGroup(run, 3);
        run.Tick();
        Assert.False(OrvikGameController.isDrawReady);
        // With the tick above this makes 119 frames, one short of two seconds, so nothing may show
        // yet. Two more frames cross the limit.
        run.Tick(118);
        Assert.False(c.Winpanel!.activeSelf);
        Assert.Equal(0, run.LevelInterstitials);
        run.Tick(2);
        Assert.True(c.Winpanel.activeSelf);
        Assert.Equal(GameState.FINISHED, c.state);
        Assert.Equal(1, run.LevelInterstitials);
        // Five further seconds would expose a request that is repeated while the game stays
        // FINISHED.
        run.Tick(300);
        Assert.Equal(1, run.LevelInterstitials);
    }

    [Fact]
    public void APressLeftWithoutANodeAtTheGroupChangeDoesNotBlockTheNextGroup()
    {
        using var run = new LevelRun(1);
        Begin(run);
        run.PointerUp();
        var f = run.Follower;
        // A tap on the hero: drawing began, no node was placed.
        Assert.Equal(OrvikDrawState.Draw, f.currentState);
        var c = run.Controller;
        KillGroup(run, 1);
        Assert.True(run.TryTickUntil(() => c.StartPanel!.activeSelf && OrvikGameController.isDrawReady && c.state == GameState.WAITING, 60 * 6));
        StrokeKillTests.Stroke(run, run.Hero.transform.position + new Vector3(0, 0, 3));
        Assert.Equal(GameState.PLAYING, c.state);
        // A shoot time above zero shows that the group start reached the enemies, not just that
        // the state changed.
        Assert.True(run.Enemies.Where(e => e.groupId == 2).All(e => e.lastShootTime > 0));
        Assert.True(run.TryTickUntil(() => f.currentState == OrvikDrawState.Start, 120));
    }
}
