using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// One Zombie level as its file gives it: a street running along +z from the start line at z = 0 to the
/// finish line, the blocks in it, the zombies with their ranges, barrels, grenade pickups, the weapon and
/// the horde released at the finish line.
/// </summary>
public sealed class ZombieLevel
{
    public string file = "";
    public float length = 100f;
    public float width = 12f;
    public float startX;
    public Color ground = new(0.42f, 0.42f, 0.46f);
    public Color sky = new(0.55f, 0.45f, 0.6f);
    public float fog = 70f;
    public int grenades;
    public WeaponData weapon = new();
    public PlayerData player = new();
    public readonly List<BlockData> blocks = new();
    public readonly List<ZombieData> zombies = new();
    public readonly List<Vector3> barrels = new();
    public readonly List<Vector3> pickups = new();
    /// <summary>Places of the horde's zombies, relative to where it is released.</summary>
    public readonly List<ZombieData> horde = new();
}

public sealed class WeaponData
{
    /// <summary>"rifle" (the automatic gun) or "handgun".</summary>
    public string template = "rifle";
    public string name = "AK-12";
    public float fireRate = 8f;
    public int ammo = 30;
    public float autoReloadDelay = 1f;
    public float bulletSpeed = 45f;
    public float aimAngle = 10f;
}

public sealed class PlayerData
{
    public int health = 5;
    public float walkingSpeed = 5f;
    public float touchFactor = 2f;
}

public sealed class BlockData
{
    /// <summary>"building", "car", "crate" or "fence": the look and the default size.</summary>
    public string template = "crate";
    public Vector3 position;
    public Vector3 size;
    public float yaw;
    public Color? color;
}

public sealed class ZombieData
{
    /// <summary>"walker", "runner" or "brute": the look and the defaults below.</summary>
    public string template = "walker";
    public Vector3 position;
    public float runRange;
    public float attackRange;
    public float speed;
    public int attack = 1;
}
