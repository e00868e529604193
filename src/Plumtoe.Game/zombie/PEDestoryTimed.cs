using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>Carried by some level objects; it does nothing.</summary>
public sealed class PEDestoryTimed : Component
{
}
