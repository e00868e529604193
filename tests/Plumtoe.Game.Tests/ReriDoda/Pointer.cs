using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Tests.ReriDoda;

/// <summary>A pointer a test moves by hand, frame by frame.</summary>
sealed class Pointer : IInputSource
{
    public bool pressed;
    public Vector2 position;

    public void Fill(int frame, ref RawInput raw)
    {
        raw.pointerPressed = pressed;
        raw.pointerPosition = position;
    }
}
