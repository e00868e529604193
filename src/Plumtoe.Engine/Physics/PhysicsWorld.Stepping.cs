/*
 * Advances the world by one step and keeps transforms and library bodies in agreement around it.
 * PhysicsStep builds what is pending, lets BeforeStep turn moved transforms, move targets and
 * gathered forces into body state, steps the world, and has AfterStep copy the results back. Only
 * then are contacts and triggers gathered and dispatched, so hooks see the new poses. The version
 * numbers on transforms tell a move made elsewhere from one written by the step itself.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Plumtoe.Engine;

// The physics step: poses pushed in, one world step, poses written back, contacts reported.
public sealed partial class PhysicsWorld
{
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
        // Must advance before gathering: the new number makes every older stamp stale, which is
        // how Dispatch finds pairs that parted.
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
        // A differing version means something other than AfterStep moved the transform, so its
        // pose wins over the body's.
        if (t.version != rb.syncedVersion) PushPose(rb);
        if (rb.isKinematic)
        {
            if (rb.hasMoveTarget || rb.hasMoveRotation)
            {
                // The target becomes the velocity that reaches it in one step: 0.1 units away with
                // dt 0.02 gives 5 per second.
                var v = rb.hasMoveTarget ? (rb.moveTarget - b.Position.ToV()) / dt : Vector3.Zero;
                var w = Vector3.Zero;
                if (rb.hasMoveRotation)
                {
                    var dq = Quaternion.Normalize(rb.moveRotation * Quaternion.Inverse(b.Orientation.ToQ()));
                    // q and -q are the same rotation; a positive W takes the short way, so a turn
                    // of 270 degrees becomes 90 the other way.
                    if (dq.W < 0f) dq = -dq;
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                    // Dividing by s, the sine of the half angle, gives the unit axis; near zero
                    // there is no axis to find and the spin stays zero.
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
            // Forces do not move a kinematic body; left in place, they would all act at once if it
            // became dynamic.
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
            // Force is spread over mass and time, so 10 on a mass of 2 for 0.02 s adds 0.1;
            // pendingDeltaV is added whole.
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
            // A drag of 0.5 at dt 0.02 gives 0.01, and 100 is held at 1; NaN and infinity count as
            // no drag.
            float lin = float.IsFinite(rb.drag) ? Math.Clamp(rb.drag * dt, 0f, 1f) : 0f;
            float ang = float.IsFinite(rb.angularDrag) ? Math.Clamp(rb.angularDrag * dt, 0f, 1f) : 0f;
            b.Damping = (lin, ang);
        }
        // Comes after the push, so a sleep request wins over the waking done there.
        if (rb.sleepRequested) { b.SetActivationState(false); rb.sleepRequested = false; }
        rb.preStepVelocity = b.Velocity.ToV();
    }

    static void AfterStep(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        // Sleeping bodies and kinematic ones without a target keep their transforms untouched.
        bool moves = rb.isKinematic ? rb.kinematicMoved : b.IsActive;
        if (!moves) return;
        var t = rb.transform;
        t.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
        // Taking over the new version keeps the next BeforeStep from pushing this same pose back.
        rb.syncedVersion = t.version;
        // Colliders on the body's own object moved with it: nothing for them to follow.
        var attached = rb.attached;
        for (int i = 0; i < attached.Count; i++)
            if (attached[i].owner == rb.owner) attached[i].seenVersion = t.version;
        if (rb.kinematicMoved)
        {
            // The velocity was only meant to cover this step; contacts still read it from
            // preStepVelocity.
            b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            rb.kinematicMoved = false;
        }
    }
}
