namespace Pinfall.Engine.Input;

/// <summary>Receives a press and a release on the same UI element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
