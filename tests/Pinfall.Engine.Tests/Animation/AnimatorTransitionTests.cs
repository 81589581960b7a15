/*
 * Checks when an Animator changes state: by trigger, bool, number, exit time or a direct call to
 * Play. The tests set parameters between frames, and transitions are taken when the host runs the
 * next frame, whereas Play acts at once. A trigger stays set until a transition takes it or it is
 * reset, and GetBool reads whether it is still waiting. A small behaviour, PressInUpdate, also
 * records where in the frame the switch happens.
 */
using Pinfall.Engine.Animation;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Timing;

namespace Pinfall.Engine.Tests.Animation;

public sealed class AnimatorTransitionTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. Where a test compares it with normalized time, the state has to advance
    /// by one second per unit, as Slide and Pose do here.
    /// </summary>
    private const float Frame = (float)GameHost.FrameTime;
    private readonly AnimatorRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_that_takes_it()
    {
        Animator a = rig.Spawn();
        a.Play("Slide");
        rig.Host.RunFrame();

        // "Again" may restart its target, so a trigger left set would restart Pose every frame.
        a.SetTrigger("Again");
        rig.Host.RunFrame();
        Assert.Equal("Pose", a.GetCurrentStateName());
        Assert.False(a.GetBool("Again"));
        // The frame that takes the transition shows the new state at time zero.
        Assert.Equal(0f, a.GetCurrentNormalizedTime());

        rig.Host.RunFrames(2);
        Assert.Equal("Pose", a.GetCurrentStateName());
        // A restart on each frame would hold this at 0; two undisturbed frames bring it to 2 ×
        // Frame.
        Assert.Equal(2 * Frame, a.GetCurrentNormalizedTime(), 4);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it_unless_it_is_reset()
    {
        Animator a = rig.Spawn();
        a.SetTrigger("Kick"); // only Slide leaves on Kick
        rig.Host.RunFrames(5);
        Assert.Equal("Rest", a.GetCurrentStateName());
        Assert.True(a.GetBool("Kick"));

        a.SetTrigger("Go");
        // Kick is already waiting and Slide would leave on it, yet the frame ends in Slide: a
        // layer takes one transition per frame, and Fast follows in the next.
        rig.Host.RunFrame();
        Assert.Equal("Slide", a.GetCurrentStateName());
        rig.Host.RunFrame();
        Assert.Equal("Fast", a.GetCurrentStateName());
        Assert.False(a.GetBool("Kick"));

        // Goes back to Slide without a transition, so that the reset of Kick can be tested from
        // the state that listens to it.
        a.Play("Slide");
        a.SetTrigger("Kick");
        a.ResetTrigger("Kick");
        rig.Host.RunFrames(3);
        Assert.Equal("Slide", a.GetCurrentStateName());
    }

    [Fact]
    public void A_bool_switches_the_state_both_ways_and_holds_it_in_between()
    {
        Animator a = rig.Spawn();
        a.SetBool("On", true);
        rig.Host.RunFrame();
        Assert.Equal("Lit", a.GetCurrentStateName());
        rig.Host.RunFrames(10);
        Assert.Equal("Lit", a.GetCurrentStateName());

        a.SetBool("On", false);
        rig.Host.RunFrame();
        Assert.Equal("Rest", a.GetCurrentStateName());
        rig.Host.RunFrames(10);
        Assert.Equal("Rest", a.GetCurrentStateName());
    }

    [Fact]
    public void Float_and_int_conditions_all_have_to_hold()
    {
        Animator a = rig.Spawn();
        a.SetFloat("Level", 0.6f);
        rig.Host.RunFrame();
        Assert.Equal("Rest", a.GetCurrentStateName()); // Count is still 2

        // Level still holds 0.6 from before, so this completes the pair of conditions on the
        // transition to Never.
        a.SetInteger("Count", 3);
        rig.Host.RunFrame();
        Assert.Equal("Never", a.GetCurrentStateName());
    }

    [Fact]
    public void Any_state_transitions_come_before_the_state_own_ones()
    {
        Animator a = rig.Spawn();
        a.SetTrigger("Go"); // Rest -> Never is listed first, the any-state Slide still wins
        rig.Host.RunFrame();
        Assert.Equal("Slide", a.GetCurrentStateName());
    }

    [Fact]
    public void An_any_state_transition_does_not_restart_the_state_it_leads_to_unless_allowed()
    {
        Animator a = rig.Spawn();
        a.Play("Slide", normalizedTime: 0.5f);
        rig.Host.RunFrame();
        a.SetTrigger("Go");
        rig.Host.RunFrame();
        Assert.Equal("Slide", a.GetCurrentStateName());
        // A restart would read 0 here. The clip simply moved on by one frame from 0.5.
        Assert.Equal(0.5f + Frame, a.GetCurrentNormalizedTime(), 4);
        Assert.True(a.GetBool("Go")); // not taken, so not used up

        a.ResetTrigger("Go"); // or it takes Pose straight back to Slide
        a.Play("Pose", normalizedTime: 0.5f);
        // Again differs from Go in that its transition allows the same state as target, so Pose
        // drops from 0.5 back to 0.
        a.SetTrigger("Again");
        rig.Host.RunFrame();
        Assert.Equal("Pose", a.GetCurrentStateName());
        Assert.Equal(0f, a.GetCurrentNormalizedTime());
    }

    /// <summary>
    /// Lit's 75 frames are 1.25 seconds, or 2.5 runs of its half-second clip, so exit time counts
    /// whole loops as well. Adding 1/60 as floats need not give exactly 1 after 60 steps; a plain
    /// comparison could leave one frame late, which the exact counts would catch.
    /// </summary>
    [Theory]
    [InlineData("Slide", 1f, 60, "Rest")]   // one-second clip, exit at its end
    [InlineData("Fast", 1f, 30, "Rest")]    // the same clip at state speed 2
    [InlineData("Slide", 0.5f, 120, "Rest")] // animator at half speed
    [InlineData("Lit", 1f, 75, "Pose")]     // half-second loop, exit after two and a half runs
    public void An_exit_time_is_reached_on_the_exact_frame(string state, float animatorSpeed, int frames, string next)
    {
        Animator a = rig.Spawn();
        a.speed = animatorSpeed;
        // On would also lead from Rest to Lit, but FramesToLeave stops on the very frame the state
        // is left, so Rest is still seen in the first three cases.
        a.SetBool("On", true); // keeps Lit from falling back to Rest
        a.Play(state);
        rig.Host.RunFrame(); // shows the state at its start
        Assert.Equal(frames, rig.FramesToLeave(a, state));
        Assert.Equal(next, a.GetCurrentStateName());
    }

    [Fact]
    public void Play_switches_at_once_and_starts_where_asked()
    {
        Animator a = rig.Spawn();
        a.Play("Lit");
        // No frame has run since Play, so the switch does not wait for one.
        Assert.True(a.IsInState("Lit"));

        a.Play("Slide", 0, 0.25f);
        Assert.Equal("Slide", a.GetCurrentStateName());
        rig.Host.RunFrame();
        Assert.Equal(0.25f, a.GetCurrentNormalizedTime(), 4);
        AnimatorRig.Near(new(1.5f, -0.75f), a.transform.localPosition);

        // An unknown state or layer is ignored without an exception, and reading the state of a
        // missing layer gives an empty name.
        a.Play("NoSuchState");
        a.Play("Lit", layer: 7);
        Assert.Equal("Slide", a.GetCurrentStateName());
        Assert.Equal("", a.GetCurrentStateName(7));
    }

    [Fact]
    public void Names_the_controller_lacks_or_of_another_type_change_nothing()
    {
        Animator a = rig.Spawn();
        // The first two names do not exist in the controller. The next three exist with another
        // type, and if they were accepted, Go would lead to Slide and On to Lit within the two
        // frames below.
        a.SetBool("HoldPin", true);
        a.SetTrigger("Shake");
        a.SetBool("Go", true);    // a trigger, not a bool
        a.SetTrigger("On");       // a bool, not a trigger
        a.SetFloat("Count", 3f);  // an int, not a float
        rig.Host.RunFrames(2);
        Assert.Equal("Rest", a.GetCurrentStateName());
        Assert.False(a.GetBool("Go"));
        Assert.False(a.GetBool("On"));
        Assert.Equal(2, a.GetInteger("Count"));
    }

    /// <summary>
    /// Presses Go in Update of one chosen frame and logs the state in LateUpdate of each frame.
    /// Because animation runs between the two, the log shows whether the press takes effect in the
    /// same frame. The animator has to be assigned before the first frame, since LateUpdate reads
    /// it without a check.
    /// </summary>
    private sealed class PressInUpdate : Behaviour
    {
        public Animator animator = null!;
        public long pressOnFrame;
        public readonly List<(long Frame, string State)> seen = new();

        protected internal override void Update()
        {
            if (Time.frameCount == pressOnFrame) animator.SetTrigger("Go");
        }

        protected internal override void LateUpdate() => seen.Add((Time.frameCount, animator.GetCurrentStateName()));
    }

    [Fact]
    public void A_trigger_set_in_Update_changes_the_state_before_LateUpdate_of_that_frame()
    {
        Animator a = rig.Spawn();
        var probe = a.gameObject.AddComponent<PressInUpdate>();
        probe.animator = a;
        probe.pressOnFrame = 3;
        rig.Host.RunFrames(4);
        // Frames count from 1. If animation ran before Update, frame 3 would still say Rest and
        // Slide would first appear in frame 4.
        Assert.Equal(new[] { (1L, "Rest"), (2L, "Rest"), (3L, "Slide"), (4L, "Slide") }, probe.seen);
    }
}
