using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Plumtoe.Engine;

// Queries: rays, sweeps and overlaps, filtered by layer mask and trigger setting.
public sealed partial class PhysicsWorld
{
    // ----- queries -----
    int queryMask;
    bool queryTriggers;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;

    // A ray that starts inside a collider (or exactly on it) does not hit that collider.
    static bool StartsOutside(DynamicTree.RayCastResult r) => r.Lambda > 0f;
    readonly DynamicTree.SweepCastFilterPre sweepPre;

    bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    bool AcceptProxy(IDynamicTreeProxy proxy) => ColliderOf(proxy) is { } c && Accept(c);

    bool Accept(Collider c) => ((1 << c.owner!.layer) & queryMask) != 0 && (queryTriggers || !c.isTrigger);

    /// <summary>The collider a tree entry belongs to: a static collider is its body's tag, others are looked up.</summary>
    Collider? ColliderOf(IDynamicTreeProxy? proxy)
    {
        if (proxy is not RigidBodyShape s) return null;
        if (s.RigidBody?.Tag is Collider own) return own.built ? own : null;
        return byShape.TryGetValue(s.ShapeId, out var c) ? c : null;
    }

    static float Reach(float maxDistance) => float.IsNaN(maxDistance) || maxDistance > 1e9f ? 1e9f : maxDistance;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0f) return false;
        SyncForQuery();
        var d = Vector3.Normalize(direction);
        queryMask = layerMask; queryTriggers = HitsTriggers(query);
        if (!world.DynamicTree.RayCast(origin.ToJ(), d.ToJ(), Reach(maxDistance), rayPre, rayPost, out var proxy, out var normal, out float lambda)) return false;
        var c = ColliderOf(proxy);
        if (c == null) return false;
        hit = new RaycastHit(origin + d * lambda, SafeNormal(normal.ToV(), -d), lambda, c);
        return true;
    }

    static Vector3 SafeNormal(Vector3 n, Vector3 fallback) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : fallback;

    /// <summary>Every collider along the ray (nearest first) written into <paramref name="results"/>; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0f || results.Length == 0) return 0;
        SyncForQuery();
        var d = Vector3.Normalize(direction);
        queryMask = layerMask; queryTriggers = HitsTriggers(query);
        var o = origin.ToJ(); var dj = d.ToJ();
        candidates.Clear();
        var sink = new ProxySink(candidates);
        world.DynamicTree.Query(ref sink, in o, in dj);
        float reach = Reach(maxDistance);
        int n = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = ColliderOf(candidates[i]);
            if (c == null || !Accept(c)) continue;
            if (!((Shape)candidates[i]).RayCast(in o, in dj, out var normal, out float lambda) || lambda > reach || lambda <= 0f) continue;
            // One hit per collider: a mesh reports its nearest triangle.
            int at = -1;
            for (int k = 0; k < n; k++) if (results[k].collider == c) { at = k; break; }
            var h = new RaycastHit(origin + d * lambda, SafeNormal(normal.ToV(), -d), lambda, c);
            if (at >= 0) { if (lambda < results[at].distance) results[at] = h; continue; }
            if (n < results.Length) results[n++] = h;
            else
            {
                int far = 0;
                for (int k = 1; k < n; k++) if (results[k].distance > results[far].distance) far = k;
                if (lambda < results[far].distance) results[far] = h;
            }
        }
        // Insertion sort keeps equal distances in the order found, which is the same every run.
        for (int i = 1; i < n; i++)
        {
            var x = results[i]; int k = i - 1;
            while (k >= 0 && results[k].distance > x.distance) { results[k + 1] = results[k]; k--; }
            results[k + 1] = x;
        }
        return n;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance < 0f) return false;
        if (radius <= 0f) return Raycast(origin, direction, out hit, maxDistance, layerMask, query);
        SyncForQuery();
        var d = Vector3.Normalize(direction);
        queryMask = layerMask; queryTriggers = HitsTriggers(query);
        var pos = origin.ToJ(); var dj = d.ToJ();
        if (!world.DynamicTree.SweepCastSphere(radius, in pos, in dj, Reach(maxDistance), sweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        return SweepHit(proxy, pointB, normal, lambda, d, out hit);
    }

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance < 0f) return false;
        var axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        if (half < 1e-5f) return SphereCast(point1, radius, direction, out hit, maxDistance, layerMask, query);
        SyncForQuery();
        var d = Vector3.Normalize(direction);
        queryMask = layerMask; queryTriggers = HitsTriggers(query);
        var q = GameMath.FromToRotation(Vector3.UnitY, axis / (half * 2f)).ToJ();
        var pos = ((point1 + point2) * 0.5f).ToJ(); var dj = d.ToJ();
        if (!world.DynamicTree.SweepCastCapsule(MathF.Max(radius, 1e-4f), half, in q, in pos, in dj, Reach(maxDistance), sweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        return SweepHit(proxy, pointB, normal, lambda, d, out hit);
    }

    bool SweepHit(IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, Vector3 d, out RaycastHit hit)
    {
        hit = default;
        var c = ColliderOf(proxy);
        if (c == null) return false;
        var n = SafeNormal(normal.ToV(), -d);
        // The normal faces the caster, whichever way the library reports it.
        if (Vector3.Dot(n, d) > 0f) n = -n;
        hit = new RaycastHit(pointB.ToV(), n, lambda, c);
        return true;
    }

    /// <summary>The colliders touching or inside a ball, written into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !(radius >= 0f)) return 0;
        SyncForQuery();
        queryMask = layerMask; queryTriggers = HitsTriggers(query);
        var box = new JBoundingBox((position - new Vector3(radius)).ToJ(), (position + new Vector3(radius)).ToJ());
        candidates.Clear();
        var sink = new ProxySink(candidates);
        world.DynamicTree.Query(ref sink, in box);
        var ball = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-5f));
        var pa = position.ToJ(); var qa = JQuaternion.Identity;
        int n = 0;
        for (int i = 0; i < candidates.Count && n < results.Length; i++)
        {
            if (candidates[i] is not RigidBodyShape s) continue;
            var c = ColliderOf(s);
            if (c == null || !Accept(c)) continue;
            bool dup = false;
            for (int k = 0; k < n; k++) if (results[k] == c) { dup = true; break; }
            if (dup) continue;
            var b = s.RigidBody; var pb = b.Position; var qb = b.Orientation;
            if (!NarrowPhase.Overlap(in ball, in s, in qa, in qb, in pa, in pb)) continue;
            results[n++] = c;
        }
        return n;
    }

    /// <summary>
    /// The bounding boxes of the colliders a ray query with this mask and trigger setting could hit inside the box
    /// from <paramref name="min"/> to <paramref name="max"/>, those of <paramref name="ignore"/> left out, grown by a
    /// margin that covers rounding: a short ray that meets none of them hits nothing but colliders of
    /// <paramref name="ignore"/>. For callers that cast many short rays through one region (a foreseen flight).
    /// Returns how many were written to <paramref name="boxes"/>, which grows as needed.
    /// </summary>
    internal int ReachableBounds(Vector3 min, Vector3 max, int layerMask, QueryTriggerInteraction query, Rigidbody? ignore,
        ref (Vector3 min, Vector3 max)[] boxes)
    {
        SyncForQuery();
        queryMask = layerMask; queryTriggers = HitsTriggers(query);
        var grow = new Vector3(BoundsMargin(min, max));
        var box = new JBoundingBox((min - grow).ToJ(), (max + grow).ToJ());
        candidates.Clear();
        var sink = new ProxySink(candidates);
        world.DynamicTree.Query(ref sink, in box);
        int n = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape s) continue;
            var c = ColliderOf(s);
            if (c == null || !Accept(c) || (ignore != null && c.attachedRigidbody == ignore)) continue;
            var b = s.WorldBoundingBox;
            Vector3 lo = b.Min.ToV(), hi = b.Max.ToV();
            var margin = new Vector3(BoundsMargin(lo, hi));
            if (n == boxes.Length) Array.Resize(ref boxes, n * 2);
            boxes[n++] = (lo - margin, hi + margin);
        }
        candidates.Clear();
        return n;
    }

    // A millimetre, and more far from the origin, where a float's step is coarser.
    static float BoundsMargin(Vector3 a, Vector3 b)
    {
        var m = Vector3.Max(Vector3.Abs(a), Vector3.Abs(b));
        return 1e-3f + 1e-5f * MathF.Max(m.X, MathF.Max(m.Y, m.Z));
    }

    RaycastHit[] scratchHits = new RaycastHit[16];
    Collider[] scratchColliders = new Collider[16];

    /// <summary>A buffer that can hold a hit on every collider, reused from query to query.</summary>
    internal RaycastHit[] ScratchHits
    {
        get { if (scratchHits.Length < colliders.Count) scratchHits = new RaycastHit[colliders.Count * 2]; return scratchHits; }
    }

    internal Collider[] ScratchColliders
    {
        get { if (scratchColliders.Length < colliders.Count) scratchColliders = new Collider[colliders.Count * 2]; return scratchColliders; }
    }
}
