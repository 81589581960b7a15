/*
 * Checks the track-based playback of skeleton animations: one-shots, loops, queues, fading out
 * through an empty animation, and errors for unknown names. A test sets entries on the state of a
 * skeleton loaded from the Arm data, runs the host for a number of frames at 60 per second, then
 * reads the entry's times and the posed bones. The frame counts are picked around the animation
 * lengths, 1 s for raise and 0.5 s for wave.
 */
using System.Numerics;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Tests.Rendering;

namespace Pinfall.Engine.Tests.Skeletons;

public sealed class AnimationStateTests : IDisposable
{
    private readonly ArtScene scene = new();
    private readonly SkeletonAnimation hero;

    public AnimationStateTests()
    {
        hero = scene.Create("hero").AddComponent<SkeletonAnimation>();
        hero.skeletonData = scene.Load<SkeletonData>("Skeletons/Arm");
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Looks the bone up anew on each read, so it gives the pose left by the latest frame.
    /// </summary>
    private float UpperRotation => hero.skeleton.FindBone("upper")!.Rotation;

    [Fact]
    public void A_one_shot_completes_once_and_holds_its_last_pose()
    {
        TrackEntry raise = hero.state.SetAnimation(0, "raise", loop: false);
        int completions = 0;
        raise.Complete += e => { Assert.Same(raise, e); completions++; };

        // 58 frames are about 0.97 s, just short of the end; the 4 that follow pass it at about
        // 1.03 s.
        scene.Host.RunFrames(58);
        Assert.False(raise.IsComplete);
        Assert.Equal(0, completions);

        scene.Host.RunFrames(4);
        Assert.True(raise.IsComplete);
        Assert.Equal(1, completions);

        scene.Host.RunFrames(60);
        Assert.Equal(1, completions);
        // The time stops exactly at the animation's length instead of running on, and the finished
        // entry stays current on its track, which is what holds the pose.
        Assert.Equal(1f, raise.Time);
        Approx.Equal(new Vector2(2f, 0f), hero.skeleton.FindBone("root")!.WorldPosition);
        Assert.Same(raise, hero.state.GetCurrent(0));
    }

    [Fact]
    public void A_loop_wraps_and_completes_every_cycle()
    {
        TrackEntry wave = hero.state.SetAnimation(0, "wave", loop: true);
        int completions = 0;
        wave.Complete += _ => completions++;

        scene.Host.RunFrames(45); // 0.75 s of a 0.5 s loop
        Approx.Equal(0.25f, wave.Time);
        Approx.Equal(105f, UpperRotation, 0.05f); // 90 setup + 15 half way up the wave
        Assert.True(wave.IsComplete);
        Assert.Equal(1, completions);

        // 100 frames in all pass the cycle ends at 0.5, 1.0 and 1.5 s, hence three completions.
        scene.Host.RunFrames(55); // 1.67 s in all
        Assert.Equal(3, completions);
        Assert.Same(wave, hero.state.GetCurrent(0));
    }

    [Fact]
    public void A_queued_animation_starts_when_the_current_one_completes()
    {
        hero.state.SetAnimation(0, "raise", loop: false);
        TrackEntry wave = hero.state.AddAnimation(0, "wave", loop: true);
        Assert.Same(wave, hero.state.GetCurrent(0)!.Next);

        scene.Host.RunFrames(66); // 1.1 s
        Assert.Same(wave, hero.state.GetCurrent(0));
        // Of the 1.1 s run, raise uses 1 s and about 0.1 s carries over to wave. The range leaves
        // room for a frame of rounding.
        Assert.InRange(wave.TrackTime, 0.05f, 0.15f); // it took over the time left after the end
    }

    [Fact]
    public void An_empty_animation_without_mix_puts_the_setup_pose_back_at_once()
    {
        hero.Play("raise", loop: false);
        scene.Host.RunFrames(30);
        Assert.NotEqual(90f, UpperRotation);

        hero.state.SetEmptyAnimation(0, 0f);
        // With a mix time of 0 the track is free right away, before any frame has run.
        Assert.Null(hero.state.GetCurrent(0));
        scene.Host.RunFrame();
        Assert.Equal(90f, UpperRotation);
        Approx.Equal(new Vector2(1f, 2f), hero.skeleton.FindBone("lower")!.WorldPosition);
    }

    [Fact]
    public void An_empty_animation_with_mix_fades_the_track_out_over_that_time()
    {
        hero.Play("raise", loop: false);
        scene.Host.RunFrames(70); // done: upper holds at 90 - 90 = 0
        Approx.Equal(0f, UpperRotation);

        TrackEntry empty = hero.state.SetEmptyAnimation(0, 0.5f);
        Assert.True(empty.IsEmpty);
        scene.Host.RunFrames(15);
        // After 0.25 s of the 0.5 s mix, raise has half its weight: 90 - 0.5 × 90 = 45.
        Approx.Equal(45f, UpperRotation, 0.5f); // half the influence left
        Assert.Same(empty, hero.state.GetCurrent(0));

        // 31 frames are about 0.52 s, just past the mix; by then the setup angle is back exactly
        // and the empty entry has removed itself.
        scene.Host.RunFrames(16);
        Assert.Equal(90f, UpperRotation);
        Assert.Null(hero.state.GetCurrent(0));
    }

    [Fact]
    public void An_unknown_animation_name_is_loud_and_lists_the_real_ones()
    {
        const string Known = "Skeleton 'Arm' has no animation 'jump'; it has idle, raise, swing, grab, wave.";
        Assert.Contains(Known, Assert.Throws<ArgumentException>(() => hero.state.SetAnimation(0, "jump", true)).Message);
        Assert.Contains(Known, Assert.Throws<ArgumentException>(() => hero.state.AddAnimation(1, "jump", false)).Message);
        Assert.Contains(Known, Assert.Throws<ArgumentException>(() => hero.Play("jump", true)).Message);
        Assert.Contains(Known, Assert.Throws<ArgumentException>(() => hero.animationName = "jump").Message);
        // The refused name isn't kept by the component, although it was assigned through the
        // property.
        Assert.Equal("", hero.animationName);
    }
}
