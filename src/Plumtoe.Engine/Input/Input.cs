using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// The running engine's input, as game code reads it. Screen positions are pixels with the origin at the
/// bottom-left and y pointing up; the left mouse button is the primary pointer and touch 0.
/// </summary>
public static class Input
{
    static InputSystem I => Engine.Running.Input;
    // Nothing of the pointer or the keys reaches the game while a pause panel covers it.
    static InputSystem? Open => I is { BlockedForGame: false } i ? i : null;

    public static int touchCount => Open?.TouchCount ?? 0;
    public static Touch GetTouch(int index) => I.GetTouch(index);
    public static Vector2 mousePosition => I.PointerPosition;

    /// <summary>Button 0 is the primary pointer, button 1 the secondary one (held like the key <see cref="Key.Mouse1"/>); the others never press.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 ? Open is { PointerDown: true } : button == 1 && GetKeyDown(Key.Mouse1);
    public static bool GetMouseButton(int button) => button == 0 ? Open is { PointerHeld: true } : button == 1 && GetKey(Key.Mouse1);
    public static bool GetMouseButtonUp(int button) => button == 0 ? Open is { PointerUp: true } : button == 1 && GetKeyUp(Key.Mouse1);

    public static bool GetKeyDown(Key k) => Open?.KeyDown(k) ?? false;
    public static bool GetKey(Key k) => Open?.KeyHeld(k) ?? false;
    public static bool GetKeyUp(Key k) => Open?.KeyUp(k) ?? false;
    public static bool anyKey => Open?.AnyKey ?? false;

    /// <summary>"Mouse X" and "Mouse Y" give the pointer's movement this frame in hundredths of the screen height; "Horizontal" and "Vertical" the arrow and WASD keys.</summary>
    public static float GetAxis(string axis)
    {
        if (Open is not InputSystem i) return 0f;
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
