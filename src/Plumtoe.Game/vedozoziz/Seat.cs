using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>What the runners and riders share: being put back at their places, taking off, gliding and landing.</summary>
static class Seat
{
    /// <summary>Parks the body, winds the follower back to <paramref name="percent"/> and sits the rider on its centre again.</summary>
    public static void Rewind(Transform rider, Rigidbody rig, Transform? centre, SplineFollower? follower, double percent, Vector3 localPosition)
    {
        rig.isKinematic = true;
        rig.useGravity = false;
        rig.drag = 0f;
        if (centre != null) rider.SetParent(centre, false);
        if (follower != null)
        {
            follower.motionRotationOffset = Vector3.Zero;
            follower.followSpeed = 0f;
            follower.SetPercent(percent);
        }
        SitOn(rider, centre, localPosition);
    }

    /// <summary>Puts the rider back under its centre at its own place, turned straight.</summary>
    public static void SitOn(Transform rider, Transform? centre, Vector3 localPosition)
    {
        if (centre != null) rider.SetParent(centre, false);
        rider.localPosition = localPosition;
        rider.localEulerAngles = Vector3.Zero;
    }

    /// <summary>Level flight forward and an ever faster fall; the body is told the velocity and moved by it as well.</summary>
    public static void Glide(Transform rider, Rigidbody? rig, float flySpeed, float fallingSpeed)
    {
        var f = rider.forward;
        var v = new Vector3(f.X * flySpeed, -fallingSpeed, f.Z * flySpeed);
        if (rig != null) rig.velocity = v;
        rider.position += v * Time.deltaTime;
    }

    /// <summary>
    /// Leaves the stair: the follower stops where it is (the rider stays its child), the body flies off forward and
    /// down, a little raised and turned level.
    /// </summary>
    public static void TakeOff(Transform rider, Rigidbody? rig, SplineFollower? follower, float fallingSpeed, float flySpeed, Animator? animator)
    {
        animator?.Play("Flying");
        if (animator != null) animator.applyRootMotion = true;
        if (follower != null)
        {
            follower.motionOffset = Vector2.Zero;
            follower.enabled = false;
        }
        if (rig != null)
        {
            rig.isKinematic = false;
            rig.useGravity = false;
            rig.velocity = -Vector3.UnitY * fallingSpeed + rider.forward * flySpeed;
        }
        rider.position += Vector3.UnitY * 0.2f;
        rider.localEulerAngles = new Vector3(0f, rider.localEulerAngles.Y, 0f);
    }

    /// <summary>Comes down on a stair: the follower rides its spline again from the point nearest to the rider.</summary>
    public static void Land(Transform rider, Rigidbody? rig, Transform? centre, SplineFollower? follower, SplineProjector? projector,
        OrvikStair stair, Animator? animator, Vector3 localPosition)
    {
        if (rig != null) rig.isKinematic = true;
        if (follower != null)
        {
            follower.spline = stair.splineComputer;
            follower.enabled = true;
        }
        animator?.SetBool("IsSliding", false);
        animator?.Play("Run");
        if (animator != null) animator.applyRootMotion = false;
        if (projector != null && follower != null)
        {
            projector.spline = stair.splineComputer;
            follower.SetPercent(projector.percent);
        }
        if (follower != null) follower.motionRotationOffset = Vector3.Zero;
        SitOn(rider, centre, localPosition);
    }
}
