using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JJoint = Jitter2.Dynamics.Constraints.Joint;

namespace Plumtoe.Engine;

/// <summary>
/// Links the rigid body on this object to <see cref="connectedBody"/>, or to the world when that is null.
/// The link is made from the bodies' poses at the time it is (re)built, which happens lazily before a step
/// whenever the connected body, the anchor or the axis changes.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? connected;
    Vector3 anchorValue;
    Vector3 axisValue = Vector3.UnitX;

    public Rigidbody? connectedBody { get => connected; set { if (connected == value) return; connected = value; dirty = true; } }

    /// <summary>The joint's point in this object's own frame.</summary>
    public Vector3 anchor { get => anchorValue; set { anchorValue = value; dirty = true; } }

    /// <summary>The joint's axis in this object's own frame.</summary>
    public Vector3 axis { get => axisValue; set { axisValue = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX; dirty = true; } }

    /// <summary>Whether the two linked bodies still collide with each other (off by default, as links overlap).</summary>
    public bool enableCollision { get => collide; set { if (collide == value) return; collide = value; dirty = true; } }
    bool collide;

    /// <summary>The body this joint sits on (the one on its object).</summary>
    public Rigidbody? body => owner?.GetComponent<Rigidbody>();

    /// <summary>Whether the joint is in force in the physics world right now.</summary>
    public bool isConnected => handle != null;

    // ----- physics-world bookkeeping; reset on every copy -----
    internal PhysicsWorld? world;
    internal JJoint? handle;
    internal RigidBody? built1, built2;
    internal bool dirty = true;

    public override void OnEnable() => owner!.Engine?.GetSystem<PhysicsWorld>().Add(this);
    public override void OnDisable() => world?.Remove(this);

    protected internal override void OnCopied(Component original)
    {
        world = null; handle = null; built1 = built2 = null; dirty = true;
    }

    /// <summary>Builds the engine joint between the two bodies at their current poses.</summary>
    internal abstract JJoint Create(World w, RigidBody b1, RigidBody b2, JVector worldAnchor, JVector worldAxis);

    /// <summary>Before each step, after the bodies took their poses.</summary>
    internal virtual void BeforeStep(float dt) { }

    internal void Sync(World w)
    {
        var rb = body;
        var b1 = rb != null && rb.isActiveAndEnabled ? rb.body : null;
        if (b1 == null) { Drop(); return; }
        // A destroyed connected body counts as none (the world); one switched off holds no link until it is back.
        RigidBody? b2 = connected == null || !connected.IsAlive ? w.NullBody : connected.isActiveAndEnabled ? connected.body : null;
        if (b2 == null || b2 == b1) { Drop(); return; }
        if (handle != null && !dirty && built1 == b1 && built2 == b2 && StillValid()) return;
        Drop();
        var t = transform;
        handle = Create(w, b1, b2, t.TransformPoint(anchorValue).ToJ(), Vector3.Normalize(t.TransformDirection(axisValue)).ToJ());
        built1 = b1; built2 = b2; dirty = false;
        Wake(b1); Wake(b2);
        if (!collide) world!.AddNoCollide(b1, b2);
        OnBuilt();
    }

    protected virtual void OnBuilt() { }

    static void Wake(RigidBody? b)
    {
        if (b != null && b.IsValid && b.MotionType == MotionType.Dynamic && !b.IsActive) b.SetActivationState(true);
    }

    bool StillValid()
    {
        foreach (var c in handle!.Constraints) if (!c.IsValid) return false;
        return true;
    }

    internal void Drop()
    {
        if (handle == null) return;
        var w = world?.world;
        foreach (var c in handle.Constraints) if (c.IsValid && w != null) w.Remove(c);
        if (!collide && built1 != null && built2 != null) world!.RemoveNoCollide(built1, built2);
        // Bodies left hanging by the link must not sleep on in mid-air.
        Wake(built1); Wake(built2);
        handle = null; built1 = built2 = null;
    }
}

/// <summary>Holds two bodies together as if welded.</summary>
public sealed class FixedJoint : Joint
{
    internal override JJoint Create(World w, RigidBody b1, RigidBody b2, JVector worldAnchor, JVector worldAxis) =>
        new Jitter2.Dynamics.Constraints.WeldJoint(w, b1, b2, worldAnchor);
}

