namespace Plumtoe.Game.Rescue;

/// <summary>A stickman's side: white ones are neutral and join whoever touches them first.</summary>
public enum StickmanColor
{
    WHITE = 0,
    RED = 1,
    BLUE = 2,
}
