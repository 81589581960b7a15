/*
 * Checks tween sequences: the order and timing of appended, joined and callback steps, how a
 * sequence ends when it is killed or a target is destroyed, and which tweens it refuses. The tests
 * step the host frame by frame, then read back the transform and a log of completion calls. Log
 * entries carry frames counted from startFrame, so a test sets startFrame before its first Note.
 * Expected numbers rest on 60 frames a second: 0.25 s is 15 frames.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tweening;

namespace Pinfall.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly List<string> log = new();
    private readonly Transform hand;
    private long startFrame;

    /// <summary>
    /// The host comes from a field initializer, so it exists before the first GameObject is made.
    /// The hand starts at zero scale so that the pop-up in ShowHand has something to grow from.
    /// </summary>
    public SequenceTests()
    {
        hand = new GameObject("hand").transform;
        hand.localScale = Vector2.Zero;
        host.RunFrame();
    }

    public void Dispose() => host.Dispose();

    private void Note(string what) => log.Add($"{what}@{host.FrameCount - startFrame}");

    /// <summary>The tutorial hand: pops up, glides to the pin, shrinks away.</summary>
    private Sequence ShowHand()
    {
        startFrame = host.FrameCount;
        // Steps run back to back: scale up until 0.25 s, glide until 0.75 s, scale down until 1 s,
        // so they end on frames 15, 45 and 60. The callback has no length and shares frame 45 with
        // the end of the glide.
        return Tween.Sequence()
            .Append(hand.TweenScale(1f, 0.25f).OnComplete(() => Note("shown")))
            .Append(hand.TweenMove(new Vector2(3f, 0f), 0.5f).OnComplete(() => Note("glided")))
            .AppendCallback(() => Note("at pin"))
            .Append(hand.TweenScale(0f, 0.25f).OnComplete(() => Note("hidden")))
            .OnComplete(() => Note("done"));
    }

    [Fact]
    public void The_tutorial_hand_scales_up_glides_and_scales_down_in_order()
    {
        Sequence sequence = ShowHand();
        Assert.Equal(1f, sequence.Duration);

        host.RunFrames(15);
        Assert.Equal(new[] { "shown@15" }, log);
        Assert.Equal(Vector2.One, hand.localScale);
        Assert.Equal(Vector2.Zero, hand.position);

        // 15 + 44 = 59 frames, one short of the end.
        host.RunFrames(44);
        Assert.Equal(new[] { "shown@15", "glided@45", "at pin@45" }, log);
        Assert.False(sequence.IsComplete);

        host.RunFrame();
        Assert.Equal(new[] { "shown@15", "glided@45", "at pin@45", "hidden@60", "done@60" }, log);
        Assert.Equal(Vector2.Zero, hand.localScale);
        Assert.Equal(new Vector2(3f, 0f), hand.position);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Appended_tweens_start_where_the_previous_one_left_and_joined_ones_run_alongside()
    {
        var tint = hand.gameObject.AddComponent<TestTint>();
        // Join starts the fade together with the move before it, at 0.25 s, and adds no length
        // because it fits inside that move: 0.25 + 0.5 + 0.5 = 1.25 s.
        Sequence sequence = Tween.Sequence()
            .AppendInterval(0.25f)
            .Append(hand.TweenMove(new Vector2(2f, 0f), 0.5f))
            .Join(tint.TweenFade(0f, 0.25f))
            .Append(hand.TweenMove(new Vector2(2f, 2f), 0.5f));
        Assert.Equal(1.25f, sequence.Duration);

        // Tweens in a sequence do not run on their own.
        host.RunFrames(15);
        Assert.Equal(Vector2.Zero, hand.position);
        Assert.Equal(1f, tint.color.a);

        // Frame 30 is halfway through the first move, where the default ease has covered three
        // quarters: 2 * 0.75 = 1.5. The joined fade has just ended.
        host.RunFrames(15);
        Assert.Equal(1.5f, hand.position.X, 4);
        Assert.Equal(0f, tint.color.a);

        // Frame 60 is halfway through the second move. X holding at 2 shows that this move began
        // where the first one ended; a start value read when the sequence was built would give 1.5
        // here.
        host.RunFrames(30);
        Assert.Equal(2f, hand.position.X, 5);
        Assert.Equal(1.5f, hand.position.Y, 4);

        host.RunFrames(15);
        Assert.True(sequence.IsComplete);
        Assert.Equal(new Vector2(2f, 2f), hand.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_sequence_stops_it_silently_or_runs_it_to_its_end_in_order(bool complete)
    {
        Sequence sequence = ShowHand();
        host.RunFrames(5);
        Vector2 scaleAtKill = hand.localScale;

        // With complete set, the remaining steps run inside this call, so all five entries carry
        // frame 5 although 60 more frames follow.
        sequence.Kill(complete);
        host.RunFrames(60);

        if (complete)
        {
            Assert.Equal(new[] { "shown@5", "glided@5", "at pin@5", "hidden@5", "done@5" }, log);
            Assert.Equal(new Vector2(3f, 0f), hand.position);
            Assert.Equal(Vector2.Zero, hand.localScale);
        }
        else
        {
            Assert.Empty(log);
            Assert.Equal(scaleAtKill, hand.localScale);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_killed_by_its_own_call_runs_the_rest_once_or_not_at_all(bool complete)
    {
        startFrame = host.FrameCount;
        // The callback captures the variable, not its value, so at frame 15 it sees the sequence
        // assigned below.
        Sequence sequence = null!;
        sequence = Tween.Sequence()
            .Append(hand.TweenScale(1f, 0.25f))
            .AppendCallback(() => sequence.Kill(complete))
            .AppendCallback(() => Note("after"))
            .Append(hand.TweenMoveX(2f, 0.25f))
            .OnComplete(() => Note("done"));
        host.RunFrames(60);

        // With complete, the last move is jumped over: X is 2 and "done" is logged at frame 15
        // instead of 30, and "after" is logged once although the kill came from inside a step.
        Assert.Equal(complete ? new[] { "after@15", "done@15" } : Array.Empty<string>(), log);
        Assert.Equal(complete ? 2f : 0f, hand.position.X);
    }

    [Fact]
    public void A_sequence_dies_with_a_target_it_still_has_to_move_but_not_with_one_it_is_done_with()
    {
        var coin = new GameObject("coin");
        var pinHead = new GameObject("pin head");
        bool counted = false, returned = false;
        Sequence fly = Tween.Sequence()
            .Append(coin.transform.TweenMove(new Vector2(5f, 5f), 0.5f))
            .AppendCallback(() => EngineObject.Destroy(coin))
            .AppendInterval(0.25f)
            .OnComplete(() => counted = true);
        Sequence back = Tween.Sequence()
            .Append(pinHead.transform.TweenMove(Vector2.One, 0.5f))
            .OnComplete(() => returned = true);

        // Frame 10 is a third of the way into both moves, so back still needs pinHead and dies
        // with it. The coin goes at 0.5 s with just an interval left, so fly runs on to its end at
        // 0.75 s.
        host.RunFrames(10);
        EngineObject.Destroy(pinHead);
        host.RunFrames(60);

        Assert.True(counted);
        Assert.True(fly.IsComplete);
        Assert.False(returned);
        Assert.False(back.IsActive);
    }

    [Fact]
    public void Only_a_tween_that_has_not_started_can_go_into_a_sequence()
    {
        Tween running = hand.TweenMoveX(1f, 1f);
        host.RunFrame();
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));

        // This tween has not run a frame; what bars it from the second sequence is that it already
        // belongs to the first.
        Tween placed = hand.TweenScale(2f, 1f);
        Tween.Sequence().Append(placed);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Join(placed));
    }
}
