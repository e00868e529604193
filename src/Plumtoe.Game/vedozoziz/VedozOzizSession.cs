using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// What Vedoz Oziz keeps across its scenes within one running engine: the race state, the coin count and the
/// race controller of the loaded scene. Held by the engine rather than in static fields, so that engines side
/// by side (tests) do not see each other's races.
/// </summary>
public sealed class VedozOzizSession : EngineSystem
{
    public GameController.GameState gameState;
    public int coins;
    public GameController? controller;

    public static VedozOzizSession? Current => Plumtoe.Engine.Engine.Current?.GetSystem<VedozOzizSession>();
}
