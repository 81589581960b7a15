namespace Pinfall.Engine.Skeletons;

/// <summary>
/// One animation playing (or queued) on a track of an <see cref="AnimationState"/>: where it is, whether
/// it has played through, and the event raised each time it does.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonClip animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public SkeletonClip Animation { get; }

    public string AnimationName => Animation.Name;

    public bool Loop { get; }

    /// <summary>Seconds played since it started (not wrapped).</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Where in the animation it is: wrapped when looping, held at the end when not.</summary>
    public float Time
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0f) return 0f;
            return Loop ? Mathf.Repeat(TrackTime, d) : MathF.Min(TrackTime, d);
        }
    }

    /// <summary>Speed of this entry on top of the state's time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>True once it has played through at least once; a finished one-shot holds its last pose.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>The fade-out entry of <see cref="AnimationState.SetEmptyAnimation"/>.</summary>
    public bool IsEmpty => ReferenceEquals(Animation, SkeletonClip.Empty);

    /// <summary>Seconds over which the previous entry fades out under this one (empty entries only).</summary>
    public float MixDuration { get; internal set; }

    /// <summary>Seconds of the fade so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry queued to start when this one completes.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The entry fading out under this one.</summary>
    internal TrackEntry? MixingFrom { get; set; }

    /// <summary>Raised each time the animation reaches its end: once for a one-shot, every cycle when looping.</summary>
    public event Action<TrackEntry>? Complete;

    internal void RaiseComplete() => Complete?.Invoke(this);

    public override string ToString() => $"{AnimationName} on track {TrackIndex}{(Loop ? " (loop)" : "")}";
}
