namespace Plumtoe.Game.Rescue;

/// <summary>A door opens once and never closes again.</summary>
public enum DoorState
{
    Closed = 0,
    Opening = 1,
    Opened = 2,
}
