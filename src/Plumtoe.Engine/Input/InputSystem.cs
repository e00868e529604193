using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// This frame's input snapshot, taken at the start of the frame from the attached source: the primary
/// pointer, touch 0 with its phase, keys with their edges, the pointer's movement axes, the window's focus
/// and the screen size.
/// </summary>
public sealed class InputSystem
{
    RawInput previous, now;
    readonly Touch[] touches = new Touch[1];
    int touchCount;

    public IInputSource? Source { get; set; }
    /// <summary>Called with each frame's raw input after it was taken (the recorder listens here).</summary>
    public Action<int, RawInput>? Observer { get; set; }

    public int screenWidth { get; private set; } = 540;
    public int screenHeight { get; private set; } = 960;

    /// <summary>The raw input of this frame, as the source gave it.</summary>
    public RawInput Raw => now;

    public void SetScreen(int width, int height)
    {
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
    }

    internal void BeginFrame(int frame)
    {
        previous = now;
        now.pointerCancelled = false;
        now.scroll = 0f;
        Source?.Fill(frame, ref now);
        Observer?.Invoke(frame, now);
        BuildTouch();
    }

    void BuildTouch()
    {
        touchCount = 0;
        bool was = previous.pointerPressed, isDown = now.pointerPressed;
        if (!was && !isDown) return;
        var t = new Touch { fingerId = 0, position = now.pointerPosition, deltaPosition = was ? now.pointerPosition - previous.pointerPosition : Vector2.Zero };
        if (now.pointerCancelled && was) t.phase = TouchPhase.Canceled;
        else if (!was) t.phase = TouchPhase.Began;
        else if (!isDown) t.phase = TouchPhase.Ended;
        else t.phase = t.deltaPosition.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
        touches[0] = t;
        touchCount = 1;
    }

    public int TouchCount => touchCount;
    public Touch GetTouch(int index) => index >= 0 && index < touchCount ? touches[index] : throw new IndexOutOfRangeException($"touch {index} of {touchCount}");

    public bool PointerDown => now.pointerPressed && !previous.pointerPressed;
    public bool PointerHeld => now.pointerPressed;
    public bool PointerUp => !now.pointerPressed && previous.pointerPressed;
    public Vector2 PointerPosition => now.pointerPosition;
    /// <summary>The pointer's movement since the last frame; none on the frame it goes down, as for a touch that begins.</summary>
    public Vector2 PointerDelta => PointerDown ? Vector2.Zero : now.pointerPosition - previous.pointerPosition;
    public float Scroll => now.scroll;

    public bool KeyDown(Key k) => now.keys.Contains(k) && !previous.keys.Contains(k);
    public bool KeyHeld(Key k) => now.keys.Contains(k);
    public bool KeyUp(Key k) => !now.keys.Contains(k) && previous.keys.Contains(k);
    public bool AnyKey => !now.keys.IsEmpty || now.pointerPressed;

    /// <summary>The window lost the focus this frame (true) or got it back (false); null when neither.</summary>
    public bool? FocusChange => now.unfocused == previous.unfocused ? null : now.unfocused;

    /// <summary>
    /// While set (a pause panel over the game), game code reading <see cref="Input"/> sees no pointer, touch or
    /// key; the interface still routes the pointer to the panel, and the shell reads keys here.
    /// </summary>
    public bool BlockedForGame { get; set; }

    /// <summary>Whether the window should fill the screen: game code asks through <see cref="Screen.fullScreen"/>, the window follows.</summary>
    public bool FullScreen { get; set; }
}
