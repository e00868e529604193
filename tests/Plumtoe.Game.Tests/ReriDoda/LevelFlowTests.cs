/*
 * Drives levels through LevelRun and checks the flow around play: losing and retrying, the start
 * panel of each group, the step to the next level, erasing progress, hearts and the sound switch.
 * Each test builds its own run with a stored level and group, and ticks once before it touches the
 * controller. Where a call opens a scene, the test ticks again before it looks. After that the
 * controller has to be fetched anew from the run, because an earlier reference still points at the
 * one of the scene that was left.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class LevelFlowTests
{
    [Fact]
    public void ThreeShotsLoseTheLevelAndRetryResumesAtTheGroupOfTheDeath()
    {
        using var run = new LevelRun(1, group: 3);
        run.Tick();
        var c = run.Controller;
        Assert.Equal(new Vector3(0, 0, 42), run.Hero.transform.position);
        Assert.All(run.Enemies, e => Assert.Equal(e.groupId == 3, e.gameObject.activeSelf));

        run.StartGroup();
        Assert.Equal(GameState.PLAYING, c.state);
        // The hero never moves, so the enemies' shots alone must end the group; 60 * 30 frames are
        // thirty simulated seconds.
        run.TickUntil(() => run.Hero.isDead, 60 * 30, what: "the enemies never killed the standing hero");
        int deathFrame = run.Frames;
        // Hits are counted by their log lines, so the three lost hearts must come from exactly
        // three hits.
        Assert.Equal(3, run.Engine.Log.Lines.Count(l => l.Text == "GetHitByWeapon"));
        Assert.All(c.Hearts, h => Assert.False(h.activeSelf));
        run.TickUntil(() => c.lostpanel!.activeSelf, 200);
        // The lost panel follows the death by two seconds, 120 frames, with one frame of slack on
        // either side; the limit of 200 above only stops a panel that never comes.
        Assert.InRange(run.Frames - deathFrame, 119, 121);
        Assert.Equal(GameState.FINISHED, c.state);
        Assert.False(OrvikGameController.isDrawReady);
        Assert.Equal(1, run.LevelInterstitials);

        c.Reload();
        run.Tick();
        var retry = run.Controller;
        Assert.NotSame(c, retry);
        Assert.Equal(new Vector3(0, 0, 42), retry.player!.transform.position);
        Assert.Equal(0, retry.player.attackCount);
        Assert.All(retry.enemies, e => Assert.Equal(e.groupId == 3, e.gameObject.activeSelf));
        Assert.Equal("Level 1 - 3", retry.LevelText!.text);
        Assert.Equal("Use obstacles\nto kill", retry.StartPanelText!.text);
        Assert.All(retry.Hearts, h => Assert.True(h.activeSelf));
    }

    /// <summary>
    /// Each row gives level, group, title, hint and the index of the one start hand that shows. The
    /// row for group 3 of level 1, for example, expects HandStart[3] active and the others hidden.
    /// </summary>
    public static TheoryData<int, int, string, string, int> Hints => new()
    {
        { 1, 1, "Level 1 - 1", "Draw to attack", 1 },
        { 1, 2, "Level 1 - 2", "Kill two\nat once", 2 },
        { 1, 3, "Level 1 - 3", "Use obstacles\nto kill", 3 },
        { 1, 4, "Level 1 - 4", "Boss Fight!", 0 },
        { 2, 1, "Level 2 - 1", "Draw to start", 0 },
        { 2, 3, "Level 2 - 3", "Boss Fight!", 0 },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void EachGroupShowsItsLevelTextHintAndHand(int level, int group, string title, string hint, int hand)
    {
        using var run = new LevelRun(level, group);
        run.Tick();
        var c = run.Controller;
        Assert.Equal(title, c.LevelText!.text);
        Assert.Equal(hint, c.StartPanelText!.text);
        for (int i = 0; i < c.HandStart.Length; i++) Assert.Equal(i == hand, c.HandStart[i].activeSelf);
        Assert.True(c.StartPanel!.activeSelf);
        Assert.Equal(GameState.WAITING, c.state);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(0, false)]
    public void LevelExistsOnlyForScenesInTheBuild(int level, bool exists)
    {
        // The run is not read here: it sets up an engine with the game's scenes installed before
        // the static check is asked.
        using var run = new LevelRun(1);
        Assert.Equal(exists, OrvikGameController.isLevelExists(level));
    }

    /// <summary>
    /// Level 3 leads to 4, while level 10, the last one, wraps round to 1.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(10, 3, 1)]
    public void NextStoresTheLevelAndItsFirstGroupWithOneSave(int level, int group, int next)
    {
        using var run = new LevelRun(level, group);
        run.Tick();
        run.Engine.Trace.Capture();
        // Lines traced before the call are skipped, so only the writes of NextLevel itself are
        // compared, in their order.
        int before = run.Engine.Trace.Lines.Count;
        run.Controller.NextLevel();
        var writes = run.Engine.Trace.Lines.Skip(before).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(o => o.GetProperty("kind").GetString() == "settings")
            .Select(o => $"{o.GetProperty("op").GetString()} {o.GetProperty("key")} {o.GetProperty("value")}");
        // A kill between two saves would leave the new level with the old level's group.
        Assert.Equal([$"set DHcurrentLevel {next}", "set DHcurrentGroup 1", "save  "], writes);
    }

    [Fact]
    public void NextAfterTheLastLevelGoesBackToLevelOne()
    {
        using var run = new LevelRun(10, group: 3);
        run.Tick();
        run.Controller.NextLevel();
        run.Tick();
        Assert.Equal("DHLevel001", run.Engine.Scenes.activeScene.name);
        Assert.Equal(1, run.Engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_LEVEL));
        Assert.Equal(1, run.Engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_GROUP));
    }

    [Fact]
    public void ResetDataAsksFirstThenErasesEveryGamesProgress()
    {
        using var run = new LevelRun(4, group: 2);
        // This key lacks the DH prefix of this game's own keys, so its removal shows that the
        // erase reaches beyond them.
        run.Engine.Settings.SetInt("SRcurrentLevel", 3);
        run.Tick();
        var c = run.Controller;
        c.AskResetData();
        Assert.True(c.ResetConfirmPanel!.activeSelf);
        c.CancelResetData();
        // Cancelling must leave the progress alone, hence still level 4, and the panel has to be
        // asked for again before the erase.
        Assert.Equal(4, c.currentLevel);
        c.AskResetData();
        c.ResetData();
        Assert.False(c.ResetConfirmPanel.activeSelf);
        Assert.False(run.Engine.Settings.HasKey("SRcurrentLevel"));
        Assert.Equal(1, c.currentLevel);
        Assert.Equal(1, c.currentGroup);
        Assert.True(c.isSoundOn);
    }

    [Fact]
    public void HitsHideHeartsFromTheLastAndFlashTheOverlayOnce()
    {
        using var run = new LevelRun(1);
        run.Tick();
        var c = run.Controller;
        run.Hero.GetHitByWeapon();
        Assert.True(c.attackOverlay!.activeSelf);
        Assert.Equal([true, true, false], c.Hearts.Select(h => h.activeSelf));
        // At the final check 32 ticks have passed since the first hit but only 12 since the
        // second. A flash that outlasts the first 20 ticks would still be up if the second hit had
        // started it over.
        run.Tick(20);
        run.Hero.GetHitByWeapon();
        Assert.Equal([true, false, false], c.Hearts.Select(h => h.activeSelf));
        // The second hit came while the flash was up: it does not lengthen it.
        run.Tick(12);
        Assert.False(c.attackOverlay.activeSelf);
    }

    [Fact]
    public void SoundSwitchStoresTheChoiceAndShowsTheMatchingFace()
    {
        using var run = new LevelRun(1);
        run.Tick();
        var c = run.Controller;
        Assert.True(c.SoundOnButton!.activeSelf);
        c.SetSound(false);
        Assert.Equal(0, run.Engine.Settings.GetInt("SoundOn"));
        Assert.False(c.SoundOnButton.activeSelf);
        Assert.True(c.SoundOffButton!.activeSelf);
        // Silence comes from switching off the listener on the main camera, so the stored 0 and
        // the listener must agree.
        Assert.False(Camera.main!.GetComponent<AudioListener>()!.enabled);
    }
}
