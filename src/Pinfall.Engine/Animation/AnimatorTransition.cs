namespace Pinfall.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state) into <see cref="Target"/>, taken when all conditions hold
/// and, with an exit time, once the source state has played that far.
/// </summary>
internal sealed class AnimatorTransition
{
    public required int Target { get; init; }
    public required AnimatorCondition[] Conditions { get; init; }
    public bool HasExitTime { get; init; }

    /// <summary>Normalized time of the source state: 1 is the end of its clip.</summary>
    public double ExitTime { get; init; } = 1;

    /// <summary>Seconds of cross-fade from the pose at the switch into the target's pose.</summary>
    public double Duration { get; init; }

    /// <summary>For any-state transitions: whether one may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; init; }
}
