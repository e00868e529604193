using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>A crate the hero runs into skids off the way he runs, fast enough to crush whoever it hits.</summary>
sealed class Shove : Component
{
    public float shoveSpeed = 11f;

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Player")) return;
        var hero = OrvikGameController.Instance?.player;
        var body = GetComponent<Rigidbody>();
        if (hero == null || body == null) return;
        var dir = hero.transform.forward;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) return;
        body.velocity = Vector3.Normalize(dir) * shoveSpeed;
    }
}
