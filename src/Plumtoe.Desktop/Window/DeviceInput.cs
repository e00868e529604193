using System.Numerics;
using Plumtoe.Engine;
using Raylib_cs;

namespace Plumtoe.Desktop.Window;

/// <summary>
/// The real mouse and keyboard as an input source: the left button is the pointer (touch 0), its position
/// is flipped to the engine's bottom-left origin, the wheel scrolls, the keys the engine knows are read, and
/// the window's focus comes along. Everything the device did since the last frame goes through an
/// <see cref="InputQueue"/>, so a click or a key tap whose press and release both fell between two frames is
/// still seen as a press on one frame and a release on the next.
/// </summary>
internal sealed class DeviceInput : IInputSource
{
    static readonly (Key key, KeyboardKey device)[] keys = BuildKeys();
    // Engine key by device key code, for the device's queue of key presses.
    static readonly Key[] byDevice = BuildReverse();

    public InputQueue Queue { get; } = new();
    bool hadFocus;

    public void Fill(int frame, ref RawInput raw)
    {
        ReadDevice();
        Queue.Fill(ref raw);
    }

    /// <summary>Puts what the device did since the last look into the queue, oldest first.</summary>
    void ReadDevice()
    {
        // Some displays never give focus (a virtual one under tests): only a real loss of focus pauses.
        bool focused = Raylib.IsWindowFocused();
        if (focused) hadFocus = true;
        if (hadFocus) Queue.SetFocus(focused);

        var at = new Vector2(Raylib.GetMouseX(), Raylib.GetScreenHeight() - Raylib.GetMouseY());
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool queued = Queue.PointerPressed;
        // The device keeps the button's state before and after its last event batch: a release it reports
        // while we never saw the press was a whole click in one batch, and a press while we still hold it
        // followed a release in the same batch.
        if (!down && !queued && Raylib.IsMouseButtonReleased(MouseButton.Left)) { Queue.Press(at); Queue.Release(at); }
        else if (down && queued && Raylib.IsMouseButtonPressed(MouseButton.Left)) { Queue.Release(at); Queue.Press(at); }
        else if (down != queued)
        {
            if (down) Queue.Press(at); else Queue.Release(at);
        }
        else Queue.Move(at);
        Queue.Scroll(Raylib.GetMouseWheelMove());

        // Keys tapped so fast that they are up again are only in the device's queue of presses.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var k = code >= 0 && code < byDevice.Length ? byDevice[code] : Key.None;
            if (k == Key.None || Queue.KeyHeld(k) || Raylib.IsKeyDown((KeyboardKey)code)) continue;
            Queue.SetKey(k, true);
            Queue.SetKey(k, false);
        }
        for (int i = 0; i < keys.Length; i++) Queue.SetKey(keys[i].key, Raylib.IsKeyDown(keys[i].device));
    }

    /// <summary>The device key for an engine key, or null for one the device does not have.</summary>
    public static KeyboardKey? DeviceKey(Key k)
    {
        foreach (var (key, device) in keys) if (key == k) return device;
        return null;
    }

    static Key[] BuildReverse()
    {
        int max = 0;
        foreach (var (_, device) in keys) max = Math.Max(max, (int)device);
        var r = new Key[max + 1];
        foreach (var (key, device) in keys) r[(int)device] = key;
        return r;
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
