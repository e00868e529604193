using Plumtoe.Engine;

namespace Plumtoe.Game.Rescue;

/// <summary>Marks the badge object above a stickman; the stickman itself shows, turns and fills it.</summary>
public sealed class StickmanCanvas : Component
{
}
