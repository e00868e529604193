using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Zombie;

/// <summary>What both weapons do alike: bullets with aim assist, casings, grenades and the sway of the arms.</summary>
public static class WeaponShot
{
    /// <summary>
    /// The flight direction of a new bullet: its own forward axis, or the way to the nearest living zombie
    /// ahead of it (not behind it in z) within <paramref name="aimAngle"/> degrees of that axis. Ties keep
    /// the zombie listed first.
    /// </summary>
    public static Vector3 AimDirection(Transform bullet, float aimAngle)
    {
        var forward = bullet.forward;
        var from = bullet.position;
        var result = forward;
        float best = 99999f;
        var zombies = ZombieSession.Current?.zombies;
        if (zombies == null) return result;
        for (int i = 0; i < zombies.Count; i++)
        {
            var z = zombies[i];
            var p = z.transform.position;
            if (p.Z < from.Z || z.InDeathState) continue;
            var v = p - from;
            if (GameMath.Angle(v, forward) > aimAngle) continue;
            float d = v.Length();
            if (best > d)
            {
                best = d;
                result = Vector3.Normalize(v);
            }
        }
        return result;
    }

    public static GameObject? Bullet(Transform? template, Transform? spawn, float aimAngle, float speed)
    {
        if (template == null || spawn == null) return null;
        var bullet = ZombieSession.Spawn(template.gameObject, spawn.position, spawn.rotation);
        var dir = AimDirection(bullet.transform, aimAngle);
        bullet.transform.rotation = GameMath.LookRotation(dir);
        if (bullet.GetComponent<Rigidbody>() is { } body) body.velocity = dir * speed;
        return bullet;
    }

    public static void Casing(Transform? template, Transform? spawn)
    {
        if (template != null && spawn != null) ZombieSession.Spawn(template.gameObject, spawn.position, spawn.rotation);
    }


    public static void Grenade(Transform? template, Transform? spawn, Vector3 offset)
    {
        if (template != null && spawn != null) Component.Instantiate(template.gameObject, spawn.position + offset, spawn.rotation);
    }

    /// <summary>Moves the arms a little against the way the body moves, easing back to rest.</summary>
    public static void Sway(Transform arms, Vector3 rest, float x, float y, float amount, float max, float smooth)
    {
        float sx = GameMath.Clamp(x * amount, -max, max);
        float sy = GameMath.Clamp(y * amount, -max, max);
        var target = rest + new Vector3(sx, sy, 0f);
        arms.localPosition = Vector3.Lerp(arms.localPosition, target, GameMath.Clamp01(Time.deltaTime * smooth));
    }
}
