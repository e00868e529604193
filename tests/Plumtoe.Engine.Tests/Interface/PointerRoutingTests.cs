/*
 * Checks how presses, releases and drags reach buttons, toggles and sliders through the real
 * interface layer. Make builds a two-button canvas whose listeners add to a shared Counts, and
 * each test then moves the fixture's pointer, directly or through Tap and Drag, and compares the
 * counts. Pointer fields only describe the input; nothing reacts until Step runs a frame, so each
 * change to be seen separately needs its own Step.
 */
using System.Numerics;

namespace Plumtoe.Engine.Tests.Interface;

public class PointerRoutingTests
{
    /// <summary>
    /// A class, not a struct, so that the listeners' closures and the test that receives it from
    /// Make share one set of numbers.
    /// </summary>
    sealed class Counts
    {
        public int down, up, click;
    }

    /// <summary>A pointer-event handler beside the button, like the press-scale effect the games use.</summary>
    sealed class PressScale : Component, IPointerDownHandler, IPointerUpHandler
    {
        public void OnPointerDown(PointerEventData e) => transform.localScale = new Vector3(0.95f, 0.95f, 1f);
        /// <summary>
        /// Goes back to a scale of one, not to whatever scale the object had before the press.
        /// </summary>
        public void OnPointerUp(PointerEventData e) => transform.localScale = Vector3.One;
    }

    /// <summary>
    /// The button is created inside the fixture's build callback, so it can be returned only once
    /// the fixture has been constructed. The caller owns the fixture and must dispose it; as it
    /// arrives in a tuple, tests rebind it with a using declaration.
    /// </summary>
    static (InterfaceFixture f, Counts n, Button b) Make(int w = 540, int h = 960)
    {
        var n = new Counts();
        Button? button = null;
        var f = new InterfaceFixture(w, h, c =>
        {
            button = UI.Button(c.transform, "Go", "GO", new(0.5f, 0.5f), Vector2.Zero, new(400, 200), () => n.click++);
            button.onPointerDown.AddListener(() => n.down++);
            button.onPointerUp.AddListener(() => n.up++);
            button.gameObject.AddComponent<PressScale>();
            UI.Button(c.transform, "Other", "", new(0.5f, 0f), new(0, 200), new(200, 200));
        });
        return (f, n, button!);
    }

    /// <summary>
    /// At 540 × 960 the canvas scale is 0.5, so the 400 × 200 button covers x 170..370 and y
    /// 430..530. That puts (200, 460) and (330, 500) inside it and (270, 800) outside, while (270,
    /// 100) is the centre of the other button. Sliding off still gives the pressed button its up,
    /// only without a click.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int, int, int> Gestures => new()
    {
        // name, press at, release at (screen pixels at 540 × 960), expected down, up, click
        { "tap on the button", new(270, 480), new(270, 480), 1, 1, 1 },
        { "press, slide within, release", new(200, 460), new(330, 500), 1, 1, 1 },
        { "press, slide off, release", new(270, 480), new(270, 800), 1, 1, 0 },
        { "press elsewhere, release on it", new(270, 100), new(270, 480), 0, 0, 0 },
        { "press on empty screen", new(20, 20), new(20, 20), 0, 0, 0 },
    };

    [Theory, MemberData(nameof(Gestures))]
    public void PressesGoToTheButtonUnderThePointerAndClicksNeedTheReleaseThere(string gesture, Vector2 down, Vector2 up, int downs, int ups, int clicks)
    {
        var (f, n, _) = Make();
        using var _f = f;
        f.Drag(down, up);
        Assert.True((downs, ups, clicks) == (n.down, n.up, n.click), $"{gesture}: {n.down}/{n.up}/{n.click}");
    }

