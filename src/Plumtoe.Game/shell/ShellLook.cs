using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Shell;

/// <summary>The shell's palette and the drawn pieces it is made of: backdrops, discs, bars and each game's emblem.</summary>
public static class ShellLook
{
    public static readonly Color Ink = new(0.12f, 0.11f, 0.24f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f);
    public static readonly Color SkyTop = new(0.35f, 0.56f, 0.98f);
    public static readonly Color SkyBottom = new(0.62f, 0.9f, 0.95f);
    public static readonly Color DuskTop = new(0.24f, 0.16f, 0.5f);
    public static readonly Color DuskBottom = new(0.98f, 0.55f, 0.38f);

    public static readonly Color ReriDodaColor = new(0.95f, 0.36f, 0.36f);
    public static readonly Color VedozOzizColor = new(0.22f, 0.62f, 0.95f);
    public static readonly Color ZombieColor = new(0.36f, 0.72f, 0.3f);
    public static readonly Color RescueColor = new(0.98f, 0.62f, 0.2f);
    public static readonly Color RedadevIduzColor = new(0.62f, 0.4f, 0.9f);

    /// <summary>A camera that clears to <paramref name="clear"/> (the interface covers the rest).</summary>
    public static void MainCamera(Color clear)
    {
        var g = new GameObject("Main Camera") { tag = "MainCamera" };
        g.AddComponent<Camera>().backgroundColor = clear;
        g.transform.position = new Vector3(0, 1, -10);
    }

    /// <summary>A full-screen vertical gradient behind everything of the canvas.</summary>
    public static Image Backdrop(Transform canvas, Color bottom, Color top)
    {
        var bg = UI.Panel(canvas, "Backdrop", Color.white);
        bg.sprite = Texture2D.VerticalGradient(64, bottom, top);
        bg.raycastTarget = false;
        return bg;
    }

    public static Image Disc(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, float diameter)
    {
        var d = UI.Image(parent, name, color, anchor, position, new(diameter, diameter));
        d.cornerRadius = diameter * 0.5f;
        d.raycastTarget = false;
        return d;
    }

