namespace Pinfall.Engine.Animation;

/// <summary>A state of a layer: the clip it plays, how fast, whether it loops, and its transitions.</summary>
internal sealed class AnimatorState
{
    public required string Name { get; init; }
    public AnimationClip? Clip { get; init; }
    public double Speed { get; init; } = 1;
    public bool Loop { get; init; }
    public AnimatorTransition[] Transitions { get; set; } = Array.Empty<AnimatorTransition>();

    /// <summary>
    /// Seconds that make one unit of normalized time: the clip's length, or one second for a state
    /// without a clip or with a clip of a single instant.
    /// </summary>
    public double CycleLength => Clip is { Length: > 0 } c ? c.Length : 1;
}
