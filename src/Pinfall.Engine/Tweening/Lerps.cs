using System.Numerics;

namespace Pinfall.Engine.Tweening;

/// <summary>Unclamped blends, so overshooting eases such as out-back go past the end and come back.</summary>
internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = Mathf.LerpUnclamped;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector = Vector2.Lerp;

    // Colour channels stay within 0 and 1.
    public static readonly Func<Color, Color, float, Color> Colour = Color.Lerp;

    /// <summary>Heads for an angle the shortest way round: from 350 to 10 goes +20.</summary>
    public static readonly Func<float, float, float> ShortestAngle = static (from, to) => from + Mathf.DeltaAngle(from, to);
}
