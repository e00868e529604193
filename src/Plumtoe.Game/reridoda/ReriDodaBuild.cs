using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>The Reri Doda level scenes, DHLevel001 onwards, each made from its level file.</summary>
public static class ReriDodaBuild
{
    public const int LevelCount = 10;

    /// <summary>Where the level files are shipped, beside the game's assembly.</summary>
    public static string LevelDirectory => Path.Combine(AppContext.BaseDirectory, "reridoda", "Levels");

    public static IEnumerable<SceneDefinition> Scenes() => Scenes(LevelDirectory);

    public static IEnumerable<SceneDefinition> Scenes(string directory)
    {
        for (int n = 1; n <= LevelCount; n++) yield return Level(directory, OrvikGameController.LevelName(n));
    }

    static SceneDefinition Level(string directory, string name)
    {
        string path = Path.Combine(directory, name + ".json");
        // Read when the load is asked for, so that a faulty file refuses the load and the current scene stays.
        LevelData? checkedData = null;
        return new SceneDefinition(name,
            _ =>
            {
                var data = checkedData ?? LevelFile.Load(path);
                checkedData = null;
                LevelBuilder.Build(data);
            },
            () =>
            {
                try { checkedData = LevelFile.Load(path); return null; }
                catch (LevelFileException e) { checkedData = null; return e.Message; }
            });
    }
}
