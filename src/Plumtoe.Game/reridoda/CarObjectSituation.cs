/*
 * Copies a transform's world position and rotation on construction and writes them to any target
 * later.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>A saved world pose.</summary>
public sealed class CarObjectSituation
{
    public Vector3 position;
    public Quaternion rotation;

    public CarObjectSituation(Transform? from = null)
    {
        // Without a source, rotation stays all zeros, which is not Quaternion.Identity.
        if (from == null) return;
        position = from.position;
        rotation = from.rotation;
    }

    public void setValueFor(Transform? target)
    {
        if (target == null) return;
        target.position = position;
        target.rotation = rotation;
    }
}
