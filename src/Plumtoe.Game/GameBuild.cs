using Plumtoe.Engine;

namespace Plumtoe.Game;

/// <summary>The game's build list: the start-up scene at index 0, then "Home", then the game scenes.</summary>
public static class GameBuild
{
    public static List<SceneDefinition> Scenes()
    {
        var list = new List<SceneDefinition>();
        list.AddRange(Shell.ShellBuild.Scenes());
        list.AddRange(ReriDoda.ReriDodaBuild.Scenes());
        return list;
    }

    /// <summary>
    /// Before a run that starts at a scene other than the start-up scene: brings up what the start-up
    /// scene would have (the persistent services), so that any scene can be opened directly.
    /// </summary>
    public static void PrepareStart(Engine.Engine engine, string sceneName)
    {
        if (sceneName == Shell.ShellBuild.StartupScene) return;
        engine.MakeCurrent();
        Shell.ShellBuild.CreateServices();
        new GameObject("DirectStart").AddComponent<Shell.DirectStart>();
    }

    /// <summary>Puts the game's build list into an engine.</summary>
    public static void Install(Engine.Engine engine) => engine.Scenes.SetBuild(Scenes());
}
