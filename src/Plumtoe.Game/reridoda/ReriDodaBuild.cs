using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>The Reri Doda level scenes, DHLevel001 onwards, each made from its level file.</summary>
public static class ReriDodaBuild
{
    public static int LevelCount => ReriDodaModule.Instance.LevelCount;

    /// <summary>Where the level files are shipped, beside the game's assembly.</summary>
    public static string LevelDirectory => ReriDodaModule.Instance.LevelDirectory;

    public static IEnumerable<SceneDefinition> Scenes() => Scenes(LevelDirectory);

    public static IEnumerable<SceneDefinition> Scenes(string directory)
    {
        for (int n = 1; n <= LevelCount; n++)
        {
            string name = OrvikGameController.LevelName(n);
            yield return LevelScenes.FromFile(name, Path.Combine(directory, name + ".json"), LevelFile.Load, LevelBuilder.Build);
        }
    }
}
