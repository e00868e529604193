using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Plumtoe.Engine;

/// <summary>
/// Puts its object under the control of the physics world. Dynamic bodies are moved by forces, contacts and
/// joints and write their pose back to the transform after each step; kinematic bodies follow their
/// transform (or <see cref="MovePosition"/>) and push dynamic ones aside. The colliders on the object and
/// below it that have no nearer body make up its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    float massValue = 1f;
    bool gravityOn = true;
    bool kinematic;
    RigidbodyConstraints frozen;
    Vector3 startVelocity, startAngularVelocity;

    /// <summary>Linear damping per second: the velocity loses drag × dt of itself each step.</summary>
    public float drag;
    /// <summary>Angular damping per second, as <see cref="drag"/>.</summary>
    public float angularDrag = 0.05f;

    /// <summary>Sweeps fast bodies between steps so that they cannot tunnel through thin walls (costs more).</summary>
    public bool continuousCollision { get => ccd; set { ccd = value; if (body != null) body.EnableCcd = value; } }
    bool ccd;

    public float mass
    {
        get => massValue;
        set
        {
            massValue = float.IsFinite(value) ? MathF.Max(1e-7f, value) : 1f;
            if (body != null) world!.ApplyMass(this);
        }
    }

    public bool useGravity { get => gravityOn; set { gravityOn = value; if (body != null) body.AffectedByGravity = value; } }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (body != null) { body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic; if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; } world!.ApplyMass(this); }
        }
    }

    public RigidbodyConstraints constraints
    {
        get => frozen;
        set { frozen = value; if (body != null) body.AllowedMotion = Motion(value); }
    }

    public bool freezeRotation
    {
        get => (frozen & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? frozen | RigidbodyConstraints.FreezeRotation : frozen & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => body != null ? body.Velocity.ToV() : startVelocity;
        set { if (!IsFinite(value)) return; if (body != null) { body.Velocity = value.ToJ(); Wake(); } else startVelocity = value; }
    }

    public Vector3 angularVelocity
    {
        get => body != null ? body.AngularVelocity.ToV() : startAngularVelocity;
        set { if (!IsFinite(value)) return; if (body != null) { body.AngularVelocity = value.ToJ(); Wake(); } else startAngularVelocity = value; }
    }

    /// <summary>The body's position in the world; setting it teleports the body.</summary>
    public Vector3 position
    {
        get => body != null ? body.Position.ToV() : transform.position;
        set { transform.position = value; world?.PushPose(this); }
    }

    public Quaternion rotation
    {
        get => body != null ? body.Orientation.ToQ() : transform.rotation;
        set { transform.rotation = value; world?.PushPose(this); }
    }

    public Vector3 worldCenterOfMass => position;

    /// <summary>The velocity of the body at a point in the world, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - position);

    // ----- forces -----
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * massValue; break;
            case ForceMode.Impulse: pendingDeltaV += force / massValue; break;
            default: pendingDeltaV += force; break;
        }
        Wake();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force at a world point: pushes and, off the centre, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - position, force), mode);
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            default: pendingDeltaW += torque; break;
        }
        Wake();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> that falls off linearly to nothing at
    /// <paramref name="explosionRadius"/> (a radius of 0 does not fall off). The distance is measured to
    /// the nearest point of the body's colliders; <paramref name="upwardsModifier"/> moves the centre of
    /// the push down by that much, so that bodies are thrown up as well as out.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        world?.SyncForQuery();
        var centre = position;
        var nearest = NearestPoint(explosionPosition, centre);
        float distance = Vector3.Distance(nearest, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float scale = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = centre - from;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForce(dir * (explosionForce * scale), mode);
    }

    Vector3 NearestPoint(Vector3 p, Vector3 fallback)
    {
        bool any = false; Vector3 best = fallback; float bestD = float.MaxValue;
        var list = body != null ? attached : null;
        if (list == null) return fallback;
        foreach (var c in list)
        {
            if (c.isTrigger) continue;
            var q = c.ClosestPoint(p);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; any = true; }
        }
        return any ? best : fallback;
    }

    // ----- moving kinematic bodies and sleeping -----
    /// <summary>Moves the body to a position over the next step: kinematic bodies sweep there and push what is in the way.</summary>
    public void MovePosition(Vector3 target) { if (IsFinite(target)) { moveTarget = target; hasMoveTarget = true; } }

    public void MoveRotation(Quaternion target)
    {
        if (!float.IsFinite(target.X + target.Y + target.Z + target.W) || target.LengthSquared() < 1e-12f) return;
        moveRotation = Quaternion.Normalize(target); hasMoveRotation = true;
    }

    public void Sleep() { if (body != null && !kinematic) { body.SetActivationState(false); } else sleepRequested = true; }
    public void WakeUp() { sleepRequested = false; Wake(); }
    public bool IsSleeping() => body != null ? !body.IsActive : sleepRequested;

    void Wake() { if (body != null && !body.IsActive && !kinematic) body.SetActivationState(true); }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static MotionAxes Motion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ----- physics-world bookkeeping; reset on every copy -----
    internal PhysicsWorld? world;
    internal RigidBody? body;
    internal int id;
    internal int syncedVersion = -1;
    internal Vector3 pendingForce, pendingTorque, pendingDeltaV, pendingDeltaW, pendingAngularImpulse, pendingAngularAcceleration;
    internal Vector3 moveTarget; internal bool hasMoveTarget;
    internal Quaternion moveRotation = Quaternion.Identity; internal bool hasMoveRotation;
    internal bool sleepRequested;
    internal bool kinematicMoved;
    internal Vector3 preStepVelocity;
    internal float appliedDrag = float.NaN, appliedAngularDrag = float.NaN, appliedStep = float.NaN;
    internal bool hasMesh;
    internal List<Collider> attached = new(2);

    internal Vector3 StartVelocity => startVelocity;
    internal Vector3 StartAngularVelocity => startAngularVelocity;

    public override void OnEnable() => owner!.Engine?.GetSystem<PhysicsWorld>().Add(this);
    public override void OnDisable() => world?.Remove(this);

    protected internal override void OnCopied(Component original)
    {
        world = null; body = null; id = 0; syncedVersion = -1;
        pendingForce = pendingTorque = pendingDeltaV = pendingDeltaW = pendingAngularImpulse = pendingAngularAcceleration = Vector3.Zero;
        hasMoveTarget = hasMoveRotation = false; kinematicMoved = false; hasMesh = false;
        appliedDrag = appliedAngularDrag = appliedStep = float.NaN;
        attached = new List<Collider>(2);
    }
}
