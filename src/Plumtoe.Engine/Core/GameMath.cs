/*
 * Pure static functions over floats, vectors and quaternions that keep no state; the only value
 * carried between calls is the velocity a caller passes by reference to SmoothDamp. Most build on
 * a few small ones: Clamp bounds results, Repeat underlies the angle wrapping, and Normalized
 * turns near-zero vectors into exact zero, which LookRotation tests for. Degenerate input such as
 * a zero direction mostly gets a fixed fallback instead of a division by zero.
 */
using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Float, vector and rotation helpers in the conventions the games are written in:
/// x right, y up, z forward (left-handed), angles in degrees, Euler order z, then x, then y.
/// </summary>
public static class GameMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    /// <summary>Two vectors count as equal when their squared distance is below 1e-10.</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    /// <summary>
    /// The tolerance is relative above magnitude 1 and a flat 1e-6 below it: around 1000 two values
    /// may differ by just under 0.001.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 instead of dividing by zero. Ends may run downwards: (10, 0, 2.5) gives
    /// -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Floor, unlike %, wraps negatives upwards: -30 over 360 gives -30 + 360 = 330. The clamp
    /// catches rounding that lands just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Folds a double-length cycle at its middle: t 7 with length 5 gives 5 - |7 - 5| = 3.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    /// <summary>
    /// Shortest signed turn, above -180 and up to 180: 350 to 10 gives 20, 10 to 350 gives 340 -
    /// 360 = -20.
    /// </summary>
    public static float DeltaAngle(float current, float target) { float d = Repeat(target - current, 360f); return d > 180f ? d - 360f : d; }
    /// <summary>
    /// Aims at the target's nearest equivalent, so the result can leave 0..360: from 350 towards 10
    /// by 15 gives 365.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta) => MoveTowards(current, current + DeltaAngle(current, target), maxDelta);
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    public static float SmoothStep(float from, float to, float t) { t = Clamp01(t); t = -2f * t * t * t + 3f * t * t; return to * t + from * (1f - t); }

    /// <summary>
    /// Critically damped spring step. The caller must keep velocity between calls and hand back the
    /// same variable, since the motion's momentum lives there.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float maxChange = maxSpeed * smoothTime;
        // Limits speed by shortening the distance the spring feels; adjusted is then a nearer
        // goal, while target stays untouched for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        float adjusted = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = adjusted + (change + temp) * exp;
        // The two comparisons agree once the step reaches or crosses the target: from 0 to 10, an
        // output of 10.2 snaps to 10, and with a positive deltaTime velocity becomes 0.
        if (target - current > 0f == output > target) { output = target; velocity = (output - target) / deltaTime; }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        // The zero-length test still matters when maxDistance is negative, where the first test
        // fails and d / len would be NaN.
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }

    public static Vector3 Normalized(Vector3 v) { float l = v.Length(); return l > 1e-5f ? v / l : Vector3.Zero; }
    public static Vector3 ClampMagnitude(Vector3 v, float max) { float l = v.Length(); return l > max && l > 0 ? v / l * max : v; }
    /// <summary>
    /// The normal need not be unit length, as the division by its squared length cancels it. For a
    /// near-zero normal v comes back whole while Project gives zero, so the two parts still sum to
    /// v.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal) { float sq = normal.LengthSquared(); return sq < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / sq); }
    public static Vector3 Project(Vector3 v, Vector3 onNormal) { float sq = onNormal.LengthSquared(); return sq < 1e-12f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq); }

    /// <summary>Unsigned angle in degrees between two vectors.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine slightly past 1, where Acos returns NaN.
        return MathF.Acos(Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Signed angle in degrees, positive when turning clockwise seen from the axis' tip (left-handed).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        float s = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        // A zero sign counts as positive; otherwise opposite vectors, whose cross product
        // vanishes, would report 0 instead of 180.
        return a * (s == 0 ? 1 : s);
    }

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);
    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees (each 0..360) that <see cref="Euler(float,float,float)"/> turns back into <paramref name="q"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix elements for the y·x·z order.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // Pitched straight up or down, y and z turn about the same line, so only their
            // combination is recoverable. It all goes into y: Euler(90, 30, 10) reads back as
            // about (90, 20, 0).
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            // Asin yields only -90..90, so a steeper pitch returns as an equivalent triple: (100,
            // 0, 0) becomes about (80, 180, 180).
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    static float Wrap360(float a) { a %= 360f; if (a < 0) a += 360f; return a; }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Normalized(axis), degrees * Deg2Rad);

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up leans towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Normalized(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Forward parallel to up: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns are the rotated basis vectors: right, up, forward.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        // Matrix4x4 transforms row vectors, so r, u and f fill its first three rows as the images
        // of x, y and z.
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Normalized(from); var b = Normalized(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // Opposite directions leave no unique axis, so any perpendicular serves for the half
            // turn; y replaces x when a lies along x.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin θ and 1 + d is 1 + cos θ, whose ratio is tan(θ/2), so
        // normalizing gives the half-angle quaternion without trigonometry.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the absolute dot product keeps the angle within
        // 0..180.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Angle reports 0 below roughly 0.16 degrees, so this both finishes the turn exactly and
        // avoids dividing by zero.
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
