using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>A floating pool: whatever is under its surface (world height 0) is lifted by its depth.</summary>
public sealed class Water : Component
{
    public float floatingForce = 12f;

    public override void OnTriggerStay(Collider other)
    {
        float y = other.transform.position.Y;
        if (y >= 0f || other.attachedRigidbody is not { } body) return;
        body.AddForce(Vector3.UnitY * floatingForce * MathF.Abs(y));
    }
}
