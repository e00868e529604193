using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.ReriDoda;

/// <summary>How Reri Doda's things look: colours, bodies and effects, all made from the built-in shapes.</summary>
static class Look
{
    public static readonly Color BossPurple = new(0.5f, 0.16f, 0.55f);
    static readonly Color BloodRed = new(0.7f, 0.02f, 0.05f);

    /// <summary>The skid ribbon and helper line: a violet ink that reads on every pale ground and apart from the figures on it.</summary>
    public static readonly Material Skid = new(new Color(0.52f, 0.32f, 0.88f), "Skid") { unlit = true };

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

    /// <summary>
    /// The ground's look: broad bands across it, two units deep, alternately of its colour and a shade darker, so
    /// that the eye reads distance and speed. The bands are boxes of the ground's full height laid end to end,
    /// not strips on top of it, so that no edge of one shows as a line across the ground.
    /// </summary>
    public static void GroundBands(GameObject ground, Vector3 size, Color color)
    {
        var dark = color * 0.93f;
        dark.a = 1f;
        const float depth = 2f;
        int i = 0;
        for (float z = -size.Z / 2; z < size.Z / 2 - 1e-3f; z += depth, i++)
        {
            float d = MathF.Min(depth, size.Z / 2 - z);
            Part(ground.transform, PrimitiveType.Cube, "Band", i % 2 == 0 ? color : dark, new Vector3(0, 0, z + d / 2), new Vector3(size.X, size.Y, d));
        }
    }

    /// <summary>A pale ring where a group's fight starts.</summary>
    public static void StartMark(GameObject start) =>
        Part(start.transform, PrimitiveType.Cylinder, "Mark", new Color(1f, 1f, 1f, 0.55f), new Vector3(0, 0.006f, 0), new Vector3(1.6f, 0.004f, 1.6f));

    /// <summary>The marker under the finger while it is over the level.</summary>
    public static GameObject Gizmo()
    {
        var g = new GameObject("Gizmo");
        Part(g.transform, PrimitiveType.Cylinder, "Dot", new Color(1f, 1f, 1f, 0.8f), new Vector3(0, 0.02f, 0), new Vector3(0.35f, 0.01f, 0.35f));
        return g;
    }

    /// <summary>The hero: a blue sword fighter, posed by its animator.</summary>
    public static void Hero(GameObject g) => CharacterBuilder.Build("Figure", CharacterBuilder.HeroLook(), g.transform);

    /// <summary>An enemy with a gun in its hand (returned: it is the hand weapon); the boss is bigger, purple and crowned.</summary>
    public static GameObject? Enemy(GameObject g, bool boss, float scale)
    {
        var look = CharacterBuilder.EnemyLook();
        look.height = 1.8f * scale;
        if (boss) look.body = BossPurple;
        var figure = CharacterBuilder.Build("Figure", look, g.transform);
        var rig = figure.GetComponent<CharacterRig>()!;
        if (boss && rig.head != null)
            Part(rig.head, PrimitiveType.Cube, "Crown", new Color(1f, 0.82f, 0.2f), new Vector3(0, 0.36f, 0), new Vector3(0.3f, 0.12f, 0.3f));
        figure.AddComponent<FallWhenDead>();
        return rig.heldItem;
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
        Part(g.transform, PrimitiveType.Cylinder, "Pool", BloodRed, new Vector3(0, -local.Y + 0.02f, 0), new Vector3(0.75f, 0.01f, 0.75f));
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

    static GameObject? slash;
    /// <summary>The white streak of the sword's cut, across the enemy, for a moment.</summary>
    public static GameObject Slash => slash ??= MakeSlash();

    static GameObject MakeSlash()
    {
        var t = GameObject.CreateTemplate("Slash");
        var c = new Color(1f, 1f, 0.96f);
        Part(t.transform, PrimitiveType.Cube, "Cut", c, Vector3.Zero, new Vector3(1.9f, 0.09f, 0.02f), new Vector3(0, 0, 32f));
        Part(t.transform, PrimitiveType.Cube, "Glint", new Color(1f, 0.9f, 0.5f), new Vector3(0, 0, -0.01f), new Vector3(1.2f, 0.04f, 0.02f), new Vector3(0, 0, 32f));
        t.AddComponent<ShowBriefly>().seconds = 0.16f;
        return t;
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
