/*
 * Pins the conventions of the rotation helpers by turning known vectors and comparing where they
 * land. Results are compared as vectors or rotations within a small tolerance, because the same
 * rotation can be written in several ways.
 */
using System.Numerics;

namespace Plumtoe.Engine.Tests;

public class GameMathTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The row (90, 90, 0) fixes the order: x first turns up to forward, then y turns forward to
    /// right. With y first, up would stay put and end at forward.
    /// </summary>
    [Theory]
    // Euler angles, a vector, where it goes: x right, y up, z forward, left-handed like the phone engine.
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    public void EulerAnglesTurnZThenXThenY(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), GameMath.Euler(x, y, z)));

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -120f)]
    [InlineData(80f, 300f, 5f)]
    [InlineData(0f, 0f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = GameMath.Euler(x, y, z);
        var back = GameMath.Euler(GameMath.ToEuler(q));
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // passes.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 1f - 1e-5f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, -0.5f, 2f)]
    [InlineData(0f, 1f, 0f)]
    public void LookRotationFacesTheDirectionWithUpKeptUp(float fx, float fy, float fz)
    {
        var dir = Vector3.Normalize(new Vector3(fx, fy, fz));
        var q = GameMath.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(MathF.Abs(right.Y) < 1e-5f, "right stays level");
        // Looking straight up leaves up nowhere to point but level, so the row (0, 1, 0) skips
        // this check.
        if (MathF.Abs(fy) < 0.99f) Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        Near(dir, Vector3.Transform(Vector3.UnitX, GameMath.FromToRotation(Vector3.UnitX, dir)));
    }

    [Fact]
    public void SignedAngleIsPositiveTurningClockwiseSeenFromAbove()
    {
        Assert.Equal(90f, GameMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, GameMath.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
        // The two lengths bracket the tolerance: 9e-6 counts as equal, 2e-5 does not.
        Assert.True(GameMath.Approximately(Vector3.Zero, new Vector3(0, 0, 9e-6f)));
        Assert.False(GameMath.Approximately(Vector3.Zero, new Vector3(0, 0, 2e-5f)));
    }
}
