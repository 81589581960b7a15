/*
 * Pulls a slot's present colour towards the keyed one by alpha, so tracks applied earlier still
 * show through below 1.
 */
namespace Pinfall.Engine.Skeletons;

/// <summary>A slot's colour over time; it replaces the setup colour.</summary>
internal sealed class SlotColorTimeline : Timeline
{
    private readonly int slot;
    private readonly Color[] colors;

    public SlotColorTimeline(int slot, float[] times, KeyCurve[] curves, Color[] colors) : base(times, curves)
    {
        this.slot = slot;
        this.colors = colors;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int k = Locate(time, out float t);
        // Locate gives t = 0 on the last key, so k + 1 stays within the array.
        Color value = t <= 0f ? colors[k] : Color.Lerp(colors[k], colors[k + 1], t);
        Slot s = skeleton.slots[slot];
        s.color = Color.Lerp(s.color, value, alpha);
    }
}
