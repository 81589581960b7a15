using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Skeletons;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones with world matrices, slots with their current
/// attachment and colour, and the skin in use.
/// </summary>
public sealed class Skeleton
{
    internal readonly Bone[] bones;
    internal readonly Slot[] slots;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Skin = data.DefaultSkin;
        bones = new Bone[data.Bones.Count];
        foreach (BoneData b in data.Bones) bones[b.Index] = new Bone(b, b.Parent is null ? null : bones[b.Parent.Index]);
        slots = new Slot[data.Slots.Count];
        foreach (SlotData s in data.Slots) slots[s.Index] = new Slot(s, bones[s.Bone.Index], this);
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Parents before children.</summary>
    public IReadOnlyList<Bone> Bones => bones;

    /// <summary>In draw order: later slots draw in front.</summary>
    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>The skin in use; the default skin until another is set.</summary>
    public SkeletonSkin Skin { get; private set; }

    public Bone? FindBone(string name)
    {
        BoneData? d = Data.FindBone(name);
        return d is null ? null : bones[d.Index];
    }

    public Slot? FindSlot(string name)
    {
        SlotData? d = Data.FindSlot(name);
        return d is null ? null : slots[d.Index];
    }

    /// <summary>Changes the look: every slot shows its attachment of the same name from the new skin.</summary>
    public void SetSkin(string name) => SetSkin(Data.RequireSkin(name));

    public void SetSkin(SkeletonSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (!Data.Skins.Contains(skin)) throw new ArgumentException($"The skin '{skin.Name}' is not one of skeleton '{Data.Name}'.", nameof(skin));
        Skin = skin;
        foreach (Slot s in slots) s.SetAttachment(s.AttachmentName);
    }

    /// <summary>The attachment of that name for a slot in the current skin, else in the default skin, else null.</summary>
    public VectorShape? GetAttachment(int slotIndex, string name)
        => Skin.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);

    /// <summary>Puts bones and slots back as the file sets them up; the skin stays.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (Bone b in bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (Slot s in slots) s.SetToSetupPose();
    }

    /// <summary>Works out every bone's world matrix from the local poses.</summary>
    public void UpdateWorldTransform()
    {
        foreach (Bone b in bones) b.UpdateWorldTransform();
    }

    public override string ToString() => Data.Name;
}
