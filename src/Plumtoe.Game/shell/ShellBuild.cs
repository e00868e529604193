using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>The start-up scene (build index 0), the hub and the stand-in scenes of games not built yet.</summary>
public static class ShellBuild
{
    public const string StartupScene = "Splash";

    public static IEnumerable<SceneDefinition> Scenes() =>
    [
        new SceneDefinition(StartupScene, _ => { }),
        new SceneDefinition("Home", _ => { }),
    ];
}
