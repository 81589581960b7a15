/*
 * Plays the pin head's animator controller alone, without a pin or a pointer. Tests set its
 * HoldPin and Shake parameters or call Play, advance the stage and read the current state together
 * with the knob's scale and rotation. A parameter takes effect only when a frame runs, so each
 * change is followed by one before the state is checked.
 */
using System.Numerics;
using Pinfall.Engine.Animation;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Scene;

namespace Pinfall.Game.Tests.Pins;

/// <summary>The game's pin head controller, content/Animators/PinHead.json.</summary>
public sealed class PinHeadAnimatorTests : IDisposable
{
    private readonly AnimatorStage stage = new("Animators/PinHead");
    private readonly Animator head;
    private readonly Transform knob;

    public PinHeadAnimatorTests()
    {
        // The clips move the pin's cap, "Knob", and leave the head itself (and its trigger) alone.
        head = stage.Animator;
        knob = head.transform.Find("Knob")!;
        stage.Host.RunFrame();
    }

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Reads x alone as the size of the cap.
    /// </summary>
    private float Scale => knob.localScale.X;

    [Fact]
    public void Holding_grows_the_cap_a_little_and_letting_go_eases_it_back()
    {
        Assert.Equal("Idle", head.GetCurrentStateName());
        head.SetBool("HoldPin", true);
        stage.Host.RunFrame();
        Assert.Equal("Hold", head.GetCurrentStateName());
        stage.Host.RunSeconds(0.3);
        Assert.InRange(Scale, 1.1f, 1.16f);
        Assert.Equal("Hold", head.GetCurrentStateName());

        head.SetBool("HoldPin", false);
        stage.Host.RunFrame();
        Assert.Equal("Idle", head.GetCurrentStateName());
        Assert.InRange(Scale, 1.1f, 1.16f); // the cross-fade starts from the held size
        stage.Host.RunSeconds(0.1);
        Assert.Equal(1f, Scale, 4);
    }

    [Fact]
    public void A_shake_wiggles_the_cap_once_and_settles_back_to_idle()
    {
        head.SetTrigger("Shake");
        stage.Host.RunFrame();
        Assert.Equal("Shake", head.GetCurrentStateName());
        var angles = new List<float>();
        int frames = 0;
        // The limit of 120 frames makes a controller that never leaves Shake fail the count below
        // instead of looping forever.
        while (head.IsInState("Shake") && frames < 120)
        {
            stage.Host.RunFrame();
            frames++;
            // A signed angle around zero, so a rotation of 350 degrees counts as -10 and the swing
            // to the other side shows up in Min.
            angles.Add(Mathf.DeltaAngle(0, knob.localRotation));
        }
        Assert.Equal(24, frames); // 0.4 s
        Assert.Equal("Idle", head.GetCurrentStateName());
        Assert.True(angles.Max() > 5 && angles.Min() < -5, "the head should swing both ways");
        Assert.Equal(0f, knob.localRotation, 3);
        Assert.Equal(Vector2.One, head.transform.localScale);
    }

    [Fact]
    public void A_second_shake_while_shaking_starts_the_wiggle_again()
    {
        head.SetTrigger("Shake");
        // Halfway through the 0.4 s shake. If the second trigger were ignored, the normalized time
        // would read a little over 0.5 and not 0.
        stage.Host.RunSeconds(0.2);
        head.SetTrigger("Shake");
        stage.Host.RunFrame();
        Assert.Equal("Shake", head.GetCurrentStateName());
        Assert.Equal(0f, head.GetCurrentNormalizedTime());
    }

    [Fact]
    public void NormalPin_is_reached_by_Play_and_stays_until_the_pin_is_held()
    {
        // Set to a wrong size on purpose: the return to 1 then shows that NormalPin itself writes
        // the scale.
        knob.localScale = new Vector2(1.3f, 1.3f);
        head.Play("NormalPin");
        // One second is well beyond the length of a shake, so a state that fell back to Idle by
        // itself would be noticed.
        stage.Host.RunSeconds(1);
        Assert.True(head.IsInState("NormalPin"));
        Assert.Equal(1f, Scale, 4);

        head.SetBool("HoldPin", true);
        stage.Host.RunFrame();
        Assert.Equal("Hold", head.GetCurrentStateName());
    }
}
