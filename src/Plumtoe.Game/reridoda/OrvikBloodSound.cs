using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>Marks the object that carries the blood sound; it has no behaviour of its own.</summary>
public sealed class OrvikBloodSound : Component
{
}
