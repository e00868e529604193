using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// What an input source says about one frame: whether the pointer (touch 0, the left mouse button) is
/// pressed and where, whether a press was cancelled, which keys are held, and whether the window lost the
/// player's focus. Phases and edges are worked
/// out from the frame before, so recording these is enough to replay a run.
/// </summary>
public struct RawInput
{
    public bool pointerPressed;
    public Vector2 pointerPosition;
    public bool pointerCancelled;
    public KeySet keys;
    public float scroll;
    /// <summary>The window does not have the focus (the player switched to something else): the game pauses.</summary>
    public bool unfocused;
}
