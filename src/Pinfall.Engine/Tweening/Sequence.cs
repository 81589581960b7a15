namespace Pinfall.Engine.Tweening;

/// <summary>
/// Tweens and calls laid out on one timeline: each <see cref="Append"/> starts when everything before it
/// has ended, each <see cref="Join"/> alongside the last thing appended. A tween put in a sequence is
/// driven by it alone. A sequence is filled before it starts and dies with the target of any tween it
/// still has to run. Its tweens keep their own eases; the sequence has none and does not loop.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    private double lastAppendAt;

    internal Sequence(TweenSystem system) : base(system, null, null, 0) { }

    /// <summary>Runs <paramref name="tween"/> once everything added so far has ended.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        lastAppendAt = duration;
        entries.Add(new Entry(duration, tween, null));
        duration += tween.TotalLength;
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> from the same moment as the last appended tween, interval or call.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        entries.Add(new Entry(lastAppendAt, tween, null));
        duration = Math.Max(duration, lastAppendAt + tween.TotalLength);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval is zero seconds or more.");
        RequireFilling();
        lastAppendAt = duration;
        duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once everything added so far has ended.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireFilling();
        lastAppendAt = duration;
        entries.Add(new Entry(duration, null, callback));
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireFilling();
        if (tween.Parent is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (!tween.IsActive || tween.HasStarted)
            throw new InvalidOperationException("Only a tween that has not started yet can go into a sequence.");
        for (Sequence? s = this; s is not null; s = s.Parent)
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (double.IsPositiveInfinity(tween.TotalLength)) throw new ArgumentException("An endlessly looping tween cannot go into a sequence.", nameof(tween));
        tween.Parent = this;
    }

    private void RequireFilling()
    {
        if (HasStarted || !IsActive) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    internal override void ChangeEase(Ease ease) => throw new NotSupportedException("A sequence runs its tweens on their own eases.");

    internal override void ChangeLoops(int count, LoopType type) => throw new NotSupportedException("A sequence does not loop.");

    private protected override void OnStart() { }

    private protected override void Play(double time) => RunUntil(time);

    private protected override void PlayToEnd() => RunUntil(double.PositiveInfinity);

    // In the order added, which is timeline order for everything that follows on: a tween that ends this
    // frame sets its end value before the next one reads its start.
    private void RunUntil(double time)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (time + TimeEpsilon < e.At) continue;
            if (e.Tween is not null)
            {
                e.Tween.Advance(time - e.At);
            }
            else if (!e.Called)
            {
                e.Called = true;
                e.Callback!();
            }
            if (!IsActive) return;
        }
    }

    private protected override void OnKilled()
    {
        foreach (Entry e in entries) e.Tween?.Die();
    }

    internal override bool OwnersAlive()
    {
        foreach (Entry e in entries)
            if (e.Tween is { IsActive: true } t && !t.OwnersAlive()) return false;
        return true;
    }

    internal override bool BelongsTo(GameObject gameObject)
    {
        foreach (Entry e in entries)
            if (e.Tween is { IsActive: true } t && t.BelongsTo(gameObject)) return true;
        return false;
    }

    internal override int KillInside(object target, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            Tween? t = entries[i].Tween;
            if (t is not null && t.IsActive) killed += t.KillFor(target, complete);
        }
        return killed;
    }

    private sealed class Entry(double at, Tween? tween, Action? callback)
    {
        public readonly double At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Called;
    }
}
