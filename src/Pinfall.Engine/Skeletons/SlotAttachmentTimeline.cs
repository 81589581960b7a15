namespace Pinfall.Engine.Skeletons;

/// <summary>Which attachment a slot shows over time, switching on each key (null: nothing).</summary>
internal sealed class SlotAttachmentTimeline : Timeline
{
    private readonly int slot;
    private readonly string?[] names;

    public SlotAttachmentTimeline(int slot, float[] times, string?[] names) : base(times, new KeyCurve[times.Length])
    {
        this.slot = slot;
        this.names = names;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        // A switch cannot be half done: it follows a track while the track has the larger say.
        if (alpha < 0.5f) return;
        skeleton.slots[slot].SetAttachment(names[Locate(time, out _)]);
    }
}
