using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Path and point queries on the walkable surface of the running scene, for game code.
/// Reachable, in the games' sense, is a query whose status is <see cref="NavPathStatus.Complete"/>.
/// </summary>
public static class Navigation
{
    static NavigationSurface? SurfaceFor(Vector3 p) => Engine.Current?.GetSystem<NavigationSystem>().SurfaceFor(p);

    /// <summary>
    /// Fills <paramref name="path"/> with a path from <paramref name="from"/> to <paramref name="to"/>:
    /// Complete when it gets there, Partial (ending at the reachable point nearest the target) when the target
    /// lies on the surface but out of reach, Invalid when either end is off the surface. True unless Invalid.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        var s = SurfaceFor(from);
        if (s == null) { path.ClearCorners(); return false; }
        return s.CalculatePath(from, to, path);
    }

    /// <summary>
    /// The version of the surface a path from <paramref name="from"/> is found on, brought up to date with the
    /// moving boxes first as a path query would be; -1 when there is none. It grows whenever the walkable area
    /// changes, so a path found between two points holds for as long as it stays the same.
    /// </summary>
    public static int SurfaceVersion(Vector3 from) => SurfaceFor(from)?.version ?? -1;

    /// <summary>The walkable point nearest to <paramref name="point"/>, at most <paramref name="maxDistance"/> away.</summary>
    public static bool SamplePosition(Vector3 point, out NavHit hit, float maxDistance)
    {
        var s = SurfaceFor(point);
        if (s == null) { hit = default; return false; }
        return s.SamplePosition(point, out hit, maxDistance);
    }
}
