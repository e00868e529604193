namespace Plumtoe.Engine;

/// <summary>A component on an interface element that wants to hear the pointer's up event.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
