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
    readonly bool hooked;
    bool hadFocus;

    /// <summary>Call once the window is open; <paramref name="log"/> hears how the buttons are read.</summary>
    public DeviceInput(Action<string> log)
    {
        hooked = MouseButtonHook.TryInstall(OnButton, out var why);
        if (!hooked) log($"Mouse buttons are read once a frame ({why}): a click shorter than a frame may be missed.");
    }

    // From the windowing layer, as each event comes in.
    void OnButton(int button, bool down)
    {
        if (button != 0) return;
        var at = MousePosition();
        if (down) Queue.Press(at); else Queue.Release(at);
    }

    static Vector2 MousePosition() => new(Raylib.GetMouseX(), Raylib.GetScreenHeight() - Raylib.GetMouseY());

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

        var at = MousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool queued = Queue.PointerPressed;
        // Without the hook only the folded state is known, and what the device kept of its last batch: a
        // release reported while we never saw the press was a whole click (where the library keeps the state
        // before each event), and a press while we still hold it followed a release in the same batch.
        if (!hooked && !down && !queued && Raylib.IsMouseButtonReleased(MouseButton.Left)) { Queue.Press(at); Queue.Release(at); }
        else if (!hooked && down && queued && Raylib.IsMouseButtonPressed(MouseButton.Left)) { Queue.Release(at); Queue.Press(at); }
        // The hook has queued every edge already; this only mends a state it never heard (a press before it was in).
        else if (down != queued)
        {
            if (down) Queue.Press(at); else Queue.Release(at);
        }
        Queue.Move(at);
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
        // The right button is held like a key, so that recordings and scripts carry it.
        Queue.SetKey(Key.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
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
