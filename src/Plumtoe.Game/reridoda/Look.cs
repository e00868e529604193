using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.ReriDoda;

/// <summary>How Reri Doda's things look: colours, bodies and effects, all made from the built-in shapes.</summary>
static class Look
{
    public static readonly Color HeroBlue = new(0.16f, 0.42f, 0.9f);
    public static readonly Color EnemyRed = new(0.85f, 0.2f, 0.18f);
    public static readonly Color BossPurple = new(0.5f, 0.16f, 0.55f);
    static readonly Color Skin = new(0.98f, 0.8f, 0.64f);
    static readonly Color Steel = new(0.86f, 0.88f, 0.93f);
    static readonly Color Gunmetal = new(0.16f, 0.16f, 0.19f);
    static readonly Color BloodRed = new(0.7f, 0.02f, 0.05f);

    /// <summary>The skid ribbon and helper line: a dark ink that reads on every ground colour.</summary>
    public static readonly Material Skid = new(new Color(0.16f, 0.12f, 0.26f), "Skid") { unlit = true };

    static GameObject? hitEffect;
    /// <summary>The spark shown where the hero's blade meets an enemy.</summary>
    public static GameObject HitEffect => hitEffect ??= MakeSpark();

    static GameObject Part(Transform parent, PrimitiveType type, string name, Color color, Vector3 at, Vector3 scale, Vector3? euler = null)
    {
        var g = Shapes.Create(type, name, color, parent, at, scale);
        if (euler is Vector3 e) g.transform.localRotation = GameMath.Euler(e);
        return g;
    }

    public static void Box(GameObject g, Vector3 size, Color color) => Part(g.transform, PrimitiveType.Cube, "Model", color, Vector3.Zero, size);

    public static void Hero(GameObject g)
    {
        var t = g.CreateChild("Model").transform;
        Figure(t, HeroBlue, new Color(0.2f, 0.2f, 0.3f), 1f);
        // The sword, held out to the right and a little forward.
        var hand = t.gameObject.CreateChild("SwordHand").transform;
        hand.localPosition = new Vector3(0.42f, 1.05f, 0.2f);
        hand.localRotation = GameMath.Euler(60, 0, 0);
        Part(hand, PrimitiveType.Cube, "Blade", Steel, new Vector3(0, 0.55f, 0), new Vector3(0.1f, 0.95f, 0.04f));
        Part(hand, PrimitiveType.Cube, "Guard", new Color(0.95f, 0.75f, 0.2f), new Vector3(0, 0.06f, 0), new Vector3(0.3f, 0.06f, 0.08f));
        Part(hand, PrimitiveType.Cube, "Grip", new Color(0.4f, 0.25f, 0.15f), new Vector3(0, -0.08f, 0), new Vector3(0.07f, 0.22f, 0.07f));
    }

    public static void Enemy(GameObject g, bool boss, float scale)
    {
        var t = g.CreateChild("Model").transform;
        t.localScale = new Vector3(scale);
        Figure(t, boss ? BossPurple : EnemyRed, new Color(0.2f, 0.2f, 0.2f), 1f);
        if (boss) Part(t, PrimitiveType.Cube, "Crown", new Color(1f, 0.82f, 0.2f), new Vector3(0, 1.9f, 0), new Vector3(0.34f, 0.14f, 0.34f));
    }

