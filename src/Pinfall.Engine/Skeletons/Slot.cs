using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Skeletons;

/// <summary>A slot of a posed skeleton: the attachment it shows now and its colour.</summary>
public sealed class Slot
{
    private readonly Skeleton skeleton;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        this.skeleton = skeleton;
        color = data.Color;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public string Name => Data.Name;

    /// <summary>Multiplies the attachment's colours.</summary>
    public Color color { get; set; }

    /// <summary>Name of the attachment shown, or null.</summary>
    public string? AttachmentName { get; private set; }

    /// <summary>The shape shown, from the current skin or else the default skin; null when neither has it.</summary>
    public VectorShape? Attachment { get; private set; }

    /// <summary>Shows the attachment of that name (null: nothing).</summary>
    public void SetAttachment(string? name)
    {
        AttachmentName = name;
        Attachment = name is null ? null : skeleton.GetAttachment(Data.Index, name);
    }

    public void SetToSetupPose()
    {
        color = Data.Color;
        SetAttachment(Data.AttachmentName);
    }

    public override string ToString() => Name;
}
