namespace Plumtoe.Game.Rescue;

/// <summary>What a stickman is doing.</summary>
public enum StickmanState
{
    Idle = 0,
    Run = 1,
    Attack = 2,
    Death = 3,
    Dance = 4,
    /// <summary>Has its own pose in the animator; the game never enters it.</summary>
    RunningUpstair = 5,
}
