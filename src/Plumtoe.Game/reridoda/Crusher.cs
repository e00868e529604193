using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// A moving hazard (a shoved crate, a rolling log, a shuttle, an axe blade): while it moves faster than
/// <see cref="minSpeed"/> it kills every live enemy its box sweeps through and, when <see cref="hurtsHero"/>,
/// hits the hero (at most once a second). The test is its own box against the enemies' feet, so that it does
/// not hang on which bodies the physics reports touching.
/// </summary>
public sealed class Crusher : Component
{
    /// <summary>What an enemy it kills is told killed it: "crate", "log", "shuttle", "axe".</summary>
    public string kind = "crate";
    /// <summary>Half the box it strikes with, in its own axes.</summary>
    public Vector3 halfSize = new(0.6f);
    public float minSpeed = 1.5f;
    public bool hurtsHero;
    /// <summary>Seconds between two hits on the hero.</summary>
    public float heroCooldown = 1f;

    public float speed;
    Vector3 last;
    bool started;
    float lastHeroHit = float.NegativeInfinity;

    public override void LateUpdate()
    {
        var here = transform.position;
        float dt = Time.deltaTime;
        speed = started && dt > 0f ? Vector3.Distance(here, last) / dt : 0f;
        last = here;
        started = true;
        if (speed < minSpeed) return;
        var c = OrvikGameController.Instance;
        if (c == null) return;
        foreach (var e in c.enemies)
        {
            if (e.isdead || !e.gameObject.activeInHierarchy) continue;
            if (Touches(e.transform.position, e.BodyRadius, 1.8f)) e.Kill(kind);
        }
        var hero = c.player;
        if (hurtsHero && hero != null && !hero.isDead && Time.time >= lastHeroHit + heroCooldown
            && Touches(hero.transform.position, 0.4f, 1.8f))
        {
            lastHeroHit = Time.time;
            hero.GetHitByWeapon();
        }
    }

    /// <summary>Whether an upright body standing at <paramref name="feet"/> overlaps the box.</summary>
    public bool Touches(Vector3 feet, float radius, float height)
    {
        var centre = feet + new Vector3(0, height / 2, 0);
        var local = transform.InverseTransformPoint(centre);
        var s = transform.lossyScale;
        // The body's own extent, in the box's axes (it stands upright, so only its height is not round).
        float rx = radius / MathF.Max(MathF.Abs(s.X), 1e-4f), ry = height / 2 / MathF.Max(MathF.Abs(s.Y), 1e-4f), rz = radius / MathF.Max(MathF.Abs(s.Z), 1e-4f);
        return MathF.Abs(local.X) <= halfSize.X + rx && MathF.Abs(local.Y) <= halfSize.Y + ry && MathF.Abs(local.Z) <= halfSize.Z + rz;
    }
}
