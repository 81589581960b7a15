namespace Pinfall.Engine.Input;

/// <summary>Receives the press of the pointer on a UI element (or a child of it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
