using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Skeletons;

/// <summary>
/// A set of looks for the slots: for each slot, attachments by name. A named skin needs only what differs
/// from the "default" skin; what it lacks comes from the default one.
/// </summary>
public sealed class SkeletonSkin
{
    public const string DefaultName = "default";

    private readonly Dictionary<(int Slot, string Name), VectorShape> attachments;

    internal SkeletonSkin(string name, Dictionary<(int Slot, string Name), VectorShape> attachments)
    {
        Name = name;
        this.attachments = attachments;
    }

    public string Name { get; }

    /// <summary>How many attachments the skin holds.</summary>
    public int Count => attachments.Count;

    /// <summary>The attachment of that name for the slot, or null when this skin has none.</summary>
    public VectorShape? GetAttachment(int slotIndex, string name)
        => attachments.TryGetValue((slotIndex, name), out VectorShape? shape) ? shape : null;

    internal bool Has(int slotIndex, string name) => attachments.ContainsKey((slotIndex, name));

    internal IEnumerable<string> NamesFor(int slotIndex) => attachments.Keys.Where(k => k.Slot == slotIndex).Select(k => k.Name);

    public override string ToString() => Name;
}
