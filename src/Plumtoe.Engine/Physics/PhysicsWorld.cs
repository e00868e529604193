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
/// before the next step or query.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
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
            // Two triangle meshes cannot be tested against each other; only convex shapes meet meshes.
            if (sa is TriangleShape && sb is TriangleShape) return false;
            if (w.noCollide.Count > 0 && sa is RigidBodyShape ra && sb is RigidBodyShape rb &&
                w.noCollide.ContainsKey(BodyPair(ra.RigidBody, rb.RigidBody))) return false;
            if (!w.byShape.TryGetValue(sa.ShapeId, out var a) || !w.byShape.TryGetValue(sb.ShapeId, out var b)) return true;
            return w.ShouldCollide(a, b);
        }
    }

    // ----- registration -----
    internal void Add(Collider c)
    {
        if (c.world == this && colliders.Contains(c)) return;
        c.world = this; c.id = nextId++; c.dirty = true; c.built = false;
        colliders.Add(c);
        structureDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        MarkGone(c);
        Detach(c);
        colliders.Remove(c);
        c.world = null;
    }

    internal void MarkCollidersDirty() => structureDirty = true;

    internal void Add(Rigidbody rb)
    {
        if (rb.world == this && bodies.Contains(rb)) return;
        rb.world = this; rb.id = nextId++;
        bodies.Add(rb);
        // Colliders below the body now belong to it (they may have been static or on a body further up).
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>()) { c.dirty = true; }
        structureDirty = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.world != this) return;
        for (int i = rb.attached.Count - 1; i >= 0; i--)
        {
            var c = rb.attached[i];
            Detach(c);
            c.dirty = true;
        }
        rb.attached.Clear();
        if (rb.body != null)
        {
            rb.preStepVelocity = Vector3.Zero;
            world.Remove(rb.body);
            rb.body = null;
        }
        bodies.Remove(rb);
        rb.world = null;
        structureDirty = true;
    }

    internal void Add(Joint j)
    {
        if (j.world == this && joints.Contains(j)) return;
        j.world = this; j.dirty = true;
        joints.Add(j);
    }

    internal void Remove(Joint j)
    {
        if (j.world != this) return;
        j.Drop();
        joints.Remove(j);
        j.world = null;
    }

    // ----- building -----
    void EnsureBody(Rigidbody rb)
    {
        if (rb.body != null) return;
        var t = rb.transform;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.position.ToJ();
        b.Orientation = t.rotation.ToJ();
        b.Damping = (0f, 0f);
        b.AffectedByGravity = rb.useGravity;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AllowedMotion = Rigidbody.Motion(rb.constraints);
        b.EnableCcd = rb.continuousCollision;
        rb.body = b;
        ApplyMass(rb);
        if (!rb.isKinematic)
        {
            b.Velocity = rb.StartVelocity.ToJ();
            b.AngularVelocity = rb.StartAngularVelocity.ToJ();
        }
        rb.syncedVersion = t.version;
    }

    internal void ApplyMass(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        bool flat = rb.hasMesh || b.Shapes.Count == 0;
        if (!flat)
        {
            try { b.SetMassInertia(rb.mass); return; }
            catch (ArgumentException) { /* degenerate inertia: fall back to a ball's */ }
        }
        var inertia = JSymmetricMatrix.Identity;
        inertia = JSymmetricMatrix.Multiply(in inertia, 0.4f * rb.mass);
        b.SetMassInertia(in inertia, rb.mass);
    }

    /// <summary>Gives a collider's body its surface: its own for a static one, the largest of its colliders' for a rigid body.</summary>
    internal void ApplyMaterial(Collider c)
    {
        if (!c.built || c.jBody == null) return;
        if (c.ownsBody) { c.jBody.Friction = c.friction; c.jBody.Restitution = c.bounciness; return; }
        if (c.owningBody != null) ApplyMaterial(c.owningBody);
    }

    void ApplyMaterial(Rigidbody rb)
    {
        if (rb.body == null) return;
        float f = 0f, r = 0f; bool any = false;
        foreach (var c in rb.attached)
        {
            if (c.isTrigger) continue;
            f = MathF.Max(f, c.friction); r = MathF.Max(r, c.bounciness); any = true;
        }
        rb.body.Friction = any ? f : 0.6f;
        rb.body.Restitution = any ? r : 0f;
    }

    void Build(Collider c)
    {
        Detach(c);
        c.dirty = false;
        if (!c.isActiveAndEnabled) return;
        var rb = c.FindOwningBody();
        if (rb != null && rb.world != this) rb = null;
        var t = c.transform;
        var scale = Collider.AbsScale(t);
        Vector3 offset; Quaternion rot; RigidBody body;
        if (rb != null)
        {
            EnsureBody(rb);
            body = rb.body!;
            RelativePose(c, rb, out offset, out rot);
        }
        else
        {
            body = world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Position = t.position.ToJ();
            body.Orientation = t.rotation.ToJ();
            c.ownsBody = true;
            offset = c.center * scale; rot = Quaternion.Identity;
        }
        c.shapes.Clear();
        c.BuildShapes(scale, offset, rot, c.shapes);
        foreach (var s in c.shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            byShape[s.ShapeId] = c;
        }
        c.jBody = body; c.owningBody = rb;
        c.builtScale = scale; c.builtOffset = offset; c.builtRotation = rot;
        c.seenVersion = t.version;
        c.built = true;
        if (c.isTrigger) { c.triggerIndex = triggers.Count; triggers.Add(c); }
        if (rb != null)
        {
            rb.attached.Add(c);
            if (c is MeshCollider { convex: false }) rb.hasMesh = true;
            ApplyMass(rb);
        }
        ApplyMaterial(c);
    }

    static void RelativePose(Collider c, Rigidbody rb, out Vector3 offset, out Quaternion rot)
    {
        var t = c.transform; var bt = rb.transform;
        var inv = Quaternion.Inverse(bt.rotation);
        rot = t == bt ? Quaternion.Identity : Quaternion.Normalize(inv * t.rotation);
        offset = Vector3.Transform(t.TransformPoint(c.center) - bt.position, inv);
    }

    void Detach(Collider c)
    {
        if (!c.built) return;
        c.built = false;
        foreach (var s in c.shapes) byShape.Remove(s.ShapeId);
        var body = c.jBody;
        if (body != null && body.IsValid)
        {
            if (c.ownsBody) world.Remove(body);
            else
            {
                foreach (var s in c.shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }
        var rb = c.owningBody;
        if (rb != null)
        {
            rb.attached.Remove(c);
            rb.hasMesh = false;
            foreach (var o in rb.attached) if (o is MeshCollider { convex: false }) rb.hasMesh = true;
            ApplyMass(rb);
            ApplyMaterial(rb);
        }
        if (c.triggerIndex >= 0)
        {
            int i = c.triggerIndex, last = triggers.Count - 1;
            triggers[i] = triggers[last]; triggers[i].triggerIndex = i;
            triggers.RemoveAt(last);
            c.triggerIndex = -1;
        }
        c.shapes.Clear();
        c.jBody = null; c.owningBody = null; c.ownsBody = false;
    }

    void BuildPending()
    {
        if (!structureDirty) return;
        structureDirty = false;
        foreach (var rb in bodies) if (rb.body == null && rb.isActiveAndEnabled) EnsureBody(rb);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.dirty || !c.built) Build(c);
        }
    }

    /// <summary>Makes pending bodies and shapes and moves static ones to their transforms, for a query between steps.</summary>
    internal void SyncForQuery()
    {
        if (world.IsDisposed) throw new ObjectDisposedException(nameof(PhysicsWorld), "the engine was disposed");
        int frame = Engine?.Clock.frameCount ?? 0;
        if (!structureDirty && frame == lastQuerySyncFrame) return;
        lastQuerySyncFrame = frame;
        BuildPending();
        foreach (var rb in bodies) if (rb.body != null && rb.transform.version != rb.syncedVersion) PushPose(rb);
        FollowColliders();
    }

    /// <summary>
    /// Pushes every moved transform into the world now. Queries do this on their own once per frame and
    /// after each step; call it after moving colliders when a later query in the same frame must see them.
    /// </summary>
    public void SyncTransforms()
    {
        lastQuerySyncFrame = -1;
        SyncForQuery();
    }

    /// <summary>Moves a body to its transform at once (the game set its pose).</summary>
    internal void PushPose(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        var t = rb.transform;
        rb.syncedVersion = t.version;
        var p = t.position; var q = t.rotation;
        // One non-finite pose would spread through the contacts to every body it touches: keep the old one.
        if (!Finite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) { ReportBadPose(rb); return; }
        b.Position = p.ToJ();
        b.Orientation = q.ToJ();
        foreach (var c in rb.attached) c.seenVersion = -1;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    void ReportBadPose(Component c) =>
        Engine?.Log.Write(LogLevel.Warning, $"Physics ignored a non-finite pose on {c.name}; the body stays where it was");

    void FollowColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.built) { if (c.dirty) Build(c); continue; }
            var t = c.transform;
            if (t.version == c.seenVersion && !c.ShapeOutdated) continue;
            c.seenVersion = t.version;
            if (c.ShapeOutdated || Collider.AbsScale(t) != c.builtScale) { Build(c); continue; }
            if (c.ownsBody)
            {
                if (c.FindOwningBody() is { } rb && rb.world == this) { Build(c); continue; }
                var b = c.jBody!;
                var p = t.position; var q = t.rotation;
                if (!Finite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) { ReportBadPose(c); continue; }
                b.Position = p.ToJ();
                b.Orientation = q.ToJ();
                foreach (var s in c.shapes) world.DynamicTree.Update(s);
            }
            else
            {
                var rb = c.owningBody!;
                if (t == rb.transform) continue;
                RelativePose(c, rb, out var off, out var rot);
                if (Vector3.DistanceSquared(off, c.builtOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, c.builtRotation)) < 1f - 1e-7f) Build(c);
            }
        }
    }

    // ----- the step -----
    protected internal override void PhysicsStep(float step)
    {
        if (world.IsDisposed) return;
        BuildPending();
        for (int i = 0; i < bodies.Count; i++) BeforeStep(bodies[i], step);
        FollowColliders();
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.isActiveAndEnabled) continue;
            j.Sync(world);
            // Springs are solved once per sub-step, so they are tuned to its length.
            j.BeforeStep(step / world.SubstepCount);
        }
        world.Step(step, multiThread: false);
        for (int i = 0; i < bodies.Count; i++) AfterStep(bodies[i]);
        stepIndex++;
        GatherContacts();
        GatherTriggers();
        Dispatch();
        lastQuerySyncFrame = -1;
    }

    void BeforeStep(Rigidbody rb, float dt)
    {
        var b = rb.body;
        if (b == null) return;
        var t = rb.transform;
        if (t.version != rb.syncedVersion) PushPose(rb);
        if (rb.isKinematic)
        {
            if (rb.hasMoveTarget || rb.hasMoveRotation)
            {
                var v = rb.hasMoveTarget ? (rb.moveTarget - b.Position.ToV()) / dt : Vector3.Zero;
                var w = Vector3.Zero;
                if (rb.hasMoveRotation)
                {
                    var dq = Quaternion.Normalize(rb.moveRotation * Quaternion.Inverse(b.Orientation.ToQ()));
                    if (dq.W < 0f) dq = -dq;
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                    if (s > 1e-6f) w = new Vector3(dq.X, dq.Y, dq.Z) / s * (2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f)) / dt);
                }
                b.Velocity = v.ToJ(); b.AngularVelocity = w.ToJ();
                rb.kinematicMoved = true;
            }
            else if (b.Velocity.LengthSquared() > 0f || b.AngularVelocity.LengthSquared() > 0f)
            {
                b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            }
            rb.hasMoveTarget = rb.hasMoveRotation = false;
            rb.preStepVelocity = b.Velocity.ToV();
            rb.pendingForce = rb.pendingTorque = rb.pendingDeltaV = rb.pendingDeltaW = rb.pendingAngularImpulse = rb.pendingAngularAcceleration = Vector3.Zero;
            return;
        }
        if (rb.hasMoveTarget) { b.Position = rb.moveTarget.ToJ(); rb.hasMoveTarget = false; }
        if (rb.hasMoveRotation) { b.Orientation = rb.moveRotation.ToJ(); rb.hasMoveRotation = false; }
        bool pushed = rb.pendingForce != Vector3.Zero || rb.pendingDeltaV != Vector3.Zero || rb.pendingTorque != Vector3.Zero ||
                      rb.pendingDeltaW != Vector3.Zero || rb.pendingAngularImpulse != Vector3.Zero || rb.pendingAngularAcceleration != Vector3.Zero;
        if (pushed)
        {
            if (!b.IsActive) b.SetActivationState(true);
            var inv = b.Data.InverseInertiaWorld;
            var v = b.Velocity.ToV() + rb.pendingForce * (dt / rb.mass) + rb.pendingDeltaV;
            var w = b.AngularVelocity.ToV() + JitterMath.Mul(inv, rb.pendingTorque * dt + rb.pendingAngularImpulse) +
                    rb.pendingAngularAcceleration * dt + rb.pendingDeltaW;
            b.Velocity = v.ToJ(); b.AngularVelocity = w.ToJ();
            rb.pendingForce = rb.pendingTorque = rb.pendingDeltaV = rb.pendingDeltaW = rb.pendingAngularImpulse = rb.pendingAngularAcceleration = Vector3.Zero;
        }
        // Drag goes through the library's per-step damping: writing the velocities ourselves would keep
        // resting bodies from ever falling asleep.
        if (rb.drag != rb.appliedDrag || rb.angularDrag != rb.appliedAngularDrag || dt != rb.appliedStep)
        {
            rb.appliedDrag = rb.drag; rb.appliedAngularDrag = rb.angularDrag; rb.appliedStep = dt;
            float lin = float.IsFinite(rb.drag) ? Math.Clamp(rb.drag * dt, 0f, 1f) : 0f;
            float ang = float.IsFinite(rb.angularDrag) ? Math.Clamp(rb.angularDrag * dt, 0f, 1f) : 0f;
            b.Damping = (lin, ang);
        }
        if (rb.sleepRequested) { b.SetActivationState(false); rb.sleepRequested = false; }
        rb.preStepVelocity = b.Velocity.ToV();
    }

    static void AfterStep(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        bool moves = rb.isKinematic ? rb.kinematicMoved : b.IsActive;
        if (!moves) return;
        var t = rb.transform;
        t.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
        rb.syncedVersion = t.version;
        // Colliders on the body's own object moved with it: nothing for them to follow.
        var attached = rb.attached;
        for (int i = 0; i < attached.Count; i++)
            if (attached[i].owner == rb.owner) attached[i].seenVersion = t.version;
        if (rb.kinematicMoved)
        {
            b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            rb.kinematicMoved = false;
        }
    }

    // ----- contacts and triggers -----
    internal const int MaxContactPoints = 16;

    sealed class ContactPair
    {
        public Collider a = null!, b = null!;
        public ulong key;
        public bool trigger, entered, aGone, bGone, removed;
        public int seen;
        public int count;
        public readonly ContactPoint[] points = new ContactPoint[MaxContactPoints];
        public Vector3 velocityA, velocityB;
        public Vector3 impulseOnA;
        public readonly Collision forA = new(), forB = new();
        readonly ContactPoint[]?[] arraysA = new ContactPoint[MaxContactPoints + 1][], arraysB = new ContactPoint[MaxContactPoints + 1][];

        /// <summary>The contact list as side A or B sees it: normals point from the other collider toward it.</summary>
        public ContactPoint[] Points(bool sideA, int n)
        {
            if (n == 0) return [];
            var cache = sideA ? arraysA : arraysB;
            var arr = cache[n] ??= new ContactPoint[n];
            for (int i = 0; i < n; i++)
            {
                var p = points[i];
                arr[i] = sideA ? p : new ContactPoint(p.point, -p.normal, p.separation);
            }
            return arr;
        }
    }

    readonly Dictionary<ulong, ContactPair> pairByKey = new(256);
    readonly List<ContactPair> pairs = new(256);
    readonly Stack<ContactPair> pairPool = new();
    readonly List<IDynamicTreeProxy> candidates = new(64);

    ContactPair GetPair(Collider x, Collider y, bool trigger)
    {
        var (a, b) = x.id < y.id ? (x, y) : (y, x);
        ulong key = ((ulong)(uint)a.id << 32) | (uint)b.id;
        if (pairByKey.TryGetValue(key, out var p)) return p;
        p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        p.a = a; p.b = b; p.key = key; p.trigger = trigger;
        p.entered = p.aGone = p.bGone = p.removed = false;
        p.seen = -1; p.count = 0;
        pairByKey[key] = p;
        pairs.Add(p);
        return p;
    }

    static Vector3 VelocityOf(Collider c) => c.owningBody is { body: not null } rb ? rb.preStepVelocity : Vector3.Zero;

    void GatherContacts()
    {
        var all = world.RawData.Contacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            if ((cd.UsageMask & 0xFu) == 0) continue;
            if (!byShape.TryGetValue(cd.Key.Key1, out var c1) || !byShape.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1 == c2 || c1.isTrigger || c2.isTrigger) continue;
            var p = GetPair(c1, c2, trigger: false);
            if (p.seen != stepIndex)
            {
                p.seen = stepIndex; p.count = 0; p.impulseOnA = Vector3.Zero;
                p.velocityA = VelocityOf(p.a); p.velocityB = VelocityOf(p.b);
            }
            // The library's normal points from the first body into the second; ours point toward the side that sees them.
            bool firstIsA = p.a == c1;
            ref var b1 = ref cd.Body1.Data; ref var b2 = ref cd.Body2.Data;
            if ((cd.UsageMask & 1u) != 0) AddPoint(p, ref cd.Contact0, ref b1, ref b2, firstIsA);
            if ((cd.UsageMask & 2u) != 0) AddPoint(p, ref cd.Contact1, ref b1, ref b2, firstIsA);
            if ((cd.UsageMask & 4u) != 0) AddPoint(p, ref cd.Contact2, ref b1, ref b2, firstIsA);
            if ((cd.UsageMask & 8u) != 0) AddPoint(p, ref cd.Contact3, ref b1, ref b2, firstIsA);
        }
    }

    static void AddPoint(ContactPair p, ref ContactData.Contact c, ref RigidBodyData b1, ref RigidBodyData b2, bool firstIsA)
    {
        if (p.count >= MaxContactPoints) return;
        var p1 = (b1.Position + c.RelativePosition1).ToV();
        var p2 = (b2.Position + c.RelativePosition2).ToV();
        var n = firstIsA ? -c.Normal.ToV() : c.Normal.ToV();
        var gap = firstIsA ? p1 - p2 : p2 - p1;
        p.points[p.count++] = new ContactPoint((p1 + p2) * 0.5f, n, Vector3.Dot(gap, n));
        p.impulseOnA += n * c.Impulse;
    }

    struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    void GatherTriggers()
    {
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!t.built || !t.isActiveAndEnabled) continue;
            foreach (var s in t.shapes)
            {
                candidates.Clear();
                var sink = new ProxySink(candidates);
                var box = s.WorldBoundingBox;
                tree.Query(ref sink, in box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape os) continue;
                    if (!byShape.TryGetValue(os.ShapeId, out var o) || o == t) continue;
                    if (o.isTrigger && o.id < t.id) continue;
                    if (o.jBody == t.jBody && !t.ownsBody) continue;
                    if (!LayersCollide(t.owner!.layer, o.owner!.layer)) continue;
                    ulong key = t.id < o.id ? ((ulong)(uint)t.id << 32) | (uint)o.id : ((ulong)(uint)o.id << 32) | (uint)t.id;
                    if (pairByKey.TryGetValue(key, out var existing) && existing.seen == stepIndex) continue;
                    if (!Overlaps(s, os)) continue;
                    var p = existing ?? GetPair(t, o, trigger: true);
                    p.trigger = true;
                    p.seen = stepIndex;
                }
            }
        }
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        var pa = ba.Position; var pb = bb.Position; var qa = ba.Orientation; var qb = bb.Orientation;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    void MarkGone(Collider c)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.a == c) p.aGone = true;
            else if (p.b == c) p.bGone = true;
        }
    }

    static bool Live(Collider c) => !c.destroyed && c.owner is { destroyed: false, activeInHierarchy: true } && c.enabled;

    enum Phase { Enter, Stay, Exit }

    void Dispatch()
    {
        int count = pairs.Count;
        bool anyRemoved = false;
        for (int i = 0; i < count; i++)
        {
            var p = pairs[i];
            bool aLive = !p.aGone && Live(p.a), bLive = !p.bGone && Live(p.b);
            if (p.seen == stepIndex && aLive && bLive)
            {
                var phase = p.entered ? Phase.Stay : Phase.Enter;
                p.entered = true;
                Send(p, phase, toA: true);
                if (!p.bGone && Live(p.b) && !p.aGone && Live(p.a)) Send(p, phase, toA: false);
                continue;
            }
            if (p.entered)
            {
                if (aLive) Send(p, Phase.Exit, toA: true);
                if (bLive) Send(p, Phase.Exit, toA: false);
            }
            p.removed = true; anyRemoved = true;
        }
        if (!anyRemoved) return;
        int w = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.removed)
            {
                pairByKey.Remove(p.key);
                p.a = null!; p.b = null!;
                p.forA.collider = null!; p.forB.collider = null!;
                pairPool.Push(p);
                continue;
            }
            pairs[w++] = p;
        }
        pairs.RemoveRange(w, pairs.Count - w);
    }

    void Send(ContactPair p, Phase phase, bool toA)
    {
        var self = toA ? p.a : p.b;
        var other = toA ? p.b : p.a;
        Collision? col = null;
        if (!p.trigger)
        {
            col = toA ? p.forA : p.forB;
            col.collider = other;
            col.relativeVelocity = toA ? p.velocityB - p.velocityA : p.velocityA - p.velocityB;
            col.impulse = phase == Phase.Exit ? Vector3.Zero : toA ? p.impulseOnA : -p.impulseOnA;
            col.contacts = phase == Phase.Exit ? [] : p.Points(toA, p.count);
        }
        var g = self.owner!;
        Deliver(g, phase, other, col);
        var bodyObject = self.owningBody?.owner;
        if (bodyObject != null && bodyObject != g) Deliver(bodyObject, phase, other, col);
    }

    void Deliver(GameObject g, Phase phase, Collider other, Collision? col)
    {
        var list = g.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (g.destroyed || !g.activeInHierarchy) return;
            var c = list[i];
            if (c.destroyed || c is Transform) continue;
            try
            {
                if (col == null)
                {
                    if (phase == Phase.Enter) c.OnTriggerEnter(other);
                    else if (phase == Phase.Stay) c.OnTriggerStay(other);
                    else c.OnTriggerExit(other);
                }
                else
                {
                    if (phase == Phase.Enter) c.OnCollisionEnter(col);
                    else if (phase == Phase.Stay) c.OnCollisionStay(col);
                    else c.OnCollisionExit(col);
                }
            }
            catch (Exception e)
            {
                string hook = (col == null ? "OnTrigger" : "OnCollision") + phase;
                Engine.ReportHookException(c, hook, e);
            }
        }
    }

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