    [Fact]
    public void APressShowsOnTheButtonWhileHeldAndItsHandlersRun()
    {
        var (f, _, b) = Make();
        using var _f = f;
        // The first step has the pointer over the button and not pressed, which separates hovering
        // from pressing.
        f.pointer.position = new(270, 480);
        f.Step();
        Assert.True(b.isHovered);
        Assert.False(b.isPressed);
        f.pointer.pressed = true;
        f.Step();
        Assert.True(b.isPressed);
        Assert.Equal(0.95f, b.transform.localScale.X, 4);
        Assert.True(f.ui.IsPointerOverInterface);
        f.pointer.pressed = false;
        f.Step();
        Assert.False(b.isPressed);
        Assert.Equal(1f, b.transform.localScale.X, 4);
    }

    [Fact]
    public void ButtonsThatCannotBePressedDoNotClickButStillCoverTheWorld()
    {
        var (f, n, b) = Make();
        using var _f = f;
        b.interactable = false;
        f.Tap(new(270, 480));
        Assert.Equal((0, 0, 0), (n.down, n.up, n.click));
        // The hit test still finds the disabled button, so a tap there counts as on the interface
        // although no listener heard it.
        Assert.True(f.ui.IsOverInterface(new(270, 480)));
    }

    [Fact]
    public void ACancelledPressDoesNotClick()
    {
        var (f, n, _) = Make();
        using var _f = f;
        f.pointer.position = new(270, 480);
        f.pointer.pressed = true;
        f.Step();
        f.pointer.pressed = false;
        f.pointer.cancel = true;
        f.Step();
        // The up still arrives, so an effect begun on the down can undo itself; only the click is
        // withheld.
        Assert.Equal((1, 1, 0), (n.down, n.up, n.click));
    }

    [Fact]
    public void AScriptTapsAButtonByNameAtEveryWindowSize()
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1920, 1080) })
        {
            var (f, n, b) = Make(w, h);
            // Declared in the loop body, so each engine is disposed before the next window size is
            // set up.
            using var _f = f;
            f.Tap(f.engine.LocateOnScreen(b.gameObject)!.Value);
            Assert.True(n.click == 1, $"{w} × {h}");
        }
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        var (f, n, b) = Make();
        using var _f = f;
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => n.click += 10);
        f.Tap(new(270, 480));
        // The first listener adds 1 and the one after the throwing listener adds 10; a total of 1
        // would mean the exception had cut the list short.
        Assert.Equal(11, n.click);
        Assert.Contains(f.engine.Log.Lines, l => l.Text.Contains("boom"));
    }

    [Fact]
    public void TogglesFlipOnClickAndSlidersFollowTheDrag()
    {
        Toggle? toggle = null; Slider? slider = null;
        var seen = new List<bool>();
        using var f = new InterfaceFixture(1080, 1920, c =>
        {
            toggle = UI.Toggle(c.transform, "Sound", false, new(0.5f, 0.75f), Vector2.Zero, new(120, 120), seen.Add);
            slider = UI.Slider(c.transform, "Volume", 0, 10, 5, new(0.5f, 0.25f), Vector2.Zero, new(800, 60));
            slider.wholeNumbers = true;
        });
        var check = f.engine.FindByNameIncludingInactive("Checkmark")!;
        Assert.False(check.activeSelf);

        f.Tap(new(540, 1440));
        Assert.True(toggle!.isOn);
        Assert.True(check.activeSelf);
        f.Tap(new(540, 1440));
        Assert.Equal(new[] { true, false }, seen);

        // The slider spans x 140..940: press at a fifth, drag to three quarters, then past its end.
        f.pointer.position = new(300, 480); f.pointer.pressed = true; f.Step();
        // (300 − 140) / 800 = 0.2 of the range 0..10, so 2.
        Assert.Equal(2f, slider!.value);
        f.pointer.position = new(740, 480); f.Step();
        // (740 − 140) / 800 = 0.75 gives 7.5, which wholeNumbers turns into 8.
        Assert.Equal(8f, slider.value);
        f.pointer.position = new(1070, 480); f.Step();
        // The pointer is now beyond the slider's right end, yet the held slider keeps following it
        // and stops at its maximum.
        Assert.Equal(10f, slider.value);
        f.pointer.pressed = false; f.Step();
        Assert.Equal(1f, slider.fillRect!.anchorMax.X);
    }
}
