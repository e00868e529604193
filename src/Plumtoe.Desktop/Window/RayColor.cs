/*
 * Converts each byte channel through one shared rounding and clamp, while Rgb passes floats on
 * unclamped and drops alpha.
 */
namespace Plumtoe.Desktop.Window;

/// <summary>Engine colours (0..1 floats) to Raylib colours (bytes).</summary>
internal static class RayColor
{
    public static Raylib_cs.Color From(Engine.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static Raylib_cs.Color From(Engine.Color c, float alpha) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alpha));

    /// <summary>
    /// Clamping comes before the cast, so 1.2 (306) gives 255 rather than wrapping to 50.
    /// </summary>
    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static System.Numerics.Vector3 Rgb(Engine.Color c) => new(c.r, c.g, c.b);
}
