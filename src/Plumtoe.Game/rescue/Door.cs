using Plumtoe.Engine;

namespace Plumtoe.Game.Rescue;

/// <summary>
/// A door between two rooms. Closed, its leaf blocks the walkable surface; tapped in the blue turn (or chosen
/// by the red side) it swings open on its hinge, and while it swings its leaf is marked moving, so the surface
/// follows the leaf on its own and paths through the doorway open up as the gap grows. The end door leads to
/// the exit stair and only opens once the level is won.
/// </summary>
public sealed class Door : Component
{
    /// <summary>Kept for the level data; the swing's pace is its clip.</summary>
    public float speed = 1f;
    public float timer;
    public NavigationSurface? surface;
    public DoorState state = DoorState.Closed;
    public bool IsEndDoor;
    public bool canOpen;
    public Transform? backPoint, frontPoint;
    public KeyframeAnimation? anim;
    /// <summary>The leaf's box on the walkable surface, marked moving while the door swings.</summary>
    public NavigationArea? leafArea;

    public const string OpenClip = "Open";

    public override void Start()
    {
        anim ??= GetComponent<KeyframeAnimation>();
        surface = FindObjectOfType<NavigationSurface>();
    }

    public void OnClick()
    {
        var m = RescueGameManager.Instance;
        if (m == null || m.turnState != TurnState.Blue || !canOpen || m.isOpeningDoor) return;
        m.isOpeningDoor = true;
        if (m.tutorialPanel != null)
        {
            // The engine saves the store in its own time; this key is not worth a save of its own.
            Settings.SetInt(RescueGameManager.PREF_FIRST_PLAY, 1);
            m.tutorialPanel.SetActive(false);
        }
        if (IsEndDoor && m.tutorialPanelLevelEnd != null && m.tutorialPanelLevelEnd.activeSelf) m.tutorialPanelLevelEnd.SetActive(false);
        Swing(m);
    }

    public void AutoOpen()
    {
        var m = RescueGameManager.Instance;
        if (m == null || m.turnState != TurnState.Red || !canOpen || m.isOpeningDoor) return;
        m.isOpeningDoor = true;
        Swing(m);
    }

    void Swing(RescueGameManager m)
    {
        if (state == DoorState.Opening) return;
        if (IsEndDoor && m.gameState != GameState.Win) return;
        state = DoorState.Opening;
        // Marked once, the leaf is followed by the surface every frame it moves; no rebuild call per frame.
        if (leafArea != null) leafArea.moving = true;
        if (anim == null || !anim.Play(OpenClip)) OnDoorOpened();
    }

    /// <summary>Called by the opening clip at its end.</summary>
    public void OnDoorOpened()
    {
        if (state == DoorState.Opened) return;
        state = DoorState.Opened;
        // Standing still now: the surface takes its last look at the leaf and stops following it.
        if (leafArea != null) leafArea.moving = false;
        surface?.Rebuild();
        RescueGameManager.Instance?.OnDoorOpened();
    }
}
