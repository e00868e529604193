using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// What a Zombie level shares within one running engine: the level controller, the input handler and the live
/// zombies. Held by the engine rather than in static fields, so that engines side by side (tests) stay apart.
/// </summary>
public sealed class ZombieSession : EngineSystem
{
    public OrvikGameManager? manager;
    public OrvikInputHandler? input;
    /// <summary>Zombies on active objects, in the order they became active.</summary>
    public readonly List<OrvikZombie> zombies = new(64);

    public static ZombieSession? Current => Plumtoe.Engine.Engine.Current?.GetSystem<ZombieSession>();
}
