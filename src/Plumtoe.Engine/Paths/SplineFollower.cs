using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Moves its object along a spline at <see cref="followSpeed"/> world units per second (stopping at the end),
/// shifted by <see cref="motionOffset"/> (x to the side, y up) and turned by <see cref="motionRotationOffset"/>
/// (Euler degrees, z rolls about the direction of travel). Disable it to leave the object where it is.
/// </summary>
public sealed class SplineFollower : Component
{
    public float followSpeed;
    public Vector2 motionOffset;
    public Vector3 motionRotationOffset;

    SplineComputer? splineRef;
    double percentValue;

    /// <summary>The spline ridden; changing it keeps the percent, clamped.</summary>
    public SplineComputer? spline
    {
        get => splineRef;
        set => splineRef = value;
    }

    /// <summary>The current place as a fraction of the spline's length.</summary>
    public double percent => percentValue;

    /// <summary>The current place, evaluated.</summary>
    public SplineSample result => splineRef is { IsAlive: true } s ? s.Evaluate(percentValue) : default;

    /// <summary>Moves to <paramref name="value"/> (clamped to 0..1) at once.</summary>
    public void SetPercent(double value)
    {
        percentValue = Math.Clamp(value, 0.0, 1.0);
        Rebuild();
    }

    /// <summary>Puts the object at the current place with the current offsets now.</summary>
    public void Rebuild()
    {
        if (splineRef is not { IsAlive: true } s) return;
        var r = s.Evaluate(percentValue);
        var pos = r.position + r.right * motionOffset.X + r.up * motionOffset.Y;
        var rot = r.rotation * GameMath.Euler(motionRotationOffset);
        transform.SetPositionAndRotation(pos, rot);
    }

    /// <summary>
    /// Goes through a junction forward: continues on connection <paramref name="connectionIndex"/>'s spline from
    /// the point that meets the node.
    /// </summary>
    public void EnterNode(SplineNode node, int connectionIndex)
    {
        var ways = node.GetConnections();
        if ((uint)connectionIndex >= (uint)ways.Count) return;
        var way = ways[connectionIndex];
        splineRef = way.spline;
        SetPercent(way.spline.GetPointPercent(way.pointIndex));
    }

    public override void Update()
    {
        if (splineRef is not { IsAlive: true } s) return;
        if (followSpeed != 0f) percentValue = s.Travel(percentValue, followSpeed * Time.deltaTime);
        Rebuild();
    }
}
