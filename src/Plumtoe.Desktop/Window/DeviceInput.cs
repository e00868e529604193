using Plumtoe.Engine;
using Raylib_cs;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// The real mouse and keyboard as an input source: the left button is the pointer (touch 0), its position
/// is flipped to the engine's bottom-left origin, the wheel scrolls, the right button is the key Mouse1, and the keys the engine knows are read.
/// </summary>
internal sealed class DeviceInput : IInputSource
{
    static readonly (Key key, KeyboardKey device)[] keys = BuildKeys();

    public void Fill(int frame, ref RawInput raw)
    {
        int h = Raylib.GetScreenHeight();
        raw.pointerPressed = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.pointerPosition = new(Raylib.GetMouseX(), h - Raylib.GetMouseY());
        raw.scroll = Raylib.GetMouseWheelMove();
        for (int i = 0; i < keys.Length; i++) raw.keys.Set(keys[i].key, Raylib.IsKeyDown(keys[i].device));
        raw.keys.Set(Key.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
    }

    /// <summary>The device key for an engine key, or null for one the device does not have.</summary>
    public static KeyboardKey? DeviceKey(Key k)
    {
        foreach (var (key, device) in keys) if (key == k) return device;
        return null;
    }

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right), (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        ]);
        return list.ToArray();
    }
}