    public static Image Block(Transform parent, string name, Color color, Vector2 position, Vector2 size, float turn = 0f, float radius = 0f)
    {
        var b = UI.Image(parent, name, color, new(0.5f, 0.5f), position, size);
        b.cornerRadius = radius;
        b.raycastTarget = false;
        if (turn != 0f) b.transform.localRotation = GameMath.Euler(new Vector3(0, 0, turn));
        return b;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UI.Text(parent, name, text, size, color, anchor, position, box, alignment);
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// A game's emblem: a rounded tile of <paramref name="size"/> with a little picture of the game drawn from
    /// discs and bars. <paramref name="game"/> is the hub button's name.
    /// </summary>
    public static RectTransform Emblem(Transform parent, string game, Color color, Vector2 anchor, Vector2 position, float size)
    {
        var tile = UI.Image(parent, "Emblem", Color.Lerp(color, Ink, 0.35f), anchor, position, new(size, size));
        tile.cornerRadius = size * 0.22f;
        tile.raycastTarget = false;
        var t = tile.transform;
        float u = size / 200f;
        Vector2 P(float x, float y) => new(x * u, y * u);
        Vector2 S(float x, float y) => new(x * u, y * u);
        switch (game)
        {
            case "Reri Doda":
                // A stroke drawn from the hero to an enemy.
                Block(t, "Ground", Color.Lerp(color, Color.white, 0.25f), P(0, -62), S(170, 30), 0, 15 * u);
                for (int i = 0; i < 6; i++)
                {
                    float a = i / 5f;
                    Block(t, "Stroke" + i, Cream, P(-60 + 120 * a, -30 + 70 * MathF.Sin(a * MathF.PI)), S(18, 18), 0, 9 * u);
                }
                Block(t, "Hero", Color.white, P(-62, -36), S(34, 34), 0, 17 * u);
                Block(t, "Enemy", Ink, P(64, -34), S(36, 44), 0, 10 * u);
                Block(t, "Blade", Cream, P(-44, -6), S(8, 46), -35);
                break;
            case "Vedoz Oziz":
                // Stairs climbing to the right with a runner on top.
                for (int i = 0; i < 4; i++)
                    Block(t, "Step" + i, Color.Lerp(Cream, color, i * 0.2f), P(-54 + i * 36, -60 + i * 16), S(44, 32 + i * 32), 0, 6 * u);
                Block(t, "Runner", Color.white, P(54, 64), S(28, 28), 0, 14 * u);
                Block(t, "RunnerBody", Color.white, P(50, 36), S(14, 34), 12, 7 * u);
                break;
            case "Zombie":
                // A green head with hollow eyes.
                Block(t, "Head", new Color(0.6f, 0.86f, 0.45f), P(0, 6), S(120, 128), 0, 44 * u);
                Block(t, "EyeLeft", Ink, P(-26, 22), S(28, 30), 0, 14 * u);
                Block(t, "EyeRight", Ink, P(26, 22), S(28, 30), 0, 14 * u);
                Block(t, "Mouth", Ink, P(0, -28), S(58, 12), -6, 6 * u);
                Block(t, "Scar", new Color(0.9f, 0.3f, 0.3f), P(34, 54), S(8, 30), 40);
                break;
            case "Rescue":
                // A door with a stickman waiting to be let out.
                Block(t, "Door", new Color(0.55f, 0.33f, 0.2f), P(-26, -4), S(84, 140), 0, 10 * u);
                Block(t, "Knob", new Color(1f, 0.85f, 0.3f), P(-2, -8), S(14, 14), 0, 7 * u);
                Block(t, "Head", new Color(0.3f, 0.55f, 1f), P(52, 34), S(30, 30), 0, 15 * u);
                Block(t, "Body", new Color(0.3f, 0.55f, 1f), P(52, -10), S(12, 56), 0, 6 * u);
                Block(t, "ArmLeft", new Color(0.3f, 0.55f, 1f), P(40, 2), S(10, 38), -40, 5 * u);
                Block(t, "ArmRight", new Color(0.3f, 0.55f, 1f), P(64, 2), S(10, 38), 40, 5 * u);
                break;
            default:
                // An elastic road pulled down, flinging a figure up to a platform.
                Block(t, "Platform", Cream, P(40, 62), S(90, 16), 0, 8 * u);
                for (int i = 0; i < 7; i++)
                {
                    float a = i / 6f;
                    Block(t, "Road" + i, new Color(0.98f, 0.85f, 0.35f), P(-72 + 144 * a, -40 - 34 * MathF.Sin(a * MathF.PI)), S(22, 14), 0, 5 * u);
                }
                Block(t, "Jumper", Color.white, P(-8, 22), S(30, 30), 0, 15 * u);
                Block(t, "Coin", new Color(1f, 0.8f, 0.2f), P(-54, 50), S(22, 22), 0, 11 * u);
                break;
        }
        return tile.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// A dialog over whatever is showing: a dimmed backdrop that catches every press, and a rounded card of
    /// <paramref name="height"/> with its title at the top. It starts hidden; the card is returned for the rows.
    /// </summary>
    public static Transform Dialog(Transform parent, string name, string title, float height, out GameObject root)
    {
        var dim = UI.Panel(parent, name, new Color(0.05f, 0.04f, 0.12f, 0.72f));
        root = dim.gameObject;
        var card = UI.Image(dim.transform, "Card", Cream, new(0.5f, 0.5f), Vector2.Zero, new(820, height));
        card.cornerRadius = 64;
        card.shadow = true;
        Label(card.transform, "Title", title, 96, Ink, new(0.5f, 1f), new(0, -110), new(760, 130));
        root.SetActive(false);
        return card.transform;
    }

    /// <summary>A wide button on a dialog's card, <paramref name="row"/> rows below its title.</summary>
    public static Button DialogButton(Transform card, string name, string label, int row, Color color, Action onClick) =>
        UI.Button(card, name, label, new(0.5f, 1f), new(0, -290 - row * 180), new(600, 140), onClick, color, 60);

    public static readonly Color GoColor = new(0.25f, 0.7f, 0.45f);
    public static readonly Color StopColor = new(0.9f, 0.35f, 0.35f);
}
