using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;

namespace Plumtoe.Game.Rescue;

/// <summary>
/// The level's panels on the portrait canvas: the level title, home button and sound switch along the top, the
/// turn banner, the start panel, the door hint and the end-door hint, "Perfect!", the win and lose panels and
/// the loading cover.
/// </summary>
sealed class RescueInterface
{
    static readonly Color Ink = new(0.16f, 0.12f, 0.28f);
    static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public GameObject winPanel = null!, losePanel = null!, startPanel = null!, tutorialPanelLevelEnd = null!, loadingPanel = null!, perfectText = null!;
    public GameObject? tutorialPanel;
    public Toggle soundToggle = null!;
    public Text levelText = null!;
    public Button startButton = null!, nextButton = null!, restartButton = null!;

    public static RescueInterface Make(bool tutorial)
    {
        var ui = new RescueInterface();
        var canvas = UI.Canvas().transform;

        // The whole screen is the start button, so the first tap anywhere starts the level; it lies under the
        // top bar, so home and the sound switch still answer while it shows. The title sits high and the "tap"
        // pill low, below the leader's room, so the blue team and its badge stay in sight.
        var start = UI.Panel(canvas, "StartPanel", new Color(0.1f, 0.08f, 0.2f, 0.35f));
        ui.startPanel = start.gameObject;
        ui.startButton = start.gameObject.AddComponent<Button>();
        ui.startButton.targetGraphic = start;
        Title(start.transform, "Title", "Rescue", 150, Color.white, new Vector2(0, 330));
        Title(start.transform, "Goal", "Lead the blue team out", 60, new Color(1f, 0.95f, 0.8f), new Vector2(0, 200));
        var tap = UI.Image(start.transform, "TapToStart", UI.ButtonColor, Centre, new Vector2(0, -720), new Vector2(620, 150));
        tap.cornerRadius = 50;
        tap.shadow = true;
        tap.raycastTarget = false;
        var tapText = UI.Text(tap.transform, "Text", "Tap to start", 70, Color.white, Centre, Vector2.Zero, new Vector2(600, 140));
        tapText.raycastTarget = false;

        ui.levelText = UI.Text(canvas, "LevelText", "", 72, Color.white, Top, new Vector2(0, -115), new Vector2(600, 110));
        ui.levelText.outline = true;
        ui.levelText.outlineColor = Ink.WithAlpha(0.75f);
        var home = UI.Button(canvas, "HomeButton", "Home", TopLeft, new Vector2(115, -115), new Vector2(190, 96), color: new Color(0.3f, 0.45f, 0.85f), fontSize: 42);
        home.onClick.AddListener(home.gameObject.AddComponent<HomeButton>().OnHomeClick);
        // On means muted: the box fills red while the sound is off, and its label says which way the sound is.
        ui.soundToggle = UI.Toggle(canvas, "SoundToggle", false, TopRight, new Vector2(-135, -115), new Vector2(230, 96));
        ui.soundToggle.GetComponent<Image>()!.color = new Color(0.3f, 0.45f, 0.85f);
        ui.soundToggle.graphic!.color = new Color(0.85f, 0.28f, 0.3f);
        var label = UI.Text(ui.soundToggle.transform, "Label", SoundLabel.On, 40, Color.white, Centre, Vector2.Zero, new Vector2(230, 96));
        label.raycastTarget = false;
        var follow = ui.soundToggle.gameObject.AddComponent<SoundLabel>();
        (follow.toggle, follow.label) = (ui.soundToggle, label);

        var banner = UI.Text(canvas, "TurnText", "", 54, Color.white, Top, new Vector2(0, -225), new Vector2(900, 80));
        banner.outline = true;
        banner.outlineColor = Ink.WithAlpha(0.8f);
        banner.raycastTarget = false;
        banner.gameObject.AddComponent<TurnBanner>().text = banner;

        ui.perfectText = Title(canvas, "PerfectText", "Perfect!", 96, new Color(1f, 0.85f, 0.2f), Vector2.Zero);
        ui.perfectText.GetComponent<RectTransform>()!.Place(Top, new Vector2(0, -330), new Vector2(1000, 150));
        ui.perfectText.SetActive(false);

        if (tutorial)
        {
            var hint = UI.Group(canvas, "TutorialPanel");
            Title(hint.transform, "Hint", "Tap a door to open it", 76, Color.white, new Vector2(0, -690));
            Title(hint.transform, "Hint2", "The arrow shows which doors you can open", 44, new Color(1f, 0.95f, 0.8f), new Vector2(0, -775));
            hint.gameObject.SetActive(false);
            ui.tutorialPanel = hint.gameObject;
        }
        var endHint = UI.Group(canvas, "TutorialPanelLevelEnd");
        Title(endHint.transform, "Hint", "All clear! Open the green door", 68, Color.white, new Vector2(0, -690));
        endHint.gameObject.SetActive(false);
        ui.tutorialPanelLevelEnd = endHint.gameObject;

        // The finish dance plays at the top of the stair, a little below the middle of the screen: the win box
        // rides higher and its shade is lighter, so the team is seen dancing under it.
        var win = EndPanel.Make(canvas, "WinPanel", "Rescued!", new Color(0.2f, 0.6f, 0.35f, 0.94f), "NextButton", "Next", out ui.nextButton);
        win.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0.18f);
        win.transform.GetChild(0).GetComponent<RectTransform>()!.Place(Centre, new Vector2(0, 230), new Vector2(900, 620));
        ui.winPanel = Hidden(win);
        ui.losePanel = Hidden(EndPanel.Make(canvas, "LosePanel", "Your team was beaten", new Color(0.65f, 0.2f, 0.22f, 0.94f), "RestartButton", "Retry", out ui.restartButton));

        var loading = UI.Panel(canvas, "LoadingPanel", new Color(0.12f, 0.1f, 0.22f, 1f));
        Title(loading.transform, "Text", "Loading...", 80, Color.white, Vector2.Zero);
        loading.gameObject.SetActive(false);
        ui.loadingPanel = loading.gameObject;
        return ui;
    }

    static GameObject Title(Transform parent, string name, string text, int size, Color color, Vector2 at)
    {
        var t = UI.Text(parent, name, text, size, color, Centre, at, new Vector2(1000, size * 1.6f));
        t.outline = true;
        t.outlineColor = Ink.WithAlpha(0.8f);
        t.raycastTarget = false;
        return t.gameObject;
    }

    static GameObject Hidden(GameObject panel)
    {
        panel.SetActive(false);
        return panel;
    }

    public void Wire(RescueGameManager m)
    {
        m.winPanel = winPanel;
        m.losePanel = losePanel;
        m.startPanel = startPanel;
        m.tutorialPanel = tutorialPanel;
        m.tutorialPanelLevelEnd = tutorialPanelLevelEnd;
        m.loadingPanel = loadingPanel;
        m.perfectText = perfectText;
        m.soundToggle = soundToggle;
        m.levelText = levelText;
        startButton.onClick.AddListener(m.OnTapStart);
        nextButton.onClick.AddListener(m.OnNext);
        restartButton.onClick.AddListener(m.OnRestart);
        soundToggle.onValueChanged.AddListener(m.OnToggleClick);
    }
}
