using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>Marks the finish object; its trigger is tagged "Finish".</summary>
public sealed class OrvikFinish : Component
{
}
