/*
 * Checks the values an Animator writes to its objects: interpolation of keys, looping, paths to
 * descendants, cross-fades and layers. The tests put the animator into a known state of the Probe
 * controller, run a counted number of frames at 60 a second and compare position, colour, scale or
 * rotation with numbers worked out by hand. The frame that enters a state shows it at its start
 * time, and only later frames move it on.
 */
using System.Numerics;
using Pinfall.Engine.Animation;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Animation;

public sealed class AnimatorPoseTests : IDisposable
{
    private readonly AnimatorRig rig = new();

    public void Dispose() => rig.Dispose();

    // Slide: position (0,0) -> (6,-3) linear, colour white -> (0, 0.5, 0, 0) linear, rotation 0 / 90 at 0.5 / 180 at 0.75 stepped.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 90f)]
    [InlineData(0.6f, 90f)]
    [InlineData(0.75f, 180f)]
    [InlineData(0.9f, 180f)]
    public void Keys_are_interpolated_linearly_or_held_by_step(float time, float rotation)
    {
        // At 0.6 the position is (3.6, -1.8), but the rotation still holds the key at 0.5 and
        // stays 90; linear interpolation towards 180 at 0.75 would give 126.
        Animator a = rig.Spawn();
        a.Play("Slide", 0, time); // the clip is one second long
        rig.Host.RunFrame();
        AnimatorRig.Near(new Vector2(6 * time, -3 * time), a.transform.localPosition);
        AnimatorRig.Near(new Color(1 - time, 1 - 0.5f * time, 1 - time, 1 - time), AnimatorRig.ColorOf(a.gameObject));
        Assert.Equal(rotation, a.transform.localRotation, 3);
    }

    [Fact]
    public void Frames_carry_the_clip_forward_and_what_it_does_not_animate_is_left_alone()
    {
        Animator a = rig.Spawn();
        a.transform.localScale = new Vector2(2, 2);
        a.SetTrigger("Go");
        rig.Host.RunFrame(); // Slide entered at its start
        // Thirty frames are half a second, which is halfway through the one-second clip: (3,
        // -1.5).
        rig.Host.RunFrames(30);
        AnimatorRig.Near(new Vector2(3, -1.5f), a.transform.localPosition);
        AnimatorRig.Near(new Vector2(2, 2), a.transform.localScale);

        // Rest has no clip: leaving Slide keeps its last pose instead of snapping back.
        Assert.Equal(30, rig.FramesToLeave(a, "Slide"));
        Assert.Equal("Rest", a.GetCurrentStateName());
        // The last pose written is that of frame 59, 6 × 59/60 = 5.9 across. Frame 60 already
        // switches to Rest, so the clip's end at (6, -3) is never shown.
        AnimatorRig.Near(new Vector2(5.9f, -2.95f), a.transform.localPosition);
    }

    [Fact]
    public void A_path_names_a_descendant_and_only_it_is_animated()
    {
        Animator a = rig.Spawn();
        GameObject eye = a.transform.Find("Head/Eye")!.gameObject;
        GameObject decoy = a.transform.Find("Eye")!.gameObject;
        a.SetBool("On", true);
        rig.Host.RunFrame(); // Lit from its start: black
        AnimatorRig.Near(new Color(0, 0, 0), AnimatorRig.ColorOf(eye));
        rig.Host.RunFrames(15);
        AnimatorRig.Near(new Color(0.5f, 0.5f, 0), AnimatorRig.ColorOf(eye));
        rig.Host.RunFrames(30); // the half-second loop wraps to 0.25 again
        AnimatorRig.Near(new Color(0.5f, 0.5f, 0), AnimatorRig.ColorOf(eye));

        // The decoy has the same name but sits directly under the root. Matching on the last part
        // of the path alone would colour it as well.
        Assert.Equal(Color.White, AnimatorRig.ColorOf(decoy));
        Assert.Equal(Color.White, AnimatorRig.ColorOf(a.gameObject));
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_at_the_switch_into_the_new_state()
    {
        Animator a = rig.Spawn();
        a.Play("Slide", 0, 0.5f);
        rig.Host.RunFrame();
        AnimatorRig.Near(new Vector2(3, -1.5f), a.transform.localPosition);

        a.SetTrigger("Ease"); // half a second into Pose at (5, 5)
        // The frame of the switch gives the new state no weight yet, so the object must not jump.
        rig.Host.RunFrame();
        Assert.Equal("Pose", a.GetCurrentStateName());
        Assert.True(a.IsInTransition());
        AnimatorRig.Near(new Vector2(3, -1.5f), a.transform.localPosition);

        rig.Host.RunFrames(15);
        // Fifteen frames are half of the half-second fade, which gives the midpoint of (3, -1.5)
        // and (5, 5). The old pose is frozen: had Slide run on to 0.75, the midpoint would be
        // (4.75, 1.375).
        AnimatorRig.Near(new Vector2(4, 1.75f), a.transform.localPosition);
        rig.Host.RunFrames(15);
        Assert.False(a.IsInTransition());
        AnimatorRig.Near(new Vector2(5, 5), a.transform.localPosition);
    }

    [Fact]
    public void A_later_layer_wins_the_property_it_shares_and_leaves_the_rest_to_the_first()
    {
        Animator a = rig.Spawn();
        Assert.Equal(2, a.layerCount);
        a.Play("Slide", 0, 0.5f);
        a.SetBool("Tinted", true);
        rig.Host.RunFrame();
        Assert.Equal("Tint", a.GetCurrentStateName(1));
        // Slide alone would make the root (0.5, 0.75, 0.5, 0.5) here. Both layers write the
        // colour, and the later one has the last word.
        Assert.Equal(Color.Red, AnimatorRig.ColorOf(a.gameObject));
        AnimatorRig.Near(new Vector2(3, -1.5f), a.transform.localPosition);

        a.SetBool("Tinted", false);
        rig.Host.RunFrame();
        Assert.Equal("Off", a.GetCurrentStateName(1));
        // Slide kept running under the tint, so one frame after 0.5 its own colour shows again,
        // about 0.483 in red.
        float t = 0.5f + 1 / 60f;
        AnimatorRig.Near(new Color(1 - t, 1 - 0.5f * t, 1 - t, 1 - t), AnimatorRig.ColorOf(a.gameObject));
    }
}
