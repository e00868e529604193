using System.Numerics;

namespace Plumtoe.Engine;

/// <summary>What an interface element hears about the pointer: where it is and where the press began.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>The object the press went to.</summary>
    public GameObject? pointerPress;
}