/// <summary>A spring that turns a hinge toward <see cref="targetPosition"/> (degrees).</summary>
public struct JointSpring
{
    /// <summary>Torque per radian away from the target.</summary>
    public float spring;
    /// <summary>Torque per radian per second of turning.</summary>
    public float damper;
    public float targetPosition;
}

/// <summary>Hinge limits in degrees.</summary>
public struct JointLimits
{
    public float min;
    public float max;
}

/// <summary>
/// Lets the two bodies turn about one axis through the anchor only, with an optional spring back to a
/// target angle and optional limits.
/// </summary>
public sealed class HingeJoint : Joint
{
    JointLimits limitsValue = new() { min = -90f, max = 90f };
    bool limitsOn;

    public bool useSpring;
    public JointSpring spring;

    /// <summary>
    /// How the link gives along its length, as a spring (force per unit of stretch) with a damper (force per
    /// unit of stretching speed). Zero, the default, keeps the two anchors together as tightly as the solver can;
    /// a chain pinned at both ends needs some give to bend at all.
    /// </summary>
    public float stretchSpring, stretchDamper;

    public bool useLimits { get => limitsOn; set { if (limitsOn == value) return; limitsOn = value; dirty = true; } }
    public JointLimits limits { get => limitsValue; set { limitsValue = value; dirty = true; } }

    /// <summary>The hinge's turn in degrees since the link was made.</summary>
    public float angle => handle == null ? 0f : CurrentAngle() * (180f / MathF.PI);

    /// <summary>The rate of turning in degrees per second.</summary>
    public float velocity => handle == null ? 0f : RelativeSpin() * (180f / MathF.PI);

    Quaternion restRelative = Quaternion.Identity;
    Vector3 axisInBody2;

    internal override JJoint Create(World w, RigidBody b1, RigidBody b2, JVector worldAnchor, JVector worldAxis)
    {
        var lim = limitsOn
            // The library measures the hinge the other way round (connected body against this one).
            ? Jitter2.Dynamics.Constraints.AngularLimit.FromDegree(-MathF.Max(limitsValue.min, limitsValue.max), -MathF.Min(limitsValue.min, limitsValue.max))
            : Jitter2.Dynamics.Constraints.AngularLimit.Full;
        var q1 = b1.Orientation.ToQ(); var q2 = b2.Orientation.ToQ();
        restRelative = Quaternion.Inverse(q2) * q1;
        axisInBody2 = Vector3.Normalize(Vector3.Transform(worldAxis.ToV(), Quaternion.Inverse(q2)));
        builtAxis = worldAxis;
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(w, b1, b2, worldAnchor, worldAxis, lim, Jitter2.Dynamics.Constraints.JointDrive.Servo);
        HoldAngle(hinge);
        return hinge;
    }

    JVector builtAxis;

    // The angle part is made in any case, so that the solver meets the other parts in the same order whether it
    // is in force or not; switching it off or on moves nothing in the solver's lists.
    void HoldAngle(Jitter2.Dynamics.Constraints.HingeJoint hinge)
    {
        var angle = hinge.HingeAngle;
        if (angle == null || !angle.IsValid) return;
        bool holds = limitsOn || !TurnsOnlyAbout(hinge.Body1, builtAxis) || !TurnsOnlyAbout(hinge.Body2, builtAxis);
        if (angle.IsEnabled != holds) angle.IsEnabled = holds;
    }

