using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>Marks what makes a struck body bleed with a sound (a bullet, say); it has no behaviour of its own.</summary>
public sealed class OrvikBloodSound : Component
{
}
