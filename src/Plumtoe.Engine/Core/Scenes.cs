/*
 * Looks up the running engine's scene manager on each call and forwards to it, keeping no state
 * here.
 */
namespace Plumtoe.Engine;

/// <summary>The running engine's scene manager, as game code uses it.</summary>
public static class Scenes
{
    static SceneManager M => Engine.Running.Scenes;

    public static Scene activeScene => M.activeScene;
    public static int sceneCountInBuildSettings => M.sceneCountInBuildSettings;
    /// <summary>
    /// Only queues the load: activeScene is unchanged until the manager's Advance switches.
    /// </summary>
    public static void LoadScene(string name) => M.LoadScene(name);
    public static void LoadScene(int index) => M.LoadScene(index);
    public static AsyncLoad LoadSceneAsync(string name) => M.LoadSceneAsync(name);
    public static AsyncLoad LoadSceneAsync(int index) => M.LoadSceneAsync(index);
    public static List<string> BuildSceneNames() => M.BuildSceneNames();
    public static bool IsInBuild(string name) => M.IsInBuild(name);
    /// <summary>
    /// Queues nothing; an exception from the scene's check comes back as its message.
    /// </summary>
    public static string? CheckLoad(string name) => M.CheckLoad(name);
}
