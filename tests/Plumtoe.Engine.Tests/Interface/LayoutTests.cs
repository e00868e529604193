using System.Numerics;

namespace Plumtoe.Engine.Tests.Interface;

public class LayoutTests
{
    // A HUD like the games build: a bar along the top with margins, a title centred in it, a play button
    // near the bottom centre and a smaller pressed-in (scaled) button in the lower-right corner.
    static void BuildHud(Canvas c)
    {
        var bar = UI.Image(c.transform, "TopBar", Color.gray, new(0.5f, 1f), new(0, -20), new(0, 200));
        var rt = bar.GetComponent<RectTransform>()!;
        rt.anchorMin = new(0, 1); rt.anchorMax = new(1, 1); rt.pivot = new(0.5f, 1f); rt.sizeDelta = new(-80, 200);
        UI.Text(bar.transform, "Title", "Level 1", 60, Color.white, new(0.5f, 0.5f), Vector2.Zero, new(300, 100));
        UI.Button(c.transform, "Play", "PLAY", new(0.5f, 0f), new(0, 200), new(400, 150));
        var corner = UI.Button(c.transform, "Corner", "", new(1f, 0f), new(-100, 100), new(100, 100));
        corner.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
    }

    public static TheoryData<int, int, float> Sizes => new()
    {
        { 540, 960, 0.5f },      // the default portrait window
        { 1080, 1920, 1f },      // the reference resolution
        { 1920, 1080, 0.5625f }, // landscape: height decides, the layout stays whole
    };

    [Theory, MemberData(nameof(Sizes))]
    public void ElementsScaleWithTheWindowAndKeepTheirAnchors(int w, int h, float s)
    {
        using var f = new InterfaceFixture(w, h, BuildHud);
        Assert.Equal(s, f.engine.FindObjectOfType<Canvas>()!.scaleFactor, 4);

        AssertRect(new Rect(40 * s, h - 220 * s, w - 80 * s, 200 * s), f.Rect("TopBar").screenRect);
        Assert.Equal(new Vector2(w / 2f, h - 120 * s), f.Rect("Title").screenRect.center, new VectorClose());
        AssertRect(new Rect(w / 2f - 200 * s, 125 * s, 400 * s, 150 * s), f.Rect("Play").screenRect);
        // Scaled about its centre, and so is its font scale.
        AssertRect(new Rect(w - 100 * s - 25 * s, 100 * s - 25 * s, 50 * s, 50 * s), f.Rect("Corner").screenRect);
        Assert.Equal(0.5f * s, f.Rect("Corner").pixelScale.X, 4);
    }

    [Fact]
    public void TheWindowsLayoutReusesTheFramesAndRelaysOutForANewSizeOrFrame()
    {
        using var f = new InterfaceFixture(540, 960, BuildHud);
        var ui = f.ui;
        // The early pass of this frame has laid it out: the window's request does no work, nor does a second.
        long made = ui.LayoutCount;
        Assert.False(ui.LayoutOnce());
        Assert.False(ui.LayoutOnce());
        Assert.Equal(made, ui.LayoutCount);

        // A new screen size within the frame lays out again, at the new size, once.
        f.engine.Input.SetScreen(1080, 1920);
        Assert.True(ui.LayoutOnce());
        Assert.False(ui.LayoutOnce());
        Assert.Equal(made + 1, ui.LayoutCount);
        AssertRect(new Rect(540 - 200, 125, 400, 150), f.Rect("Play").screenRect);

        // The next frame lays out once, after its hooks, and a move made since shows in it.
        var play = f.Rect("Play");
        play.anchoredPosition += new Vector2(100, 0);
        f.Step();
        Assert.Equal(made + 2, ui.LayoutCount);
        Assert.False(ui.LayoutOnce());
        AssertRect(new Rect(640 - 200, 125, 400, 150), play.screenRect);
    }

    /// <summary>Moves the named element a little every frame, as a label that follows a runner does.</summary>
    sealed class Mover : Component
    {
        public RectTransform? target;
        public override void Update() => target!.anchoredPosition += new Vector2(10, 0);
    }

    [Fact]
    public void WhatTheHooksMoveIsLaidOutInTheSameFrameOnceAFrame()
    {
        using var f = new InterfaceFixture(540, 960, BuildHud);
        var play = f.Rect("Play");
        new GameObject("Mover").AddComponent<Mover>().target = play;
        f.Step();
        long made = f.ui.LayoutCount;
        float x = play.screenRect.x;
        f.Step();
        Assert.Equal(made + 1, f.ui.LayoutCount);
        Assert.Equal(x + 10 * f.engine.FindObjectOfType<Canvas>()!.scaleFactor, play.screenRect.x, 3);
        Assert.False(f.ui.LayoutOnce());
    }

