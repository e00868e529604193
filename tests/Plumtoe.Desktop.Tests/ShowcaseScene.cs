using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Desktop.Tests;

/// <summary>A scene with everything the window draws: lit shapes on a ground, a line, a trail, labels, sky, fog and an interface.</summary>
internal static class ShowcaseScene
{
    static readonly Color[] palette =
    [
        Color.FromBytes(255, 99, 99), Color.FromBytes(255, 184, 77), Color.FromBytes(255, 230, 102),
        Color.FromBytes(110, 220, 120), Color.FromBytes(90, 170, 255), Color.FromBytes(190, 120, 255),
    ];

    /// <summary>Builds the scene; <paramref name="extraObjects"/> adds a grid of that many more lit shapes (for timing).</summary>
    public static void Build(int extraObjects = 0)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 55f;
        cam.transform.position = new Vector3(0, 7, -11);
        cam.transform.LookAt(new Vector3(0, 0.5f, 2));
        cam.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = GameMath.Euler(50, -30, 0);
        var sky = new GameObject("Sky").AddComponent<Sky>();
        var fog = new GameObject("Fog").AddComponent<Fog>();
        fog.color = sky.dayHorizon;
        fog.startDistance = 25; fog.endDistance = 80;

        var ground = Shapes.Create(PrimitiveType.Plane, "Ground", Color.FromBytes(120, 200, 110), null, Vector3.Zero, new Vector3(12, 1, 12));
        ground.GetComponent<MeshRenderer>()!.material.mainTexture = Texture2D.Checker(64, 8, Color.white, new Color(0.85f, 0.92f, 0.85f));
        ground.GetComponent<MeshRenderer>()!.material.mainTextureScale = new Vector2(24, 24);

