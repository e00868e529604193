using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>One finger on the screen this frame. Positions are pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}
