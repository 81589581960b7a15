namespace Pinfall.Engine.Input;

/// <summary>Receives the release of a pointer that was pressed on this UI element.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
