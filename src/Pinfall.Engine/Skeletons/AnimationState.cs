namespace Pinfall.Engine.Skeletons;

/// <summary>
/// Plays a skeleton's animations on numbered tracks; higher tracks apply over lower ones. Setting an
/// animation on a busy track switches at once (no cross-fade); <see cref="SetEmptyAnimation"/> can fade
/// a track out. Each frame: <see cref="Update"/> moves time on, then <see cref="Apply"/> poses a
/// skeleton that was put in its setup pose first.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> tracks = new();

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public SkeletonData Data { get; }

    /// <summary>Speed of every track: 1 is real time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Starts the named animation on a track from its beginning, replacing what was there.</summary>
    /// <exception cref="ArgumentException">The skeleton has no such animation; the message lists the ones it has.</exception>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
        => SetAnimation(trackIndex, Data.RequireAnimation(animationName), loop);

    public TrackEntry SetAnimation(int trackIndex, SkeletonClip animation, bool loop)
    {
        CheckOwn(animation);
        var entry = new TrackEntry(CheckTrack(trackIndex), animation, loop);
        Put(trackIndex, entry);
        return entry;
    }

    /// <summary>Queues the animation to start when the track's last queued one completes (at once on an idle track).</summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop)
    {
        SkeletonClip animation = Data.RequireAnimation(animationName);
        TrackEntry? last = GetCurrent(CheckTrack(trackIndex));
        if (last is null || last.IsEmpty) return SetAnimation(trackIndex, animation, loop);
        while (last.Next is not null) last = last.Next;
        var entry = new TrackEntry(trackIndex, animation, loop);
        last.Next = entry;
        return entry;
    }

    /// <summary>
    /// Lets go of a track: with <paramref name="mixDuration"/> 0 its animation stops counting at once (the
    /// pose goes back to setup on the next apply); otherwise its influence fades to nothing over that
    /// many seconds. The track is empty (<see cref="GetCurrent"/> null) once the fade is over.
    /// </summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration)
    {
        TrackEntry? current = GetCurrent(CheckTrack(trackIndex));
        var empty = new TrackEntry(trackIndex, SkeletonClip.Empty, loop: false) { IsComplete = true, MixDuration = MathF.Max(mixDuration, 0f) };
        TrackEntry? from = current is { IsEmpty: true } ? current.MixingFrom : current;
        if (from is null || mixDuration <= 0f)
        {
            Put(trackIndex, null);
            return empty;
        }
        empty.MixingFrom = from;
        Put(trackIndex, empty);
        return empty;
    }

    /// <summary><see cref="SetEmptyAnimation"/> on every track.</summary>
    public void SetEmptyAnimations(float mixDuration)
    {
        for (int i = 0; i < tracks.Count; i++) SetEmptyAnimation(i, mixDuration);
    }

    /// <summary>What plays on the track (a fading empty entry included), or null for an idle track.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    public void ClearTrack(int trackIndex) => Put(CheckTrack(trackIndex), null);

    public void ClearTracks() => tracks.Clear();

    /// <summary>Moves every track on by <paramref name="deltaTime"/> seconds and raises the completions that fall in it.</summary>
    public void Update(float deltaTime)
    {
        float dt = deltaTime * TimeScale;
        // Completion handlers may start other animations; tracks added now wait for the next update.
        int count = tracks.Count;
        for (int i = 0; i < count && i < tracks.Count; i++)
        {
            TrackEntry? e = tracks[i];
            if (e is null) continue;
            if (e.MixingFrom is TrackEntry from)
            {
                from.TrackTime += dt * from.TimeScale;
                e.MixTime += dt;
                if (e.MixTime >= e.MixDuration) e.MixingFrom = null;
            }
            if (e.IsEmpty)
            {
                if (e.MixingFrom is null) tracks[i] = null;
                continue;
            }
            Advance(i, e, dt * e.TimeScale);
        }
    }

    /// <summary>Poses the skeleton's bones and slots from the tracks, lowest first.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        foreach (TrackEntry? e in tracks)
        {
            if (e is null) continue;
            if (e.MixingFrom is TrackEntry from)
                from.Animation.Apply(skeleton, from.Time, 1f - Mathf.Clamp01(e.MixDuration > 0f ? e.MixTime / e.MixDuration : 1f));
            if (!e.IsEmpty) e.Animation.Apply(skeleton, e.Time, 1f);
        }
    }

    private void Advance(int track, TrackEntry e, float dt)
    {
        float before = e.TrackTime;
        e.TrackTime += dt;
        float d = e.Animation.Duration;
        float leftOver;
        if (d <= 0f)
        {
            if (e.IsComplete) return;
            leftOver = e.TrackTime;
        }
        else if (e.Loop)
        {
            float cycles = MathF.Floor(e.TrackTime / d);
            if (cycles <= MathF.Floor(before / d)) return;
            leftOver = e.TrackTime - cycles * d;
        }
        else
        {
            if (before >= d || e.TrackTime < d) return;
            leftOver = e.TrackTime - d;
        }
        e.IsComplete = true;
        if (e.Next is TrackEntry next)
        {
            e.Next = null;
            next.TrackTime = leftOver;
            tracks[track] = next;
        }
        e.RaiseComplete();
    }

    private void Put(int trackIndex, TrackEntry? entry)
    {
        while (tracks.Count <= trackIndex) tracks.Add(null);
        tracks[trackIndex] = entry;
    }

    private static int CheckTrack(int trackIndex)
        => trackIndex >= 0 ? trackIndex : throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, "Tracks are numbered from 0.");

    private void CheckOwn(SkeletonClip animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (!ReferenceEquals(Data.FindAnimation(animation.Name), animation))
            throw new ArgumentException($"The animation '{animation.Name}' is not one of skeleton '{Data.Name}'.", nameof(animation));
    }
}
