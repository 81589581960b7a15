using Pinfall.Engine.Input;

namespace Pinfall.Engine.UI;

/// <summary>
/// Calls <see cref="onClick"/> when the pointer goes down and comes back up on it (or on a child of it),
/// while it and every canvas group above it are interactable. Presses need a raycast target on the
/// button or below it, usually its own image. A button that is not <see cref="interactable"/> draws
/// itself and everything on it greyed and faded, so a player sees it cannot act now.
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

    /// <summary>How much of its colour a disabled button keeps (the rest goes to grey).</summary>
    public const float DisabledSaturation = 0.3f;

    /// <summary>The share of its alpha a disabled button keeps.</summary>
    public const float DisabledAlpha = 0.7f;

    /// <summary>
    /// Clicks the button as a release of the pointer on it would, without the pointer: the keyboard's way to
    /// press it. Returns false, doing nothing, when it is not interactable.
    /// </summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        clicked.Invoke();
        return true;
    }

    /// <summary><paramref name="tint"/> as a disabled button draws it: mostly grey, and fainter.</summary>
    public static Color DisabledLook(Color tint)
    {
        float grey = 0.3f * tint.r + 0.59f * tint.g + 0.11f * tint.b;
        return new Color(
            grey + (tint.r - grey) * DisabledSaturation,
            grey + (tint.g - grey) * DisabledSaturation,
            grey + (tint.b - grey) * DisabledSaturation,
            tint.a * DisabledAlpha);
    }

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
