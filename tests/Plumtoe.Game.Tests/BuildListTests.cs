/*
 * Checks the game's list of scenes: the first two are pinned by index, and no name may occur
 * twice.
 */
using Plumtoe.Engine;

namespace Plumtoe.Game.Tests;

public class BuildListTests
{
    [Fact]
    public void StartupSceneIsFirstAndHomeSecond()
    {
        var names = GameBuild.Scenes().Select(s => s.Name).ToList();
        Assert.Equal("Splash", names[0]);
        Assert.Equal("Home", names[1]);
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
