namespace Plumtoe.Game.ReriDoda;

/// <summary>The state of a Reri Doda level.</summary>
public enum GameState
{
    /// <summary>The group is set up and waits for the first stroke.</summary>
    WAITING = 0,
    /// <summary>The group is being fought.</summary>
    PLAYING = 1,
    /// <summary>Kept for the numbering; never entered.</summary>
    MOVING = 2,
    /// <summary>The last group is cleared; the win shows after a delay.</summary>
    FINISHING = 3,
    /// <summary>Win or loss shown.</summary>
    FINISHED = 4,
}
