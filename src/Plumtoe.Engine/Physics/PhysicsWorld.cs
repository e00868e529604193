using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Plumtoe.Engine;

/// <summary>
/// The physics of one engine: rigid bodies, colliders, joints, contacts, triggers and queries, over the
/// Jitter2 library (which game code never sees). Each physics step it pushes moved transforms into the
/// bodies, steps the world once (single-threaded, so the same scene and input give the same poses), writes
/// the poses of moving bodies back, then reports collision and trigger enter, stay and exit.
/// Colliders, bodies and joints register themselves when enabled; their engine objects are made lazily
/// before the next step or query. The parts: bodies (registration and building), stepping, contacts,
/// triggers and queries, each in a file of its own.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    internal readonly World world;
    readonly List<Collider> colliders = new(256);
    readonly List<Collider> triggers = new(32);
    readonly List<Rigidbody> bodies = new(256);
    readonly List<Joint> joints = new(64);
    readonly Dictionary<ulong, Collider> byShape = new(256);
    readonly uint[] layerCollides = new uint[32];
    readonly HashSet<(long, long)> ignoredPairs = new();
    int nextId = 1;
    bool structureDirty;
    int stepIndex;
    int lastQuerySyncFrame = -1;

    public PhysicsWorld()
    {
        // Made on the engine's thread (its system list makes it), so the current engine is the one it joins.
        // An engine that does not warm up still waits while a warm-up running on another thread (a test's
        // engine beside another) borrows the physics library's body ids.
        WarmUp.EnsureBodyIds(runIfNoneBegan: global::Plumtoe.Engine.Engine.Current?.WarmsUp != false);
        world = new World();
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.BroadPhaseFilter = new PairFilter(this);
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        world.SolverIterations = (6, 4);
        for (int i = 0; i < 32; i++) layerCollides[i] = uint.MaxValue;
        rayPre = AcceptProxy;
        rayPost = StartsOutside;
        sweepPre = AcceptProxy;
    }

    // ----- settings -----
    public Vector3 gravity { get => world.Gravity.ToV(); set => world.Gravity = value.ToJ(); }

    /// <summary>Solver passes per step; more make stacks and chains stiffer.</summary>
    public int solverIterations
    {
        get => world.SolverIterations.solver;
        set => world.SolverIterations = (Math.Max(1, value), world.SolverIterations.relaxation);
    }

    /// <summary>Velocity-relaxation passes per step.</summary>
    public int relaxationIterations
    {
        get => world.SolverIterations.relaxation;
        set => world.SolverIterations = (world.SolverIterations.solver, Math.Max(0, value));
    }

    public int substeps { get => world.SubstepCount; set => world.SubstepCount = Math.Max(1, value); }

    /// <summary>Whether queries report triggers when told to follow the global setting.</summary>
    public bool queriesHitTriggers = true;

    /// <summary>Whether bodies that come to rest fall asleep (and stop costing time).</summary>
    public bool allowSleep { get => world.AllowDeactivation; set => world.AllowDeactivation = value; }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0 to 31");
        if (ignore) { layerCollides[a] &= ~(1u << b); layerCollides[b] &= ~(1u << a); }
        else { layerCollides[a] |= 1u << b; layerCollides[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (layerCollides[a] & (1u << b)) == 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var k = PairKeyOf(a, b);
        if (ignore) ignoredPairs.Add(k); else ignoredPairs.Remove(k);
    }

    // Keyed by the colliders' serials (not by run-time ids) so the setting survives re-enabling.
    static (long, long) PairKeyOf(Collider a, Collider b) => a.serial < b.serial ? (a.serial, b.serial) : (b.serial, a.serial);

    internal bool LayersCollide(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || (layerCollides[a] & (1u << b)) != 0;

    internal bool ShouldCollide(Collider a, Collider b) =>
        !a.isTrigger && !b.isTrigger && LayersCollide(a.owner!.layer, b.owner!.layer) &&
        (ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKeyOf(a, b)));

    // Bodies linked by a joint that does not collide: counted, as two joints may link the same pair.
    readonly Dictionary<ulong, int> noCollide = new();

    static ulong BodyPair(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId << 32) ^ b.RigidBodyId : (b.RigidBodyId << 32) ^ a.RigidBodyId;

    internal void AddNoCollide(RigidBody a, RigidBody b)
    {
        var k = BodyPair(a, b);
        noCollide[k] = noCollide.GetValueOrDefault(k) + 1;
    }

    internal void RemoveNoCollide(RigidBody a, RigidBody b)
    {
        var k = BodyPair(a, b);
        if (!noCollide.TryGetValue(k, out int n)) return;
        if (n <= 1) noCollide.Remove(k); else noCollide[k] = n - 1;
    }

    sealed class PairFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not Shape sa || proxyB is not Shape sb) return true;
            // The library makes no contact between two bodies that forces do not move (static or kinematic), so
            // such a pair (a street of figures standing on the ground) is turned away before the look-ups below.
            if (sa is RigidBodyShape xa && sb is RigidBodyShape xb &&
                xa.RigidBody.MotionType != MotionType.Dynamic && xb.RigidBody.MotionType != MotionType.Dynamic) return false;
            // Two triangle meshes cannot be tested against each other; only convex shapes meet meshes.
            if (sa is TriangleShape && sb is TriangleShape) return false;
            if (w.noCollide.Count > 0 && sa is RigidBodyShape ra && sb is RigidBodyShape rb &&
                w.noCollide.ContainsKey(BodyPair(ra.RigidBody, rb.RigidBody))) return false;
            if (!w.byShape.TryGetValue(sa.ShapeId, out var a) || !w.byShape.TryGetValue(sb.ShapeId, out var b)) return true;
            return w.ShouldCollide(a, b);
        }
    }

    // Scratch for the broad-phase look-ups of triggers and queries.
    readonly List<IDynamicTreeProxy> candidates = new(64);

    struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>How many colliders are registered (enabled) in this world.</summary>
    public int colliderCount => colliders.Count;

    /// <summary>How many rigid bodies are registered (enabled) in this world.</summary>
    public int bodyCount => bodies.Count;

    /// <summary>The library keeps its bodies and contacts in unmanaged memory; give it back with the engine.</summary>
    protected internal override void Shutdown()
    {
        if (world.IsDisposed) return;
        foreach (var rb in bodies) rb.body = null;
        foreach (var c in colliders) { c.built = false; c.jBody = null; c.shapes.Clear(); }
        foreach (var j in joints) j.handle = null;
        world.Dispose();
    }
}
