using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>The trigger, tagged "SplineTail", at which runners choose their way through the tail's node.</summary>
public sealed class OrvikStairTailDecision : Component
{
    public SplineNode? splineNode;
}
