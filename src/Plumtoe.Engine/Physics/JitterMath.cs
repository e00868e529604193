/*
 * Copies vectors and quaternions component by component between the two libraries, keeping the x,
 * y, z, w order. The hinge joint also relies on it to read its angle from a relative rotation.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Plumtoe.Engine;

/// <summary>Conversions between our System.Numerics values and the physics library's own types.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Symmetry lets the six upper elements stand in for the lower ones.
    /// </summary>
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>Rotation of <paramref name="q"/> about <paramref name="axis"/> (unit), in radians, within [-pi, pi].</summary>
    public static float TwistAngle(Quaternion q, Vector3 axis)
    {
        // For a quarter turn about the axis, d and W are both about 0.707, so Atan2 gives pi/4 and
        // doubling gives pi/2.
        float d = q.X * axis.X + q.Y * axis.Y + q.Z * axis.Z;
        float a = 2f * MathF.Atan2(d, q.W);
        // Doubling can reach 2 pi either way; 270 degrees comes back as -90.
        if (a > MathF.PI) a -= 2f * MathF.PI;
        else if (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
