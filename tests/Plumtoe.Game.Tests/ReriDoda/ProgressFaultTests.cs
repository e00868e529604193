/*
 * Starts the game with stored progress or level files that cannot be used and checks where the
 * player ends up, what is stored and that play goes on. BrokenLevels supplies a folder with one
 * unreadable level, which LevelRun builds its level scenes from. In those tests the folder is
 * declared before the run, so the run is disposed first and the files outlive the engine that
 * reads them.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>What the stored level and group do when they point somewhere the game cannot go.</summary>
public class ProgressFaultTests
{
    /// <summary>A copy of the shipped level files with one of them broken.</summary>
    sealed class BrokenLevels : IDisposable
    {
        /// <summary>
        /// A fresh GUID gives each instance its own folder, so tests running side by side do not
        /// share or delete each other's files.
        /// </summary>
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "plumtoe-levels-" + Guid.NewGuid().ToString("N"));

        public BrokenLevels(int level)
        {
            Directory.CreateDirectory(Dir);
            foreach (var f in Directory.GetFiles(LevelRun.LevelsDirectory, "*.json")) File.Copy(f, Path.Combine(Dir, Path.GetFileName(f)));
            // The JSON stops after the first field name, so the file exists and its scene can be
            // listed, but loading it fails.
            File.WriteAllText(Path.Combine(Dir, OrvikGameController.LevelName(level) + ".json"), "{ \"ground\": ");
        }

        public void Dispose() => Directory.Delete(Dir, true);
    }

    [Theory]
    [InlineData(9)]   // beyond level 1's four groups
    [InlineData(5)]   // one beyond
    [InlineData(0)]
    [InlineData(-1)]
    public void AStoredGroupTheLevelDoesNotHaveStartsAtGroupOneAndTheLevelPlays(int stored)
    {
        using var run = new LevelRun(1, group: stored);
        // Two simulated seconds, long enough for a correction repeated on each frame to show up as
        // many log lines instead of the single one expected below.
        run.Tick(120);
        var c = run.Controller;
        Assert.Equal(1, run.Engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_GROUP));
        Assert.Equal("Level 1 - 1", c.LevelText!.text);
        Assert.Equal(GameState.WAITING, c.state);
        Assert.True(c.StartPanel!.activeSelf);
        Assert.Equal(c.startPositions[0].transform.position, run.Hero.transform.position);
        Assert.All(run.Enemies, e => Assert.Equal(e.groupId == 1, e.gameObject.activeSelf));
        // The store is written once, not every frame.
        Assert.Single(run.Engine.Log.Lines, l => l.Text.Contains("Stored group", StringComparison.Ordinal));
        // The level must also be playable, not just look right: a stroke from the hero has to
        // start the group.
        StrokeKillTests.Stroke(run, new Vector3(0, 0, 8.2f));
        Assert.Equal(GameState.PLAYING, c.state);
    }

    [Fact]
    public void ARefusedNextLevelIsNotStoredTheWinPanelSaysSoAndLevelOneOpens()
    {
        using var broken = new BrokenLevels(3);
        // Level 2 is intact, so the run starts normally and only the step to level 3 meets the
        // broken file.
        using var run = new LevelRun(2, levelDirectory: broken.Dir);
        run.Tick();
        var c = run.Controller;
        // The panel is shown by hand to spare the test from winning the level.
        c.Winpanel!.SetActive(true);
        c.NextLevel();
        run.Tick();
        Assert.Equal("DHLevel002", run.Engine.Scenes.activeScene.name);
        // The stored level must still be 2 here: storing 3 before the load succeeded would send
        // the next start to a file that cannot open.
        Assert.Equal(2, run.Engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_LEVEL));
        Assert.True(c.Winpanel.activeSelf);
        Assert.True(c.WinProblemText!.gameObject.activeInHierarchy);
        Assert.Contains("Level 3 cannot be opened", c.WinProblemText.text);
        // A second tap while the panel says so does not start a second departure.
        c.NextLevel();
        // 150 ticks are two and a half seconds, time enough for the message to stay up and level
        // one to open after it.
        run.Tick(150);
        Assert.Equal("DHLevel001", run.Engine.Scenes.activeScene.name);
        Assert.Equal(1, run.Engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_LEVEL));
        Assert.Equal(1, run.Engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_GROUP));
        Assert.Equal("Level 1 - 1", OrvikGameController.Instance!.LevelText!.text);
    }

    [Fact]
    public void TheHubOpensLevelOneWhenTheStoredLevelsFileIsRefused()
    {
        using var broken = new BrokenLevels(3);
        using var run = new LevelRun(2, levelDirectory: broken.Dir);
        var e = run.Engine;
        e.Settings.SetInt(OrvikGameController.PREF_CURRENT_LEVEL, 3);
        e.Scenes.LoadNow("Home");
        string script = Path.Combine(e.DataDirectory, "tap.jsonl");
        // The tap is set three frames ahead of the clock so that the hub is already running when
        // it comes; the ten ticks below cover the press, the release and the load.
        File.WriteAllText(script, $"{{\"frame\":{e.Clock.frameCount + 3},\"tap\":\"Reri Doda\"}}\n");
        e.Input.Source = ScriptInput.Load(e, script);
        run.Tick(10);
        Assert.Equal("DHLevel001", e.Scenes.activeScene.name);
    }

    [Fact]
    public void EraseAtABossGroupOpensLevelOneAtGroupOneAndItPlays()
    {
        // Group 4 is the last of level 1, so a group number kept through the erase would show in
        // the title and in the hero's place.
        using var run = new LevelRun(1, group: 4);
        run.Tick();
        var c = run.Controller;
        Assert.Equal("Level 1 - 4", c.LevelText!.text);
        c.AskResetData();
        Assert.True(c.ResetConfirmPanel!.activeSelf);
        c.ResetData();
        run.Tick(3);
        var fresh = run.Controller;
        Assert.NotSame(c, fresh);
        Assert.Equal("DHLevel001", run.Engine.Scenes.activeScene.name);
        Assert.Equal("Level 1 - 1", fresh.LevelText!.text);
        Assert.Equal(fresh.startPositions[0].transform.position, run.Hero.transform.position);
        StrokeKillTests.Stroke(run, new Vector3(0, 0, 8.2f));
        var first = run.Enemies.Single(e => e.groupId == 1);
        // Killing the only enemy of group 1 has to lead on to group 2, which shows that the
        // reopened level runs its full course.
        Assert.True(run.TryTickUntil(() => first.isdead, 120));
        // The next group follows.
        Assert.True(run.TryTickUntil(() => fresh.LevelText.text == "Level 1 - 2" && fresh.StartPanel!.activeSelf, 60 * 8));
    }

    [Fact]
    public void ALevelSceneOpenedDirectlyIsTheLevelPlayedFromItsFirstGroup()
    {
        // Level 1 stored at its third group; level 6's scene is opened as --scene does.
        using var run = new GameRun();
        run.Engine.Settings.SetInt(OrvikGameController.PREF_CURRENT_LEVEL, 1);
        run.Engine.Settings.SetInt(OrvikGameController.PREF_CURRENT_GROUP, 3);
        // This comes before the load: the stored group 3 belongs to level 1 and must not carry
        // over to level 6, which has to open at group 1.
        GameBuild.PrepareStart(run.Engine, "DHLevel006");
        run.Engine.Scenes.LoadNow("DHLevel006");
        run.Tick();
        var hero = OrvikGameController.Instance!.player!;
        var c = OrvikGameController.Instance!;
        Assert.Equal("Level 6 - 1", c.LevelText!.text);
        Assert.Equal("Draw to start", c.StartPanelText!.text);
        Assert.Equal(6, run.Engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_LEVEL));
        Assert.Equal(1, run.Engine.Settings.GetInt(OrvikGameController.PREF_CURRENT_GROUP));
        Assert.Equal(c.startPositions[0].transform.position, hero.transform.position);
        // Reading the file shows that the new level reached the disk and not just the settings in
        // memory.
        Assert.Contains("\"DHcurrentLevel\": 6", File.ReadAllText(Path.Combine(run.DataDirectory, "settings.json")));
    }
}