    /// <summary>
    /// Whether a body can only turn about <paramref name="axis"/> (a world axis, exactly): one that does not turn
    /// at all, or one whose other two turns are locked and that stands turned about that axis alone. Between two
    /// such bodies the library's hinge angle holds nothing: its pushes lie across the axis, where the locks leave
    /// the bodies no give at all, so it changes no velocity, to the bit. It is switched off, and the solver is
    /// spared the dearest part of the hinge (a chain of planar blocks, such as a rubber road, is mostly hinges).
    /// </summary>
    static bool TurnsOnlyAbout(RigidBody b, JVector axis)
    {
        var q = b.Orientation;
        Jitter2.Dynamics.MotionAxes about;
        bool inLine;
        if (axis.X == 0f && axis.Y == 0f && MathF.Abs(axis.Z) == 1f) (about, inLine) = (Jitter2.Dynamics.MotionAxes.AngularZ, q.X == 0f && q.Y == 0f);
        else if (axis.X == 0f && axis.Z == 0f && MathF.Abs(axis.Y) == 1f) (about, inLine) = (Jitter2.Dynamics.MotionAxes.AngularY, q.X == 0f && q.Z == 0f);
        else if (axis.Y == 0f && axis.Z == 0f && MathF.Abs(axis.X) == 1f) (about, inLine) = (Jitter2.Dynamics.MotionAxes.AngularX, q.Y == 0f && q.Z == 0f);
        else return false;
        // A body that does not turn (static, kinematic, or every turn locked) still has to stand in line.
        if (!inLine) return false;
        if (b.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return true;
        var free = b.AllowedMotion & Jitter2.Dynamics.MotionAxes.Angular;
        return free == 0 || free == about;
    }

    float CurrentAngle()
    {
        var q1 = built1!.Orientation.ToQ(); var q2 = built2!.Orientation.ToQ();
        var turn = Quaternion.Inverse(q2) * q1 * Quaternion.Inverse(restRelative);
        return JitterMath.TwistAngle(turn, axisInBody2);
    }

    float RelativeSpin()
    {
        var worldAxis = Vector3.Transform(axisInBody2, built2!.Orientation.ToQ());
        return Vector3.Dot(built1!.AngularVelocity.ToV() - built2.AngularVelocity.ToV(), worldAxis);
    }

    internal override void BeforeStep(float dt)
    {
        if (handle is not Jitter2.Dynamics.Constraints.HingeJoint hj) return;
        // A body unlocked or turned out of line since gets the angle part back.
        HoldAngle(hj);
        SetStretch(hj.BallSocket, dt);
        var servo = hj.Servo;
        if (servo == null || !servo.IsValid) return;
        float k = MathF.Max(0f, spring.spring), c = MathF.Max(0f, spring.damper);
        bool on = useSpring && (k > 0f || c > 0f);
        if (servo.IsEnabled != on) servo.IsEnabled = on;
        if (!on) return;
        // The spring is solved inside the constraint solver as a soft constraint, which keeps stiff
        // springs stable and exact at rest: softness 1/(c + dt k), bias dt k/(c + dt k).
        if (k == setK && c == setC && dt == setStep && spring.targetPosition == setTarget) return;
        setK = k; setC = c; setStep = dt; setTarget = spring.targetPosition;
        float denom = c + dt * k;
        servo.Softness = 1f / denom;
        servo.Bias = dt * k / denom;
        servo.MaximumTorque = float.MaxValue;
        servo.TargetAngle = JAngle.FromDegree(-spring.targetPosition);
    }

    void SetStretch(Jitter2.Dynamics.Constraints.BallSocket socket, float dt)
    {
        float k = float.IsFinite(stretchSpring) ? MathF.Max(0f, stretchSpring) : 0f;
        float c = float.IsFinite(stretchDamper) ? MathF.Max(0f, stretchDamper) : 0f;
        if (k == setStretchK && c == setStretchC && dt == setStretchStep) return;
        setStretchK = k; setStretchC = c; setStretchStep = dt;
        if (k <= 0f && c <= 0f)
        {
            socket.Softness = Jitter2.Dynamics.Constraints.Constraint.DefaultLinearSoftness;
            socket.Bias = Jitter2.Dynamics.Constraints.Constraint.DefaultLinearBias;
            return;
        }
        // The same soft-constraint form as the hinge spring, on the link's position instead of its angle.
        float denom = c + dt * k;
        socket.Softness = 1f / denom;
        socket.Bias = dt * k / denom;
    }

    // The springs as last handed to the solver, so that unchanged springs cost nothing per step.
    float setK = float.NaN, setC = float.NaN, setStep = float.NaN, setTarget = float.NaN;
    float setStretchK = float.NaN, setStretchC = float.NaN, setStretchStep = float.NaN;

    protected override void OnBuilt() { setK = setC = setStep = setTarget = setStretchK = setStretchC = setStretchStep = float.NaN; }
}

