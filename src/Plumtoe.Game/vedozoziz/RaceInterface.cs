using System.Numerics;
using Plumtoe.Engine;
using Plumtoe.Game.Common;
using Plumtoe.Game.Shell;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// The race's screens on the portrait canvas: the menu with start and the slide race, the race view with the
/// progress bar, the live rank, the fly button and the count-down, the finish with its rank board, the game
/// over, and the loading screen over everything.
/// </summary>
sealed class RaceInterface
{
    public const int BoardRows = 10;
    static readonly Color Ink = new(0.1f, 0.12f, 0.25f);
    static readonly Color Sky = ShellLook.VedozOzizColor;
    /// <summary>Where the coin count sits on the race screens: under the home button.</summary>
    static readonly Vector2 CoinCorner = new(130, -225);
    static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    public GameObject Menu = null!, Game = null!, Complete = null!, Over = null!, FlyButton = null!, CountDown = null!, Loading = null!;
    public Text LiveRank = null!, LevelText = null!;
    public Slider Progress = null!;
    public Transform RankParent = null!;
    public Image LoadingBar = null!;
    public Button Start = null!, Slide = null!, Fly = null!, Next = null!, Retry = null!, OverRetry = null!;

    static Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 at, Vector2 box, Color? color = null)
    {
        var t = UI.Text(parent, name, text, size, color ?? Color.white, anchor, at, box);
        t.outline = true;
        t.outlineColor = Ink.WithAlpha(0.7f);
        return t;
    }

    public static RaceInterface Make(int level, bool slideRace, bool offerSlide)
    {
        var ui = new RaceInterface();
        var canvas = UI.Canvas().transform;

        var menu = UI.Group(canvas, "MenuPanel");
        ui.Menu = menu.gameObject;
        Label(menu.transform, "Title", "Vedoz Oziz", 120, Top, new Vector2(0, -300), new Vector2(1000, 160));
        ui.LevelText = Label(menu.transform, "LevelText", slideRace ? "Slide race" : "Level " + RankTexts.Plain(level), 72, Top, new Vector2(0, -440), new Vector2(800, 110));
        Label(menu.transform, "Hint", slideRace ? "Drag to roll, roll far to fly out" : "Drag to steer, lean into a branch,\ndrag far and tap FLY to glide",
            46, Bottom, new Vector2(0, 640), new Vector2(1000, 160));
        CoinBadge(menu.transform, TopLeft, CoinCorner, 1f);
        ui.Start = UI.Button(menu.transform, "StartButton", "Start", Bottom, new Vector2(0, 420), new Vector2(520, 170), fontSize: 80);
        if (!slideRace && offerSlide)
            ui.Slide = UI.Button(menu.transform, "SlideRaceButton", "Slide race", Bottom, new Vector2(0, 230), new Vector2(420, 110),
                color: new Color(0.2f, 0.7f, 0.85f), fontSize: 46);

        var game = UI.Group(canvas, "GamePanel");
        ui.Game = game.gameObject;
        ui.Progress = UI.Slider(game.transform, "ProgressSlider", 0f, 1f, 0f, Top, new Vector2(0, -120), new Vector2(560, 36));
        StyleProgress(ui.Progress);
        var badge = UI.Image(game.transform, "RankBadge", new Color(1f, 1f, 1f, 0.9f), TopRight, new Vector2(-130, -250), new Vector2(190, 190));
        badge.cornerRadius = 95;
        badge.shadow = true;
        badge.raycastTarget = false;
        badge.gameObject.SetActive(!slideRace);
        UI.Text(badge.transform, "RankTitle", "Rank", 34, Ink, Centre, new Vector2(0, 48), new Vector2(180, 50));
        ui.LiveRank = UI.Text(badge.transform, "LiveRankText", "1", 96, Ink, Centre, new Vector2(0, -18), new Vector2(180, 110));
        CoinBadge(game.transform, TopLeft, CoinCorner, 1f);
        ui.Fly = UI.Button(game.transform, "FlyButton", "FLY", Bottom, new Vector2(0, 330), new Vector2(360, 170), color: new Color(0.95f, 0.35f, 0.55f), fontSize: 84);
        ui.FlyButton = ui.Fly.gameObject;
        ui.FlyButton.SetActive(false);

        var count = Label(canvas, "CountDown", "2", 300, Centre, new Vector2(0, 420), new Vector2(600, 360));
        var cd = count.gameObject.AddComponent<CountDownText>();
        cd.label = count;
        ui.CountDown = count.gameObject;
        ui.CountDown.SetActive(false);

        ui.Complete = ResultPanel(canvas, "LevelCompletePanel", slideRace ? "Splash! Level complete" : "Finish!", new Color(0.15f, 0.55f, 0.4f),
            slideRace ? 760f : 1240f);
        var completeBox = ui.Complete.transform.GetChild(0);
        ui.Next = UI.Button(completeBox, "NextButton", "Next", Bottom, new Vector2(160, 110), new Vector2(300, 130), fontSize: 64);
        ui.Retry = UI.Button(completeBox, "RetryButton", "Retry", Bottom, new Vector2(-180, 110), new Vector2(260, 110),
            color: new Color(0.4f, 0.45f, 0.6f), fontSize: 50);
        ui.RankParent = RankBoard(completeBox);
        // The slide race has no rank board; its finish shows the coins the knock-outs earned.
        if (slideRace) CoinBadge(completeBox, Centre, new Vector2(0, 40), 2f);

        ui.Over = ResultPanel(canvas, "GameOverPanel", "You fell off!", new Color(0.6f, 0.18f, 0.3f), 760f);
        Label(ui.Over.transform.GetChild(0), "OverHint", slideRace ? "Keep to the tube: a roll\ntoo far throws you out" : "Lean into a branch at each junction,\nor glide over the gaps with FLY",
            44, Centre, new Vector2(0, 40), new Vector2(860, 160));
        ui.OverRetry = UI.Button(ui.Over.transform.GetChild(0), "GameoverRetryButton", "Retry", Bottom, new Vector2(0, 120), new Vector2(420, 150), fontSize: 70);

        var home = UI.Button(canvas, "HomeButton", "Home", TopLeft, new Vector2(110, -110), new Vector2(180, 90), color: new Color(0.3f, 0.45f, 0.85f), fontSize: 40);
        home.onClick.AddListener(home.gameObject.AddComponent<HomeButton>().OnHomeClick);

        var loadingCanvas = UI.Canvas("LoadingCanvas", 20).transform;
        var loading = UI.Panel(loadingCanvas, "LoadingLayer", Sky);
        Label(loading.transform, "LoadingText", "Loading", 80, Centre, new Vector2(0, 120), new Vector2(800, 120));
        ui.LoadingBar = UI.Bar(loading.transform, "LoadingBar", new Color(1f, 1f, 1f, 0.4f), Color.white, Centre, new Vector2(0, -40), new Vector2(700, 60));
        ui.Loading = loading.gameObject;
        ui.Loading.SetActive(false);
        return ui;
    }

    /// <summary>
    /// The progress bar reads as a track to the finish, not as a control: bright fill, the runner's blue dot,
    /// a chequered flag at the end. No pointer reaches it (nothing on it takes a hit), so the player cannot
    /// drag it, and it carries no greyed-out disabled look.
    /// </summary>
    static void StyleProgress(Slider progress)
    {
        if (progress.targetGraphic is Image back)
        {
            back.color = new Color(0.1f, 0.12f, 0.25f, 0.35f);
            back.raycastTarget = false;
        }
        if (progress.fillRect?.gameObject.GetComponent<Image>() is { } fill) fill.color = new Color(0.45f, 0.9f, 0.35f);
        if (progress.handleRect?.gameObject.GetComponent<Image>() is { } dot) dot.color = new Color(0.2f, 0.55f, 1f);
        var flag = UI.Image(progress.transform, "FinishFlag", Color.white, new Vector2(1f, 0.5f), new Vector2(34, 0), new Vector2(48, 48));
        flag.cornerRadius = 8;
        flag.shadow = true;
        flag.raycastTarget = false;
        // Two dark squares on the white make the chequer.
        for (int i = 0; i < 2; i++)
            UI.Image(flag.transform, "Check" + i, Ink, new Vector2(i == 0 ? 0.27f : 0.73f, i == 0 ? 0.73f : 0.27f), Vector2.Zero, new Vector2(20, 20))
                .raycastTarget = false;
    }

    /// <summary>The coin count under the home button: a gold coin and the number beside it.</summary>
    static void CoinBadge(Transform parent, Vector2 anchor, Vector2 at, float scale)
    {
        var badge = UI.Image(parent, "CoinBadge", new Color(0.1f, 0.12f, 0.25f, 0.55f), anchor, at, new Vector2(220, 84) * scale);
        badge.cornerRadius = 42 * scale;
        badge.raycastTarget = false;
        var coin = UI.Image(badge.transform, "Coin", new Color(1f, 0.8f, 0.2f), new Vector2(0f, 0.5f), new Vector2(42, 0) * scale, new Vector2(60, 60) * scale);
        coin.cornerRadius = 30 * scale;
        coin.raycastTarget = false;
        var text = Label(badge.transform, "CoinsText", "0", (int)(50 * scale), new Vector2(0f, 0.5f), new Vector2(135, 0) * scale, new Vector2(130, 70) * scale);
        badge.gameObject.AddComponent<CoinCounter>().label = text;
    }

    /// <summary>
    /// A shaded screen with a tall solid box (its first child) and a title at the box's top; the shade is dark
    /// enough that the race behind it, labels and all, stays out of the way of the board.
    /// </summary>
    static GameObject ResultPanel(Transform canvas, string name, string title, Color color, float height)
    {
        var shade = UI.Panel(canvas, name, new Color(0.02f, 0.03f, 0.1f, 0.72f));
        var box = UI.Image(shade.transform, "Box", color, Centre, new Vector2(0, -40), new Vector2(920, height));
        box.cornerRadius = 60;
        box.shadow = true;
        Label(box.transform, "Title", title, title.Length > 16 ? 68 : 84, Top, new Vector2(0, -100), new Vector2(880, 130));
        return shade.gameObject;
    }

    /// <summary>The rank board: child 0 its heading, child 1 the ten rows; each row's child 1 holds the name.</summary>
    static Transform RankBoard(Transform box)
    {
        var board = UI.Image(box, "RankBoard", new Color(1f, 1f, 1f, 0.12f), Top, new Vector2(0, -600), new Vector2(800, 820));
        board.cornerRadius = 36;
        board.raycastTarget = false;
        UI.Text(board.transform, "Heading", "Ranking", 48, Color.white, Top, new Vector2(0, -46), new Vector2(700, 70));
        var rows = UI.Group(board.transform, "Rows");
        for (int i = 0; i < BoardRows; i++)
        {
            var row = UI.Group(rows.transform, "Row" + (i + 1));
            row.Place(Top, new Vector2(0, -120 - i * 68), new Vector2(760, 64));
            var place = UI.Text(row.transform, "Place", RankTexts.FormatRank(i + 1), 40, i == 0 ? new Color(1f, 0.85f, 0.3f) : Color.white,
                new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(200, 60), TextAnchor.MiddleLeft);
            place.bold = true;
            UI.Text(row.transform, "Name", "", 42, Color.white, new Vector2(0f, 0.5f), new Vector2(460, 0), new Vector2(520, 60), TextAnchor.MiddleLeft);
            row.gameObject.SetActive(false);
        }
        board.gameObject.SetActive(false);
        return board.transform;
    }

    public void Wire(GameController c, Action? openSlideRace, Action? next = null)
    {
        c.MENU = Menu;
        c.GAME = Game;
        c.LEVELCOMPLETE = Complete;
        c.GAMEOVER = Over;
        c.flyButton = FlyButton;
        c.liveRankingText = LiveRank;
        c.countDown = CountDown;
        c.rankParent = RankParent;
        c.progressionSlider = Progress;
        c.loadingLayer = Loading;
        c.loadingBar = LoadingBar;
        Start.onClick.AddListener(c.SetGame);
        Fly.onClick.AddListener(c.OnFlyButton);
        if (next != null) Next.onClick.AddListener(next); else Next.onClick.AddListener(c.PlayNext);
        Retry.onClick.AddListener(c.RetryLevel);
        OverRetry.onClick.AddListener(c.RetryLevel);
        if (Slide != null && openSlideRace != null) Slide.onClick.AddListener(openSlideRace);
    }
}
