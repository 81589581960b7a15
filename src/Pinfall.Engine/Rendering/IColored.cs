namespace Pinfall.Engine.Rendering;

/// <summary>Something drawn with a tint that tweens and animations may change: a sprite, an image, a text.</summary>
public interface IColored
{
    Color color { get; set; }
}
