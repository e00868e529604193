using Plumtoe.Engine;

namespace Plumtoe.Game.Rescue;

/// <summary>
/// The level controller of the running Rescue level, held by the engine rather than in a static field so that
/// engines side by side (tests) do not see each other's levels.
/// </summary>
public sealed class RescueSession : EngineSystem
{
    public RescueGameManager? manager;

    public static RescueSession? Current => Plumtoe.Engine.Engine.Current?.GetSystem<RescueSession>();
}
