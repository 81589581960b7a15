using Pinfall.Engine.Content;

namespace Pinfall.Engine.Skeletons;

/// <summary>
/// A loaded, checked skeleton ("Skeletons/Princess"): bones (parents first), slots in draw order, skins of
/// vector-shape attachments and animations. Shared by every <see cref="Skeleton"/> posed from it.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, BoneData> bonesByName;
    private readonly Dictionary<string, SlotData> slotsByName;
    private readonly Dictionary<string, SkeletonSkin> skinsByName;
    private readonly Dictionary<string, SkeletonClip> animationsByName;

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, SkeletonSkin[] skins, SkeletonClip[] animations)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Animations = animations;
        bonesByName = bones.ToDictionary(b => b.Name, StringComparer.Ordinal);
        slotsByName = slots.ToDictionary(s => s.Name, StringComparer.Ordinal);
        skinsByName = skins.ToDictionary(s => s.Name, StringComparer.Ordinal);
        animationsByName = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
        DefaultSkin = skinsByName[SkeletonSkin.DefaultName];
    }

    /// <summary>The file's name without folder or extension ("Princess").</summary>
    public string Name { get; }

    public IReadOnlyList<BoneData> Bones { get; }

    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<SkeletonSkin> Skins { get; }

    /// <summary>The "default" skin (empty when the file has none).</summary>
    public SkeletonSkin DefaultSkin { get; }

    public IReadOnlyList<SkeletonClip> Animations { get; }

    public BoneData? FindBone(string name) => bonesByName.GetValueOrDefault(name);

    public SlotData? FindSlot(string name) => slotsByName.GetValueOrDefault(name);

    public SkeletonSkin? FindSkin(string name) => skinsByName.GetValueOrDefault(name);

    public SkeletonClip? FindAnimation(string name) => animationsByName.GetValueOrDefault(name);

    /// <summary>Reads a skeleton from its JSON text; <paramref name="file"/> names it in error messages.</summary>
    public static SkeletonData Parse(string file, string json) => SkeletonDataReader.Read(file, json);

    internal static SkeletonData Load(string path, string file)
        => SkeletonDataReader.Read(path + ".json", JsonFile.ReadText(file, path + ".json"));

    /// <summary>The animation of that name; an unknown name is a content mistake and says what there is.</summary>
    internal SkeletonClip RequireAnimation(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (animationsByName.TryGetValue(name, out SkeletonClip? clip)) return clip;
        string known = Animations.Count == 0 ? "it has none" : "it has " + string.Join(", ", Animations.Select(a => a.Name));
        throw new ArgumentException($"Skeleton '{Name}' has no animation '{name}'; {known}.", nameof(name));
    }

    internal SkeletonSkin RequireSkin(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (skinsByName.TryGetValue(name, out SkeletonSkin? skin)) return skin;
        throw new ArgumentException($"Skeleton '{Name}' has no skin '{name}'; it has {string.Join(", ", Skins.Select(s => s.Name))}.", nameof(name));
    }

    public override string ToString() => Name;
}