    [Theory, MemberData(nameof(Sizes))]
    public void HitTestingFindsTheTopmostCatchingElement(int w, int h, float s)
    {
        using var f = new InterfaceFixture(w, h, BuildHud);
        var play = f.Rect("Play").screenRect;
        var ui = f.ui;

        // The label over the button does not catch the pointer, so the button's picture is hit.
        Assert.Same(f.engine.FindByName("Play")!.GetComponent<Image>(), ui.HitTest(play.center));
        Assert.True(ui.IsOverInterface(play.min));
        Assert.False(ui.IsOverInterface(play.min - new Vector2(1, 1)));
        // The title sits over the bar but does not catch; the bar does.
        Assert.Same(f.engine.FindByName("TopBar")!.GetComponent<Image>(), ui.HitTest(new(w / 2f, h - 120 * s)));
        Assert.Null(ui.HitTest(new(w / 2f, h / 2f)));

        f.engine.FindByName("Play")!.SetActive(false);
        f.Step();
        Assert.False(ui.IsOverInterface(play.center));
    }

    [Theory, MemberData(nameof(Sizes))]
    public void ScriptsFindButtonsOnScreenByName(int w, int h, float s)
    {
        using var f = new InterfaceFixture(w, h, BuildHud);
        var play = f.engine.FindByName("Play")!;
        Assert.Equal(new Vector2(w / 2f, 200 * s), f.engine.LocateOnScreen(play)!.Value, new VectorClose());
        play.SetActive(false);
        Assert.Null(f.engine.LocateOnScreen(play));
    }

    [Fact]
    public void PointerAndLocatorQueriesAnswerFromTheFramesLayout()
    {
        using var f = new InterfaceFixture(540, 960, BuildHud);
        var ui = f.ui;
        var play = f.engine.FindByName("Play")!;
        var at = f.Rect("Play").screenRect.center;
        long made = ui.LayoutCount;
        // A hook asking every frame (or many times a frame) costs no layout of its own.
        for (int i = 0; i < 5; i++)
        {
            Assert.True(ui.IsOverInterface(at));
            Assert.Equal(at, f.engine.LocateOnScreen(play));
        }
        Assert.Equal(made, ui.LayoutCount);

        // An element shown since the frame's layout is placed when it is asked for, once.
        var late = UI.Button(f.engine.FindObjectOfType<Canvas>()!.transform, "Late", "", new(0.5f, 0.5f), Vector2.Zero, new(100, 100)).gameObject;
        Assert.Equal(new Vector2(270, 480), f.engine.LocateOnScreen(late)!.Value, new VectorClose());
        Assert.Equal(new Vector2(270, 480), f.engine.LocateOnScreen(late)!.Value, new VectorClose());
        Assert.Equal(made + 1, ui.LayoutCount);

        // A new screen size is laid out before it is hit-tested.
        f.engine.Input.SetScreen(1080, 1920);
        Assert.True(ui.IsOverInterface(new(540, 960)));
        Assert.False(ui.IsOverInterface(new(270, 480)));
        Assert.Equal(made + 2, ui.LayoutCount);
    }

    [Fact]
    public void LaterSiblingsAreDrawnOverAndHitBeforeEarlierOnes()
    {
        using var f = new InterfaceFixture(540, 960, c =>
        {
            UI.Panel(c.transform, "Back", Color.black);
            UI.Image(c.transform, "Front", Color.white, new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        });
        var order = f.ui.Elements.Select(e => e.rect.gameObject.name).ToList();
        Assert.True(order.IndexOf("Back") < order.IndexOf("Front"));
        Assert.Equal("Front", f.ui.HitTest(new(270, 480))!.gameObject.name);
        Assert.Equal("Back", f.ui.HitTest(new(10, 10))!.gameObject.name);
    }

    [Fact]
    public void ACanvasWithAHigherSortingOrderIsOnTopWhicheverWasMadeFirst()
    {
        using var f = new InterfaceFixture(540, 960, c =>
        {
            c.sortingOrder = 5;
            UI.Panel(c.transform, "Popup", Color.white);
            var hud = UI.Canvas("Hud", sortingOrder: 0);
            UI.Panel(hud.transform, "HudPanel", Color.black);
        });
        Assert.Equal("Popup", f.ui.HitTest(new(270, 480))!.gameObject.name);
        Assert.Equal("Popup", f.ui.Elements[^1].rect.gameObject.name);
        f.engine.FindByName("Popup")!.SetActive(false);
        Assert.Equal("HudPanel", f.ui.HitTest(new(270, 480)) is { } g ? g.gameObject.name : null);
    }

    [Fact]
    public void APictureOnAPlainObjectFillsItsParent()
    {
        using var f = new InterfaceFixture(540, 960, c =>
        {
            var box = UI.Image(c.transform, "Box", Color.white, new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
            var plain = new GameObject("Plain");
            plain.transform.SetParent(box.transform, false);
            plain.AddComponent<Text>().text = "hi";
        });
        Assert.Equal(f.Rect("Box").screenRect, f.Rect("Plain").screenRect);
    }

    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    sealed class VectorClose : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
