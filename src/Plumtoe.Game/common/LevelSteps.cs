using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>The level steps every game takes: store the level reached and open its scene.</summary>
public static class LevelSteps
{
    /// <summary>
    /// Stores <paramref name="level"/> under the game's progress key, together with the keys that belong with it
    /// (one save, so that a stop in between can never leave half of them), and opens the level's scene.
    /// </summary>
    public static void StoreAndOpen(GameModule module, int level, params (string key, int value)[] alongside)
    {
        if (module.ProgressKey != null) Settings.SetInt(module.ProgressKey, level);
        foreach (var (key, value) in alongside) Settings.SetInt(key, value);
        Settings.Save();
        Scenes.LoadScene(module.LevelScene(level));
    }

    /// <summary>
    /// Goes on from <paramref name="level"/>: to the next level, or to level 1 after the last one or when the
    /// next level's scene cannot be opened (its file refused). Nothing is stored before the scene is known to
    /// open. Returns the level opened, and the reason the next one was passed over (null when it was not).
    /// </summary>
    public static (int level, string? problem) StoreNextAndOpen(GameModule module, int level, params (string key, int value)[] alongside)
    {
        int next = module.NextLevel(level);
        string? problem = Scenes.CheckLoad(module.LevelScene(next));
        if (problem != null)
        {
            Log.Warning(problem);
            next = 1;
        }
        StoreAndOpen(module, next, alongside);
        return (next, problem);
    }
}
