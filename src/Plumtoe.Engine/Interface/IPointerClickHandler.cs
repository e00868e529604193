namespace Plumtoe.Engine;

/// <summary>A component on an interface element that wants to hear a click (press and release over the same element).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
