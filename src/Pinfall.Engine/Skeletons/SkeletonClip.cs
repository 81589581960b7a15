namespace Pinfall.Engine.Skeletons;

/// <summary>One named animation of a skeleton: its length and the timelines that move bones and slots.</summary>
public sealed class SkeletonClip
{
    /// <summary>The nothing a track fades out to; it keys nothing and lasts no time.</summary>
    internal static readonly SkeletonClip Empty = new("<empty>", 0f, Array.Empty<Timeline>());

    private readonly Timeline[] timelines;

    internal SkeletonClip(string name, float duration, Timeline[] timelines)
    {
        Name = name;
        Duration = duration;
        this.timelines = timelines;
    }

    public string Name { get; }

    /// <summary>Length in seconds; a looping animation starts over after it.</summary>
    public float Duration { get; }

    /// <summary>Poses the skeleton as at <paramref name="time"/>, blended in by <paramref name="alpha"/> over what is there.</summary>
    internal void Apply(Skeleton skeleton, float time, float alpha)
    {
        foreach (Timeline t in timelines) t.Apply(skeleton, time, alpha);
    }

    public override string ToString() => Name;
}
