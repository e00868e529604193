using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>Keeps an object from turning with its parent: its world rotation is set to the parent's inverse each frame.</summary>
public sealed class OrvikFixFlayRotation : Component
{
    public override void Update()
    {
        var p = transform.parent;
        if (p != null) transform.rotation = Quaternion.Inverse(p.rotation);
    }
}
