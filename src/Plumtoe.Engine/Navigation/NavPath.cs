using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// The result of a path query: its status and its corner points, from the start to the end. Keep one and
/// pass it to every query: the corner list keeps its room, so repeated queries allocate nothing.
/// </summary>
public sealed class NavPath
{
    public NavPathStatus status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Corners in walking order; the first is the start on the surface, the last the end.</summary>
    public List<Vector3> corners { get; } = new(16);

    public void ClearCorners()
    {
        corners.Clear();
        status = NavPathStatus.Invalid;
    }

    /// <summary>Length of the corner polyline.</summary>
    public float Length()
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }
}
