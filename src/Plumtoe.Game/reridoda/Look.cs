using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>How Reri Doda's things look: colours, bodies, effects.</summary>
static class Look
{
    public static readonly Material Skid = new() { color = new Color(0.15f, 0.12f, 0.2f) };

    static GameObject? hitEffect;
    /// <summary>The spark shown where the hero's blade meets an enemy.</summary>
    public static GameObject HitEffect => hitEffect ??= GameObject.CreateTemplate("HitEffect");

    public static void Box(GameObject g, Vector3 size, Color color) { }

    public static void Hero(GameObject g) { }

    public static void Enemy(GameObject g, bool boss, float scale) { }

    public static void BulletBody(GameObject g) { }

    public static GameObject Blood(Transform parent, Vector3 local)
    {
        var g = new GameObject("Blood");
        g.transform.SetParent(parent, false);
        g.transform.localPosition = local;
        return g;
    }

    public static GameObject MuzzleFlash(Transform at)
    {
        var g = new GameObject("MuzzleFlash");
        g.transform.SetParent(at, false);
        return g;
    }

    public static GameObject Gun(Transform parent, Vector3 local)
    {
        var g = new GameObject("Gun");
        g.transform.SetParent(parent, false);
        g.transform.localPosition = local;
        return g;
    }
}
