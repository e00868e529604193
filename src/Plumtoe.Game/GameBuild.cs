using System.Globalization;
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;
using Plumtoe.Game.Rescue;
using Plumtoe.Game.Shell;
using Plumtoe.Game.VedozOziz;
using Plumtoe.Game.vivuruvedur;
using Plumtoe.Game.Zombie;

namespace Plumtoe.Game;

/// <summary>
/// The game's build list: the start-up scene at index 0, then "Home", then each game's scenes, in the order of
/// <see cref="Modules"/>, which is also the order of the hub's cards.
/// </summary>
public static class GameBuild
{
    /// <summary>The games, one line each.</summary>
    public static IReadOnlyList<GameModule> Modules { get; } =
    [
        ReriDodaModule.Instance,
        VedozOzizModule.Instance,
        ZombieModule.Instance,
        RescueModule.Instance,
        RedadevIduzModule.Instance,
    ];

    public static List<SceneDefinition> Scenes() => Scenes(Modules);

    /// <summary>The build list for a given set of games (tests try extra ones).</summary>
    public static List<SceneDefinition> Scenes(IEnumerable<GameModule> modules)
    {
        var list = new List<SceneDefinition>();
        list.AddRange(ShellBuild.Scenes());
        foreach (var m in modules) list.AddRange(m.Scenes());
        return list;
    }

    /// <summary>
    /// Before a run that starts at a scene other than the start-up scene: brings up what the start-up
    /// scene would have (the persistent services), so that any scene can be opened directly.
    /// </summary>
    public static void PrepareStart(Engine.Engine engine, string sceneName)
    {
        if (sceneName == ShellBuild.StartupScene) return;
        engine.MakeCurrent();
        StoreLevelOpened(engine, sceneName);
        ShellBuild.CreateServices();
        new GameObject("DirectStart").AddComponent<DirectStart>();
    }

    // A level opened by name is the level played: it is stored as the hub would have stored it, so that its
    // title, its progress and its "next" agree with what is on screen.
    static void StoreLevelOpened(Engine.Engine engine, string sceneName)
    {
        foreach (var module in engine.GetSystem<GameCatalog>().Modules)
        {
            int level = module.LevelOf(sceneName);
            if (level == 0) continue;
            if (module.ProgressKey == null || engine.Settings.GetInt(module.ProgressKey, 1) == level) return;
            engine.Settings.SetInt(module.ProgressKey, level);
            foreach (var (key, value) in module.StoredWith(level)) engine.Settings.SetInt(key, value);
            engine.Settings.Save();
            return;
        }
    }

    /// <summary>Puts the game's build list into an engine, with the games of <see cref="Modules"/> or those given.</summary>
    public static void Install(Engine.Engine engine) => Install(engine, Modules);

    public static void Install(Engine.Engine engine, IReadOnlyList<GameModule> modules)
    {
        engine.GetSystem<GameCatalog>().Modules = modules;
        engine.Scenes.SetBuild(Scenes(modules));
    }
}
