using System.Numerics;
using Pinfall.Engine.Input;

namespace Pinfall.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill: the fill's
/// anchorMax.x follows the value's fraction of the range, across the fill's parent rect (the track).
/// The player can press and drag it only when <see cref="interactable"/>; a loading bar turns that off.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private float min;
    private float max = 1f;
    private float current;
    private RectTransform? fill;
    [NotCopied] private UiEvent<float> changed = new();
    [NotCopied] private bool dragging;

    /// <summary>Whether the player can set the value with the pointer.</summary>
    public bool interactable = true;

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            Set(current, notify: true);
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, notify: true);
        }
    }

    /// <summary>
    /// The value, kept inside the range. While a template is built it is kept as given and brought into
    /// range when the slider attaches, so the order of the template's fields does not matter.
    /// </summary>
    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => max == min ? 0f : (current - min) / (max - min);
        set => this.value = Mathf.LerpUnclamped(min, max, Mathf.Clamp01(value));
    }

    /// <summary>The fill whose anchorMax.x follows the value.</summary>
    public RectTransform? fillRect
    {
        get => fill;
        set
        {
            fill = value;
            UpdateFill();
        }
    }

    /// <summary>Called with the new value whenever it changes. A copy of a slider starts with no listeners.</summary>
    public UiEvent<float> onValueChanged
    {
        get => changed;
        set => changed = value ?? new UiEvent<float>();
    }

    /// <summary>Sets the value (kept in range) without calling the listeners.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>The slider itself and every enabled canvas group on and above it are interactable.</summary>
    public bool IsInteractable() => interactable && GroupState.Of(gameObject).Interactable;

    private void Set(float newValue, bool notify)
    {
        if (Owner is { IsBeingBuilt: true })
        {
            current = newValue;
            return;
        }
        float clamped = Mathf.Clamp(newValue, MathF.Min(min, max), MathF.Max(min, max));
        if (clamped == current) return;
        current = clamped;
        UpdateFill();
        if (notify) changed.Invoke(current);
    }

    private void UpdateFill()
    {
        if (fill == null || Owner is { IsBeingBuilt: true }) return;
        fill.anchorMax = new Vector2(normalizedValue, fill.anchorMax.Y);
    }

    internal override void OnAttached()
    {
        current = Mathf.Clamp(current, MathF.Min(min, max), MathF.Max(min, max));
        UpdateFill();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        dragging = IsInteractable();
        if (dragging) Follow(eventData.ScreenPosition);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (dragging) Follow(eventData.ScreenPosition);
        dragging = false;
    }

    protected internal override void Update()
    {
        if (!dragging) return;
        InputState input = gameObject.World.Input;
        if (!input.PointerHeld)
        {
            dragging = false;
            return;
        }
        if (IsInteractable()) Follow(input.PointerScreen);
    }

    protected internal override void OnDisable() => dragging = false;

    /// <summary>Sets the value from a screen point's place along the track.</summary>
    private void Follow(Vector2 screenPoint)
    {
        RectTransform? track = fill != null ? fill.transform.parent?.gameObject.GetComponent<RectTransform>() : null;
        UiRect rect = track != null ? track.GetScreenRect() : ScreenMapping.ScreenRectOf(gameObject);
        if (rect.width <= 0f) return;
        normalizedValue = (screenPoint.X - rect.xMin) / rect.width;
    }
}
