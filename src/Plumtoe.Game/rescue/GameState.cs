namespace Plumtoe.Game.Rescue;

/// <summary>Where a Rescue level stands: playing, won (the end door may open), lost, or finished at the stair's end.</summary>
public enum GameState
{
    Normal = 0,
    Win = 1,
    Lose = 2,
    Finish = 3,
}
