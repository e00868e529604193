using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>What barrels and grenades share when they go off: the scorch under them and what the blast reaches.</summary>
static class Blast
{
    /// <summary>Casts straight down over at most 50 units and leaves <paramref name="effect"/> where the ground is, facing out of it.</summary>
    public static void MarkGround(Vector3 at, GameObject? effect)
    {
        if (effect == null) return;
        if (Physics.Raycast(at, -Vector3.UnitY, out var hit, 50f, ZombieLayers.World, QueryTriggerInteraction.Ignore))
            Component.Instantiate(effect, hit.point, GameMath.FromToRotation(Vector3.UnitZ, hit.normal));
    }

    /// <summary>Sets off a barrel, downs a target or kills a zombie when the collider belongs to one.</summary>
    public static void Reach(Collider c)
    {
        if (c.CompareTag("ExplosiveBarrel") && c.GetComponentInParent<ExplosiveBarrelScript>() is { } barrel) barrel.explode = true;
        else if (c.CompareTag("Target") && c.GetComponentInParent<TargetScript>() is { } target) target.Hit();
        else if (c.CompareTag("zombie")) OrvikZombie.GetParentOrvikZombie(c.transform)?.HitByExplode();
    }
}
