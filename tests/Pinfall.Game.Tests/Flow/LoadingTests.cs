/*
 * Steps the main scene to the frame where the bar unlocks, then counts frames from there to pin
 * down its value, its single callback and the moment the loading screen goes.
 */
using Pinfall.Engine.UI;

namespace Pinfall.Game.Tests.Flow;

/// <summary>The loading bar of the main scene: it waits half a second, then fills by a fixed step a frame.</summary>
public sealed class LoadingTests
{
    [Fact]
    public void The_bar_waits_half_a_second_then_fills_in_125_frames_and_calls_back_on_the_126th()
    {
        using var run = new GameRun();
        Slider bar = run.Loading.slideLoading!;

        run.Host.RunSeconds(0.45);
        Assert.False(run.Loading.unlock);
        Assert.Equal(0f, bar.value);

        Assert.True(run.Host.RunUntil(() => run.Loading.unlock, 1));
        int calls = 0;
        Action callback = run.Loading.callbackDone!;
        // The replacement still calls the original callback, so start-up carries on while the
        // calls are counted.
        run.Loading.callbackDone = () => { calls++; callback(); };

        // After 62 steps of 0.008 the bar stands at 0.496.
        run.Host.RunFrames(62);
        Assert.Equal(62 * 0.008f, bar.value, 3);

        run.Host.RunFrames(63);
        Assert.Equal(0, calls);
        Assert.False(run.Loading.isLoaded);
        Assert.True(run.Shown("LoadingScreen"));

        run.Host.RunFrame();
        Assert.Equal(1, calls);
        Assert.True(run.Loading.isLoaded);
        Assert.Equal(1f, bar.value);
        Assert.False(run.Shown("LoadingScreen"));

        run.Host.RunFrames(30);
        Assert.Equal(1, calls);
    }
}
