using Plumtoe.Engine;

namespace Plumtoe.Game;

/// <summary>The game's build list: the start-up scene at index 0, then "Home", then the game scenes.</summary>
public static class GameBuild
{
    public const string StartupScene = "Splash";

    public static List<SceneDefinition> Scenes() =>
    [
        new SceneDefinition(StartupScene, _ => { }),
        new SceneDefinition("Home", _ => { }),
    ];

    /// <summary>Puts the game's build list into an engine.</summary>
    public static void Install(Engine.Engine engine) => engine.Scenes.SetBuild(Scenes());
}
