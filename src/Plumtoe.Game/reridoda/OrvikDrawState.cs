namespace Plumtoe.Game.ReriDoda;

/// <summary>Where a path follower is in its draw-and-run cycle.</summary>
public enum OrvikDrawState
{
    /// <summary>Idle, waiting for a stroke.</summary>
    Start = 0,
    /// <summary>A stroke is being drawn.</summary>
    Draw = 1,
    /// <summary>The stroke is complete and waits for the ground to release it.</summary>
    Ready = 2,
    /// <summary>The follower runs along the path.</summary>
    Movement = 3,
    /// <summary>The end of the path was reached, or the run was stopped from outside.</summary>
    Finished = 4,
}
