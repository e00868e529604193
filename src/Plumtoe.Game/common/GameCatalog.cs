using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>The games a running engine was built with: the hub's cards and routing read them from here.</summary>
public sealed class GameCatalog : EngineSystem
{
    IReadOnlyList<GameModule>? modules;

    public IReadOnlyList<GameModule> Modules
    {
        get => modules ?? GameBuild.Modules;
        set => modules = value;
    }

    /// <summary>The games of the engine running on this thread.</summary>
    public static IReadOnlyList<GameModule> Current =>
        global::Plumtoe.Engine.Engine.Current?.GetSystem<GameCatalog>().Modules ?? GameBuild.Modules;

    /// <summary>The game of that name, or null.</summary>
    public static GameModule? Find(string name)
    {
        foreach (var m in Current) if (m.Name == name) return m;
        return null;
    }
}
