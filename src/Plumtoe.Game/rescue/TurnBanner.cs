using Plumtoe.Engine;

namespace Plumtoe.Game.Rescue;

/// <summary>Tells whose turn it is, so that a wait for the red side does not look like a stuck game.</summary>
public sealed class TurnBanner : Component
{
    public Text? text;

    public const string YourTurn = "Your turn: open a door";
    public const string RedTurn = "Red's turn";
    public const string Moving = "";

    public override void LateUpdate()
    {
        var m = RescueGameManager.Instance;
        if (text == null || m == null) return;
        // Nothing is anybody's turn until the start tap. "Your turn" asks for a tap only while a door is marked
        // for it (the end door too, once the way out is clear), not while the player's side is still fighting.
        // The red side picks its door the moment its turn comes, so its banner stays up while that door swings.
        string s = !m.Started ? Moving
            : m.turnState == TurnState.Red && m.gameState == GameState.Normal ? RedTurn
            : m.turnState == TurnState.Blue && !m.isOpeningDoor && (m.gameState is GameState.Normal or GameState.Win) && AnyMarked(m) ? YourTurn
            : Moving;
        if (text.text != s) text.text = s;
    }

    static bool AnyMarked(RescueGameManager m)
    {
        foreach (var d in m.doors)
            if (d.canOpen && d.state == DoorState.Closed) return true;
        return false;
    }
}
