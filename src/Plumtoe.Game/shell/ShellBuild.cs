using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Shell;

/// <summary>The start-up scene (build index 0), the hub and the stand-in scenes of games not built yet.</summary>
public static class ShellBuild
{
    public const string StartupScene = "Splash";

    /// <summary>The hub's games in button order: button name, colour, the line under the name.</summary>
    public static readonly (string name, Color color, string tagline)[] Games =
    [
        ("Reri Doda", ShellLook.ReriDodaColor, "Draw the hero's path"),
        ("Vedoz Oziz", ShellLook.VedozOzizColor, "Race up the stairs"),
        ("Zombie", ShellLook.ZombieColor, "Run, aim, survive"),
        ("Rescue", ShellLook.RescueColor, "Open the right doors"),
        ("Redadev Iduz", ShellLook.RedadevIduzColor, "Pull the road, fly high"),
    ];

    public static IEnumerable<SceneDefinition> Scenes()
    {
        yield return new SceneDefinition(StartupScene, _ => BuildSplash());
        yield return new SceneDefinition(SceneRouting.HomeScene, _ => BuildHome());
        for (int i = 1; i <= 5; i++) yield return Placeholder(SceneRouting.VedozOzizScene(i), 1, i);
        for (int i = 1; i <= 5; i++) yield return Placeholder(SceneRouting.ZombieScene(i), 2, i);
        for (int i = 1; i <= 5; i++) yield return Placeholder(SceneRouting.RescueScene(i), 3, i);
        yield return Placeholder(SceneRouting.RedadevIduzScene, 4, 0);
    }

    /// <summary>
    /// The persistent services, as the start-up scene holds them. Attribution stays for the whole run too, so
    /// that every resume of the app reaches it.
    /// </summary>
    public static void CreateServices()
    {
        new GameObject("FirebaseStat").AddComponent<FirebaseStat>();
        new GameObject("AdsManager").AddComponent<AdsManager>();
        var attribution = new GameObject("TenjinWrapper");
        attribution.AddComponent<TenjinWrapper>();
        Component.DontDestroyOnLoad(attribution);
    }

    static void BuildSplash()
    {
        ShellLook.MainCamera(ShellLook.DuskTop);
        var canvas = UI.Canvas().transform;
        ShellLook.Backdrop(canvas, ShellLook.DuskBottom, ShellLook.DuskTop);

        // A slow-turning sunburst behind the title.
        var rays = UI.Group(canvas, "Rays");
        rays.Place(new(0.5f, 0.62f), Vector2.Zero, new(10, 10));
        for (int i = 0; i < 6; i++)
            ShellLook.Block(rays.transform, "Ray" + i, new Color(1f, 0.9f, 0.6f, 0.22f), Vector2.Zero, new(1500, 90), i * 30f, 45);
        var spin = rays.gameObject.AddComponent<rotate>();
        spin.isY = false;
        spin.isZ = true;
        spin.degreePerSecond = 12f;
        ShellLook.Disc(canvas, "Sun", new Color(1f, 0.82f, 0.45f, 0.9f), new(0.5f, 0.62f), Vector2.Zero, 520);

        Breathe(ShellLook.Label(canvas, "Title", "Plumtoe", 230, Color.white, new(0.5f, 0.62f), new(0, 10), new(1000, 280)));
        ShellLook.Label(canvas, "Subtitle", "five little games", 64, ShellLook.Cream, new(0.5f, 0.62f), new(0, -200), new(1000, 100));
        for (int i = 0; i < Games.Length; i++)
            ShellLook.Disc(canvas, "Dot" + i, Games[i].color, new(0.5f, 0.4f), new((i - 2) * 90, 0), 56);

        var bar = UI.Bar(canvas, "ProcessBar", new Color(1f, 1f, 1f, 0.3f), new Color(1f, 0.86f, 0.35f), new(0.5f, 0.22f), Vector2.Zero, new(780, 70));
        ShellLook.Label(canvas, "Loading", "Loading", 48, ShellLook.Cream, new(0.5f, 0.22f), new(0, -90), new(600, 80));

        new GameObject("SplashScene").AddComponent<SplashScene>().processBar = bar;
        CreateServices();
    }

