using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>One evaluated place on a spline: world position, unit direction of travel, unit up, and its percent.</summary>
public readonly record struct SplineSample(Vector3 position, Vector3 direction, Vector3 up, double percent)
{
    /// <summary>The unit side direction, to the right of travel.</summary>
    public Vector3 right => GameMath.Normalized(Vector3.Cross(up, direction));

    public Quaternion rotation => GameMath.LookRotation(direction, up);
}
