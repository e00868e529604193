using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Rescue;

/// <summary>The bobbing arrow over a door the player may open now; hidden otherwise.</summary>
public sealed class DoorMarker : Component
{
    public Door? door;
    float clock;
    Vector3 rest;
    bool placed;

    public override void LateUpdate()
    {
        if (!placed)
        {
            // The camera looks steeply down: an upright arrow would show as a blob, so the arrow stands in the
            // camera's picture plane and points down the screen at its door.
            rest = transform.position;
            if (Camera.main is { } cam) transform.rotation = cam.transform.rotation;
            placed = true;
        }
        var m = RescueGameManager.Instance;
        bool show = door != null && door.canOpen && door.state == DoorState.Closed && m != null
            && m.Started && m.turnState == TurnState.Blue && !m.isOpeningDoor && m.gameState is GameState.Normal or GameState.Win;
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i).gameObject;
            if (c.activeSelf != show) c.SetActive(show);
        }
        if (!show) return;
        clock += Time.deltaTime;
        transform.position = rest + transform.up * (0.08f * MathF.Sin(clock * 5f));
    }
}
