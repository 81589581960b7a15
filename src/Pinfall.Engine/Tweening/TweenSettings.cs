namespace Pinfall.Engine.Tweening;

/// <summary>Chained settings of a tween or sequence; each returns the tween it was given.</summary>
public static class TweenSettings
{
    /// <summary>Adds a call to run when the tween completes, in the tween phase; calls run in the order added.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AddCompletion(action);
        return tween;
    }

    /// <summary>Shapes the tween's progress; out-quad unless set. Not for sequences.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ChangeEase(ease);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before reading the start value and running.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ChangeDelay(seconds);
        return tween;
    }

    /// <summary>Plays the tween <paramref name="count"/> times (-1: until killed). Not for sequences.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ChangeLoops(count, type);
        return tween;
    }
}
