/*
 * Checks when an Animator runs, when it starts over and what it shares with others. The tests
 * spawn animated objects through AnimatorRig, change their active, enabled or controller state,
 * run whole frames on the host and then read the state name, the parameters or the pose.
 * AnimatorSystem.Count shows which animators take part. The last test calls the system directly to
 * count the bytes its frames allocate.
 */
using System.Numerics;
using Pinfall.Engine.Animation;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Animation;

/// <summary>
/// xUnit assigns collections by class, so the byte count in the last test takes the other tests
/// here out of the parallel run too.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class AnimatorLifecycleTests : IDisposable
{
    private readonly AnimatorRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_hidden_animator_writes_nothing_and_starts_over_when_shown()
    {
        Animator a = rig.Spawn();
        GameObject eye = a.transform.Find("Head/Eye")!.gameObject;
        a.SetBool("On", true);
        a.SetInteger("Count", 5);
        rig.Host.RunFrames(10);
        Assert.Equal("Lit", a.GetCurrentStateName());

        a.gameObject.SetActive(false);
        // Lit animates this eye's colour, so a single write from the hidden animator during the
        // next ten frames would replace the blue.
        eye.GetComponent<Tint>()!.color = Color.Blue;
        rig.Host.RunFrames(10);
        Assert.Equal(Color.Blue, AnimatorRig.ColorOf(eye));

        a.gameObject.SetActive(true);
        // The reset is visible before another frame runs: the default state is back, On is cleared
        // and Count returns to its default of 2.
        Assert.Equal("Rest", a.GetCurrentStateName());
        Assert.False(a.GetBool("On"));
        Assert.Equal(2, a.GetInteger("Count"));
        // Had On survived the reset, the first of these frames would lead from Rest to Lit.
        rig.Host.RunFrames(3);
        Assert.Equal("Rest", a.GetCurrentStateName());
    }

    [Fact]
    public void Disabling_the_animator_stops_it_and_enabling_starts_over()
    {
        Animator a = rig.Spawn();
        a.Play("Slide", 0, 0.5f);
        rig.Host.RunFrame();
        a.enabled = false;
        // If the disabled animator still ran, five frames would carry Slide from 0.5 to about
        // 0.583 and the position to (3.5, -1.75).
        rig.Host.RunFrames(5);
        AnimatorRig.Near(new Vector2(3, -1.5f), a.transform.localPosition);

        a.enabled = true;
        Assert.Equal("Rest", a.GetCurrentStateName());
    }

    [Fact]
    public void Animators_join_the_system_while_shown_and_enabled_and_leave_when_destroyed()
    {
        Animator a = rig.Spawn();
        Animator b = rig.Spawn();
        Assert.Equal(2, rig.System.Count);
        a.gameObject.SetActive(false);
        b.enabled = false;
        // The count is read after a frame when animators leave, but straight after the calls when
        // they join again below.
        rig.Host.RunFrame();
        Assert.Equal(0, rig.System.Count);

        a.gameObject.SetActive(true);
        b.enabled = true;
        Assert.Equal(2, rig.System.Count);
        EngineObject.Destroy(a.gameObject);
        rig.Host.RunFrame();
        Assert.Equal(1, rig.System.Count);

        // The one left still runs after the list closed the gap.
        b.SetTrigger("Go");
        rig.Host.RunFrame();
        Assert.Equal("Slide", b.GetCurrentStateName());
    }

    [Fact]
    public void A_controller_set_by_code_after_the_component_is_added_plays_at_once()
    {
        var go = new GameObject("ByCode");
        var a = go.AddComponent<Animator>();
        // An animator without a controller has no state, and reports an empty name instead of
        // throwing.
        Assert.Equal("", a.GetCurrentStateName());
        a.controller = rig.Library.Load<AnimatorController>("Animators/Probe");
        // Set before any frame has run, so the parameters must exist as soon as the controller is
        // assigned.
        a.SetTrigger("Go");
        Assert.Equal("Rest", a.GetCurrentStateName());
        rig.Host.RunFrame();
        Assert.Equal("Slide", a.GetCurrentStateName());
    }

    [Fact]
    public void A_template_names_its_controller_by_content_path()
    {
        Animator a = rig.Host.Load("Animators/Templates/AnimatedProbe").GetComponent<Animator>()!;
        Assert.Same(rig.Library.Load<AnimatorController>("Animators/Probe"), a.controller);
        a.SetTrigger("Go");
        rig.Host.RunFrame();
        rig.Host.RunFrames(15); // a quarter second at speed 2
        AnimatorRig.Near(new Vector2(3, -1.5f), a.transform.localPosition);
    }

    [Fact]
    public void A_copy_of_a_live_object_runs_a_state_machine_of_its_own()
    {
        Animator original = rig.Spawn();
        original.SetBool("On", true);
        rig.Host.RunFrame();

        // The original is in Lit with On set by now; the copy must take over neither and begin in
        // Rest.
        Animator copy = EngineObject.Instantiate(original.gameObject).GetComponent<Animator>()!;
        Assert.Equal("Rest", copy.GetCurrentStateName());
        // Both get a change before the same frame. Shared parameters or states would send them to
        // the same place, but one goes to Rest and the other to Slide.
        original.SetBool("On", false);
        copy.SetTrigger("Go");
        rig.Host.RunFrame();
        Assert.Equal("Slide", copy.GetCurrentStateName());
        Assert.Equal("Rest", original.GetCurrentStateName());
        Assert.False(copy.GetBool("Go"));
    }

    [Fact]
    public void A_frame_of_animation_allocates_nothing()
    {
        var animators = new List<Animator>();
        // Even animators loop in Lit, odd ones play Slide, and every third also runs Tint on the
        // second layer, so the measured frames mix clips and layers.
        for (int i = 0; i < 20; i++)
        {
            Animator a = rig.Spawn();
            if (i % 2 == 0) a.SetBool("On", true);
            else a.SetTrigger("Go");
            a.SetBool("Tinted", i % 3 == 0);
            animators.Add(a);
        }
        animators[1].SetTrigger("Ease"); // so a cross-fade has run once before measuring
        rig.Host.RunFrames(3);

        AnimatorSystem system = rig.System;
        // Counts this thread only, so LatePhase has to be called here directly; it also keeps the
        // rest of the host's frame out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++)
        {
            // Switching states mid-run keeps transitions and cross-fades in the measured frames.
            if (frame == 40) foreach (Animator a in animators) a.SetTrigger("Ease");
            system.LatePhase(1 / 60f);
        }
        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Proves that the Ease trigger really led somewhere, so the zero covers frames with a
        // state switch.
        Assert.Contains(animators, a => a.IsInState("Pose"));
    }
}