    static void BuildHome()
    {
        ShellLook.MainCamera(ShellLook.SkyTop);
        var canvas = UI.Canvas().transform;
        ShellLook.Backdrop(canvas, ShellLook.SkyBottom, ShellLook.SkyTop);
        ShellLook.Disc(canvas, "CloudA", new Color(1f, 1f, 1f, 0.35f), new(0.15f, 0.93f), Vector2.Zero, 260);
        ShellLook.Disc(canvas, "CloudB", new Color(1f, 1f, 1f, 0.25f), new(0.9f, 0.88f), Vector2.Zero, 340);
        Breathe(ShellLook.Label(canvas, "Title", "Plumtoe", 170, Color.white, new(0.5f, 1f), new(0, -150), new(1000, 200)));
        ShellLook.Label(canvas, "Subtitle", "Pick a game", 56, ShellLook.Ink, new(0.5f, 1f), new(0, -275), new(1000, 80));

        var home = new GameObject("HomeScene").AddComponent<HomeScene>();
        Action[] actions = [home.OnSelectReriDoda, home.OnSelectVedozOziz, home.OnSelectZombie, home.OnSelectRescue, home.OnSelectRedadevIduz];
        string[] levels = [LevelLine(SceneRouting.KEY_DH_CURRENT_LEVEL), LevelLine(SceneRouting.KEY_SR_CURRENT_LEVEL),
            LevelLine(SceneRouting.KEY_ZOMBIE_LEVEL), LevelLine(SceneRouting.KEY_RESCUE_CURRENT_LEVEL), BestLine()];
        for (int i = 0; i < Games.Length; i++)
        {
            var (name, color, tagline) = Games[i];
            var card = UI.Button(canvas, name, "", new(0.5f, 1f), new(0, -440 - i * 228), new(940, 204), actions[i], color);
            card.GetComponent<Image>()!.cornerRadius = 56;
            var t = card.transform;
            ShellLook.Emblem(t, name, color, new(0f, 0.5f), new(112, 0), 168);
            ShellLook.Label(t, "Name", name, 70, Color.white, new(0f, 0.5f), new(560, 26), new(640, 90), TextAnchor.MiddleLeft).outline = true;
            ShellLook.Label(t, "Tagline", tagline, 40, ShellLook.Cream, new(0f, 0.5f), new(560, -42), new(640, 60), TextAnchor.MiddleLeft);
            ShellLook.Label(t, "Progress", levels[i], 38, ShellLook.Ink, new(1f, 0.5f), new(-90, 0), new(160, 60));
        }

        OrvikCrossPromotion.Build(canvas, new(0.5f, 0f), new(0, 300));

        var mask = UI.Panel(canvas, "MaskPanel", new Color(0.08f, 0.07f, 0.16f, 0.82f));
        ShellLook.Label(mask.transform, "Loading", "Loading…", 80, Color.white, new(0.5f, 0.5f), Vector2.Zero, new(800, 120));
        home.maskPanel = mask.gameObject;
    }

    /// <summary>An outlined title that gently swells and settles.</summary>
    static void Breathe(Text title)
    {
        title.outline = true;
        var stretch = title.gameObject.AddComponent<motionStretch>();
        stretch.magnitude = 0.2f;
        stretch.speed = 2f;
    }

    static string LevelLine(string key) => "Lv " + Settings.GetInt(key, 1);

    static string BestLine() => "Best " + Settings.GetInt("recordhighest", 0);

    /// <summary>A stand-in for a game scene not built yet: the game's name, its emblem and a home button.</summary>
    static SceneDefinition Placeholder(string scene, int game, int level) => new(scene, _ =>
    {
        var (name, color, tagline) = Games[game];
        ShellLook.MainCamera(color);
        var canvas = UI.Canvas().transform;
        ShellLook.Backdrop(canvas, Color.Lerp(color, Color.white, 0.35f), Color.Lerp(color, ShellLook.Ink, 0.3f));
        ShellLook.Emblem(canvas, name, color, new(0.5f, 0.6f), Vector2.Zero, 420);
        ShellLook.Label(canvas, "GameName", name, 130, Color.white, new(0.5f, 0.6f), new(0, 340), new(1000, 170)).outline = true;
        ShellLook.Label(canvas, "Level", level > 0 ? "Level " + level : tagline, 64, ShellLook.Cream, new(0.5f, 0.6f), new(0, -300), new(1000, 90));
        ShellLook.Label(canvas, "Soon", "This game is on its way", 48, ShellLook.Cream, new(0.5f, 0.6f), new(0, -390), new(1000, 80));
        var button = UI.Button(canvas, "HomeButton", "Home", new(0.5f, 0.18f), Vector2.Zero, new(520, 150), null, ShellLook.Cream);
        button.onClick.AddListener(button.gameObject.AddComponent<HomeButton>().OnHomeClick);
        button.transform.Find("Text")!.GetComponent<Text>()!.color = ShellLook.Ink;
    });
}
