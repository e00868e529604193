using System.Numerics;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>Follows the runner along x and z only; the height stays its own.</summary>
public sealed class OrvikCameraFollowXZ : OrvikCameraFollow
{
    protected override Vector3 Follow(Vector3 target) => new(target.X, transform.position.Y, target.Z);
}
