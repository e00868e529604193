/*
 * Checks how raw input given frame by frame turns into what a game reads through the static Input
 * class. Each test loads a scene, puts a scripted source on the rig's engine, then runs one frame
 * at a time and writes what Input shows as a line of text. The lines are compared as a whole list,
 * so a wrong phase, edge or axis value shows up at its frame.
 */
using System.Numerics;

namespace Plumtoe.Engine.Tests;

public class InputTests
{
    /// <summary>Gives a fixed raw input for each listed frame; other frames keep the last one.</summary>
    sealed class Frames(Dictionary<int, RawInput> byFrame) : IInputSource
    {
        /// <summary>
        /// A listed frame replaces the whole value, keys included; an unlisted one leaves raw as
        /// the engine passed it in.
        /// </summary>
        public void Fill(int frame, ref RawInput raw) { if (byFrame.TryGetValue(frame, out var r)) raw = r; }
    }

    static RawInput Pointer(bool pressed, float x, float y, bool cancelled = false) =>
        new() { pointerPressed = pressed, pointerPosition = new Vector2(x, y), pointerCancelled = cancelled };

    [Fact]
    public void PointerBecomesTouchZeroWithPhasesMovementAndEdges()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        rig.E.Input.Source = new Frames(new()
        {
            [1] = Pointer(false, 400, 400),
            [2] = Pointer(true, 100, 100),
            [3] = Pointer(true, 100, 100),
            [4] = Pointer(true, 130, 140),
            [5] = Pointer(false, 130, 140),
            [6] = Pointer(true, 10, 10),
            [7] = Pointer(false, 10, 10, cancelled: true),
        });
        var seen = new List<string>();
        // Frame 8 is one past the last entry and shows that a cancelled touch is gone a frame
        // later.
        for (int f = 1; f <= 8; f++)
        {
            rig.Frames(1);
            var text = Input.touchCount == 0 ? "none" : $"{Input.GetTouch(0).phase} {Input.GetTouch(0).deltaPosition}";
            seen.Add($"{text} down={Input.GetMouseButtonDown(0)} held={Input.GetMouseButton(0)} up={Input.GetMouseButtonUp(0)} mx={Input.GetAxis("Mouse X"):0.##}");
        }
        // The axis follows the distance moved: 400 from x = 0 gives 41.67 and 30 gives 3.13, both
        // divided by 9.6.
        Assert.Equal(new[]
        {
            // A mouse that moves without a press still moves the axis.
            "none down=False held=False up=False mx=41.67",
            // No jump from where the pointer last was: a press starts with no movement.
            "Began <0, 0> down=True held=True up=False mx=0",
            "Stationary <0, 0> down=False held=True up=False mx=0",
            "Moved <30, 40> down=False held=True up=False mx=3.13",
            "Ended <0, 0> down=False held=False up=True mx=0",
            "Began <0, 0> down=True held=True up=False mx=0",
            "Canceled <0, 0> down=False held=False up=True mx=0",
            "none down=False held=False up=False mx=0",
        }, seen);
    }

    [Fact]
    public void KeysHaveDownHeldAndUpEdgesAndTheArrowsDriveTheAxes()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var held = new RawInput();
        held.keys.Set(Key.Escape, true);
        held.keys.Set(Key.RightArrow, true);
        held.keys.Set(Key.F12, true);
        // Frame 3 is not listed, so the keys of frame 2 stay down: GetKeyDown is False again while
        // GetKey stays True. The empty input of frame 4 releases them.
        rig.E.Input.Source = new Frames(new() { [2] = held, [4] = new RawInput() });
        var seen = new List<string>();
        for (int f = 1; f <= 4; f++)
        {
            rig.Frames(1);
            seen.Add($"{Input.GetKeyDown(Key.Escape)} {Input.GetKey(Key.Escape)} {Input.GetKeyUp(Key.Escape)} {Input.GetKey(Key.F12)} {Input.GetAxis("Horizontal")}");
        }
        Assert.Equal(new[] { "False False False False 0", "True True False True 1", "False True False True 1", "False False True False 0" }, seen);
    }
}
