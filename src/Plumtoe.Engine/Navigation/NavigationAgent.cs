using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Walks its object over the walkable surface to a destination: follows the path's corners with its speed,
/// acceleration and turning rate, brakes to a stop within <see cref="stoppingDistance"/>, gives way to
/// agents with a lower <see cref="avoidancePriority"/> number and keeps to the walkable cells. The
/// <see cref="NavigationSystem"/> moves it once a frame, after the per-frame hooks. An agent that is
/// switched off (or whose object is inactive) neither moves nor stands in anyone's way.
/// </summary>
public sealed class NavigationAgent : Component
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second the object turns towards where it walks.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's pivot above the floor.</summary>
    public float baseOffset;
    /// <summary>0 to 99; an agent gives way to agents with a lower number and keeps its line against higher ones.</summary>
    public int avoidancePriority = 50;
    /// <summary>Slow down on the last stretch so as to stop at the end rather than overshoot it.</summary>
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;

    NavPath ownPath = new();
    Vector3 target;
    Vector3 pathTarget;
    bool hasTarget;
    bool stopped;
    int corner;
    int pathVersion = -1;
    NavigationSurface? pathSurface;
    Vector3 vel;
    internal Vector3 desired;
    internal Vector3 stepPosition;

    // A moving destination is followed without a new search for every small move.
    const float RepathDistance = 0.1f;

    public override void OnEnable()
    {
        gameObject.Engine?.GetSystem<NavigationSystem>().AddAgent(this);
        SnapToSurface();
    }

    public override void OnDisable()
    {
        gameObject.Engine?.GetSystem<NavigationSystem>().RemoveAgent(this);
        // Switched off, an agent forgets where it was going: switched on again it stands until told.
        ResetPath();
        vel = Vector3.Zero;
    }

    // A copy starts as a field-by-field clone; it must not share its path with the original.
    protected internal override void OnCopied(Component original)
    {
        ownPath = new NavPath();
        ClearPath();
        vel = Vector3.Zero;
    }

    NavigationSystem? System => owner?.Engine?.FindSystem<NavigationSystem>();

    /// <summary>Where the agent is going; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => hasTarget ? target : transform.position;
        set => SetDestination(value);
    }

    /// <summary>
    /// Sends the agent to <paramref name="point"/>; a point off the surface or out of reach sends it to the
    /// nearest reachable point. An agent that is switched off ignores it; false then, or when no surface is under it.
    /// </summary>
    public bool SetDestination(Vector3 point)
    {
        if (!isActiveAndEnabled) return false;
        target = point;
        hasTarget = true;
        if (ownPath.corners.Count > 0 && pathSurface is { } s && s.version == pathVersion
            && Vector3.DistanceSquared(point, pathTarget) <= RepathDistance * RepathDistance) return true;
        return Repath();
    }

    internal bool Repath()
    {
        var surface = System?.SurfaceFor(transform.position);
        pathSurface = surface;
        pathTarget = target;
        corner = 0;
        if (surface == null) { ownPath.ClearCorners(); return false; }
        surface.FindPath(transform.position, target, ownPath, true);
        pathVersion = surface.version;
        if (ownPath.corners.Count > 1) corner = 1;
        return ownPath.status != NavPathStatus.Invalid;
    }

    /// <summary>Stops following the path (and resumes when set back).</summary>
    public bool isStopped { get => stopped; set => stopped = value; }

    public Vector3 velocity { get => vel; set => vel = value; }

    /// <summary>The velocity the agent wants this frame, before acceleration and the walkable cells limit it.</summary>
    public Vector3 desiredVelocity => desired;

    public bool hasPath => hasTarget && ownPath.corners.Count > 0;

    /// <summary>Paths are found at once, so never pending.</summary>
    public bool pathPending => false;

    public NavPathStatus pathStatus => ownPath.status;

    /// <summary>The current path; read only.</summary>
    public NavPath path => ownPath;

    /// <summary>The corner the agent is heading for now; its own position when it has no path.</summary>
    public Vector3 steeringTarget => hasPath ? ownPath.corners[Math.Min(corner, ownPath.corners.Count - 1)] : transform.position;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var corners = ownPath.corners;
            int i = Math.Min(corner, corners.Count - 1);
            var p = transform.position;
            float sum = Flat(corners[i] - p).Length();
            for (int k = i + 1; k < corners.Count; k++) sum += Vector3.Distance(corners[k - 1], corners[k]);
            return sum;
        }
    }

    public bool isOnNavMesh => isActiveAndEnabled && System?.SurfaceFor(transform.position) is { } s && s.IsWalkable(transform.position);

    /// <summary>The position the agent will take; the same as its object's while it moves it.</summary>
    public Vector3 nextPosition => stepPosition;

    public void ResetPath()
    {
        hasTarget = false;
        ClearPath();
    }

    void ClearPath()
    {
        ownPath.ClearCorners();
        corner = 0;
        pathSurface = null;
        pathVersion = -1;
    }

    /// <summary>Moves the agent straight to the surface point nearest to <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ClearPath();
        hasTarget = false;
        vel = Vector3.Zero;
        var surface = System?.SurfaceFor(position);
        if (surface == null || !surface.SamplePosition(position, out var hit, surface.SnapDistance))
        {
            transform.position = position;
            return false;
        }
        transform.position = hit.position + new Vector3(0f, baseOffset, 0f);
        return true;
    }

    /// <summary>A path from the agent to <paramref name="targetPosition"/> (as <see cref="Navigation.CalculatePath"/>).</summary>
    public bool CalculatePath(Vector3 targetPosition, NavPath into)
    {
        var surface = System?.SurfaceFor(transform.position);
        if (surface == null) { into.ClearCorners(); return false; }
        return surface.CalculatePath(transform.position, targetPosition, into);
    }

    void SnapToSurface()
    {
        var surface = System?.SurfaceFor(transform.position);
        if (surface == null || !surface.isBuilt) return;
        var p = transform.position;
        if (surface.IsWalkable(p)) return;
        if (surface.SamplePosition(p - new Vector3(0f, baseOffset, 0f), out var hit, surface.SnapDistance))
            transform.position = hit.position + new Vector3(0f, baseOffset, 0f);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // ----- moved by the navigation system -----
    /// <summary>First pass of a frame: the velocity the path asks for.</summary>
    internal void PlanStep()
    {
        stepPosition = transform.position;
        desired = Vector3.Zero;
        if (!hasTarget) return;
        if (pathSurface == null || pathSurface.version != pathVersion || !pathSurface.isActiveAndEnabled) Repath();
        if (stopped || ownPath.corners.Count == 0) return;
        var corners = ownPath.corners;
        var p = stepPosition;
        int last = corners.Count - 1;
        // Pass corners that are reached; a corner counts as reached a little early so that pushes from
        // other agents do not send us back to it.
        float reach = MathF.Max(0.05f, speed * 0.05f);
        while (corner < last && Flat(corners[corner] - p).LengthSquared() <= reach * reach) corner++;
        // Once the corner after the next is in plain sight, the next one no longer matters: this keeps an
        // agent that was pushed or swung wide from turning back for a corner it has already rounded.
        var grid = pathSurface?.grid;
        while (grid != null && corner < last && grid.LineWalkable(p.X, p.Z, corners[corner + 1].X, corners[corner + 1].Z)) corner++;
        float remaining = remainingDistance;
        var to = Flat(corners[corner] - p);
        float len = to.Length();
        if (corner == last && (remaining <= stoppingDistance || len < 1e-3f)) return;
        float s = speed;
        if (autoBraking && corner == last)
            s = MathF.Min(s, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, remaining - stoppingDistance)));
        desired = len > 1e-5f ? to / len * s : Vector3.Zero;
    }

    /// <summary>Reaches the desired velocity as fast as the acceleration allows.</summary>
    internal void Accelerate(float dt)
    {
        vel = GameMath.MoveTowards(vel, desired, MathF.Max(0f, acceleration) * dt);
    }

    /// <summary>Turns the object towards where it walks.</summary>
    internal void Turn(float dt)
    {
        if (!updateRotation) return;
        var dir = Flat(vel);
        if (dir.LengthSquared() < 1e-4f) return;
        var want = GameMath.LookRotation(dir, Vector3.UnitY);
        transform.rotation = GameMath.RotateTowards(transform.rotation, want, angularSpeed * dt);
    }

    internal bool HasTarget => hasTarget;
}
