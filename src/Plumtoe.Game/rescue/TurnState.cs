namespace Plumtoe.Game.Rescue;

/// <summary>Whose move it is: the player opens a door in <see cref="Blue"/>, the red side in <see cref="Red"/>.</summary>
public enum TurnState
{
    Blue = 0,
    WaitingRed = 1,
    Red = 2,
    WaitingBlue = 3,
}
