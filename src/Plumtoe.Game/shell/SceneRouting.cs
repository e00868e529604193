using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>
/// The hub's scene, the shell's own settings key and the build-scene test. Each game's scenes and progress key
/// belong to its module.
/// </summary>
public static class SceneRouting
{
    public const string HomeScene = "Home";
    public const string KEY_LEVELS = "Levels";

    /// <summary>
    /// The build-scene test: whether <paramref name="sceneName"/> is among the build's scenes from index 1 on
    /// (the start-up scene is left out), each reduced to its bare name. Built afresh on every call.
    /// </summary>
    public static bool IsInBuild(string sceneName)
    {
        foreach (var path in Scenes.BuildSceneNames())
            if (BareName(path) == sceneName) return true;
        return false;
    }

    /// <summary>A scene path without its folders and its extension.</summary>
    public static string BareName(string path)
    {
        int slash = path.LastIndexOf('/');
        string name = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = name.LastIndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }
}
