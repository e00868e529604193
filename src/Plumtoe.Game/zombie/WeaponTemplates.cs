using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>The templates a weapon copies: bullet, casing and grenade.</summary>
public sealed class WeaponTemplates
{
    public Transform? bulletTemplate;
    public Transform? casingTemplate;
    public Transform? grenadeTemplate;
}

/// <summary>Where a weapon's bullets, casings and grenades appear.</summary>
public sealed class WeaponSpawnpoints
{
    public Transform? casingSpawnPoint;
    public Transform? bulletSpawnPoint;
    public Transform? grenadeSpawnPoint;
}

/// <summary>A weapon's sound clips (only the shot and the reload clips are played by the automatic gun).</summary>
public sealed class WeaponSoundClips
{
    public AudioClip? shootSound;
    public AudioClip? takeOutSound;
    public AudioClip? holsterSound;
    public AudioClip? reloadSoundOutOfAmmo;
    public AudioClip? reloadSoundAmmoLeft;
    public AudioClip? aimSound;
}
