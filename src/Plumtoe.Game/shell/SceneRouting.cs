using System.Globalization;
using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>The settings-store keys of the games' progress and the scene names the game composes.</summary>
public static class SceneRouting
{
    public const string HomeScene = "Home";
    public const string KEY_DH_CURRENT_LEVEL = "DHcurrentLevel";
    public const string KEY_SR_CURRENT_LEVEL = "sr_current_level";
    public const string KEY_ZOMBIE_LEVEL = "level";
    public const string KEY_RESCUE_CURRENT_LEVEL = "Rescuecurrent_level";
    public const string KEY_LEVELS = "Levels";

    public static string ReriDodaScene(int level) => "DHLevel" + level.ToString("D3", CultureInfo.InvariantCulture);
    public static string VedozOzizScene(int level) => "SRLevel" + level.ToString("D3", CultureInfo.InvariantCulture);
    public static string ZombieScene(int level) => "ZRLevel_" + level.ToString(CultureInfo.InvariantCulture);
    public static string RescueScene(int level) => "RescueLevel" + level.ToString("D3", CultureInfo.InvariantCulture);
    public const string RedadevIduzScene = "RedadevIduz";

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

    /// <summary>The stored Reri Doda level's scene, or level 1's when the build has no scene for it.</summary>
    public static string StoredReriDodaScene()
    {
        string scene = ReriDodaScene(Settings.GetInt(KEY_DH_CURRENT_LEVEL, 1));
        return IsInBuild(scene) ? scene : ReriDodaScene(1);
    }
}
