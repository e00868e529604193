using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Services;

namespace Plumtoe.Game.Shell;

/// <summary>The start-up scene (build index 0) and the hub, whose cards come from the game modules.</summary>
public static class ShellBuild
{
    public const string StartupScene = "Splash";

    public static IEnumerable<SceneDefinition> Scenes()
    {
        yield return new SceneDefinition(StartupScene, _ => BuildSplash());
        yield return new SceneDefinition(SceneRouting.HomeScene, _ => BuildHome());
    }

    /// <summary>
    /// The persistent services, as the start-up scene holds them. Attribution stays for the whole run too, so
    /// that every resume of the app reaches it, and so does the pause that Escape and the window's focus open.
    /// </summary>
    public static void CreateServices()
    {
        new GameObject("FirebaseStat").AddComponent<FirebaseStat>();
        new GameObject("AdsManager").AddComponent<AdsManager>();
        var attribution = new GameObject("TenjinWrapper");
        attribution.AddComponent<TenjinWrapper>();
        Component.DontDestroyOnLoad(attribution);
        GamePause.Create();
    }

    static void BuildSplash()
    {
        // The hub comes next; its promotion clips are painted while the player watches this screen.
        PromoClips.Prepare();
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
        var games = GameCatalog.Current;
        for (int i = 0; i < games.Count; i++)
            ShellLook.Disc(canvas, "Dot" + i, games[i].Color, new(0.5f, 0.4f), new((i - (games.Count - 1) / 2f) * 90, 0), 56);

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
        var games = GameCatalog.Current;
        // Five cards fill the space between the title and the promotion strip; more squeeze in closer.
        float pitch = MathF.Min(228f, 1140f / games.Count);
        for (int i = 0; i < games.Count; i++)
        {
            var module = games[i];
            var card = UI.Button(canvas, module.Name, "", new(0.5f, 1f), new(0, -440 - i * pitch), new(940, pitch - 24), () => home.Open(module), module.Color);
            card.GetComponent<Image>()!.cornerRadius = 56;
            var t = card.transform;
            module.Emblem(t, new(0f, 0.5f), new(112, 0), 168);
            ShellLook.Label(t, "Name", module.Name, 70, Color.white, new(0f, 0.5f), new(560, 26), new(640, 90), TextAnchor.MiddleLeft).outline = true;
            ShellLook.Label(t, "Tagline", module.Tagline, 40, ShellLook.Cream, new(0f, 0.5f), new(560, -42), new(640, 60), TextAnchor.MiddleLeft);
            // A game still on its way says so rather than showing a level it does not have.
            if (module.IsPlaceholder) ShellLook.Label(t, "Progress", "Coming soon", 34, ShellLook.Ink, new(1f, 0.5f), new(-110, 0), new(200, 60));
            else ShellLook.Label(t, "Progress", module.BadgeText(), 38, ShellLook.Ink, new(1f, 0.5f), new(-90, 0), new(160, 60));
        }

        OrvikCrossPromotion.Build(canvas, new(0.5f, 0f), new(0, 300));
        SettingsPanel.Build(canvas);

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
}
