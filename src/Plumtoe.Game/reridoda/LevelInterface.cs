/*
 * Builds the level's interface in two steps. Make lays out the canvas and returns an object
 * holding the parts that are needed later; Wire then passes these to the game controller and ties
 * the buttons to its methods. They are apart because LevelBuilder makes the panels before the
 * controller exists. What is created later is drawn on top, so the order of the calls in Make is
 * also the order of the layers.
 */
using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.ReriDoda;

/// <summary>
/// The level's panels on a portrait canvas: level title, hearts, sound switch and home button along the top;
/// the start panel with its hint text, drawn hand hints and the reset button; the red hit flash; the win and
/// loss panels with "next" and "retry"; the question asked before all progress is erased.
/// </summary>
sealed class LevelInterface
{
    static readonly Color Ink = new(0.12f, 0.1f, 0.2f);
    static readonly Color HeartRed = new(0.95f, 0.2f, 0.3f);
    static readonly Color Skin = new(1f, 0.83f, 0.66f);

    /// <summary>
    /// Empty until Make fills them, so an instance made in any other way is not ready for Wire.
    /// </summary>
    public GameObject Winpanel = null!, lostpanel = null!, StartPanel = null!, TitleLevel = null!;
    public GameObject[] HandStart = [], Hearts = [];
    public Text WinProblemText = null!;
    public Text LevelText = null!, StartPanelText = null!;
    public GameObject SoundOnButton = null!, SoundOffButton = null!, attackOverlay = null!, ResetConfirmPanel = null!;
    public Button NextButton = null!, RetryButton = null!, SoundOn = null!, SoundOff = null!, Reset = null!, ResetYes = null!, ResetNo = null!;

    /// <summary>
    /// Anchors as fractions of the parent, with (0, 0) at the bottom left and (1, 1) at the top
    /// right. Offsets count from there, so things along the top have a negative y.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static LevelInterface Make()
    {
        var ui = new LevelInterface();
        var canvas = UI.Canvas().transform;

        // Drawn first, so that it lies under every panel. The reset button sits above the bottom banner ad.
        var flash = UI.Panel(canvas, "AttackOverlay", new Color(1f, 0.1f, 0.1f, 0.35f));
        // It covers the whole screen, so as a raycast target it would catch touches meant for the
        // level beneath.
        flash.raycastTarget = false;
        ui.attackOverlay = flash.gameObject;

        var title = UI.Group(canvas, "TitleLevel");
        ui.TitleLevel = title.gameObject;
        // A backing keeps the title readable over whatever the camera shows behind it (a group arriving, say).
        var back = UI.Image(title.transform, "TitleBack", Ink.WithAlpha(0.35f), Top, new Vector2(0, -120), new Vector2(420, 92));
        // Half of the height of 92, which rounds the ends into half circles.
        back.cornerRadius = 46;
        back.raycastTarget = false;
        // Left empty here; the text is set through the reference that Wire passes on. The hint
        // text below works the same way.
        ui.LevelText = UI.Text(title.transform, "LevelText", "", 64, Color.white, Top, new Vector2(0, -120), new Vector2(640, 100));
        ui.LevelText.outline = true;
        ui.LevelText.outlineColor = Ink.WithAlpha(0.7f);

        ui.Hearts = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // A step of 100 for hearts 80 wide leaves gaps of 20: they sit at x 90, 190 and 290.
            var heart = Heart(canvas, "Heart" + (i + 1), new Vector2(90 + i * 100, -230));
            ui.Hearts[i] = heart;
        }

