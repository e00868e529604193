using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Build-list entries for scenes made from a level file.</summary>
public static class LevelScenes
{
    /// <summary>
    /// A scene built from the level file at <paramref name="path"/>. The file is read when the load is asked
    /// for, before the current scene is torn down, so that a faulty file refuses the load (with the file and the
    /// field in the log line) and the player stays where they are. What that check read is what the scene is
    /// built from; a second check before the build (a level's Next button checks the level, then asks for it)
    /// reads the file again only when it changed since.
    /// </summary>
    public static SceneDefinition FromFile<T>(string scene, string path, Func<string, T> load, Action<T> build) where T : class
    {
        T? checkedData = null;
        FileStamp checkedStamp = default;
        return new SceneDefinition(scene,
            _ =>
            {
                var data = checkedData ?? load(path);
                checkedData = null;
                build(data);
            },
            () =>
            {
                var stamp = FileStamp.Of(path);
                if (checkedData != null && stamp is { } s && s.Same(checkedStamp)) return null;
                try
                {
                    checkedData = null;
                    var data = load(path);
                    checkedData = data;
                    checkedStamp = stamp ?? default;
                    return null;
                }
                catch (LevelFileException e) { checkedData = null; return e.Message; }
            });
    }

    /// <summary>Whether the level file of a scene reads cleanly; the reason when it does not.</summary>
    public static string? Check<T>(string path, Func<string, T> load)
    {
        try { load(path); return null; }
        catch (LevelFileException e) { return e.Message; }
    }
}
