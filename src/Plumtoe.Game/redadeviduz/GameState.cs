namespace Plumtoe.Game.vivuruvedur;

/// <summary>Where a Redadev Iduz run is: waiting for the first swipe, started, running, finished.</summary>
public enum GameState
{
    Ready = 0,
    Start = 1,
    Playing = 2,
    Finished = 3,
}
