namespace Pinfall.Engine.Rendering;

/// <summary>A renderer that adds world items each frame while its object is active.</summary>
internal interface IWorldDrawable : ISortingOrder
{
    /// <summary>The object's depth-first place in the scene, stamped each frame before drawing.</summary>
    int DrawIndex { get; set; }

    /// <summary>Adds this frame's items; a disabled renderer adds none.</summary>
    void AddDrawItems(DrawListBuilder draw);
}
