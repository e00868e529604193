using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>Marks a stair's head; its trigger, tagged "SplineHead", joins the stair to a tail it overlaps.</summary>
public sealed class OrvikStairHead : Component
{
    public SplineComputer? splineComputer;
}
