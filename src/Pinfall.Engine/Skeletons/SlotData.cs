namespace Pinfall.Engine.Skeletons;

/// <summary>A place on a bone where one attachment at a time is drawn, with its setup attachment and colour.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, string? attachmentName, Color color)
    {
        Index = index;
        Name = name;
        Bone = bone;
        AttachmentName = attachmentName;
        Color = color;
    }

    /// <summary>Place in the draw order: later slots draw in front.</summary>
    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    /// <summary>The attachment shown in the setup pose, or null for none.</summary>
    public string? AttachmentName { get; }

    public Color Color { get; }

    public override string ToString() => Name;
}