        // The two sound buttons have the same place and size, so just one of them should show at a
        // time. Both objects go to the controller, which needs them to swap the faces.
        ui.SoundOn = UI.Button(canvas, "SoundOnButton", "Sound on", TopRight, new Vector2(-150, -230), new Vector2(230, 90), color: new Color(0.25f, 0.7f, 0.45f), fontSize: 38);
        ui.SoundOff = UI.Button(canvas, "SoundOffButton", "Sound off", TopRight, new Vector2(-150, -230), new Vector2(230, 90), color: new Color(0.55f, 0.55f, 0.6f), fontSize: 38);
        ui.SoundOnButton = ui.SoundOn.gameObject;
        ui.SoundOffButton = ui.SoundOff.gameObject;
        var home = UI.Button(canvas, "HomeButton", "Home", TopLeft, new Vector2(110, -110), new Vector2(180, 90),
            color: new Color(0.3f, 0.45f, 0.85f), fontSize: 40);
        // Tied here and not in Wire because its handler sits on the button itself and needs no
        // controller.
        home.onClick.AddListener(home.gameObject.AddComponent<HomeButton>().OnHomeClick);

        var start = UI.Group(canvas, "StartPanel");
        // The hint text, the hands and the reset button are all children of this group, so hiding
        // it hides them together.
        ui.StartPanel = start.gameObject;
        ui.StartPanelText = UI.Text(start.transform, "HintText", "", 84, Color.white, Bottom, new Vector2(0, 420), new Vector2(1000, 260));
        ui.StartPanelText.outline = true;
        ui.StartPanelText.outlineColor = Ink.WithAlpha(0.75f);
        ui.HandStart = new GameObject[4];
        // HandSpots must have an entry for each hand; a fifth hand without a fifth spot would run
        // past the array's end.
        for (int i = 0; i < ui.HandStart.Length; i++) ui.HandStart[i] = Hand(start.transform, "HandStart" + i, HandSpots[i]);
        ui.Reset = UI.Button(start.transform, "ResetButton", "Reset", new Vector2(1f, 0f), new Vector2(-120, 230), new Vector2(180, 76),
            color: new Color(0.6f, 0.4f, 0.75f), fontSize: 32);

        ui.Winpanel = EndPanel.Make(canvas, "WinPanel", "Level complete!", new Color(0.2f, 0.6f, 0.35f, 0.92f), "NextButton", "Next", out ui.NextButton);
        // The text is placed inside the first child of the win panel, so it depends on the order
        // in which EndPanel.Make adds its children.
        ui.WinProblemText = UI.Text(ui.Winpanel.transform.GetChild(0), "ProblemText", "", 40, Color.white, Centre, new Vector2(0, 10), new Vector2(840, 110));
        // Starts hidden, as it has no text yet.
        ui.WinProblemText.gameObject.SetActive(false);
        ui.lostpanel = EndPanel.Make(canvas, "LostPanel", "You were shot down", new Color(0.6f, 0.18f, 0.2f, 0.92f), "RetryButton", "Retry", out ui.RetryButton);

