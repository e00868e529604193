using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// What Reri Doda keeps across its scenes within one running engine: the level controller's instance and
/// the draw-ready flag. Held by the engine rather than in static fields, so that engines side by side
/// (tests) do not see each other's levels.
/// </summary>
public sealed class ReriDodaSession : EngineSystem
{
    public OrvikGameController? controller;
    public bool isDrawReady;

    public static ReriDodaSession? Current => Plumtoe.Engine.Engine.Current?.GetSystem<ReriDodaSession>();
}