        var types = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder };
        for (int i = 0; i < 8; i++)
        {
            float x = -5.25f + i * 1.5f;
            var g = Shapes.Create(types[i % 4], "Shape" + i, palette[i % palette.Length], null, new Vector3(x, 0.6f, 1.5f), Vector3.One * 0.9f);
            if (types[i % 4] is PrimitiveType.Capsule or PrimitiveType.Cylinder) g.transform.localScale = new Vector3(0.8f, 0.5f, 0.8f);
            g.transform.rotation = GameMath.Euler(0, i * 20, 0);
        }
        // A stickman made of shapes, the way the games build their characters.
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector3(0, 0, -2);
        Shapes.Create(PrimitiveType.Capsule, "Body", Color.FromBytes(70, 130, 255), hero.transform, new Vector3(0, 1f, 0), new Vector3(0.6f, 0.5f, 0.6f));
        Shapes.Create(PrimitiveType.Sphere, "Head", Color.FromBytes(255, 220, 180), hero.transform, new Vector3(0, 1.85f, 0), Vector3.One * 0.55f);
        // A see-through bubble beside the hero: see-through meshes are sorted far to near each frame.
        Shapes.Create(PrimitiveType.Sphere, "Bubble", new Color(0.6f, 0.85f, 1f, 0.45f), null, new Vector3(4.2f, 1.1f, -3f), Vector3.One * 1.1f);
        Shapes.Create(PrimitiveType.Cube, "Glass", new Color(1f, 1f, 1f, 0.35f), null, new Vector3(3.6f, 0.5f, -1.5f), Vector3.One * 0.8f);
        var label = new GameObject("HeroLabel").AddComponent<TextLabel>();
        label.text = "Hero";
        label.size = 0.45f;
        label.transform.position = new Vector3(0, 2.6f, -2);

        var path = new GameObject("Path").AddComponent<LineRenderer>();
        path.startWidth = 0.25f; path.endWidth = 0.25f;
        path.startColor = Color.FromBytes(255, 255, 255); path.endColor = Color.FromBytes(255, 200, 60);
        var pts = new Vector3[24];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector3(MathF.Sin(i * 0.4f) * 3f, 0.05f, -2f + i * 0.35f);
        path.SetPositions(pts);

        var mover = Shapes.Create(PrimitiveType.Sphere, "Mover", Color.FromBytes(255, 120, 200), null, new Vector3(3, 0.5f, 0), Vector3.One * 0.5f);
        var trail = mover.AddComponent<TrailRenderer>();
        trail.startColor = Color.FromBytes(255, 120, 200); trail.endColor = Color.FromBytes(255, 120, 200, 0);
        trail.time = 0.8f;
        mover.AddComponent<Orbit>();
        mover.AddComponent<AudioSource>();
        mover.AddComponent<Chimes>();

        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(-2.5f, 0.2f, -1f);
        sparks.transform.rotation = GameMath.Euler(-90, 0, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.startColor = Color.FromBytes(255, 220, 90);
        ps.startSize = 0.35f; ps.startSpeed = 3f; ps.startLifetime = 1.2f; ps.gravityModifier = 0.6f;
        ps.emissionRate = 40; ps.shapeAngle = 20;
        ps.useColorOverLifetime = true; ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        for (int i = 0; i < extraObjects; i++)
        {
            int gx = i % 20, gz = i / 20;
            Shapes.Create(types[i % 4], "Extra" + i, palette[i % palette.Length], null, new Vector3(-9.5f + gx, 0.4f, 4f + gz), Vector3.One * 0.6f);
        }
        BuildInterface();
    }

    public const int OverlayLayer = 9;

    /// <summary>
    /// A first-person overlay as the shooter has one: a camera on the main one that draws only its own layer,
    /// over the world, with an opaque block on the left and a see-through pane on the right, both behind a
    /// wall across the view that is nearer to the eye (but the overlay is drawn in front of everything).
    /// </summary>
    public static void AddOverlay()
    {
        var main = Camera.main!;
        main.cullingMask &= ~(1 << OverlayLayer);
        var eye = main.gameObject.CreateChild("OverlayCamera");
        var overlay = eye.AddComponent<Camera>();
        overlay.fieldOfView = main.fieldOfView;
        overlay.nearClipPlane = 0.05f;
        overlay.clearFlags = CameraClearFlags.Depth;
        overlay.depth = main.depth + 1;
        overlay.cullingMask = 1 << OverlayLayer;
        Shapes.Create(PrimitiveType.Cube, "Wall", Color.FromBytes(150, 150, 150), main.transform, new Vector3(0, 0, 0.6f), new Vector3(2f, 0.2f, 0.02f));
        Shapes.Create(PrimitiveType.Cube, "Block", Color.FromBytes(230, 40, 40), eye.transform, new Vector3(-0.15f, 0, 1f), Vector3.One * 0.2f).layer = OverlayLayer;
        Shapes.Create(PrimitiveType.Cube, "Pane", new Color(0.1f, 0.3f, 1f, 0.5f), eye.transform, new Vector3(0.15f, 0, 1f), Vector3.One * 0.2f).layer = OverlayLayer;
    }

    static void BuildInterface()
    {
        var canvas = UI.Canvas();
        var top = UI.Image(canvas.transform, "TopBar", UI.PanelColor, new(0.5f, 1f), new(0, -40), new(1000, 170));
        top.cornerRadius = 60; top.shadow = true;
        UI.Text(top.transform, "LevelText", "Level 3", 72, Color.white, new(0.25f, 0.5f), Vector2.Zero, new(420, 120));
        var score = UI.Text(top.transform, "ScoreText", "<color=#FFD23F>1250</color> pts", 64, Color.white, new(0.75f, 0.5f), Vector2.Zero, new(420, 120));
        var banner = UI.Text(canvas.transform, "Banner", "<b>New</b> record!", 48, Color.white, new(0.5f, 0.8f), Vector2.Zero, new(600, 80));
        banner.gameObject.SetActive(false);
        score.gameObject.AddComponent<Counter>().banner = banner.gameObject;
        top.GetComponent<RectTransform>()!.pivot = new(0.5f, 1f);
        var bar = UI.Bar(canvas.transform, "Progress", new(0f, 0f, 0f, 0.35f), Color.FromBytes(110, 220, 120), new(0.5f, 1f), new(0, -300), new(800, 56));
        bar.fillAmount = 0.6f;
        var combo = UI.Text(canvas.transform, "Combo", "<size=110>+4</size>\nCombo", 64, Color.FromBytes(255, 210, 63), new(0.5f, 0.62f), Vector2.Zero, new(600, 260));
        combo.outline = true;
        UI.Button(canvas.transform, "PlayButton", "PLAY", new(0.5f, 0f), new(0, 330), new(560, 180));
        UI.Button(canvas.transform, "HomeButton", "Home", new(0f, 0f), new(170, 120), new(240, 120), color: Color.FromBytes(90, 170, 255));
        UI.Toggle(canvas.transform, "SoundToggle", true, new(1f, 0f), new(-120, 120), new(110, 110));
        UI.Slider(canvas.transform, "Volume", 0, 1, 0.7f, new(0.5f, 0f), new(0, 110), new(520, 36));
    }

    /// <summary>Sounds of every kind the device is asked for: one-shots, a loop, pauses and a stop.</summary>
    sealed class Chimes : Component
    {
        AudioSource? loop;
        float next;

        public override void Start()
        {
            loop = GetComponent<AudioSource>();
            loop!.clip = SoundBank.Coin;
            loop.loop = true;
            loop.volume = 0.2f;
            loop.Play();
        }

        public override void Update()
        {
            if (Time.time < next) return;
            next = Time.time + 0.4f;
            loop!.PlayOneShot(SoundBank.Click, 0.5f);
            int beat = (int)(Time.time / 0.4f);
            if (beat % 3 == 1) loop.Pause(); else loop.UnPause();
            if (beat == 4) { loop.clip = SoundBank.Hit; loop.Play(); }
        }
    }

    /// <summary>
    /// Counts the score up every frame, as a game's HUD does, so that the window reads a changed rich text
    /// each frame (the texts are made up front: what the drawing allocates is what is counted), and shows a
    /// banner text for the first time well into the run, then hides and shows it again.
    /// </summary>
    sealed class Counter : Component
    {
        static readonly string[] texts = Enumerable.Range(0, 40).Select(i => $"<color=#FFD23F>{1250 + i * 5}</color> pts").ToArray();
        public GameObject? banner;
        Text? text;
        int frame;

        public override void Start() => text = GetComponent<Text>();

        public override void Update()
        {
            text!.text = texts[frame % texts.Length];
            banner?.SetActive(frame >= 100 && frame % 40 < 20);
            frame++;
        }
    }

    /// <summary>Circles the scene so that its trail has something to show.</summary>
    sealed class Orbit : Component
    {
        public override void Update()
        {
            float t = Time.time * 1.6f;
            transform.position = new Vector3(MathF.Cos(t) * 3.2f, 0.5f, 0.5f + MathF.Sin(t) * 2.2f);
        }
    }
}
