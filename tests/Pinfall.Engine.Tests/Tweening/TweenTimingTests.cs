/*
 * Checks when tweens move and finish within a frame, along with delays, loops, the default ease
 * and the allocations of the tween phase. A FrameProbe on the pin logs Update and LateUpdate and
 * can start a tween from inside Update; other tweens start between frames, from a coroutine or
 * from a completion call. The order within a frame that the tests hold to is Update, coroutines,
 * tween phase, LateUpdate. Expected frame counts follow from 60 frames a second.
 */
using System.Collections;
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Timing;
using Pinfall.Engine.Tweening;

namespace Pinfall.Engine.Tests.Tweening;

/// <summary>
/// xUnit runs the classes of one collection one after another; DrawItemTests, which also measures
/// allocations, belongs to the same one.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class TweenTimingTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly GameObject pin;
    private readonly FrameProbe probe;

    public TweenTimingTests()
    {
        pin = new GameObject("pin");
        probe = pin.AddComponent<FrameProbe>();
        host.RunFrame();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The wait puts the action into a coroutine step of a later frame, rather than inside the
    /// StartCoroutine call.
    /// </summary>
    private static IEnumerator AfterAWhile(Action action)
    {
        yield return Wait.Seconds(0.1f);
        action();
    }

    [Theory]
    [InlineData("between frames", 0.5f, 30)]
    [InlineData("update", 0.5f, 30)]
    [InlineData("coroutine", 0.5f, 30)]
    [InlineData("update", 0.2f, 12)] // 0.2f is a hair over 0.2: rounding must not cost a frame
    [InlineData("coroutine", 1.5f, 90)]
    public void A_tween_lands_on_its_end_in_the_tween_phase_of_the_first_frame_its_length_after_creation(
        string where, float duration, int frames)
    {
        var rest = new Vector2(3f, -2f);
        long created = -1, completed = -1;
        void StartReturn()
        {
            created = host.FrameCount;
            pin.transform.TweenMove(rest, duration).OnComplete(() =>
            {
                completed = host.FrameCount;
                probe.Log.Add("complete");
            });
        }

        // The expected count is the same for all three starting points. A tween made in the Update
        // of frame n gains no time in that frame's own tween phase; otherwise a 0.5 s tween would
        // land on n + 29 instead of n + 30.
        switch (where)
        {
            case "between frames": StartReturn(); break;
            case "update": probe.NextUpdate = StartReturn; break;
            default: probe.StartCoroutine(AfterAWhile(StartReturn)); break;
        }
        // The longest case needs 0.1 s of waiting and 1.5 s of tween, which stays within the limit
        // of 2.0.
        Assert.True(host.RunUntil(() => completed >= 0, 2.0));

        Assert.Equal(frames, completed - created);
        Assert.Equal(rest, pin.transform.position);
        // After this frame's Update and coroutines, before its LateUpdate.
        Assert.Equal(new[] { $"update {completed}", "complete", $"late {completed}" }, probe.Log.TakeLast(3));
    }

    [Fact]
    public void A_zero_length_tween_completes_in_the_next_tween_phase()
    {
        // Creating a tween moves nothing, even at zero length; the value changes when the tween
        // phase runs.
        Tween between = pin.transform.TweenMoveX(4f, 0f);
        Assert.Equal(0f, pin.transform.position.X);
        host.RunFrame();
        Assert.True(between.IsComplete);
        Assert.Equal(4f, pin.transform.position.X);

        Tween? inUpdate = null;
        // Update comes before the tween phase, so this tween is finished within the frame that
        // created it.
        probe.NextUpdate = () => inUpdate = pin.transform.TweenMoveX(8f, 0f);
        host.RunFrame();
        Assert.True(inUpdate!.IsComplete);
        Assert.Equal(8f, pin.transform.position.X);

        // Started by a completion call, in the tween phase itself: the next phase is the next frame's.
        Tween? inCallback = null;
        pin.transform.TweenMoveX(9f, 0f).OnComplete(() => inCallback = pin.transform.TweenMoveX(12f, 0f));
        host.RunFrame();
        Assert.False(inCallback!.IsComplete);
        host.RunFrame();
        Assert.True(inCallback.IsComplete);
        Assert.Equal(12f, pin.transform.position.X);
    }

    [Fact]
    public void The_default_out_quad_ease_is_three_quarters_of_the_way_at_half_time()
    {
        pin.transform.localPosition = new Vector2(1f, 1f);
        // Out-quad is 1 - (1 - t) squared, or 0.75 at t = 0.5: X is 1 + 4 * 0.75 = 4 and Y is 1 -
        // 4 * 0.75 = -2.
        pin.transform.TweenLocalMove(new Vector2(5f, -3f), 0.5f);
        host.RunFrames(15);
        Assert.Equal(4f, pin.transform.localPosition.X, 4);
        Assert.Equal(-2f, pin.transform.localPosition.Y, 4);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_is_over()
    {
        // The delay ends at frame 15 and the move at frame 45. With a start value of 4, frame 30
        // gives 4 + 6 / 2 = 7; a start value read at creation would give 5.
        Tween tween = pin.transform.TweenMoveX(10f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        host.RunFrames(10);
        pin.transform.position = new Vector2(4f, 0f); // moved by the game while the tween waits
        host.RunFrames(5);
        Assert.Equal(4f, pin.transform.position.X);

        host.RunFrames(15);
        Assert.Equal(7f, pin.transform.position.X, 4);
        host.RunFrames(14);
        Assert.False(tween.IsComplete);
        host.RunFrame();
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, pin.transform.position.X);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 10f / 3f, 10f)]
    [InlineData(LoopType.Yoyo, 3, 20f / 3f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 20f / 3f, 0f)]
    public void Looping_tweens_complete_after_their_last_pass(LoopType type, int loops, float xAtFrame40, float endX)
    {
        bool completed = false;
        // Frame 40 is 10 frames into the second pass: Restart is at 10 / 3 again from 0, Yoyo on
        // its way back at 20 / 3. Two Yoyo passes therefore end at 0 and three at 10.
        pin.transform.TweenMoveX(10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed = true);
        host.RunFrames(40); // a third into the second pass
        Assert.Equal(xAtFrame40, pin.transform.position.X, 3);

        // Brings the total to one frame before the end: with 3 loops, 40 + 49 = 89 of 90.
        host.RunFrames(30 * loops - 41);
        Assert.False(completed);
        host.RunFrame();
        Assert.True(completed);
        Assert.Equal(endX, pin.transform.position.X);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_in_the_tween_phase()
    {
        // Nothing may finish while measuring. The 15 frames and 10 extra phases come to about 0.42
        // s, while the shortest tween here lasts 1 s.
        for (int i = 0; i < 10; i++)
        {
            Transform coin = new GameObject("coin").transform;
            coin.TweenMove(new Vector2(5f, 5f), 5f);
            coin.TweenRotate(180f, 5f).SetLoops(-1, LoopType.Yoyo);
            Tween.Sequence().Append(coin.TweenScale(2f, 1f)).AppendInterval(1f).AppendCallback(() => { });
        }
        host.RunFrames(5);

        // The rest of the frame is not ours to measure: run the tween phase once more after each frame.
        long allocated = 0;
        for (int i = 0; i < 10; i++)
        {
            host.RunFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.World.Tweens.LatePhase((float)GameHost.FrameTime);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        // Ten coins, each with a move, a rotation and a sequence. The scale tween inside a
        // sequence is not counted separately.
        Assert.Equal(30, host.World.Tweens.ActiveCount);
    }
}
