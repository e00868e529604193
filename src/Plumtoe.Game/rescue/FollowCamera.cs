using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Rescue;

/// <summary>Keeps the camera at its starting height and distance from the target, lagging behind it.</summary>
public sealed class FollowCamera : Component
{
    public Transform? target;
    public Vector3 offset;
    /// <summary>How much of the way to its place the camera closes per second.</summary>
    public float smoothing = 5f;

    public override void Start()
    {
        if (target == null || !target.gameObject.IsAlive) return;
        var p = transform.position;
        p.X = target.position.X;
        transform.position = p;
        offset = transform.position - target.position;
    }

    public override void LateUpdate()
    {
        // A target that died leaves the camera where it is until it is given the next one.
        if (target == null || !target.gameObject.IsAlive) return;
        var want = target.position + offset;
        transform.position = Vector3.Lerp(transform.position, want, GameMath.Clamp01(smoothing * Time.deltaTime));
    }
}
