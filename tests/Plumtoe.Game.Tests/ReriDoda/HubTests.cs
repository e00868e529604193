/*
 * Goes through the hub as a player would, loading Home, tapping a button by its name and ticking a
 * few frames so the scene change can take effect. The level and group to open come from the stored
 * settings, and without any the game begins at level 1, group 1.
 */
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class HubTests
{
    [Fact]
    public void FromAFreshDataFolderTheHubOpensLevelOneAndTheHomeButtonGoesBack()
    {
        using var run = new GameRun();
        run.Engine.Scenes.LoadNow("Home");
        run.Tick(2);
        run.Tap("Reri Doda");
        run.Tick(5);
        Assert.Equal("DHLevel001", run.ActiveScene);
        Assert.Equal("Level 1 - 1", OrvikGameController.Instance!.LevelText!.text);

        run.Tap("HomeButton");
        run.Tick(5);
        Assert.Equal("Home", run.ActiveScene);
    }

    [Fact]
    public void OpeningReriDodaAgainResumesAtTheStoredGroupOfTheStoredLevel()
    {
        using var run = new GameRun();
        // Level and group must be stored before the hub opens the game, since they decide which
        // scene loads.
        run.Engine.Settings.SetInt(OrvikGameController.PREF_CURRENT_LEVEL, 3);
        run.Engine.Settings.SetInt(OrvikGameController.PREF_CURRENT_GROUP, 2);
        run.Engine.Scenes.LoadNow("Home");
        run.Tick(2);
        run.Tap("Reri Doda");
        run.Tick(5);
        Assert.Equal("DHLevel003", run.ActiveScene);
        var c = OrvikGameController.Instance!;
        Assert.Equal("Level 3 - 2", c.LevelText!.text);
        // Stored group 2 is index 1 of the start positions.
        Assert.Equal(c.startPositions[1].transform.position, c.player!.transform.position);
        Assert.All(c.enemies, en => Assert.Equal(en.groupId == 2, en.gameObject.activeSelf));
    }
}
