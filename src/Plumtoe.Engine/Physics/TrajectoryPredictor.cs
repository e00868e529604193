using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Foresees where a rigid body flies if nothing but gravity (and its own drag) acts on it: <see cref="Predict"/>
/// steps the flight from the body's present position and velocity, keeps the points in order along it, and stops
/// at the first collider the flight meets (<see cref="hit"/>, <see cref="hitInfo"/>) or after
/// <see cref="maxTime"/>. The flight is drawn as a debug line for <see cref="debugLineDuration"/> seconds.
/// Nothing is allocated per prediction.
/// </summary>
public sealed class TrajectoryPredictor : Component
{
    public const int MaxPoints = 512;

    /// <summary>Seconds of flight between two predicted points.</summary>
    public float timeStep = 0.04f;
    /// <summary>The longest flight foreseen, in seconds.</summary>
    public float maxTime = 12f;
    /// <summary>Layers the flight can hit; the body's own colliders and triggers are never hit.</summary>
    public int layerMask = Layers.DefaultRaycastLayers;
    /// <summary>How long the debug line of the last prediction stays, in real seconds; 0 for one frame.</summary>
    public float debugLineDuration;
    public bool drawDebugLine = true;
    public Color debugLineColor = new(1f, 0.85f, 0.2f);
    public Color debugHitColor = new(1f, 0.25f, 0.2f);

    readonly Vector3[] points = new Vector3[MaxPoints];
    int pointCount;

    /// <summary>Points of the last prediction, from the body's position on.</summary>
    public int predictionCount => pointCount;
    public Vector3 GetPoint(int index) => (uint)index < (uint)pointCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Whether the last predicted flight met a collider.</summary>
    public bool hit { get; private set; }
    public RaycastHit hitInfo => lastHit;
    RaycastHit lastHit;

    public void Predict(Rigidbody body) => Predict(body.position, body.velocity, body.useGravity ? Physics.gravity : Vector3.Zero, body.drag, body);

    /// <summary>Predicts a flight from a point and a velocity; colliders of <paramref name="ignore"/> are not hit.</summary>
    public void Predict(Vector3 position, Vector3 velocity, Vector3 gravity, float drag, Rigidbody? ignore)
    {
        pointCount = 0;
        hit = false;
        lastHit = default;
        float dt = float.IsFinite(timeStep) ? Math.Clamp(timeStep, 1e-3f, 1f) : 0.04f;
        int steps = Math.Min(MaxPoints - 1, (int)MathF.Ceiling((float.IsFinite(maxTime) ? MathF.Max(0f, maxTime) : 0f) / dt));
        float keep = MathF.Max(0f, 1f - MathF.Max(0f, drag) * dt);
        // A piece of the flight at a time, then the colliders near that piece: a stretch that passes no collider's
        // bounds casts no ray. The rays cast are the ones a step-by-step cast would, so the result is the same.
        var p = position; var v = velocity;
        points[0] = p;
        pointCount = 1;
        PhysicsWorld? world = null;
        for (int first = 0; first < steps; first += Piece)
        {
            int last = Math.Min(steps, first + Piece);
            Vector3 min = p, max = p;
            bool moves = false;
            for (int i = first + 1; i <= last; i++)
            {
                v = (v + gravity * dt) * keep;
                var next = p + v * dt;
                moves |= (next - p).Length() > 1e-6f;
                points[i] = next;
                min = Vector3.Min(min, next);
                max = Vector3.Max(max, next);
                p = next;
            }
            pointCount = last + 1;
            // A piece that never moves casts no ray at all.
            if (!moves) continue;
            world ??= Physics.World;
            int near = world.ReachableBounds(min, max, layerMask, QueryTriggerInteraction.Ignore, ignore, ref reachable);
            if (near > 0 && HitIn(world, first, last, near, ignore)) break;
        }
        if (drawDebugLine) DrawLine();
    }

    // The first ray of points[from..to] that hits, if any, ends the flight there.
    bool HitIn(PhysicsWorld world, int from, int to, int near, Rigidbody? ignore)
    {
        for (int start = from; start < to; start += Stretch)
        {
            int end = Math.Min(to, start + Stretch);
            if (!MeetsAny(start, end, near)) continue;
            for (int i = start; i < end; i++)
            {
                if (!MeetsAny(i, i + 1, near)) continue;
                var a = points[i];
                var d = points[i + 1] - a;
                float len = d.Length();
                if (len > 1e-6f && Nearest(world, a, d / len, len, ignore, out var h))
                {
                    points[i + 1] = h.point;
                    pointCount = i + 2;
                    hit = true;
                    lastHit = h;
                    return true;
                }
            }
        }
        return false;
    }

    // Steps of the flight whose colliders are looked up together, and steps tested together against their bounds
    // before they are tested one by one.
    const int Piece = 32, Stretch = 8;
    (Vector3 min, Vector3 max)[] reachable = new (Vector3, Vector3)[32];

    // Whether the bounds of points[from..to] meet the bounds of any collider found near the flight.
    bool MeetsAny(int from, int to, int count)
    {
        Vector3 lo = points[from], hi = lo;
        for (int i = from + 1; i <= to; i++) { lo = Vector3.Min(lo, points[i]); hi = Vector3.Max(hi, points[i]); }
        for (int k = 0; k < count; k++)
        {
            var (bmin, bmax) = reachable[k];
            if (lo.X <= bmax.X && hi.X >= bmin.X && lo.Y <= bmax.Y && hi.Y >= bmin.Y && lo.Z <= bmax.Z && hi.Z >= bmin.Z) return true;
        }
        return false;
    }

    static bool Own(Collider? c, Rigidbody? body) => c != null && body != null && c.attachedRigidbody == body;

    readonly RaycastHit[] hits = new RaycastHit[16];

    // Through the query that fills a buffer: the flight casts hundreds of short rays a frame.
    bool Nearest(PhysicsWorld world, Vector3 from, Vector3 direction, float length, Rigidbody? ignore, out RaycastHit nearest)
    {
        nearest = default;
        var ray = new Ray(from, direction);
        int n = world.RaycastNonAlloc(ray.origin, ray.direction, hits, length, layerMask, QueryTriggerInteraction.Ignore);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            if (Own(hits[i].collider, ignore) || (any && hits[i].distance >= nearest.distance)) continue;
            nearest = hits[i];
            any = true;
        }
        if (n > 0) Array.Clear(hits, 0, n);
        return any;
    }

    void DrawLine()
    {
        var lines = owner?.Engine?.GetSystem<DebugLines>();
        if (lines == null) return;
        for (int i = 1; i < pointCount; i++) lines.Add(points[i - 1], points[i], debugLineColor, debugLineDuration);
        if (hit) lines.Add(lastHit.point, lastHit.point + lastHit.normal, debugHitColor, debugLineDuration);
    }
}
