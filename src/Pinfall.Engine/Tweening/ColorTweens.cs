using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Tweening;

/// <summary>Tweens of a sprite's, image's or text's tint. When the tinted thing is a component, they die with it.</summary>
public static class ColorTweens
{
    public static Tween TweenColor(this IColored colored, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(colored);
        EngineObject? owner = colored as EngineObject;
        return new ValueTween<Color>(TweenSystem.For(owner), colored, owner, duration,
            () => colored.color, c => colored.color = c, to, Lerps.Colour);
    }

    /// <summary>Changes the alpha alone, leaving red, green and blue as they are.</summary>
    public static Tween TweenFade(this IColored colored, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(colored);
        EngineObject? owner = colored as EngineObject;
        return new ValueTween<float>(TweenSystem.For(owner), colored, owner, duration,
            () => colored.color.a, a => colored.color = colored.color.WithAlpha(a), alpha, Lerps.Float);
    }
}
