using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class HubTests
{
    static void Tap(Engine.Engine e, string name, int atFrame)
    {
        string script = Path.Combine(e.DataDirectory, "tap.jsonl");
        File.WriteAllText(script, $"{{\"frame\":{atFrame},\"tap\":\"{name}\"}}\n");
        e.Input.Source = ScriptInput.Load(e, script);
    }

    [Fact]
    public void FromAFreshDataFolderTheHubOpensLevelOneAndTheHomeButtonGoesBack()
    {
        using var e = new Engine.Engine(new EngineOptions { LogFile = false });
        GameBuild.Install(e);
        e.Scenes.LoadNow("Home");
        Tap(e, "Reri Doda", e.Clock.frameCount + 3);
        for (int i = 0; i < 10; i++) e.Tick(1f / 60);
        Assert.Equal("DHLevel001", e.Scenes.activeScene.name);
        Assert.Equal("Level 1 - 1", OrvikGameController.Instance!.LevelText!.text);

        Tap(e, "HomeButton", e.Clock.frameCount + 3);
        for (int i = 0; i < 10; i++) e.Tick(1f / 60);
        Assert.Equal("Home", e.Scenes.activeScene.name);
    }

    [Fact]
    public void OpeningReriDodaAgainResumesAtTheStoredGroupOfTheStoredLevel()
    {
        using var e = new Engine.Engine(new EngineOptions { LogFile = false });
        GameBuild.Install(e);
        e.Settings.SetInt(OrvikGameController.PREF_CURRENT_LEVEL, 3);
        e.Settings.SetInt(OrvikGameController.PREF_CURRENT_GROUP, 2);
        e.Scenes.LoadNow("Home");
        Tap(e, "Reri Doda", e.Clock.frameCount + 3);
        for (int i = 0; i < 10; i++) e.Tick(1f / 60);
        Assert.Equal("DHLevel003", e.Scenes.activeScene.name);
        var c = OrvikGameController.Instance!;
        Assert.Equal("Level 3 - 2", c.LevelText!.text);
        Assert.Equal(c.startPositions[1].transform.position, c.player!.transform.position);
        Assert.All(c.enemies, en => Assert.Equal(en.groupId == 2, en.gameObject.activeSelf));
    }
}
