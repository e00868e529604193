/*
 * Keeps the physics library's bodies and shapes in step with the game's colliders and rigid
 * bodies. Adding a component only records it and marks it dirty; BuildPending later makes the
 * missing bodies first, then the shapes. A collider under a registered rigid body puts its shapes
 * on that body, and one without gets a static body of its own. SyncForQuery builds what is
 * pending, pushes the poses of moved rigid bodies, and then has FollowColliders move or rebuild
 * colliders whose transform or shape changed. Build starts with Detach, which undoes an earlier
 * build.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Plumtoe.Engine;

// Registration of colliders, bodies and joints, and building their library objects lazily.
public sealed partial class PhysicsWorld
{
    // ----- registration -----
    internal void Add(Collider c)
    {
        // Adding a collider twice changes nothing. Otherwise it takes a new id from the counter
        // shared with rigid bodies.
        if (c.world == this && colliders.Contains(c)) return;
        c.world = this; c.id = nextId++; c.dirty = true; c.built = false;
        colliders.Add(c);
        structureDirty = true;
    }

    internal void Remove(Collider c)
    {
        // Detach takes effect at once, so removal leaves nothing for BuildPending and does not set
        // structureDirty.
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
        // A pooled shot comes back ten times a second: the list is kept rather than made each time.
        rb.gameObject.GetComponentsInChildren(below);
        // Dirty makes BuildPending rebuild even a built collider, which moves its shapes from the
        // old body to the one FindOwningBody now gives.
        foreach (var c in below) c.dirty = true;
        below.Clear();
        structureDirty = true;
    }

    readonly List<Collider> below = new(8);

    internal void Remove(Rigidbody rb)
    {
        if (rb.world != this) return;
        // Runs backwards because Detach removes the collider from this same list; going forwards
        // would skip every second one. It also comes before the body is removed, while the shapes
        // can still be taken off it.
        for (int i = rb.attached.Count - 1; i >= 0; i--)
        {
            var c = rb.attached[i];
            Detach(c);
            // The next build gives the collider another owning body or a static one.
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
        // The joint is only marked dirty. BuildPending does not handle joints, so structureDirty
        // stays as it is.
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
        // Makes the library body from the transform and the component's settings. Build calls this
        // for each collider of a rigid body, so an existing body is left alone.
        if (rb.body != null) return;
        var t = rb.transform;
        var b = world.CreateRigidBody();
        // The tag leads from a library body back to its component: a Rigidbody here, a Collider
        // for the static bodies made in Build.
        b.Tag = rb;
        b.Position = t.position.ToJ();
        b.Orientation = t.rotation.ToJ();
        b.Damping = (0f, 0f);
        b.AffectedByGravity = rb.useGravity;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AllowedMotion = Rigidbody.Motion(rb.constraints);
        b.EnableCcd = rb.continuousCollision;
        // Must be set before ApplyMass, which returns when rb.body is null.
        rb.body = b;
        ApplyMass(rb);
        if (!rb.isKinematic)
        {
            b.Velocity = rb.StartVelocity.ToJ();
            b.AngularVelocity = rb.StartAngularVelocity.ToJ();
        }
        // Marks this pose as already pushed, so the next sync does not push it again.
        rb.syncedVersion = t.version;
    }

    /// <summary>
    /// Lets the library derive the inertia from the shapes and the mass. With no shapes, a
    /// non-convex mesh, or shapes the library rejects, it uses that of a solid ball of radius 1,
    /// 0.4 times the mass: mass 5 gives 2 about each axis.
    /// </summary>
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

    /// <summary>
    /// Friction and bounciness are maximised separately, so they can come from different colliders:
    /// (0.2, 0.9) and (0.8, 0.1) give 0.8 and 0.9. Triggers do not count; if nothing else is
    /// attached, 0.6 and 0 are used.
    /// </summary>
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
        // Cleared before the active check, so FollowColliders leaves an inactive collider alone;
        // BuildPending tries it again after the next structural change.
        c.dirty = false;
        if (!c.isActiveAndEnabled) return;
        var rb = c.FindOwningBody();
        // A rigid body not registered in this world is treated as none, and the collider becomes
        // static.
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
            // The static body already has the transform's pose, so only the scaled centre is left
            // as offset: centre (0,1,0) at scale (1,2,1) gives (0,2,0).
            offset = c.center * scale; rot = Quaternion.Identity;
        }
        c.shapes.Clear();
        c.BuildShapes(scale, offset, rot, c.shapes);
        foreach (var s in c.shapes)
        {
            // Preserve leaves the mass alone for each shape; for a rigid body, ApplyMass sets it
            // once below.
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            byShape[s.ShapeId] = c;
        }
        c.jBody = body; c.owningBody = rb;
        // FollowColliders compares against these to tell whether the shapes still fit.
        c.builtScale = scale; c.builtOffset = offset; c.builtRotation = rot;
        c.seenVersion = t.version;
        c.built = true;
        if (c.isTrigger) { c.triggerIndex = triggers.Count; triggers.Add(c); }
        if (rb != null)
        {
            // The list and hasMesh must be up to date first: ApplyMass reads hasMesh and
            // ApplyMaterial goes through the list.
            rb.attached.Add(c);
            if (c is MeshCollider { convex: false }) rb.hasMesh = true;
            ApplyMass(rb);
        }
        ApplyMaterial(c);
    }

    /// <summary>
    /// Gives the collider's pose in the body's frame by undoing the body's position and rotation,
    /// but not its scale. With the body at (5,0,0) turned 90 degrees about y and the centre at
    /// (7,0,0), the offset is (0,0,2).
    /// </summary>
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
            // Worked out again from the colliders that remain, since another non-convex mesh may
            // still be attached.
            rb.hasMesh = false;
            foreach (var o in rb.attached) if (o is MeshCollider { convex: false }) rb.hasMesh = true;
            ApplyMass(rb);
            ApplyMaterial(rb);
        }
        if (c.triggerIndex >= 0)
        {
            // Removes without shifting the list: the last trigger fills the gap and takes over its
            // index. Removing index 1 of 4 moves index 3 to 1. The -1 is written last because c
            // may itself be the last trigger.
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
        // Lowered before building, so a change flagged during the build is kept for the next call.
        structureDirty = false;
        // Also covers rigid bodies without colliders, which Build would not reach.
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
        // One sync per frame is enough unless something structural changed. Without an engine the
        // frame counts as 0.
        if (!structureDirty && frame == lastQuerySyncFrame) return;
        lastQuerySyncFrame = frame;
        BuildPending();
        // Bodies go before colliders because PushPose resets seenVersion, which FollowColliders
        // then reads.
        foreach (var rb in bodies) if (rb.body != null && rb.transform.version != rb.syncedVersion) PushPose(rb);
        FollowColliders();
    }

    /// <summary>
    /// Pushes every moved transform into the world now. Queries do this on their own once per frame and
    /// after each step; call it after moving colliders when a later query in the same frame must see them.
    /// </summary>
    public void SyncTransforms()
    {
        // No frame has the number -1, so the early return in SyncForQuery cannot apply.
        lastQuerySyncFrame = -1;
        SyncForQuery();
    }

    /// <summary>Moves a body to its transform at once (the game set its pose).</summary>
    internal void PushPose(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        var t = rb.transform;
        // Recorded before the check, so a bad pose is reported once per transform change, not on
        // every sync.
        rb.syncedVersion = t.version;
        var p = t.position; var q = t.rotation;
        // One non-finite pose would spread through the contacts to every body it touches: keep the old one.
        if (!Finite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) { ReportBadPose(rb); return; }
        b.Position = p.ToJ();
        b.Orientation = q.ToJ();
        // Forces FollowColliders to compare each attached collider with the body again, even if
        // the collider's own transform version is unchanged.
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
            // Unbuilt and not dirty means an earlier Build found the collider inactive.
            if (!c.built) { if (c.dirty) Build(c); continue; }
            var t = c.transform;
            if (t.version == c.seenVersion && !c.ShapeOutdated) continue;
            c.seenVersion = t.version;
            // Scale is built into the shapes, so a new scale needs a rebuild, not just a move.
            if (c.ShapeOutdated || Collider.AbsScale(t) != c.builtScale) { Build(c); continue; }
            if (c.ownsBody)
            {
                // A static collider that now has a rigid body in this world is rebuilt onto it.
                if (c.FindOwningBody() is { } rb && rb.world == this) { Build(c); continue; }
                var b = c.jBody!;
                var p = t.position; var q = t.rotation;
                // Adding the components tests all four at once: a NaN or an infinity in any of
                // them makes the sum non-finite.
                if (!Finite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) { ReportBadPose(c); continue; }
                b.Position = p.ToJ();
                b.Orientation = q.ToJ();
                // Refreshes the shapes' entries in the tree that ray casts and sweeps search, so
                // they are found at the new place.
                foreach (var s in c.shapes) world.DynamicTree.Update(s);
            }
            else
            {
                var rb = c.owningBody!;
                // A collider on the body's own object moves with it, so its relative pose stays
                // the same.
                if (t == rb.transform) continue;
                RelativePose(c, rb, out var off, out var rot);
                // Rebuilds only when the collider moved more than about 0.00001 units, or turned,
                // relative to the body; smaller differences are taken as rounding. The absolute
                // value is needed because q and -q are the same rotation.
                if (Vector3.DistanceSquared(off, c.builtOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, c.builtRotation)) < 1f - 1e-7f) Build(c);
            }
        }
    }
}
