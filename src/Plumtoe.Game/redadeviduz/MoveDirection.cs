namespace Plumtoe.Game.vivuruvedur;

/// <summary>The runner's part of a flight: on a surface, rising, falling, or at the top.</summary>
public enum MoveDirection
{
    Bottom = 0,
    Up = 1,
    Down = 2,
    Top = 3,
}
