using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// A camera pose that follows a target: it sits at <see cref="followOffset"/> in the target's heading frame
/// (turning with the target's yaw only), eases there over <see cref="damping"/> seconds, and looks at a point
/// <see cref="lookAhead"/> in front of <see cref="lookAt"/> (the follow target when unset). It draws nothing;
/// a <see cref="CameraBrain"/> hands its pose and <see cref="lens"/> to a real camera.
/// </summary>
public sealed class VirtualCamera : Component
{
    public Transform? follow;
    public Transform? lookAt;
    public Vector3 followOffset = new(0f, 4f, -7f);
    /// <summary>Target-frame offset of the point looked at, from the look-at target.</summary>
    public Vector3 lookAhead = new(0f, 1f, 3f);
    /// <summary>Seconds to close most of the gap to the wanted pose; 0 snaps.</summary>
    public float damping = 0.25f;
    public int priority = 10;
    public CameraLens lens = new(60f);

    bool placed;

    public override void OnEnable()
    {
        placed = false;
        owner!.Engine?.GetSystem<CameraRigSystem>().Add(this);
    }

    public override void OnDisable() => owner?.Engine?.FindSystem<CameraRigSystem>()?.Remove(this);

    /// <summary>Moves the pose towards where the target wants it, <paramref name="dt"/> seconds on.</summary>
    public void UpdateRig(float dt)
    {
        if (follow is not { IsAlive: true } f) return;
        var heading = Heading(f);
        var wanted = f.position + Vector3.Transform(followOffset, heading);
        var t = transform;
        if (!placed || damping <= 0f) t.position = wanted;
        else t.position = Vector3.Lerp(t.position, wanted, 1f - MathF.Exp(-dt / damping));
        placed = true;
        var look = lookAt is { IsAlive: true } l ? l : f;
        t.LookAt(look.position + Vector3.Transform(lookAhead, Heading(look)));
    }

    /// <summary>Jumps straight to the wanted pose on the next update.</summary>
    public void Snap() => placed = false;

    static Quaternion Heading(Transform t)
    {
        var fwd = t.forward;
        fwd.Y = 0f;
        return fwd.LengthSquared() < 1e-8f ? Quaternion.Identity : GameMath.LookRotation(Vector3.Normalize(fwd), Vector3.UnitY);
    }
}