    /// <summary>A standing figure 1.8 high: legs, body, arms, head with eyes facing +z.</summary>
    static void Figure(Transform t, Color body, Color legs, float s)
    {
        Part(t, PrimitiveType.Capsule, "LegL", legs, new Vector3(-0.14f, 0.4f, 0) * s, new Vector3(0.22f, 0.4f, 0.22f) * s);
        Part(t, PrimitiveType.Capsule, "LegR", legs, new Vector3(0.14f, 0.4f, 0) * s, new Vector3(0.22f, 0.4f, 0.22f) * s);
        Part(t, PrimitiveType.Capsule, "Body", body, new Vector3(0, 1.08f, 0) * s, new Vector3(0.56f, 0.36f, 0.4f) * s);
        Part(t, PrimitiveType.Capsule, "ArmL", body, new Vector3(-0.38f, 1.08f, 0) * s, new Vector3(0.16f, 0.3f, 0.16f) * s, new Vector3(0, 0, -12));
        Part(t, PrimitiveType.Capsule, "ArmR", body, new Vector3(0.38f, 1.08f, 0) * s, new Vector3(0.16f, 0.3f, 0.16f) * s, new Vector3(0, 0, 12));
        Part(t, PrimitiveType.Sphere, "Head", Skin, new Vector3(0, 1.58f, 0) * s, new Vector3(0.44f) * s);
        Part(t, PrimitiveType.Sphere, "EyeL", Color.black, new Vector3(-0.09f, 1.62f, 0.2f) * s, new Vector3(0.07f) * s);
        Part(t, PrimitiveType.Sphere, "EyeR", Color.black, new Vector3(0.09f, 1.62f, 0.2f) * s, new Vector3(0.07f) * s);
    }

    /// <summary>A gun held at the muzzle height, barrel forward.</summary>
    public static GameObject Gun(Transform parent, Vector3 muzzle)
    {
        var g = parent.gameObject.CreateChild("Gun");
        g.transform.localPosition = muzzle - new Vector3(0, 0, 0.35f);
        Part(g.transform, PrimitiveType.Cube, "Barrel", Gunmetal, new Vector3(0, 0, 0.15f), new Vector3(0.1f, 0.12f, 0.55f));
        Part(g.transform, PrimitiveType.Cube, "Grip", Gunmetal, new Vector3(0, -0.12f, -0.05f), new Vector3(0.08f, 0.2f, 0.1f));
        return g;
    }

    public static void BulletBody(GameObject g)
    {
        Part(g.transform, PrimitiveType.Sphere, "Shot", new Color(1f, 0.55f, 0.1f), Vector3.Zero, new Vector3(0.3f));
        var trail = g.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.startWidth = 0.18f;
        trail.startColor = new Color(1f, 0.8f, 0.3f, 0.9f);
        trail.endColor = new Color(1f, 0.4f, 0.1f, 0f);
    }

    /// <summary>Drops of blood around the chest, and a pool at the feet.</summary>
    public static GameObject Blood(Transform parent, Vector3 local)
    {
        var g = parent.gameObject.CreateChild("Blood");
        g.transform.localPosition = local;
        Part(g.transform, PrimitiveType.Sphere, "Drop1", BloodRed, new Vector3(0.2f, 0.1f, 0.25f), new Vector3(0.18f));
        Part(g.transform, PrimitiveType.Sphere, "Drop2", BloodRed, new Vector3(-0.22f, -0.1f, 0.22f), new Vector3(0.14f));
        Part(g.transform, PrimitiveType.Sphere, "Drop3", BloodRed, new Vector3(0.05f, 0.25f, 0.3f), new Vector3(0.12f));
        Part(g.transform, PrimitiveType.Cylinder, "Pool", BloodRed, new Vector3(0, -local.Y + 0.02f, 0), new Vector3(1.1f, 0.01f, 1.1f));
        return g;
    }

    /// <summary>A short yellow burst at the muzzle; it hides itself again.</summary>
    public static GameObject MuzzleFlash(Transform at)
    {
        var g = at.gameObject.CreateChild("MuzzleFlash");
        Part(g.transform, PrimitiveType.Sphere, "Burst", new Color(1f, 0.92f, 0.35f), new Vector3(0, 0, 0.1f), new Vector3(0.35f, 0.35f, 0.5f));
        g.AddComponent<ShowBriefly>().seconds = 0.08f;
        return g;
    }

    static GameObject MakeSpark()
    {
        var t = GameObject.CreateTemplate("HitEffect");
        var c = new Color(1f, 0.97f, 0.7f);
        for (int i = 0; i < 4; i++)
            Part(t.transform, PrimitiveType.Cube, "Ray" + i, c, Vector3.Zero, new Vector3(0.08f, 0.7f, 0.08f), new Vector3(0, 0, i * 45f));
        t.AddComponent<ShowBriefly>().seconds = 0.25f;
        return t;
    }
}
