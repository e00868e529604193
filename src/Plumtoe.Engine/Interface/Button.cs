namespace Plumtoe.Engine;

/// <summary>
/// A pressable element: <see cref="onPointerDown"/> when the pointer goes down on it, <see cref="onPointerUp"/>
/// when it is released, and <see cref="onClick"/> when it is released over the same button.
/// </summary>
public sealed class Button : Selectable
{
    public readonly UIEvent onClick = new();
    public readonly UIEvent onPointerDown = new();
    public readonly UIEvent onPointerUp = new();

    public override void OnPointerDown(PointerEventData e) { if (IsInteractable()) onPointerDown.Invoke(); }
    public override void OnPointerUp(PointerEventData e) { if (IsInteractable()) onPointerUp.Invoke(); }
    public override void OnPointerClick(PointerEventData e) => Click();

    /// <summary>Clicks the button as a player would; nothing happens when it cannot be pressed.</summary>
    public void Click()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
