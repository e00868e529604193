namespace Plumtoe.Engine;

/// <summary>Reports the percent of the point of its spline nearest to its object.</summary>
public sealed class SplineProjector : Component
{
    public SplineComputer? spline;

    /// <summary>The nearest point's percent, 0 without a spline.</summary>
    public double percent => spline is { IsAlive: true } s ? s.Project(transform.position) : 0.0;
}
