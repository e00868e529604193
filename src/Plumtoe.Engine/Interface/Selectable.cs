namespace Plumtoe.Engine;

/// <summary>
/// Base of the elements a player presses (buttons, toggles, sliders): whether it responds, and the hover and
/// press state the window shows as feedback on its picture.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool interactable = true;
    /// <summary>The picture that shows hover and press feedback; the image on the same object unless set.</summary>
    public Graphic? targetGraphic;

    public bool isHovered { get; internal set; }
    public bool isPressed { get; internal set; }

    public bool IsInteractable() => interactable && isActiveAndEnabled;

    public override void Awake() => targetGraphic ??= GetComponent<Image>();

    public virtual void OnPointerDown(PointerEventData e) { }
    public virtual void OnPointerUp(PointerEventData e) { }
    public virtual void OnPointerClick(PointerEventData e) { }

    public override void OnDisable()
    {
        isHovered = false;
        isPressed = false;
    }
}
