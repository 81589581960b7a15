using System.Numerics;

namespace Pinfall.Engine.Content;

/// <summary>One object of a template as it will be created: its place in the tree and its components.</summary>
internal sealed class PlannedObject
{
    public required string Name { get; set; }

    /// <summary>Index of the parent among the template's objects; -1 for the root.</summary>
    public required int Parent { get; set; }

    public string Tag { get; set; } = GameObject.Untagged;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector2 Position { get; set; }

    /// <summary>Local z rotation in degrees.</summary>
    public float Rotation { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Types added after the transform, in order; slot i + 1 on the built object.</summary>
    public List<Type> Components { get; init; } = new();

    /// <summary>A copy for a template that nests this one and may change it.</summary>
    public PlannedObject CopyUnder(int parent) => new()
    {
        Name = Name,
        Parent = parent,
        Tag = Tag,
        Layer = Layer,
        Active = Active,
        Position = Position,
        Rotation = Rotation,
        Scale = Scale,
        Components = new List<Type>(Components),
    };
}
