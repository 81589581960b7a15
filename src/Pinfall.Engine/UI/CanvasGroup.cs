namespace Pinfall.Engine.UI;

/// <summary>
/// Settings shared by an object and everything under it: a fade, a lock on buttons and sliders, and
/// whether the subtree takes presses at all. Groups above one another multiply their alphas.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float opacity = 1f;

    /// <summary>Multiplies the alpha of every graphic on this object and below, 0 to 1.</summary>
    public float alpha
    {
        get => opacity;
        set => opacity = Mathf.Clamp01(value);
    }

    /// <summary>When false, buttons and sliders below ignore the pointer (they still block it).</summary>
    public bool interactable = true;

    /// <summary>When false, the subtree is transparent to the pointer: presses reach what lies behind.</summary>
    public bool blocksRaycasts = true;
}
