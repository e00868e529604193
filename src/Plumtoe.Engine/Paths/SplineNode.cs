namespace Plumtoe.Engine;

/// <summary>
/// A junction: the places where splines meet, each a spline and one of its point indices. Adding or removing a
/// connection also adds or removes the spline's link to this node, so both sides always agree.
/// </summary>
public sealed class SplineNode : Component
{
    readonly List<SplineConnection> connections = new(4);

    public IReadOnlyList<SplineConnection> GetConnections() => connections;

    public bool HasConnection(SplineComputer spline, int pointIndex) => connections.Contains(new SplineConnection(spline, pointIndex));

    public void AddConnection(SplineComputer spline, int pointIndex)
    {
        if (pointIndex < 0 || pointIndex >= spline.pointCount)
            throw new ArgumentOutOfRangeException(nameof(pointIndex), $"{spline.name} has no point {pointIndex}");
        if (HasConnection(spline, pointIndex)) return;
        connections.Add(new SplineConnection(spline, pointIndex));
        spline.AddLink(this, pointIndex);
    }

    public void RemoveConnection(SplineComputer spline, int pointIndex)
    {
        if (!connections.Remove(new SplineConnection(spline, pointIndex))) return;
        spline.RemoveLink(this, pointIndex);
    }

    protected internal override void OnCopied(Component original) => connections.Clear();

    public override void OnDestroy()
    {
        // Splines that outlive the node must not keep pointing at it.
        for (int i = connections.Count - 1; i >= 0; i--) connections[i].spline.RemoveLink(this, connections[i].pointIndex);
        connections.Clear();
    }
}
