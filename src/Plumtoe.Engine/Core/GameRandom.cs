/*
 * Forwards to the running engine's single generator, so each draw here shifts what later draws
 * return.
 */
using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>The running engine's random source, as game code reads it.</summary>
public static class GameRandom
{
    static Rng R => Engine.Running.Random;

    public static float value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    /// <summary>
    /// Whole-number arguments pick this overload: Range(0, 3) gives 0, 1 or 2.
    /// </summary>
    public static int Range(int min, int max) => R.Range(min, max);
    public static Vector3 insideUnitSphere => R.InsideUnitSphere();
    public static Vector3 onUnitSphere => R.OnUnitSphere();
    public static Vector2 insideUnitCircle => R.InsideUnitCircle();
}
