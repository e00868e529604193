/*
 * Gives game code static access to physics by forwarding each call to the PhysicsWorld of the
 * engine current on the calling thread. Overloads differ only in how they take their arguments: a
 * Ray is split into origin and direction, and forms without a hit discard it. The calls that
 * return arrays borrow a scratch buffer from the world, let the NonAlloc query fill it, copy out
 * the filled part and clear it again. The state kept here is a one-element array per thread, used
 * by CheckSphere.
 */
using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Physics queries and settings for game code, on the running engine's <see cref="PhysicsWorld"/>.
/// The nearest-hit queries allocate nothing; the ones returning arrays allocate the array (use the
/// NonAlloc forms in per-frame code).
/// </summary>
public static class Physics
{
    /// <summary>
    /// Looked up again on each use, so calls follow Engine.Current when it changes. With no current
    /// engine this throws InvalidOperationException, and so does each member that goes through it.
    /// </summary>
    internal static PhysicsWorld World => (Engine.Current ?? throw new InvalidOperationException("No engine is running on this thread")).GetSystem<PhysicsWorld>();

    /// <summary>
    /// The settings are read from and written to the current world; nothing is stored in this
    /// class.
    /// </summary>
    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }
    public static bool queriesHitTriggers { get => World.queriesHitTriggers; set => World.queriesHitTriggers = value; }
    /// <summary>
    /// Despite the name, setting this changes the current world's own solverIterations, not just a
    /// starting value for later objects.
    /// </summary>
    public static int defaultSolverIterations { get => World.solverIterations; set => World.solverIterations = value; }

    /// <summary>Makes queries later in this frame see colliders moved since the frame's first query.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>
    /// Both forms of ignoring are switches: pass false for ignore to let the pair collide again.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    // ----- ray casts -----
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Same query as the form with a hit, for callers that only need to know whether something is
    /// in the way.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything blocks the straight line between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The direction is not normalised; its length is passed separately as the maximum
        // distance, so nothing past the end point counts. From (0,0,0) to (0,3,4) the ray stops at
        // distance 5.
        var d = end - start;
        return World.Raycast(start, d, out hit, d.Length(), layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider along the ray, nearest first (allocates the array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Held in a local so that the scratch buffer and the query come from the same world.
        var w = World;
        var buffer = w.ScratchHits;
        // The scratch buffer's length is the upper limit on how many hits one call can return.
        int n = w.RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, queryTriggerInteraction);
        // Copied because the next call on this world writes into the same buffer. With no hits the
        // caller gets an empty array, not null.
        var result = buffer.AsSpan(0, n).ToArray();
        // The hits refer to colliders; clearing the used part keeps the buffer from holding those
        // objects in memory. Slots from n on were not filled by this call.
        Array.Clear(buffer, 0, n);
        return result;
    }

    /// <summary>
    /// Goes through the array form above, so the same scratch buffer limit applies.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ----- sweeps -----
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(ray.origin, radius, ray.direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    // ----- overlaps -----
    /// <summary>The colliders touching or inside a ball (allocates the array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Works as RaycastAll does, with the collider scratch buffer: query, copy out the first n,
        // then drop the references.
        var w = World;
        var buffer = w.ScratchColliders;
        int n = w.OverlapSphereNonAlloc(position, radius, buffer, layerMask, queryTriggerInteraction);
        var result = buffer.AsSpan(0, n).ToArray();
        Array.Clear(buffer, 0, n);
        return result;
    }

    /// <summary>
    /// Overlap queries default to AllLayers, while the ray casts and sweeps default to
    /// DefaultRaycastLayers.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// One array per thread, so checks on different threads do not write to the same slot. It is
    /// made at first use because an initialiser on a thread-static field would run for one thread
    /// only.
    /// </summary>
    [ThreadStatic] static Collider[]? one;

    /// <summary>
    /// One slot is enough, since only zero or more than zero matters. The default mask is
    /// DefaultRaycastLayers, not the AllLayers of OverlapSphere, so with default arguments the two
    /// can disagree about the same ball.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = Layers.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereNonAlloc(position, radius, one ??= new Collider[1], layerMask, queryTriggerInteraction) > 0;
}
