using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// Every press, release, move, key and focus change a device reported since the last frame, in the order it
/// happened. A frame takes events in order until one would undo a change that frame already made (a release
/// after a press, a key let go after it went down, focus back after it was lost); that one and all after it
/// wait for the next frame. So a quick click whose press and release both fell between two frames is seen
/// as a press on one frame and a release on the next, as buttons, taps and strokes need it, and a press
/// lands where the pointer was when it happened.
/// </summary>
public sealed class InputQueue : IInputSource
{
    enum Kind : byte { Press, Release, Move, KeyDown, KeyUp, Scroll, FocusLost, FocusBack }

    struct Event
    {
        public Kind kind;
        public Key key;
        public Vector2 at;
        public float amount;
    }

    /// <summary>Events held at most; past it the oldest are applied at once (their edges may merge, the state stays right).</summary>
    public const int Capacity = 256;

    readonly Event[] ring = new Event[Capacity];
    int head, count;
    // What the frames were told so far, and what they will have been told once every queued event is out.
    RawInput given, latest;

    /// <summary>Events waiting for a later frame.</summary>
    public int Pending => count;

    /// <summary>The state once everything queued has been given out (a source compares the device against it).</summary>
    public bool PointerPressed => latest.pointerPressed;
    public Vector2 PointerPosition => latest.pointerPosition;
    public bool KeyHeld(Key k) => latest.keys.Contains(k);
    public bool Unfocused => latest.unfocused;

    public void Press(Vector2 at) { if (!latest.pointerPressed) Add(Kind.Press, at); }
    public void Release(Vector2 at) { if (latest.pointerPressed) Add(Kind.Release, at); }
    public void Move(Vector2 at) { if (at != latest.pointerPosition) Add(Kind.Move, at); }
    public void SetKey(Key k, bool down) { if (k != Key.None && latest.keys.Contains(k) != down) Add(down ? Kind.KeyDown : Kind.KeyUp, default, k); }
    public void Scroll(float amount) { if (amount != 0f && float.IsFinite(amount)) Add(Kind.Scroll, default, amount: amount); }
    public void SetFocus(bool focused) { if (latest.unfocused == focused) Add(focused ? Kind.FocusBack : Kind.FocusLost, default); }

    void Add(Kind kind, Vector2 at, Key key = Key.None, float amount = 0f)
    {
        if (count == Capacity)
        {
            Apply(ref given, ring[head]);
            head = (head + 1) % Capacity;
            count--;
        }
        var e = new Event { kind = kind, key = key, at = at, amount = amount };
        ring[(head + count) % Capacity] = e;
        count++;
        Apply(ref latest, e);
    }

    void IInputSource.Fill(int frame, ref RawInput raw) => Fill(ref raw);

    /// <summary>Gives this frame's events to <paramref name="raw"/>: the state after them, and the scroll they add up to.</summary>
    public void Fill(ref RawInput raw)
    {
        var before = given;
        float scroll = 0f;
        while (count > 0)
        {
            var e = ring[head];
            if (Undoes(e, before)) break;
            if (e.kind == Kind.Scroll) scroll += e.amount;
            else Apply(ref given, e);
            head = (head + 1) % Capacity;
            count--;
        }
        raw.pointerPressed = given.pointerPressed;
        raw.pointerPosition = given.pointerPosition;
        raw.keys = given.keys;
        raw.unfocused = given.unfocused;
        raw.scroll = scroll;
    }

    // Whether taking e now would hide a change this frame already made from the frame's reader.
    bool Undoes(in Event e, in RawInput before) => e.kind switch
    {
        // Once the pointer went down or up this frame, it stays where that happened.
        Kind.Press or Kind.Release or Kind.Move => given.pointerPressed != before.pointerPressed,
        Kind.KeyDown or Kind.KeyUp => given.keys.Contains(e.key) != before.keys.Contains(e.key),
        Kind.FocusLost or Kind.FocusBack => given.unfocused != before.unfocused,
        _ => false,
    };

    static void Apply(ref RawInput s, in Event e)
    {
        switch (e.kind)
        {
            case Kind.Press: s.pointerPressed = true; s.pointerPosition = e.at; break;
            case Kind.Release: s.pointerPressed = false; s.pointerPosition = e.at; break;
            case Kind.Move: s.pointerPosition = e.at; break;
            case Kind.KeyDown: s.keys.Set(e.key, true); break;
            case Kind.KeyUp: s.keys.Set(e.key, false); break;
            case Kind.FocusLost: s.unfocused = true; break;
            case Kind.FocusBack: s.unfocused = false; break;
        }
    }
}
