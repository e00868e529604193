/*
 * Checks which scene a hub button opens for a level number kept in settings.json. StoreLevel
 * writes that file through the callback GameRun takes, the run boots to the hub, a button is
 * tapped by name and the active scene is compared. Numbers a game has no level for lead to its
 * first level. The last test calls a loader component directly, without the hub.
 */
using Plumtoe.Engine;

namespace Plumtoe.Game.Tests.Shell;

public class HubRoutingTests
{
    /// <summary>
    /// A null key writes an empty object, so nothing is stored; "level" with 3 gives
    /// {"ints":{"level":3}}. The key goes in unescaped and must hold no quote or backslash.
    /// </summary>
    static void StoreLevel(string dir, string? key, int value) =>
        File.WriteAllText(Path.Combine(dir, "settings.json"), key == null ? "{}" : "{\"ints\":{\"" + key + "\":" + value + "}}");

    /// <summary>The game's build, plus a Reri Doda level 12 when asked (the game ships ten).</summary>
    static Action<Engine.Engine> BuildWithReriDoda(bool withLevel12) => e =>
    {
        var list = GameBuild.Scenes();
        if (withLevel12) list.Add(new SceneDefinition("DHLevel012", _ => { }));
        e.Scenes.SetBuild(list);
    };

    /// <summary>
    /// Both rows with 12 store the same number; only the extra scene in the build decides between
    /// DHLevel012 and the fallback DHLevel001.
    /// </summary>
    [Theory]
    [InlineData("Reri Doda", "DHcurrentLevel", 12, true, "DHLevel012")]
    [InlineData("Reri Doda", "DHcurrentLevel", 12, false, "DHLevel001")]
    [InlineData("Reri Doda", null, 0, false, "DHLevel001")]
    [InlineData("Vedoz Oziz", "sr_current_level", 5, false, "SRLevel005")]
    [InlineData("Vedoz Oziz", "sr_current_level", 6, false, "SRLevel001")]
    [InlineData("Vedoz Oziz", "sr_current_level", 0, false, "SRLevel001")]
    [InlineData("Zombie", "level", 3, false, "ZRLevel_3")]
    [InlineData("Zombie", "level", 7, false, "ZRLevel_1")]
    [InlineData("Rescue", "Rescuecurrent_level", 4, false, "RescueLevel004")]
    [InlineData("Rescue", "Rescuecurrent_level", 6, false, "RescueLevel001")]
    [InlineData("Rescue", "Rescuecurrent_level", -3, false, "RescueLevel001")]
    [InlineData("Redadev Iduz", null, 0, false, "RedadevIduz")]
    public void EachHubButtonOpensTheStoredLevel(string button, string? key, int stored, bool withLevel12, string expected)
    {
        using var run = new GameRun(dir => StoreLevel(dir, key, stored), install: BuildWithReriDoda(withLevel12));
        run.BootToHome();
        run.Tap(button);
        Assert.Equal(expected, run.ActiveScene);
        // The mask went up while the game scene loaded.
        Assert.Contains(run.Trace("ui"), l => l.Contains("\"name\":\"MaskPanel\",\"shown\":true"));
    }

    [Fact]
    public void TheZombieButtonOpensTheStoredLevelAndItsHomeButtonReturnsToTheHub()
    {
        using var run = new GameRun(dir => StoreLevel(dir, "level", 2));
        run.BootToHome();
        run.Tap("Zombie");
        Assert.Equal("ZRLevel_2", run.ActiveScene);
        Assert.Equal("Level 2", run.Engine.FindByName("LevelText")!.GetComponent<Text>()!.text);
        run.Tap("HomeButton");
        Assert.Equal("Home", run.ActiveScene);
        // The mask must still exist but be switched off, so the lookup has to include inactive
        // objects.
        Assert.False(run.Engine.FindByNameIncludingInactive("MaskPanel")!.activeSelf);
        Assert.Equal(0, run.Engine.HookExceptions);
    }

    [Fact]
    public void TheLevelLoaderOpensTheStoredBuildIndex()
    {
        using var run = new GameRun(dir => StoreLevel(dir, "Levels", 2));
        run.BootToHome();
        var loader = new GameObject("Loader").AddComponent<Game.Shell.saveandloadlevel>();
        run.Tick();
        loader.loadLevel();
        run.Tick();
        Assert.Contains("loading", run.LogTexts);
        // The stored 2 is a position in the build list, not a level number, so the expected name
        // is read from that list.
        Assert.Equal(run.Engine.Scenes.NameAt(2), run.ActiveScene);
    }
}
