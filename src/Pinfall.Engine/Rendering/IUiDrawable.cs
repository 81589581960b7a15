using Pinfall.Engine.UI;

namespace Pinfall.Engine.Rendering;

/// <summary>Something drawn in the UI layer by the render system rather than as a UI graphic.</summary>
internal interface IUiDrawable
{
    GameObject gameObject { get; }

    /// <summary>Adds this frame's items in screen pixels, placed on <paramref name="canvas"/>.</summary>
    void AddUiItems(DrawListBuilder draw, Canvas canvas);
}
