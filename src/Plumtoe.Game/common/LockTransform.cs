using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>An editing aid that pins a local position; in the running game it removes itself.</summary>
public sealed class LockTransform : Component
{
    public Vector3 lockedPosition;

    public override void Start() => Destroy(this);
}
