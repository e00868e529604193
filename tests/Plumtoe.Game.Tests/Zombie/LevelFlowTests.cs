/*
 * Follows a level from the hub to its end: starting the run, counting kills and combos, taking
 * bites, crossing the finish line and moving to the next level. Most tests open a level with
 * ZombieRun, call Start to leave State.Ready, then call the manager or the player directly and
 * tick the game until the delayed popups are due. The time limits are tight, so extra ticks
 * between a call and its check can change a result.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game.Tests.Zombie;

public class LevelFlowTests
{
    [Fact]
    public void FromAFreshDataFolderTheHubOpensLevelOne()
    {
        using var run = new GameRun();
        run.BootToHome();
        run.Tap("Zombie");
        run.Tick();
        Assert.Equal("ZRLevel_1", run.ActiveScene);
        Assert.Equal("Level 1", run.Engine.FindByName("LevelText")!.GetComponent<Text>()!.text);
        Assert.Equal("1", run.Engine.FindByNameIncludingInactive("LevelFrom")!.GetComponent<Text>()!.text);
        Assert.Equal("2", run.Engine.FindByNameIncludingInactive("LevelTo")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void APressThatOnlyBeginsDoesNotStartTheRunAFingerThatStaysDoes()
    {
        using var run = new ZombieRun(1);
        run.Tick();
        Assert.Equal("Level 1", run.Engine.FindByName("LevelText")!.GetComponent<Text>()!.text);
        float z = run.Player.transform.position.Z;
        // A tap is a press and its release, and half a second later the state must still be Ready
        // and the body unmoved to three decimals.
        run.TapScreen(ZombieRun.Finger);
        run.Tick(30);
        Assert.Equal(State.Ready, run.State);
        Assert.Equal(z, run.Player.transform.position.Z, 3);
        run.Start();
        Assert.Equal(State.Running, run.State);
        run.TickSeconds(1);
        Assert.True(run.Player.transform.position.Z > z + 3f, "the body walks on its own once the run starts");
        Assert.False(run.Manager.StartMenu!.activeSelf);
        Assert.True(run.Manager.GameMenu!.activeSelf);
    }

    /// <summary>Kills as (seconds after the first, combo count after it, combo popup number or 0 for none).</summary>
    [Theory]
    [InlineData(new[] { 0f, 1f, 2f, 3f, 4.5f }, new[] { 1, 2, 3, 4, 5 }, new[] { 0, 0, 0, 4, 5 })]
    [InlineData(new[] { 0f, 1f, 3.1f, 10f }, new[] { 1, 2, 0, 1 }, new[] { 0, 0, 0, 0 })]
    [InlineData(new[] { 0f, 1.9f, 3.8f, 5.7f, 7.8f }, new[] { 1, 2, 3, 4, 0 }, new[] { 0, 0, 0, 4, 0 })]
    public void KillsInsideTheWindowChainIntoCombosAndALateKillBreaksTheChain(float[] at, int[] counts, int[] popups)
    {
        // The rows put the limit between 1.9 s, which keeps the chain, and 2.1 s, which breaks it.
        // In the second row the kill at 3.1 s comes 2.1 s after the last, so the count drops to 0
        // and that kill does not open a new chain; the one at 10 s does, giving 1.
        using var run = new ZombieRun(1);
        run.Tick();
        // Only the kills the test makes count here.
        foreach (var z in run.Zombies.ToList()) z.gameObject.SetActive(false);
        run.Start();
        var m = run.Manager;
        int start = run.Frames;
        for (int i = 0; i < at.Length; i++)
        {
            // Ticks up to a frame counted from the start of the run, so rounding does not add up
            // from kill to kill: 3.1 s is frame 186, and after the kill at frame 60 that leaves
            // 126 ticks.
            run.Tick(start + (int)MathF.Round(at[i] * 60f) - run.Frames);
            m.AddZombieKillCount();
            Assert.Equal(counts[i], m.comboCount);
            var shown = run.Engine.Objects.Where(o => o.name == "ComboText(Clone)" && o.activeInHierarchy).Select(o => o.GetComponent<Text>()!.text).ToList();
            // Popups begin with the fourth kill of a chain. Earlier ones have gone by the next
            // kill, as the gaps here are a second or more, so an expected 0 means that none is on
            // screen.
            if (popups[i] > 0) Assert.Contains("+" + popups[i] + "\nCombo", shown);
            else Assert.Empty(shown);
        }
        // The kill counter ignores the chain: a kill that resets the combo to 0 still counts here.
        Assert.Equal(at.Length, int.Parse(m.gamemenu_kill_count!.GetComponentInChildren<Text>()!.text));
    }

    [Fact]
    public void ComboPopupsComeFromThePoolAndGoBackAfterHalfASecond()
    {
        using var run = new ZombieRun(1);
        run.Start();
        var m = run.Manager;
        for (int i = 0; i < 7; i++) m.AddZombieKillCount();
        // Seven kills in one frame show popups for counts 4, 5, 6 and 7, which takes four of the
        // pool's five texts.
        Assert.Equal(5 - 4, m.textComboPool!.Count);
        run.TickSeconds(0.6f);
        Assert.Equal(5, m.textComboPool.Count);
        // Once the run has failed, ShowCombo must take nothing from the pool, even for a count as
        // high as 9.
        m.GameState = State.Fail;
        m.ShowCombo(9);
        Assert.Equal(5, m.textComboPool.Count);
    }

    [Fact]
    public void FiveBitesFailTheLevelWithFourWarningsOneFailureAndABloodSplashEach()
    {
        using var run = new ZombieRun(1);
        run.Start();
        var m = run.Manager;
        for (int bite = 1; bite <= 5; bite++)
        {
            run.Player.HealthDamage(1);
            Assert.Equal(bite, m.blood.Count(b => b.activeSelf));
        }
        // A sixth hit after the fifth has failed the run must change nothing: still five splashes
        // and, below, a single failure haptic.
        run.Player.HealthDamage(1);
        Assert.Equal(5, m.blood.Count(b => b.activeSelf));
        Assert.Equal(State.Fail, run.State);
        var haptics = run.Trace("haptic");
        Assert.Equal(4, haptics.Count(l => l.Contains("\"warning\"")));
        Assert.Equal(1, haptics.Count(l => l.Contains("\"failure\"")));
        Assert.Contains("Player death, Game over", run.LogTexts);
        // The failure popup waits about a second after the death, so it is still hidden here and
        // shown 1.05 s later.
        Assert.False(m.popupFailed!.activeSelf);
        run.TickSeconds(1.05f);
        Assert.True(m.popupFailed.activeSelf);
        // The record is kept at the finish line, so a death before it leaves no record key behind.
        Assert.False(run.Engine.Settings.HasKey(OrvikGameManager.PREF_KILL_RECORD));
    }

    [Theory]
    [InlineData(0, 3, 3, 3)]
    [InlineData(5, 3, 5, 5)]
    [InlineData(0, 1, 1, 1)]
    public void TheFinishLineStoresTheRecordAndThePopupShowsKillsAndRecord(int stored, int kills, int storedAfter, int shownRecord)
    {
        using var run = stored > 0 ? new ZombieRun(1, store: [(OrvikGameManager.PREF_KILL_RECORD, stored)]) : new ZombieRun(1);
        run.Start();
        var m = run.Manager;
        m.killCount = kills;
        m.CrossFinishLine();
        Assert.Equal(State.Finish, run.State);
        // With no record stored, a single kill leaves the setting at 0 although the popup shows
        // "Record: 1", so storedAfter is not used for that row.
        Assert.Equal(kills > 1 || stored > 0 ? storedAfter : 0, run.Engine.Settings.GetInt(OrvikGameManager.PREF_KILL_RECORD));
        Assert.True(m.levelend_zombies!.activeSelf);
        Assert.Equal(run.Player.transform.position.Z + 15f, m.levelend_zombies.transform.position.Z, 2);
        // The success popup is due about 5 s after the crossing: hidden at 4.9 s, shown at 5.1 s.
        run.TickSeconds(4.9f);
        Assert.False(m.popupSuccess!.activeSelf);
        run.TickSeconds(0.2f);
        Assert.True(m.popupSuccess.activeSelf);
        Assert.StartsWith("Killed: ", m.popupSuccess_kill_text!.text);
        Assert.EndsWith("\nRecord: " + shownRecord, m.popupSuccess_kill_text.text);
        Assert.Equal(0, run.Interstitials("level"));
        Assert.DoesNotContain(run.Trace("analytics"), l => l.Contains("ns_funnel") || l.Contains("level"));
    }

    [Fact]
    public void DeathAfterTheFinishLineShowsBothPopups()
    {
        using var run = new ZombieRun(1);
        run.Start();
        var m = run.Manager;
        m.CrossFinishLine();
        run.Tick();
        // Crossing the line does not protect the player: five bites still turn Finish into Fail.
        // The success popup's delay runs on regardless, so it joins the failure popup about 5 s
        // after the crossing.
        for (int i = 0; i < 5; i++) run.Player.HealthDamage(1);
        Assert.Equal(State.Fail, run.State);
        run.TickSeconds(1.1f);
        Assert.True(m.popupFailed!.activeSelf);
        Assert.False(m.popupSuccess!.activeSelf);
        run.TickSeconds(4f);
        Assert.True(m.popupSuccess.activeSelf);
    }

    [Theory]
    [InlineData(3, "ZRLevel_4", 4)]
    [InlineData(5, "ZRLevel_1", 1)]
    public void NextGoesToTheFollowingLevelAndAfterTheLastBackToTheFirst(int level, string scene, int stored)
    {
        using var run = new ZombieRun(level);
        run.Manager.NextLevel();
        run.Tick(3);
        Assert.Equal(scene, run.ActiveScene);
        Assert.Equal(stored, run.Engine.Settings.GetInt(OrvikGameManager.PREF_LEVEL));
    }

    [Fact]
    public void TheGrenadeButtonOnlyAsksForAThrowWhileTheRunIsOn()
    {
        using var run = new ZombieRun(1);
        // Before the start the state is not Running, so the request is dropped and isGrande stays
        // false.
        run.Manager.OnGrenade();
        Assert.False(run.Handler.isGrande);
        run.Start();
        run.Tap("GrenadeButton");
        // The grenade is taken off the count by the time the tap returns; the thrown object is
        // looked for only half a second later.
        Assert.Equal(0, run.Manager.grenadeCount);
        run.TickSeconds(0.5f);
        Assert.NotNull(run.Engine.FindByName("Grenade(Clone)"));
    }
}
