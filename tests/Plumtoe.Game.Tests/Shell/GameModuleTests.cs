/*
 * Checks how game modules become hub cards and build scenes, and how a player moves on from one
 * level to the next. An extra module is added through GameRun's install hook, which takes the
 * place of the normal installation, so the build list must be complete before the boot.
 */
using Plumtoe.Engine;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.Tests.Shell;

public class GameModuleTests
{
    /// <summary>
    /// Its two levels give the scenes TarotLevel1 and TarotLevel2, and progress is stored under the
    /// setting "tarot_level".
    /// </summary>
    static readonly GameModule Extra = new PlaceholderModule("Tarot", Color.white, "Read the cards", "tarot", "tarot_level", 2, n => "TarotLevel" + n);

    [Fact]
    public void AGameAddedWithOneLineIsOnTheHubAndInTheBuild()
    {
        using var run = new GameRun(install: e => GameBuild.Install(e, [.. GameBuild.Modules, Extra]));
        Assert.Contains("TarotLevel2", run.Engine.Scenes.BuildSceneNames());
        run.BootToHome();
        Assert.NotNull(run.Engine.FindByName("Reri Doda"));
        run.Tap("Tarot");
        Assert.Equal("TarotLevel1", run.ActiveScene);
    }

    [Fact]
    public void EveryShippedGameHasACardAndItsScenesInTheBuild()
    {
        using var run = new GameRun();
        run.BootToHome();
        var names = run.Engine.Scenes.BuildSceneNames();
        foreach (var m in GameBuild.Modules)
        {
            Assert.NotNull(run.Engine.FindByName(m.Name));
            for (int n = 1; n <= m.LevelCount; n++) Assert.Contains(m.LevelScene(n), names);
        }
    }

    [Fact]
    public void TheBuildListRefusesTwoScenesOfOneName()
    {
        using var engine = new Engine.Engine(new EngineOptions { LogFile = false });
        // GameBuild.Scenes() already holds Home, so the appended definition is the duplicate.
        var e = Assert.Throws<ArgumentException>(() => engine.Scenes.SetBuild([.. GameBuild.Scenes(), new SceneDefinition("Home", _ => { })]));
        Assert.Contains("'Home'", e.Message);
    }

    /// <summary>
    /// From level 1 the next is 2, and from level 2, the last, play returns to 1. When TarotLevel2
    /// is refused, level 1 is both stored and opened, and a problem is reported.
    /// </summary>
    [Theory]
    [InlineData(1, "TarotLevel2", 2, null)]
    [InlineData(2, "TarotLevel1", 1, null)]
    [InlineData(1, "TarotLevel1", 1, "TarotLevel2")]
    public void GoingOnStoresTheLevelThatOpensOrLevelOne(int from, string opened, int stored, string? refused)
    {
        // The third argument supplies the reason for refusing a scene, so the named scene stays in
        // the build list but will not open.
        using var run = new GameRun(install: e => e.Scenes.SetBuild(GameBuild.Scenes([Extra]).Select(d =>
            d.Name == refused ? new SceneDefinition(d.Name, d.Build, () => "its file is refused") : d)));
        run.Engine.Scenes.LoadNow("TarotLevel" + from);
        // LevelSteps is called here from outside a tick, so this engine is made the current one
        // first.
        run.Engine.MakeCurrent();
        var (level, problem) = LevelSteps.StoreNextAndOpen(Extra, from, ("tarot_group", 1));
        run.Tick(2);
        Assert.Equal((stored, opened), (level, run.ActiveScene));
        Assert.Equal(stored, run.Engine.Settings.GetInt("tarot_level"));
        Assert.Equal(1, run.Engine.Settings.GetInt("tarot_group"));
        Assert.Equal(refused != null, problem != null);
    }
}
