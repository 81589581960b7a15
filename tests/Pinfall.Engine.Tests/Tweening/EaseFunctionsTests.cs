/*
 * Checks easing curves as functions from progress to value: one test takes each member of the Ease
 * enum through its end points and continuity, the other compares listed curves with known
 * midpoints.
 */
using Pinfall.Engine.Tweening;

namespace Pinfall.Engine.Tests.Tweening;

public sealed class EaseFunctionsTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_has_no_jumps(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
        const int samples = 1000;
        float last = 0f;
        for (int i = 1; i <= samples; i++)
        {
            float value = EaseFunctions.Evaluate(ease, i / (float)samples);
            // Linear moves 0.001 per sample, so 0.02 leaves room for slopes up to 20 while still
            // catching a break in a curve.
            Assert.True(MathF.Abs(value - last) < 0.02f, $"{ease} jumps from {last} to {value} at {i / (float)samples}");
            last = value;
        }
    }

    /// <summary>
    /// The listed In and Out pairs have midpoints that sum to 1, such as 0.25 and 0.75. The Back
    /// pair leaves the 0 to 1 range, so clamping results would fail here.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.292893f)]
    [InlineData(Ease.OutSine, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InBack, -0.087698f)]
    [InlineData(Ease.OutBack, 1.087698f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Eases_have_their_known_value_at_half_time(Ease ease, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, 0.5f), 5);
    }
}
