using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>
/// What an input source says about one frame: whether the pointer (touch 0, the left mouse button) is
/// pressed and where, whether a press was cancelled, and which keys are held. Phases and edges are worked
/// out from the frame before, so recording these is enough to replay a run.
/// </summary>
public struct RawInput
{
    public bool pointerPressed;
    public Vector2 pointerPosition;
    public bool pointerCancelled;
    public KeySet keys;
    public float scroll;
}
