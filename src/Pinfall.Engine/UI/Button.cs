using Pinfall.Engine.Input;

namespace Pinfall.Engine.UI;

/// <summary>
/// Calls <see cref="onClick"/> when the pointer goes down and comes back up on it (or on a child of it),
/// while it and every canvas group above it are interactable. Presses need a raycast target on the
/// button or below it, usually its own image.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [NotCopied] private UiEvent clicked = new();
    [NotCopied] private bool pressed;
    [NotCopied] private bool pressedWhileInteractable;

    /// <summary>When false the button still blocks presses but never clicks.</summary>
    public bool interactable = true;

    /// <summary>Called on each click. A copy of a button starts with no listeners.</summary>
    public UiEvent onClick
    {
        get => clicked;
        set => clicked = value ?? new UiEvent();
    }

    /// <summary>The pointer went down on the button and has not been released yet.</summary>
    public bool isPressed => pressed;

    /// <summary>The button itself and every enabled canvas group on and above it are interactable.</summary>
    public bool IsInteractable() => interactable && GroupState.Of(gameObject).Interactable;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        pressedWhileInteractable = IsInteractable();
        pressed = pressedWhileInteractable;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => pressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        // A press taken while locked (during a popup's entrance, say) must not click once unlocked.
        bool armed = pressedWhileInteractable;
        pressedWhileInteractable = false;
        if (armed && IsInteractable()) clicked.Invoke();
    }

    protected internal override void OnDisable()
    {
        pressed = false;
        pressedWhileInteractable = false;
    }
}
