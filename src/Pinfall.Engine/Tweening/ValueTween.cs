namespace Pinfall.Engine.Tweening;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? aim;
    private readonly T end;
    private T from;
    private T towards;

    /// <param name="aim">Turns the requested end into the one to head for from the start value (angles: the short way).</param>
    public ValueTween(TweenSystem system, object? target, EngineObject? owner, float duration,
        Func<T> getter, Action<T> setter, T end, Func<T, T, float, T> lerp, Func<T, T, T>? aim = null)
        : base(system, target, owner, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        this.aim = aim;
    }

    private protected override void OnStart()
    {
        from = getter();
        towards = aim is null ? end : aim(from, end);
    }

    private protected override void Play(double time)
    {
        double pass = Math.Floor(time / duration);
        float progress = (float)((time - pass * duration) / duration);
        if (LoopKind == LoopType.Yoyo && pass % 2 == 1) progress = 1f - progress;
        Show(progress);
    }

    // An even number of yoyo passes ends back at the start.
    private protected override void PlayToEnd() => Show(LoopKind == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f);

    private void Show(float progress)
    {
        // The ends are set as given, not as computed, so a finished move lands exactly.
        if (progress >= 1f) setter(end);
        else if (progress <= 0f) setter(from);
        else setter(lerp(from, towards, EaseFunctions.Evaluate(EaseKind, progress)));
    }
}
