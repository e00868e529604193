using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Plumtoe.Engine;

/// <summary>
/// Base of every collider. A collider belongs to the rigid body on its object or the nearest one above it;
/// without one it is static and gets a static body of its own that follows its transform. Its shapes are
/// built lazily by the physics world and rebuilt when its size, scale or owner changes.
/// </summary>
public abstract class Collider : Component
{
    bool trigger;
    Vector3 centerValue;

    /// <summary>Triggers report overlaps but push nothing.</summary>
    public bool isTrigger { get => trigger; set { if (trigger == value) return; trigger = value; MarkDirty(); } }

    /// <summary>Centre of the shape in the object's own frame (scaled with it).</summary>
    public Vector3 center { get => centerValue; set { centerValue = value; MarkDirty(); } }

    float frictionValue = 0.6f;
    float bouncinessValue;

    /// <summary>How much the surface resists sliding (0 = ice). A body with several colliders uses the largest.</summary>
    public float friction { get => frictionValue; set { frictionValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0.6f; world?.ApplyMaterial(this); } }

    /// <summary>How much of the speed into the surface comes back out (0 = none, 1 = all). A body uses the largest of its colliders'.</summary>
    public float bounciness { get => bouncinessValue; set { bouncinessValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; world?.ApplyMaterial(this); } }

    /// <summary>The collider's box in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The point on or in the collider closest to <paramref name="point"/>; the point itself when inside.</summary>
    public virtual Vector3 ClosestPoint(Vector3 point) => bounds.ClosestPoint(point);

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => world != null && built ? owningBody : FindOwningBody();

    // ----- physics-world bookkeeping; reset on every copy -----
    internal PhysicsWorld? world;
    internal int id;
    internal bool built;
    internal bool dirty = true;
    internal Rigidbody? owningBody;
    internal RigidBody? jBody;
    internal bool ownsBody;
    internal List<RigidBodyShape> shapes = new(1);
    internal int seenVersion = -1;
    internal Vector3 builtScale;
    internal Vector3 builtOffset;
    internal Quaternion builtRotation = Quaternion.Identity;
    internal int triggerIndex = -1;
    static long serials;
    /// <summary>Stays with the collider for its whole life (unlike <see cref="id"/>, which is per enable).</summary>
    internal long serial = Interlocked.Increment(ref serials);

    /// <summary>Asks the physics world to rebuild the shapes before the next step or query.</summary>
    protected void MarkDirty()
    {
        dirty = true;
        world?.MarkCollidersDirty();
    }

    public override void OnEnable()
    {
        owner!.Engine?.GetSystem<PhysicsWorld>().Add(this);
    }

    public override void OnDisable()
    {
        world?.Remove(this);
    }

    protected internal override void OnCopied(Component original)
    {
        world = null; id = 0; built = false; dirty = true; owningBody = null; jBody = null; ownsBody = false;
        seenVersion = -1; triggerIndex = -1;
        serial = Interlocked.Increment(ref serials);
        shapes = new List<RigidBodyShape>(1);
    }

    internal Rigidbody? FindOwningBody()
    {
        for (var t = owner?.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.isActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>
    /// Adds the engine shapes, posed in the frame of the body they go on: <paramref name="offset"/> and
    /// <paramref name="rotation"/> place the collider's centre in that frame, <paramref name="scale"/> is
    /// already to be applied to the sizes.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into);

    /// <summary>Whether the shapes' size no longer matches the collider (a run-time mesh changed).</summary>
    internal virtual bool ShapeOutdated => false;

    /// <summary>Wraps a shape in an offset when it does not sit at the body's origin.</summary>
    internal static void AddPosed(RigidBodyShape shape, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        if (!moved && !turned) { into.Add(shape); return; }
        var m = JMatrix.CreateFromQuaternion(rotation.ToJ());
        into.Add(new TransformedShape(shape, offset.ToJ(), m));
    }

    /// <summary>World position of the collider's centre and its rotation.</summary>
    internal Vector3 WorldCenter => transform.TransformPoint(center);

    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);

    /// <summary>Ray test against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        world?.SyncForQuery();
        if (!built) return false;
        var o = ray.origin.ToJ(); var d = ray.direction.ToJ();
        float best = maxDistance; bool found = false;
        foreach (var s in shapes)
        {
            if (s.RayCast(in o, in d, out JVector n, out float lambda) && lambda > 0f && lambda <= best)
            {
                best = lambda; found = true;
                hit = new RaycastHit(ray.GetPoint(lambda), n.ToV(), lambda, this);
            }
        }
        return found;
    }
}
