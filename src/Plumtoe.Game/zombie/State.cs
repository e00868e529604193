namespace Plumtoe.Game.Zombie;

/// <summary>The state of a Zombie level run. <see cref="Passed"/> is kept for the level files' sake and never entered.</summary>
public enum State
{
    Ready = 0,
    Running = 1,
    Fail = 2,
    Passed = 3,
    Finish = 4,
}
