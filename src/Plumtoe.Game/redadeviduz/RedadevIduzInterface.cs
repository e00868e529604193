using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.vivuruvedur;

/// <summary>
/// Redadev Iduz's panels on the portrait canvas: the start panel with its swipe hint; the play panel with the
/// progress bar, the height read-out, the sound switch and the help card; the finish panel with this run's best,
/// the record, the new-record badge and "play again"; the home button over all of them.
/// </summary>
static class RedadevIduzInterface
{
    static readonly Color Ink = new(0.1f, 0.08f, 0.22f);
    static readonly Color ButtonBlue = new(0.3f, 0.45f, 0.85f), MutedRed = new(1f, 0.35f, 0.35f);
    static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public static void Make(RedadevIduzLevel d)
    {
        var canvas = UI.Canvas().transform;
        var g = new GameObject("UIManager");
        var ui = g.AddComponent<UIManager>();
        ui.roadLength = d.roadLength;

        var start = UI.Group(canvas, "StartPanel");
        ui.startPanel = start.gameObject;
        var title = UI.Text(start.transform, "Title", "Redadev Iduz", 110, Color.white, Top, new Vector2(0, -330), new Vector2(1000, 160));
        Outline(title);
        var hint = UI.Text(start.transform, "Hint", "Swipe up to start\nHold to pull the road down\nLet go to fly!", 62, Color.white, Bottom, new Vector2(0, 430), new Vector2(1000, 300));
        Outline(hint);
        var arrow = UI.Image(start.transform, "SwipeArrow", Color.white, Bottom, new Vector2(0, 700), new Vector2(40, 160));
        arrow.cornerRadius = 20;
        arrow.raycastTarget = false;
        // The head: two strokes meeting at the top, so the shaft reads as an arrow pointing up.
        foreach (float side in new[] { -1f, 1f })
        {
            var stroke = UI.Image(arrow.transform, side < 0 ? "HeadLeft" : "HeadRight", Color.white, Top,
                new Vector2(side * 26f, -22f), new Vector2(36, 90));
            stroke.raycastTarget = false;
            stroke.transform.localRotation = GameMath.Euler(0, 0, side * 40f);
        }
        arrow.gameObject.AddComponent<SwipeHint>();

        var play = UI.Group(canvas, "PlayPanel");
        ui.playPanel = play.gameObject;
        ui.fillImage = UI.Bar(play.transform, "Progress", new Color(0f, 0f, 0f, 0.35f), new Color(0.3f, 0.85f, 0.45f), Top, new Vector2(-40, -250), new Vector2(720, 56));
        var flag = UI.Text(play.transform, "Flag", "FINISH", 34, Color.white, Top, new Vector2(410, -250), new Vector2(160, 56));
        Outline(flag);
        ui.topH = UI.Text(play.transform, "Height", "0m", 120, Color.white, Top, new Vector2(0, -380), new Vector2(600, 160));
        Outline(ui.topH);
        var toggle = SoundSwitch(play.transform);
        toggle.onValueChanged.AddListener(ui.ToggleSound);
        ui.soundToggle = toggle;
        var help = UI.Image(play.transform, "Help", new Color(0.1f, 0.1f, 0.25f, 0.8f), Bottom, new Vector2(0, 330), new Vector2(940, 330));
        help.cornerRadius = 40;
        // Read once at the start; it goes by itself if nobody taps it away.
        help.gameObject.AddComponent<ShowBriefly>().seconds = 10f;
        UI.Text(help.transform, "HelpText", "Hold: pull the road down\nLet go: the road throws you\n3 perfect jumps: a higher platform\n(tap to close)", 46, Color.white, Centre, Vector2.Zero, new Vector2(900, 310));
        var helpButton = help.gameObject.AddComponent<Button>();
        helpButton.targetGraphic = help;
        helpButton.onClick.AddListener(ui.HideHelp);
        ui.help = help.gameObject;

        var done = UI.Panel(canvas, "LevelCompletePanel", new Color(0f, 0f, 0f, 0.45f));
        ui.levelCompletePanel = done.gameObject;
        var box = UI.Image(done.transform, "Box", new Color(0.35f, 0.25f, 0.7f, 0.95f), Centre, new Vector2(0, 60), new Vector2(900, 860));
        box.cornerRadius = 56;
        box.shadow = true;
        UI.Text(box.transform, "Title", "Finish!", 96, Color.white, Centre, new Vector2(0, 300), new Vector2(840, 140));
        UI.Text(box.transform, "ThisTopCaption", "Highest this run", 44, new Color(0.85f, 0.85f, 1f), Centre, new Vector2(0, 190), new Vector2(840, 70));
        ui.thisTopText = UI.Text(box.transform, "ThisTop", "0m", 130, Color.white, Centre, new Vector2(0, 90), new Vector2(840, 150));
        ui.recordText = UI.Text(box.transform, "Record", "Record :0", 60, new Color(1f, 0.9f, 0.45f), Centre, new Vector2(0, -40), new Vector2(840, 90));
        var badge = UI.Image(box.transform, "NewRecord", new Color(0.95f, 0.3f, 0.35f), Centre, new Vector2(300, 420), new Vector2(300, 90));
        badge.cornerRadius = 45;
        badge.transform.localRotation = GameMath.Euler(0, 0, -12);
        UI.Text(badge.transform, "Text", "New record!", 44, Color.white, Centre, Vector2.Zero, new Vector2(300, 90));
        ui.newRecord = badge.gameObject;
        UI.Button(box.transform, "NextButton", "Play again", Centre, new Vector2(0, -250), new Vector2(520, 150), ui.OnNextGame, fontSize: 64);

        var home = UI.Button(canvas, "HomeButton", "Home", TopLeft, new Vector2(110, -110), new Vector2(180, 90), color: ButtonBlue, fontSize: 40);
        home.onClick.AddListener(home.gameObject.AddComponent<Common.HomeButton>().OnHomeClick);
    }

