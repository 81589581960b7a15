using Pinfall.Engine.Timing;

namespace Pinfall.Engine.Tweening;

/// <summary>
/// A running animation and the handle game code keeps to it. A tween counts from the frame it was
/// created in, waits out its delay, reads its start value, then advances in each frame's tween phase
/// until it reaches its end: the end value is set exactly and the completion calls run, in that phase.
/// It dies without completing when its target's object is destroyed, and keeps running while hidden.
/// Settings (<see cref="TweenSettings.OnComplete"/>, ease, delay, loops) are chained after creation.
/// </summary>
public abstract class Tween
{
    // Lets a 0.5 s tween end on the 30th frame of 1/60 s despite float durations: the tolerance of
    // every elapsed-time rule.
    internal const double TimeEpsilon = Elapsed.Tolerance;

    private readonly EngineObject? owner;
    private Action? onComplete;
    private double delay;
    private int loops = 1;
    private bool started;
    private bool killed;
    private bool complete;

    /// <summary>Length of one pass, without the delay.</summary>
    private protected double duration;

    /// <summary>World time the tween counts from: its creation frame's time.</summary>
    internal double StartTime;

    /// <summary>The sequence that drives this tween; such a tween is not advanced on its own.</summary>
    internal Pinfall.Engine.Tweening.Sequence? Parent;

    private protected Tween(TweenSystem system, object? target, EngineObject? owner, double duration)
    {
        if (!(duration >= 0)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero seconds or more.");
        Target = target;
        this.owner = owner;
        this.duration = duration;
        // A tween on something already gone is born dead rather than failing later.
        if (owner is not null && !EngineObject.IsAlive(owner)) killed = true;
        else system.Add(this);
    }

    /// <summary>What the tween animates (a transform, a coloured component, an owner); null for a sequence.</summary>
    public object? Target { get; }

    /// <summary>Waiting or running: not yet complete and not killed.</summary>
    public bool IsActive => !killed && !complete;

    /// <summary>Reached its end, by running or by <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete => complete;

    /// <summary>Length of one pass in seconds, without delay or loops.</summary>
    public float Duration => (float)duration;

    /// <summary>Delay plus every pass; infinite for endless loops.</summary>
    internal double TotalLength => loops < 0 ? double.PositiveInfinity : delay + duration * loops;

    private protected Ease EaseKind { get; private set; } = Ease.OutQuad;
    private protected int Loops => loops;
    private protected LoopType LoopKind { get; private set; }
    internal bool HasStarted => started;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its
    /// completion calls (unless its target is gone); without, it stays where it is and nothing is called.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && OwnersAlive())
        {
            EnsureStarted();
            Finish();
        }
        else
        {
            Die();
        }
    }

    // ---- starting tweens ----

    /// <summary>Tweens any float: a slider value, a counter. It dies with <paramref name="owner"/> when given.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new ValueTween<float>(TweenSystem.For(owner), owner, owner, duration, getter, setter, to, Lerps.Float);
    }

    /// <summary>An empty sequence to fill with Append and Join before it starts (in this frame's tween phase).</summary>
    public static Pinfall.Engine.Tweening.Sequence Sequence() => new(GameWorld.RequireCurrent().Tweens);

    /// <summary>Kills every tween of <paramref name="target"/>, those inside sequences too; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.For(target as EngineObject).Kill(target, complete);
    }

    // ---- settings, reached through TweenSettings ----

    internal void AddCompletion(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        onComplete += action;
    }

    internal virtual void ChangeEase(Ease ease) => EaseKind = ease;

    internal void ChangeDelay(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is zero seconds or more.");
        RequireUnplaced("delay");
        delay = seconds;
    }

    internal virtual void ChangeLoops(int count, LoopType type)
    {
        if (count is 0 or < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are -1 (endless) or one or more.");
        RequireUnplaced("loops");
        loops = count;
        LoopKind = type;
    }

    // A sequence lays its tweens out by their lengths when they join it, and a running tween has its start.
    private void RequireUnplaced(string what)
    {
        if (Parent is not null) throw new InvalidOperationException($"Set the {what} of a tween before putting it in a sequence.");
        if (started) throw new InvalidOperationException($"The {what} of a tween cannot change once it has started.");
    }

    // ---- running ----

    /// <summary>Brings the tween to <paramref name="time"/> seconds after its clock started, delay included.</summary>
    internal void Advance(double time)
    {
        if (!IsActive) return;
        if (!OwnersAlive())
        {
            Die();
            return;
        }
        double t = time - delay;
        if (t + TimeEpsilon < 0) return;
        EnsureStarted();
        if (!IsActive) return;
        if (duration <= 0 || (loops > 0 && t + TimeEpsilon >= duration * loops)) Finish();
        else Play(t);
    }

    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        OnStart();
    }

    private void Finish()
    {
        PlayToEnd();
        // A call made while finishing (a sequence's callback) may have killed or completed it already.
        if (!IsActive) return;
        complete = true;
        onComplete?.Invoke();
    }

    /// <summary>Stops without completing, with everything it drives.</summary>
    internal void Die()
    {
        if (!IsActive) return;
        killed = true;
        OnKilled();
    }

    /// <summary>Reads the start values; called once, when the delay has passed.</summary>
    private protected abstract void OnStart();

    /// <summary>Shows the state <paramref name="time"/> seconds into the passes (after the delay), before the end.</summary>
    private protected abstract void Play(double time);

    /// <summary>Shows the end state exactly.</summary>
    private protected abstract void PlayToEnd();

    private protected virtual void OnKilled() { }

    /// <summary>False once something the tween animates is gone; it then dies without completing.</summary>
    internal virtual bool OwnersAlive() => owner is null || EngineObject.IsAlive(owner);

    /// <summary>Whether the tween animates something on <paramref name="gameObject"/> or below it.</summary>
    internal virtual bool BelongsTo(GameObject gameObject)
    {
        GameObject? go = owner switch
        {
            GameObject g => g,
            Component c => c.Owner,
            _ => null,
        };
        return go is not null && go.transform.IsChildOf(gameObject.transform);
    }

    /// <summary>Kills this tween's own tweens of <paramref name="target"/> (a sequence's); returns how many.</summary>
    internal virtual int KillInside(object target, bool complete) => 0;

    /// <summary>Kills this tween if it belongs to <paramref name="target"/>, else the target's tweens inside it.</summary>
    internal int KillFor(object target, bool complete)
    {
        if (!ReferenceEquals(Target, target)) return KillInside(target, complete);
        Kill(complete);
        return 1;
    }
}