        // Made last so that it lies over all the other panels, the win and loss panels included.
        var confirm = UI.Panel(canvas, "ResetConfirmPanel", new Color(0f, 0f, 0f, 0.6f));
        ui.ResetConfirmPanel = confirm.gameObject;
        var box = UI.Image(confirm.transform, "Box", UI.PanelColor, Centre, Vector2.Zero, new Vector2(860, 520));
        box.cornerRadius = 48;
        UI.Text(box.transform, "Question", "Erase the progress\nof every game?", 60, Color.white, Centre, new Vector2(0, 100), new Vector2(800, 220));
        // The centres are 380 apart and each button is 300 wide, which leaves 80 between "Erase"
        // and "Keep".
        ui.ResetYes = UI.Button(box.transform, "ResetYesButton", "Erase", Centre, new Vector2(-190, -150), new Vector2(300, 120), color: new Color(0.85f, 0.25f, 0.25f));
        ui.ResetNo = UI.Button(box.transform, "ResetNoButton", "Keep", Centre, new Vector2(190, -150), new Vector2(300, 120));
        return ui;
    }

    // Where each hint hand points: the hero stands just below the screen's middle.
    static readonly Vector2[] HandSpots = [new(60, -330), new(0, -380), new(140, -360), new(-140, -360)];

    /// <summary>A heart from two round lobes and a turned square.</summary>
    static GameObject Heart(Transform canvas, string name, Vector2 at)
    {
        // The clear image only holds the parts together, so that hiding the returned object hides
        // the whole heart.
        var heart = UI.Image(canvas, name, Color.clear, TopLeft, at, new Vector2(80, 80));
        heart.raycastTarget = false;
        foreach (var x in new[] { -16f, 16f })
        {
            var lobe = UI.Image(heart.transform, "Lobe", HeartRed, Centre, new Vector2(x, 12), new Vector2(44, 44));
            // Half the side of 44 turns the square into a circle.
            lobe.cornerRadius = 22;
            lobe.raycastTarget = false;
        }
        var tip = UI.Image(heart.transform, "Tip", HeartRed, Centre, new Vector2(0, -6), new Vector2(46, 46));
        tip.raycastTarget = false;
        // Turned by 45 degrees, the square of 46 measures about 65 from corner to corner. Its
        // lowest corner lies near -38.5, just inside the frame of 80, and its upper sides run up
        // behind the lobes.
        tip.transform.localRotation = GameMath.Euler(0, 0, 45);
        return heart.gameObject;
    }

    /// <summary>A pointing hand: palm, raised finger and a ring where the finger touches.</summary>
    static GameObject Hand(Transform parent, string name, Vector2 at)
    {
        // The spot given is the middle of the hand, not the fingertip. The ring sits 110 higher,
        // so the first hand at (60, -330) points at (60, -220).
        var hand = UI.Image(parent, name, Color.clear, Centre, at, new Vector2(200, 260));
        hand.raycastTarget = false;
        var ring = UI.Image(hand.transform, "Touch", new Color(1f, 1f, 1f, 0.55f), Centre, new Vector2(0, 110), new Vector2(90, 90));
        ring.cornerRadius = 45;
        // Its top reaches 50 + 65 = 115, inside the ring centred at 110. Move one and the other
        // must follow.
        var finger = UI.Image(hand.transform, "Finger", Skin, Centre, new Vector2(0, 50), new Vector2(46, 130));
        finger.cornerRadius = 23;
        var palm = UI.Image(hand.transform, "Palm", Skin, Centre, new Vector2(14, -40), new Vector2(130, 120));
        palm.cornerRadius = 40;
        var thumb = UI.Image(hand.transform, "Thumb", Skin, Centre, new Vector2(-58, -20), new Vector2(40, 90));
        thumb.cornerRadius = 20;
        thumb.transform.localRotation = GameMath.Euler(0, 0, 30);
        // Clears the flag on all the parts at once, so that a hint never takes the touch it is
        // asking for. A part added to the hand must be created above this line.
        foreach (var img in hand.GetComponentsInChildren<Image>(true)) img.raycastTarget = false;
        hand.gameObject.AddComponent<HandHint>();
        return hand.gameObject;
    }

    /// <summary>
    /// Call it once per interface: AddListener adds to what is there, so a second call would make
    /// each press act twice.
    /// </summary>
    public void Wire(OrvikGameController c)
    {
        c.Winpanel = Winpanel;
        c.WinProblemText = WinProblemText;
        c.lostpanel = lostpanel;
        c.StartPanel = StartPanel;
        c.TitleLevel = TitleLevel;
        c.HandStart = HandStart;
        c.LevelText = LevelText;
        c.StartPanelText = StartPanelText;
        c.Hearts = Hearts;
        c.attackOverlay = attackOverlay;
        c.SoundOnButton = SoundOnButton;
        c.SoundOffButton = SoundOffButton;
        c.ResetConfirmPanel = ResetConfirmPanel;
        NextButton.onClick.AddListener(c.NextLevel);
        RetryButton.onClick.AddListener(c.Reload);
        // The face shown is the current state; pressing it switches to the other.
        SoundOn.onClick.AddListener(() => c.SetSound(false));
        SoundOff.onClick.AddListener(() => c.SetSound(true));
        // Reset leads only to the question. Erasing hangs on the "Erase" button, so one stray
        // press cannot reach it.
        Reset.onClick.AddListener(c.AskResetData);
        ResetYes.onClick.AddListener(c.ResetData);
        ResetNo.onClick.AddListener(c.CancelResetData);
    }
}
