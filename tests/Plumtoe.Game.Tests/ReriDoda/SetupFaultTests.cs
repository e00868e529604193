/*
 * Gives the engine a scene or level file that cannot work and checks that the failure is logged
 * and has the right outcome: a quit with exit code 1 for a ground without a follower, a refused
 * load for a faulty level.
 */
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class SetupFaultTests
{
    [Fact]
    public void AGroundWithoutAnyFollowerLogsAndQuitsWithAFailureCode()
    {
        using var e = new Engine.Engine(new EngineOptions { LogFile = false });
        e.Scenes.SetBuild([new SceneDefinition("Broken", _ =>
        {
            var g = new GameObject("Ground");
            g.AddComponent<BoxCollider>();
            g.AddComponent<OrvikDrawableGround>();
        })]);
        e.Scenes.LoadNow("Broken");
        e.Tick(1f / 60);
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "No car object...");
        Assert.True(e.QuitRequested);
        Assert.Equal(1, e.ExitCode);
    }

    /// <summary>
    /// The first text breaks off and fails to parse; the second is valid JSON, so the template
    /// lookup must refuse it and name the exact field.
    /// </summary>
    [Theory]
    [InlineData("{ \"ground\": ", "DHLevel001.json: field line 1 does not parse")]
    [InlineData("""{ "ground": { "center": [0,0,0], "size": [9,1,9] }, "groups": [ { "start": [0,0,0], "enemies": [ { "template": "ninja", "position": [0,0,5] } ] } ] }""",
        "DHLevel001.json: field groups[0].enemies[0].template no enemy template named 'ninja'")]
    public void AFaultyLevelFileRefusesTheLoadAndTheCurrentSceneStays(string text, string logged)
    {
        string dir = Path.Combine(Path.GetTempPath(), "plumtoe-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var f in Directory.GetFiles(LevelRun.LevelsDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            using var run = new LevelRun(2, levelDirectory: dir);
            run.Tick();
            // Level 2 is already running when the file is spoiled, so the refusal has a scene to
            // fall back on.
            File.WriteAllText(Path.Combine(dir, "DHLevel001.json"), text);
            run.Engine.Scenes.LoadScene("DHLevel001");
            run.Tick(3);
            Assert.Equal("DHLevel002", run.Engine.Scenes.activeScene.name);
            Assert.Contains(run.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(logged, StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
