using System.Numerics;

namespace Pinfall.Engine.Tweening;

/// <summary>Tweens of a transform's placement. They belong to the transform and die with its object.</summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform transform, Vector2 worldTo, float duration)
        => Vector(transform, duration, () => transform.position, v => transform.position = v, worldTo);

    public static Tween TweenLocalMove(this Transform transform, Vector2 to, float duration)
        => Vector(transform, duration, () => transform.localPosition, v => transform.localPosition = v, to);

    /// <summary>Moves along world x only; y stays free for other tweens or code.</summary>
    public static Tween TweenMoveX(this Transform transform, float worldX, float duration)
        => Float(transform, duration, () => transform.position.X,
            x => transform.position = new Vector2(x, transform.position.Y), worldX);

    /// <summary>Moves along local x only; y stays free for other tweens or code.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float x, float duration)
        => Float(transform, duration, () => transform.localPosition.X,
            v => transform.localPosition = new Vector2(v, transform.localPosition.Y), x);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector2 to, float duration)
        => Vector(transform, duration, () => transform.localScale, v => transform.localScale = v, to);

    /// <summary>Scales the local scale to the same value on both axes.</summary>
    public static Tween TweenScale(this Transform transform, float uniform, float duration)
        => transform.TweenScale(new Vector2(uniform), duration);

    /// <summary>Turns to a world z rotation in degrees, the shortest way round.</summary>
    public static Tween TweenRotate(this Transform transform, float zDegrees, float duration)
        => Float(transform, duration, () => transform.rotation, r => transform.rotation = r, zDegrees, Lerps.ShortestAngle);

    /// <summary>Turns to a local z rotation in degrees, the shortest way round.</summary>
    public static Tween TweenLocalRotate(this Transform transform, float zDegrees, float duration)
        => Float(transform, duration, () => transform.localRotation, r => transform.localRotation = r, zDegrees, Lerps.ShortestAngle);

    /// <summary>Kills the transform's tweens, those inside sequences too; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
        => TweenSystem.For(transform).Kill(transform, complete);

    private static Tween Vector(Transform transform, float duration, Func<Vector2> getter, Action<Vector2> setter, Vector2 to)
        => new ValueTween<Vector2>(TweenSystem.For(transform), transform, transform, duration, getter, setter, to, Lerps.Vector);

    private static Tween Float(Transform transform, float duration, Func<float> getter, Action<float> setter, float to,
        Func<float, float, float>? aim = null)
        => new ValueTween<float>(TweenSystem.For(transform), transform, transform, duration, getter, setter, to, Lerps.Float, aim);
}
