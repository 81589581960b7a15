/*
 * Checks what killing tweens leaves behind, for a single tween, for all tweens of a target and
 * from inside completion calls. A kill freezes the value where it is or, with complete set, jumps
 * to the end and runs the completion call once. The tests advance the host by a known number of
 * frames, kill, then run on past the natural end to catch late movement or a second call. At 60
 * frames a second, 0.5 s is 30 frames.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tweening;

namespace Pinfall.Engine.Tests.Tweening;

public sealed class TweenKillTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly GameObject pin;

    public TweenKillTests()
    {
        pin = new GameObject("pin");
        host.RunFrame();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_completes(bool complete)
    {
        int calls = 0;
        var end = new Vector2(4f, 0f);
        Tween tween = pin.transform.TweenMove(end, 0.5f).OnComplete(() => calls++);
        host.RunFrames(15);
        Vector2 halfway = pin.transform.position;

        // At frame 15 of 30 the ease has the pin at 3 of 4, so the halfway and end positions
        // differ and the two outcomes can be told apart.
        tween.Kill(complete);
        Assert.Equal(complete ? end : halfway, pin.transform.position);
        Assert.Equal(complete ? 1 : 0, calls);
        Assert.Equal(complete, tween.IsComplete);
        Assert.False(tween.IsActive);

        host.RunFrames(30);
        // A second kill on a finished or killed tween must change neither the position nor the
        // call count.
        tween.Kill(complete);
        Assert.Equal(complete ? end : halfway, pin.transform.position);
        Assert.Equal(complete ? 1 : 0, calls);
    }

    [Fact]
    public void Killing_a_targets_tweens_reaches_into_sequences_and_spares_other_targets()
    {
        var other = new GameObject("other");
        pin.transform.TweenMoveX(5f, 1f);
        pin.transform.TweenScale(2f, 1f);
        other.transform.TweenMoveX(5f, 1f);
        bool sequenceDone = false;
        Tween.Sequence()
            .Append(other.transform.TweenScale(3f, 0.25f))
            .Append(pin.transform.TweenLocalRotate(90f, 0.5f))
            .OnComplete(() => sequenceDone = true);
        host.RunFrames(5);
        Vector2 pinAtKill = pin.transform.position;

        // The three are the move, the scale and the rotation waiting inside the sequence. The
        // sequence lives on without that step and still completes; the rotation stays 0 because
        // its turn had not come.
        Assert.Equal(3, pin.transform.KillTweens());
        host.RunFrames(60);

        Assert.Equal(pinAtKill, pin.transform.position);
        Assert.Equal(0f, pin.transform.localRotation);
        Assert.Equal(5f, other.transform.position.X);
        Assert.Equal(new Vector2(3f), other.transform.localScale);
        Assert.True(sequenceDone);
    }

    [Fact]
    public void A_completion_call_that_completes_every_tween_of_its_target_runs_once()
    {
        int calls = 0;
        pin.transform.TweenScale(0.5f, 1f);
        pin.transform.TweenMoveX(1f, 0.5f).OnComplete(() =>
        {
            calls++;
            // The one tween counted is the scale. The move whose completion call is running no
            // longer counts, so it cannot complete again and recurse into this call.
            Assert.Equal(1, pin.transform.KillTweens(complete: true));
        });
        host.RunFrames(30);
        Assert.Equal(1, calls);
        Assert.Equal(new Vector2(0.5f), pin.transform.localScale);
    }

    [Fact]
    public void A_completion_call_can_start_the_next_tween_on_the_same_target()
    {
        long firstDone = -1, secondDone = -1;
        pin.transform.TweenMove(new Vector2(2f, 0f), 0.5f).OnComplete(() =>
        {
            firstDone = host.FrameCount;
            pin.transform.TweenMove(new Vector2(2f, 2f), 0.5f).OnComplete(() => secondDone = host.FrameCount);
        });
        host.RunUntil(() => firstDone >= 0, 1.0);
        // The second tween's time runs from frame firstDone, in whose tween phase it was created:
        // 15 frames later Y is 2 * 0.75 = 1.5, and after 30 it ends.
        host.RunFrames(15);
        Assert.Equal(2f, pin.transform.position.X, 5);
        Assert.Equal(1.5f, pin.transform.position.Y, 4);

        host.RunUntil(() => secondDone >= 0, 1.0);
        Assert.Equal(30, secondDone - firstDone);
        Assert.Equal(new Vector2(2f, 2f), pin.transform.position);
    }

    [Fact]
    public void A_completion_call_may_kill_tweens_destroy_objects_and_start_tweens_ending_in_the_same_frame()
    {
        var log = new List<string>();
        GameObject coinB = new("b"), coinC = new("c"), coinD = new("d");
        // Assigned after the first tween is built, but read when that tween's completion call runs
        // at frame 30.
        Tween b = null!;
        // The four tweens are all due on frame 30. This one was created first and its call runs
        // first, so b, c and the old d are still unfinished when it kills, destroys or completes
        // them.
        pin.transform.TweenMoveX(1f, 0.5f).OnComplete(() =>
        {
            log.Add("a");
            b.Kill();
            EngineObject.DestroyImmediate(coinC);
            // The kill runs while the string is being built, so "old d" enters the log ahead of
            // "killed 1".
            log.Add($"killed {Tween.Kill(coinD.transform, complete: true)}");
            coinD.transform.TweenMoveX(2f, 0.25f).OnComplete(() => log.Add("d"));
        });
        b = coinB.transform.TweenMoveX(1f, 0.5f).OnComplete(() => log.Add("b"));
        coinC.transform.TweenMoveX(1f, 0.5f).OnComplete(() => log.Add("c"));
        coinD.transform.TweenMoveX(1f, 0.5f).OnComplete(() => log.Add("old d"));

        host.RunFrames(30);
        // d's old tween was completed by the kill, once, before it would have ended on its own.
        Assert.Equal(new[] { "a", "old d", "killed 1" }, log);
        host.RunFrames(15);
        Assert.Equal(new[] { "a", "old d", "killed 1", "d" }, log);
        Assert.Equal(2f, coinD.transform.position.X);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }
}
