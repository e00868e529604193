namespace Plumtoe.Engine;

/// <summary>A spline's link to a junction node: the node, and the index of the spline's point it is linked at.</summary>
public readonly record struct NodeLink(SplineNode node, int pointIndex);
