/*
 * Checks delayed calls and coroutines against the frame clock: when they come due, and what ends
 * them early. Timed logs its calls and resumptions, mostly stamped with game time, and the
 * constructor attaches one to an object and runs a frame before any work is scheduled. The tests
 * then schedule work, advance the host and read the log. Two of them also require the scheduler's
 * pending count to be zero at the end, so that ended work leaves nothing behind.
 */
using System.Collections;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Timing;

namespace Pinfall.Engine.Tests.Timing;

public sealed class SchedulerTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly Timed timed;

    public SchedulerTests()
    {
        timed = new GameObject("timed").AddComponent<Timed>();
        host.RunFrame();
    }

    public void Dispose() => host.Dispose();

    private sealed class Timed : Behaviour
    {
        public readonly List<string> log = new();

        public IEnumerator WaitThen(float seconds, string label)
        {
            yield return Wait.Seconds(seconds);
            log.Add($"{label}@{Time.time:0.000}");
        }

        public IEnumerator Outer()
        {
            log.Add("outer-begin");
            // Yielding an enumerator makes the scheduler run it to its end before this routine
            // goes on, so the log reads outer-begin, inner, outer-end.
            yield return Inner();
            log.Add($"outer-end@{Time.time:0.000}");
        }

        private IEnumerator Inner()
        {
            yield return Wait.Seconds(0.1f);
            log.Add("inner");
        }

        public void Ping() => log.Add($"ping@{Time.time:0.000}");
    }

    [Fact]
    public void Wait_seconds_resumes_on_the_first_frame_at_or_after_the_delay()
    {
        double start = host.Time;
        timed.StartCoroutine(timed.WaitThen(0.2f, "done"));
        // Stops on the frame that logs, so the host's time afterwards is the resume time; 1 s is
        // only the upper limit.
        host.RunUntil(() => timed.log.Count > 0, 1.0);
        // 0.2 s is exactly 12 frames of 1/60 s; rounding must not push it to the 13th.
        Assert.Equal(start + 12 * GameHost.FrameTime, host.Time, 6);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_resumes()
    {
        timed.StartCoroutine(timed.Outer());
        // No frame has run yet: StartCoroutine itself runs the routine up to its first yield.
        Assert.Equal(new[] { "outer-begin" }, timed.log);
        host.RunSeconds(0.5);
        Assert.Equal(3, timed.log.Count);
        Assert.Equal("inner", timed.log[1]);
        Assert.StartsWith("outer-end", timed.log[2]);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    public void Hiding_or_destroying_the_owner_ends_routines_and_calls_without_resuming(string how)
    {
        timed.StartCoroutine(timed.WaitThen(0.1f, "routine"));
        timed.Invoke(timed.Ping, 0.1f);
        timed.InvokeRepeating(timed.Ping, 0.05f, 0.05f);
        if (how == "hide") timed.gameObject.SetActive(false);
        else EngineObject.Destroy(timed.gameObject);
        // Long enough for all three to have come due, at 0.05 s and 0.1 s, had they survived.
        host.RunSeconds(0.5);
        Assert.Empty(timed.log);

        if (how == "hide")
        {
            // Showing again does not bring them back.
            timed.gameObject.SetActive(true);
            host.RunSeconds(0.5);
            Assert.Empty(timed.log);
            Assert.False(timed.IsInvoking());
        }
        Assert.Equal(0, host.World.Scheduler.PendingCount);
    }

    [Fact]
    public void Invoke_repeating_starts_at_its_delay_and_zero_means_this_frame()
    {
        timed.InvokeRepeating(timed.Ping, 0f, 0.1f);
        host.RunFrame();
        Assert.Single(timed.log);
        // 0.1 s is six frames, so these 30 frames hold five more calls, the last of them on the
        // final frame.
        host.RunSeconds(0.5);
        Assert.Equal(6, timed.log.Count); // at 0, 0.1, 0.2, 0.3, 0.4, 0.5 after the first
        timed.CancelInvoke(timed.Ping);
        host.RunSeconds(0.5);
        Assert.Equal(6, timed.log.Count);
    }

    [Fact]
    public void A_repeating_call_faster_than_the_frame_runs_once_a_frame()
    {
        timed.InvokeRepeating(timed.Ping, 0f, 0.01f);
        // Ten frames cover about 0.167 s, some sixteen intervals; only ten calls show that missed
        // ones are not made up.
        host.RunFrames(10);
        Assert.Equal(10, timed.log.Count);
    }

    [Fact]
    public void Cancel_invoke_matches_the_same_method_on_the_same_object_only()
    {
        var other = new GameObject("other").AddComponent<Timed>();
        timed.Invoke(timed.Ping, 0.1f);
        other.Invoke(other.Ping, 0.1f);
        timed.CancelInvoke(other.Ping); // another object's method: nothing of ours matches
        // Each mention of timed.Ping can create a new delegate, so the match has to go by target
        // and method, not by reference.
        Assert.True(timed.IsInvoking(timed.Ping));
        timed.CancelInvoke(timed.Ping);
        Assert.False(timed.IsInvoking(timed.Ping));
        host.RunSeconds(0.2);
        Assert.Empty(timed.log);
        Assert.Single(other.log);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_reports_done()
    {
        Coroutine c = timed.StartCoroutine(timed.WaitThen(0.1f, "x"));
        timed.StopCoroutine(c);
        // Three times the wait, so a routine still scheduled would have logged by now.
        host.RunSeconds(0.3);
        Assert.True(c.IsDone);
        Assert.Empty(timed.log);
    }

    [Fact]
    public void Routines_and_calls_asked_of_a_hidden_object_never_run()
    {
        timed.gameObject.SetActive(false);
        // A hidden owner still hands back a routine, already done, so the caller can read IsDone
        // without running a frame.
        Coroutine c = timed.StartCoroutine(timed.WaitThen(0f, "x"));
        timed.Invoke(timed.Ping, 0f);
        Assert.True(c.IsDone);
        timed.gameObject.SetActive(true);
        host.RunSeconds(0.2);
        Assert.Empty(timed.log);
        // The bookkeeping stays balanced: new work after showing runs normally.
        timed.Invoke(timed.Ping, 0f);
        host.RunFrame();
        Assert.Single(timed.log);
        Assert.Equal(0, host.World.Scheduler.PendingCount);
    }
}
