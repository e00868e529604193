using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>What stair runners and slide riders share when they are put back at their places.</summary>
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
}
