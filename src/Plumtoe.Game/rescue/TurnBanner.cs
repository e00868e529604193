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
        // Nothing is anybody's turn until the start tap.
        string s = !m.Started || m.gameState != GameState.Normal ? Moving
            : m.isOpeningDoor ? Moving
            : m.turnState == TurnState.Blue ? YourTurn
            : m.turnState == TurnState.Red ? RedTurn
            : Moving;
        if (text.text != s) text.text = s;
    }
}
