using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>The layers of a Zombie level: the player's body, what flies (bullets, casings, grenades) and the first-person weapon.</summary>
public static class ZombieLayers
{
    // A name keeps its layer for the whole process, so each is looked up once (the ground check asks every
    // step), in the order Setup below first names them, so that each gets the number it always had.
    public static readonly int Projectile = Layers.NameToLayer("Projectile");
    public static readonly int Player = Layers.NameToLayer("ZombiePlayer");
    /// <summary>Drawn by the weapon's own camera over the world, never by the main camera.</summary>
    public static readonly int Weapon = Layers.NameToLayer("Weapon");

    /// <summary>What the ground and wall checks see: the world, without the player and what flies.</summary>
    public static readonly int World = Layers.DefaultRaycastLayers & ~(1 << Player) & ~(1 << Projectile) & ~(1 << Weapon);

    /// <summary>Keeps bullets off each other and off the player who fired them.</summary>
    public static void Setup()
    {
        Physics.IgnoreLayerCollision(Projectile, Projectile);
        Physics.IgnoreLayerCollision(Projectile, Player);
        Physics.IgnoreLayerCollision(Weapon, Player);
        Physics.IgnoreLayerCollision(Weapon, Projectile);
        Physics.IgnoreLayerCollision(Weapon, Weapon);
    }
}
