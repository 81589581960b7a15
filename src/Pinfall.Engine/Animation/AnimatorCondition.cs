/*
 * Pairs a parameter's index with a test, so a transition can be checked against the animator's
 * value array without looking up names.
 */
namespace Pinfall.Engine.Animation;

/// <summary>One test of a parameter (by index into the controller's parameters).</summary>
internal readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, double Threshold)
{
    /// <summary>
    /// Threshold plays no part in the true, false and trigger tests; equality with it is exact.
    /// </summary>
    public bool Holds(double value) => Mode switch
    {
        AnimatorConditionMode.IsTrue or AnimatorConditionMode.TriggerSet => value != 0,
        AnimatorConditionMode.IsFalse => value == 0,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.EqualTo => value == Threshold,
        AnimatorConditionMode.NotEqualTo => value != Threshold,
        _ => false,
    };
}
