/*
 * Builds the Zombie level's screen UI in code and hands its parts to the scripts that drive it.
 * Make creates one canvas, adds the groups from back to front and stores in fields the objects
 * that other code needs. The two Wire overloads then copy those references into the game manager
 * and the weapon script, and hook four buttons to the manager. The fields hold null until Make has
 * filled them, so an instance has to come from Make before either Wire is called. After wiring,
 * this class changes nothing on the screen itself.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.Zombie;

/// <summary>
/// The level's panels on the portrait canvas: the start menu with the level number; the in-game menu with the
/// progress bar between the two level numbers, the kill counter, the weapon and ammo, the grenade button with
/// its count and the place where combos pop up; the blood on the screen; the success and failure popups.
/// </summary>
sealed class ZombieInterface
{
    /// <summary>
    /// Shared dark colour: the text outlines use it with reduced alpha, the skull's eyes use it
    /// solid.
    /// </summary>
    static readonly Color Ink = new(0.1f, 0.08f, 0.12f);
    static readonly Color Toxic = new(0.55f, 0.95f, 0.3f);
    /// <summary>
    /// Anchors are fractions of the parent, from (0,0) at the bottom left to (1,1) at the top
    /// right. Offsets from a top or right anchor are therefore negative to stay on the screen.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f),
        BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    /// <summary>
    /// Matches the number of entries in SplashSpots, so each splash gets a spot of its own; a
    /// larger count would wrap round and stack splashes on the same spots.
    /// </summary>
    public const int BloodCount = 10;

    public GameObject StartMenu = null!, GameMenu = null!, KillCount = null!, GrenadeCount = null!, GrenadeButton = null!, ComboHolder = null!;
    public GameObject PopupSuccess = null!, PopupFailed = null!, ComboTemplate = null!;
    public Text StartLevelText = null!, LevelFrom = null!, LevelTo = null!, SuccessText = null!, WeaponText = null!, AmmoText = null!, TotalAmmoText = null!;
    public Slider Progress = null!;
    public GameObject[] Blood = [];
    public Button Grenade = null!, Next = null!, Retry = null!, RetryAfterWin = null!;

    /// <summary>
    /// Only the start menu's hint depends on handgun; the rest of the layout is the same for both
    /// weapons.
    /// </summary>
    public static ZombieInterface Make(bool handgun)
    {
        var ui = new ZombieInterface();
        var canvas = UI.Canvas().transform;

        // Under every panel: the blood of the bites, a splash each, all over the screen's edges.
        var bloodGroup = UI.Group(canvas, "Blood");
        ui.Blood = new GameObject[BloodCount];
        for (int i = 0; i < BloodCount; i++) ui.Blood[i] = Splash(bloodGroup.transform, i);

        var start = UI.Group(canvas, "StartMenu");
        ui.StartMenu = start.gameObject;
        ui.StartLevelText = Outlined(UI.Text(start.transform, "LevelText", "", 120, Color.white, Centre, new Vector2(0, 360), new Vector2(1000, 170)));
        Outlined(UI.Text(start.transform, "Hint", handgun ? "Tap to shoot\nDrag to steer" : "Drag to steer\nThe gun fires by itself", 62, Toxic,
            Centre, new Vector2(0, -420), new Vector2(1000, 200)));

        var game = UI.Group(canvas, "GameMenu");
        ui.GameMenu = game.gameObject;
        // The value runs from 0 to 1, so progress must be given as a fraction of the level. The
        // bar is display only: it can't be dragged, and its graphic takes no pointer hits.
        ui.Progress = UI.Slider(game.transform, "Progress", 0f, 1f, 0f, Top, new Vector2(0, -90), new Vector2(560, 34));
        ui.Progress.interactable = false;
        ui.Progress.targetGraphic!.raycastTarget = false;
        // The badges flank the bar: a centre at 350 less half a badge (45) is 305, and the bar's
        // half width is 280, which leaves a gap of 25 on each side.
        ui.LevelFrom = LevelBadge(game.transform, "LevelFrom", new Vector2(-350, -90), Toxic);
        ui.LevelTo = LevelBadge(game.transform, "LevelTo", new Vector2(350, -90), new Color(0.95f, 0.6f, 0.2f));

        var kills = UI.Image(game.transform, "KillCount", new Color(0f, 0f, 0f, 0.45f), TopRight, new Vector2(-140, -210), new Vector2(220, 100));
        kills.cornerRadius = 30;
        kills.raycastTarget = false;
        Skull(kills.transform, new Vector2(-55, 0));
        // No field keeps this label. Code that holds only KillCount has to reach the number
        // through that object, so the child and its name matter.
        Outlined(UI.Text(kills.transform, "Text", "0", 64, Color.white, Centre, new Vector2(40, 0), new Vector2(120, 90)));
        var bump = kills.gameObject.AddComponent<KeyframeAnimation>();
        // Starts and ends at scale one, so the counter returns to its normal size after each play,
        // with a peak of 1.35 at 0.08 seconds.
        bump.AddClip(new KeyframeClip("Bump").Scale(0f, Vector3.One).Scale(0.08f, new Vector3(1.35f)).Scale(0.25f, Vector3.One));
        bump.clip = "Bump";
        ui.KillCount = kills.gameObject;

        ui.WeaponText = Outlined(UI.Text(game.transform, "WeaponText", "", 44, Color.white, BottomLeft, new Vector2(230, 250), new Vector2(420, 70), TextAnchor.MiddleLeft));
        // Right-aligned against the slash, while the magazine size is left-aligned after it. With
        // positions taken as centres, this box ends at 130 + 110 = 240, where the slash's box
        // begins (258 - 18), so more digits grow away from the slash.
        ui.AmmoText = Outlined(UI.Text(game.transform, "AmmoText", "", 80, Color.white, BottomLeft, new Vector2(130, 170), new Vector2(220, 100), TextAnchor.MiddleRight));
        // A slash between the magazine and its size, so that "8" and "30" do not read as "830".
        Outlined(UI.Text(game.transform, "AmmoSlash", "/", 48, new Color(1f, 1f, 1f, 0.75f), BottomLeft, new Vector2(258, 160), new Vector2(36, 80)));
        ui.TotalAmmoText = Outlined(UI.Text(game.transform, "TotalAmmoText", "", 48, new Color(1f, 1f, 1f, 0.75f), BottomLeft, new Vector2(372, 160), new Vector2(180, 80), TextAnchor.MiddleLeft));

        // The icon, pin and count badge lie on top of this button and have raycastTarget off, so a
        // tap on any of them still counts as a tap on the button.
        ui.Grenade = UI.Button(game.transform, "GrenadeButton", "", BottomRight, new Vector2(-170, 200), new Vector2(220, 220), color: new Color(0.3f, 0.45f, 0.22f));
        var icon = UI.Image(ui.Grenade.transform, "Icon", new Color(0.2f, 0.3f, 0.15f), Centre, new Vector2(0, 10), new Vector2(90, 110));
        icon.cornerRadius = 45;
        icon.raycastTarget = false;
        var pin = UI.Image(ui.Grenade.transform, "Pin", new Color(0.8f, 0.8f, 0.82f), Centre, new Vector2(20, 70), new Vector2(34, 30));
        pin.raycastTarget = false;
        // Overhangs the button's lower right corner: centre 75 plus half of 90 is 120, against the
        // button's half width of 110.
        var countBack = UI.Image(ui.Grenade.transform, "GrenadeCount", new Color(0.95f, 0.3f, 0.2f), Centre, new Vector2(75, -75), new Vector2(90, 90));
        countBack.cornerRadius = 45;
        countBack.raycastTarget = false;
        UI.Text(countBack.transform, "Text", "0", 54, Color.white, Centre, Vector2.Zero, new Vector2(90, 90));
        ui.GrenadeCount = countBack.gameObject;
        ui.GrenadeButton = ui.Grenade.gameObject;
        var pulse = ui.GrenadeButton.AddComponent<KeyframeAnimation>();
        pulse.AddClip(new KeyframeClip("Collect").Scale(0f, Vector3.One).Scale(0.1f, new Vector3(1.25f)).Scale(0.3f, Vector3.One));
        pulse.clip = "Collect";

        // An empty group under the game menu, so it is shown and hidden together with that menu.
        // The template beside it is not put under the holder here.
        ui.ComboHolder = UI.Group(game.transform, "ComboHolder").gameObject;
        ui.ComboTemplate = ComboPopup();

        // A child of the canvas and not of a menu, so hiding the start or game menu leaves it in
        // place. It is made before the popups, so their shade is drawn over it.
        var home = UI.Button(canvas, "HomeButton", "Home", TopLeft, new Vector2(100, -200), new Vector2(160, 80), color: new Color(0.35f, 0.4f, 0.6f), fontSize: 36);
        home.onClick.AddListener(home.gameObject.AddComponent<HomeButton>().OnHomeClick);

        // The body text is left empty here and goes out to SuccessText, which Wire passes to the
        // manager to fill.
        ui.PopupSuccess = Popup(canvas, "PopupSuccess", "Level complete!", new Color(0.22f, 0.5f, 0.25f, 0.95f), out ui.SuccessText);
        // Depends on Popup naming its inner panel "Box". If that name changes, Find gives nothing
        // and all three popup buttons lose their parent.
        ui.Next = UI.Button(ui.PopupSuccess.transform.Find("Box")!, "NextButton", "Next", Centre, new Vector2(0, -190), new Vector2(440, 140), fontSize: 68);
        ui.RetryAfterWin = UI.Button(ui.PopupSuccess.transform.Find("Box")!, "ReplayButton", "Replay", Centre, new Vector2(0, -330), new Vector2(300, 90),
            color: new Color(0.4f, 0.45f, 0.55f), fontSize: 40);
        // The failure text is fixed, so it stays a local and is not wired to the manager.
        ui.PopupFailed = Popup(canvas, "PopupFailed", "You were eaten!", new Color(0.55f, 0.12f, 0.12f, 0.95f), out var failText);
        failText.text = "Steer clear of the bites";
        ui.Retry = UI.Button(ui.PopupFailed.transform.Find("Box")!, "RetryButton", "Retry", Centre, new Vector2(0, -190), new Vector2(440, 140), fontSize: 68);
        return ui;
    }

    /// <summary>
    /// Changes the text it is given and returns the same object, so it can wrap a UI.Text call
    /// inside an assignment.
    /// </summary>
    static Text Outlined(Text t)
    {
        t.outline = true;
        t.outlineColor = Ink.WithAlpha(0.8f);
        return t;
    }

    /// <summary>
    /// Returns the number's text and not the disc behind it, because only the number changes later.
    /// A corner radius of 45 on a 90 square makes the disc round.
    /// </summary>
    static Text LevelBadge(Transform parent, string name, Vector2 at, Color color)
    {
        var back = UI.Image(parent, name + "Back", color, Top, at, new Vector2(90, 90));
        back.cornerRadius = 45;
        back.raycastTarget = false;
        return UI.Text(back.transform, name, "", 50, Color.white, Centre, Vector2.Zero, new Vector2(90, 90));
    }

    static void Skull(Transform parent, Vector2 at)
    {
        var head = UI.Image(parent, "Skull", new Color(0.95f, 0.95f, 0.9f), Centre, at + new Vector2(0, 6), new Vector2(56, 52));
        head.cornerRadius = 26;
        head.raycastTarget = false;
        // The jaw's top is at -14 and the head's bottom at -20, measured from the given point, so
        // the two overlap by 6 and read as one shape.
        var jaw = UI.Image(parent, "Jaw", new Color(0.95f, 0.95f, 0.9f), Centre, at + new Vector2(0, -24), new Vector2(34, 20));
        jaw.raycastTarget = false;
        foreach (float x in new[] { -12f, 12f })
        {
            // Parented to the head, so these offsets are from the head's centre and not from the
            // point given to Skull.
            var eye = UI.Image(head.transform, "Eye", Ink, Centre, new Vector2(x, -2), new Vector2(16, 16));
            eye.cornerRadius = 8;
            eye.raycastTarget = false;
        }
    }

    // Where the splashes land: round the edges, where they redden the view without hiding the street.
    static readonly Vector2[] SplashSpots =
    [
        new(0.08f, 0.85f), new(0.92f, 0.8f), new(0.1f, 0.3f), new(0.9f, 0.25f), new(0.5f, 0.95f),
        new(0.25f, 0.1f), new(0.75f, 0.08f), new(0.05f, 0.55f), new(0.95f, 0.55f), new(0.5f, 0.05f),
    ];

    static GameObject Splash(Transform parent, int i)
    {
        var at = SplashSpots[i % SplashSpots.Length];
        // Varies the size from 380 to 539 without randomness, so the same index looks the same in
        // every run: index 3 gives 380 + 159 = 539, index 4 gives 380 + 52 = 432.
        float size = 380 + (i * 53) % 160;
        var blob = UI.Image(parent, "Blood" + (i + 1), new Color(0.75f, 0.02f, 0.04f, 0.55f), at, Vector2.Zero, new Vector2(size, size * 0.8f));
        // Half of the height (size * 0.8), which rounds the ends fully.
        blob.cornerRadius = size * 0.4f;
        blob.raycastTarget = false;
        for (int k = 0; k < 3; k++)
        {
            // The three drops are 80, 125 and 170 wide. Steps of 2.1 radians, about 120 degrees,
            // spread them round the blob's rim, and the index turns the pattern from splash to
            // splash.
            float d = 80 + k * 45;
            var drop = UI.Image(blob.transform, "Drop", new Color(0.6f, 0.0f, 0.02f, 0.6f), Centre,
                new Vector2(MathF.Cos(i + k * 2.1f) * size * 0.45f, MathF.Sin(i * 1.3f + k * 2.1f) * size * 0.38f), new Vector2(d, d));
            drop.cornerRadius = d / 2f;
            drop.raycastTarget = false;
        }
        // Hidden at the start; the array given to the manager is the means of showing it.
        blob.gameObject.SetActive(false);
        return blob.gameObject;
    }

    /// <summary>The combo text that rises and swells where the holder sits; copies come from the controller's pool.</summary>
    static GameObject ComboPopup()
    {
        var t = GameObject.CreateTemplate("ComboText");
        t.AddComponent<RectTransform>().Place(Centre, new Vector2(0, 200), new Vector2(700, 260));
        var text = t.AddComponent<Text>();
        // This template is styled by hand because it is not made through UI.Text or Outlined.
        text.fontSize = 96;
        text.color = new Color(1f, 0.85f, 0.2f);
        text.outline = true;
        text.outlineColor = Ink.WithAlpha(0.85f);
        text.richText = true;
        var rise = t.AddComponent<KeyframeAnimation>();
        rise.AddClip(new KeyframeClip("Rise").Position(0f, Vector3.Zero).Position(0.5f, new Vector3(0, 120, 0))
            .Scale(0f, new Vector3(0.6f)).Scale(0.12f, new Vector3(1.2f)).Scale(0.5f, Vector3.One));
        rise.clip = "Rise";
        return t;
    }

    /// <summary>
    /// Builds a half-black shade over the canvas with a titled box in it, hidden at first. The
    /// shade is returned, so activating that one object shows everything inside, including buttons
    /// added later.
    /// </summary>
    static GameObject Popup(Transform canvas, string name, string title, Color color, out Text body)
    {
        var shade = UI.Panel(canvas, name, new Color(0f, 0f, 0f, 0.5f));
        var box = UI.Image(shade.transform, "Box", color, Centre, new Vector2(0, 60), new Vector2(900, 860));
        box.cornerRadius = 56;
        box.shadow = true;
        Outlined(UI.Text(box.transform, "Title", title, 84, Color.white, Centre, new Vector2(0, 300), new Vector2(860, 140)));
        body = Outlined(UI.Text(box.transform, "Body", "", 70, Color.white, Centre, new Vector2(0, 70), new Vector2(860, 240)));
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    /// <summary>
    /// Call once for each interface: the assignments could be repeated, but every further call
    /// would add the button handlers again, and one tap would then run them more than once.
    /// </summary>
    public void Wire(OrvikGameManager m)
    {
        m.StartMenu = StartMenu;
        m.StartMenu_LevelText = StartLevelText;
        m.GameMenu = GameMenu;
        m.gamemenu_progressSlider = Progress;
        m.gamemenu_level_from = LevelFrom;
        m.gamemenu_level_to = LevelTo;
        m.gamemenu_kill_count = KillCount;
        m.gamemenu_grenade_count = GrenadeCount;
        m.gamemenu_grenade_button = GrenadeButton;
        m.popupSuccess = PopupSuccess;
        m.popupSuccess_kill_text = SuccessText;
        m.popupFailed = PopupFailed;
        m.textCombo = ComboTemplate;
        m.comboHolder = ComboHolder;
        m.blood = Blood;
        Grenade.onClick.AddListener(m.OnGrenade);
        Next.onClick.AddListener(m.NextLevel);
        Retry.onClick.AddListener(m.RestartLevel);
        // Replaying after a win and retrying after a loss take the same path through the manager.
        RetryAfterWin.onClick.AddListener(m.RestartLevel);
    }

    /// <summary>
    /// The ammo and weapon labels belong to the gun alone; the manager is not given them.
    /// </summary>
    public void Wire(WeaponScriptLPFP gun)
    {
        gun.currentWeaponText = WeaponText;
        gun.currentAmmoText = AmmoText;
        gun.totalAmmoText = TotalAmmoText;
    }
}