    /// <summary>
    /// The sound switch, a button with a speaker on it: sound waves while the sound plays; the waves give way to
    /// a red cross while it is on (muted).
    /// </summary>
    static Toggle SoundSwitch(Transform parent)
    {
        var toggle = UI.Toggle(parent, "SoundToggle", false, TopRight, new Vector2(-90, -110), new Vector2(100, 100));
        var box = toggle.GetComponent<Image>()!;
        box.color = ButtonBlue;
        // The stock check mark gives way to the muted look below.
        toggle.graphic!.gameObject.SetActive(false);
        var icon = box.transform;
        Icon(icon, "SpeakerBody", Color.white, new Vector2(-22, 0), new Vector2(14, 24), 3f, 0f);
        Icon(icon, "SpeakerCone", Color.white, new Vector2(-2, 0), new Vector2(34, 34), 0f, 45f);
        // Squares off the cone's far half so that it flares out from the body.
        Icon(icon, "ConeEdge", ButtonBlue, new Vector2(14, 0), new Vector2(32, 52), 0f, 0f);
        Icon(icon, "WaveNear", Color.white, new Vector2(10, 0), new Vector2(7, 22), 3.5f, 0f);
        Icon(icon, "WaveFar", Color.white, new Vector2(23, 0), new Vector2(7, 40), 3.5f, 0f);
        var muted = Icon(icon, "Muted", ButtonBlue, new Vector2(18, 0), new Vector2(30, 48), 0f, 0f);
        Icon(muted.transform, "CrossA", MutedRed, Vector2.Zero, new Vector2(7, 30), 0f, 45f);
        Icon(muted.transform, "CrossB", MutedRed, Vector2.Zero, new Vector2(7, 30), 0f, -45f);
        toggle.graphic = muted;
        muted.gameObject.SetActive(toggle.isOn);
        return toggle;
    }

    static Image Icon(Transform parent, string name, Color color, Vector2 at, Vector2 size, float corner, float degrees)
    {
        var part = UI.Image(parent, name, color, Centre, at, size);
        part.cornerRadius = corner;
        part.raycastTarget = false;
        if (degrees != 0f) part.transform.localRotation = GameMath.Euler(0, 0, degrees);
        return part;
    }

    static void Outline(Text t)
    {
        t.outline = true;
        t.outlineColor = Ink.WithAlpha(0.75f);
    }
}
