using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// The running engine's input, as game code reads it. Screen positions are pixels with the origin at the
/// bottom-left and y pointing up; the left mouse button is the primary pointer and touch 0.
/// </summary>
public static class Input
{
    static InputSystem I => Engine.Running.Input;

    public static int touchCount => I.TouchCount;
    public static Touch GetTouch(int index) => I.GetTouch(index);
    public static Vector2 mousePosition => I.PointerPosition;

    /// <summary>Button 0 is the primary pointer; the others never press.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && I.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && I.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && I.PointerUp;

    public static bool GetKeyDown(Key k) => I.KeyDown(k);
    public static bool GetKey(Key k) => I.KeyHeld(k);
    public static bool GetKeyUp(Key k) => I.KeyUp(k);
    public static bool anyKey => I.AnyKey;

    /// <summary>"Mouse X" and "Mouse Y" give the pointer's movement this frame in hundredths of the screen height; "Horizontal" and "Vertical" the arrow and WASD keys.</summary>
    public static float GetAxis(string axis)
    {
        var i = I;
        switch (axis)
        {
            case "Mouse X": return i.PointerDelta.X / i.screenHeight * 100f;
            case "Mouse Y": return i.PointerDelta.Y / i.screenHeight * 100f;
            case "Mouse ScrollWheel": return i.Scroll;
            case "Horizontal": return (i.KeyHeld(Key.RightArrow) || i.KeyHeld(Key.D) ? 1f : 0f) - (i.KeyHeld(Key.LeftArrow) || i.KeyHeld(Key.A) ? 1f : 0f);
            case "Vertical": return (i.KeyHeld(Key.UpArrow) || i.KeyHeld(Key.W) ? 1f : 0f) - (i.KeyHeld(Key.DownArrow) || i.KeyHeld(Key.S) ? 1f : 0f);
            default: return 0f;
        }
    }
}
