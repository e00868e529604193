namespace Plumtoe.Engine;

/// <summary>A component on an interface element that wants to hear the pointer's down event.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
