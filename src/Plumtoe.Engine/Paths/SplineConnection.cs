namespace Plumtoe.Engine;

/// <summary>One way out of a junction node: a spline and the index of its point that meets the node.</summary>
public readonly record struct SplineConnection(SplineComputer spline, int pointIndex);
