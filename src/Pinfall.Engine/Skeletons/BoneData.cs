namespace Pinfall.Engine.Skeletons;

/// <summary>A bone's setup pose: its place, turn (degrees) and scale relative to its parent, and its length.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent, float x, float y, float rotation, float scaleX, float scaleY, float length)
    {
        Index = index;
        Name = name;
        Parent = parent;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Length = length;
    }

    /// <summary>Place in <see cref="SkeletonData.Bones"/>, where every parent comes before its children.</summary>
    public int Index { get; }

    public string Name { get; }

    public BoneData? Parent { get; }

    public float X { get; }

    public float Y { get; }

    public float Rotation { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }

    /// <summary>How far the bone reaches along its +x; a guide for art and tools.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}
