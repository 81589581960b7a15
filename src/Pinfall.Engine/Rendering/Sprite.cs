using System.Numerics;
using Pinfall.Engine.Content;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// A named vector drawing ("Sprites/Pin"): shapes in the drawing's own units, later ones on top, and
/// the pivot, the point of the drawing that sits on its object's position.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, IReadOnlyList<VectorShape> shapes, Vector2 pivot = default, ShapeBounds? bounds = null)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        Name = name;
        Shapes = shapes.ToArray();
        Pivot = pivot;
        Bounds = bounds ?? BoundsOf(Shapes, pivot);
    }

    public string Name { get; }

    public IReadOnlyList<VectorShape> Shapes { get; }

    /// <summary>The point of the drawing placed on the object's position, in drawing units.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The drawing's extent in drawing units: given by the file, or the box around its shapes.</summary>
    public ShapeBounds Bounds { get; }

    /// <summary>Reads a sprite from its JSON text; <paramref name="file"/> names it in error messages.</summary>
    public static Sprite Parse(string file, string json) => SpriteReader.Read(file, json);

    internal static Sprite Load(string path, string file)
        => SpriteReader.Read(path + ".json", JsonFile.ReadText(file, path + ".json"));

    private static ShapeBounds BoundsOf(IReadOnlyList<VectorShape> shapes, Vector2 pivot)
    {
        if (shapes.Count == 0) return new ShapeBounds(pivot, pivot);
        ShapeBounds box = shapes[0].GetBounds();
        for (int i = 1; i < shapes.Count; i++) box = box.Union(shapes[i].GetBounds());
        return box;
    }

    public override string ToString() => Name;
}
