/*
 * Checks the skeleton component in a scene: when a request for an animation restarts it, what a
 * change of data resets, how hiding and time scale affect it, and that a copy is independent. The
 * constructor gives the hero the Arm data, tests drive it through Play or its properties, and the
 * entry on track 0 tells whether playback went on or began anew. Drawing is checked through the
 * items the scene recorded for the last frame.
 */
using System.Numerics;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Tests.Rendering;

namespace Pinfall.Engine.Tests.Skeletons;

public sealed class SkeletonAnimationTests : IDisposable
{
    private readonly ArtScene scene = new();
    private readonly SkeletonAnimation hero;

    public SkeletonAnimationTests()
    {
        hero = scene.Create("hero").AddComponent<SkeletonAnimation>();
        hero.skeletonData = scene.Load<SkeletonData>("Skeletons/Arm");
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The running entry is kept just when name and loop flag both match, whichever way the request
    /// is made; a difference in either one gives a new entry at time 0.
    /// </summary>
    [Theory]
    [InlineData("wave", true, "wave", true, false, true)]
    [InlineData("wave", true, "wave", true, true, true)]    // through animationName
    [InlineData("raise", false, "raise", false, false, true)]
    [InlineData("wave", true, "wave", false, false, false)] // same name, other loop flag
    [InlineData("raise", false, "raise", true, true, false)]
    [InlineData("wave", true, "idle", true, false, false)]  // another name
    [InlineData("idle", true, "raise", true, true, false)]
    public void Asking_again_for_the_current_animation_keeps_it_running_and_anything_else_restarts(
        string first, bool firstLoop, string second, bool secondLoop, bool throughProperty, bool keepsRunning)
    {
        TrackEntry running = hero.Play(first, firstLoop);
        // 12 frames bring the entry to about 0.2 s, so a continued entry can be told from a
        // restarted one at 0.
        scene.Host.RunFrames(12);
        float before = running.TrackTime;

        if (throughProperty)
        {
            // The flag goes first, so that flag and name agree once the name is assigned. In the
            // raise row the name is assigned its own value, and the changed flag alone has to
            // cause the restart.
            hero.loop = secondLoop;
            hero.animationName = second;
        }
        else
        {
            hero.Play(second, secondLoop);
        }

        TrackEntry now = hero.state.GetCurrent(0)!;
        Assert.Equal(second, now.AnimationName);
        Assert.Equal(secondLoop, now.Loop);
        Assert.Equal(keepsRunning, ReferenceEquals(running, now));
        // Exact equality works here because no frame runs between the two reads.
        Assert.Equal(keepsRunning ? before : 0f, now.TrackTime);
        Assert.Equal((second, secondLoop), (hero.animationName, hero.loop));
    }

    [Fact]
    public void A_finished_one_shot_asked_for_again_stays_finished()
    {
        TrackEntry raise = hero.Play("raise", loop: false);
        scene.Host.RunFrames(70);
        // A finished entry still counts as the current animation, so the request returns it
        // without rewinding.
        Assert.Same(raise, hero.Play("raise", loop: false));
        Assert.True(raise.IsComplete);
    }

    [Fact]
    public void Swapping_the_data_and_initializing_shows_the_new_skeleton_in_setup_pose_with_the_animation_restarted()
    {
        hero.Play("idle", loop: true);
        scene.Host.RunFrames(20);
        SkeletonData box = scene.Load<SkeletonData>("Skeletons/Box");

        hero.skeletonData = box;
        // The new data is assigned before the rebuild, which carries over the animation name and
        // loop flag but not the elapsed time: the 20 frames of idle are gone and the entry starts
        // at 0.
        hero.Initialize(true);

        Assert.Same(box, hero.skeleton.Data);
        Assert.Equal(new[] { "box", "lid" }, hero.skeleton.Slots.Select(s => s.AttachmentName));
        Approx.Equal(new Vector2(0f, 0.5f), hero.skeleton.FindBone("lid")!.WorldPosition);
        Assert.Equal(0f, hero.skeleton.FindBone("lid")!.Rotation);
        TrackEntry idle = hero.state.GetCurrent(0)!;
        Assert.Equal(("idle", true, 0f), (idle.AnimationName, idle.Loop, idle.TrackTime));

        scene.Host.RunFrame();
        DrawItem[] items = scene.Drawn.WorldItems.ToArray();
        Assert.Equal(new[] { ShapeKind.RoundedRectangle, ShapeKind.Polygon }, items.Select(i => scene.Drawn.ShapesOf(i)[0].Shape.Kind));
        Approx.Equal(new Color(0.8f, 0.4356f, 0.1333f, 1f), scene.Drawn.ShapesOf(items[1])[0].FillColor, 0.01f); // slot colour × fill
    }

    [Fact]
    public void Time_stops_while_hidden_and_runs_by_the_time_scale()
    {
        TrackEntry wave = hero.Play("wave", loop: true);
        hero.gameObject.SetActive(false);
        scene.Host.RunFrames(10);
        // The entry exists already but gets no time while its object is inactive, and the hidden
        // frames aren't made up for later.
        Assert.Equal(0f, wave.TrackTime);
        Assert.Empty(scene.Drawn.WorldItems.ToArray());

        hero.gameObject.SetActive(true);
        hero.timeScale = 2f;
        scene.Host.RunFrames(6);
        // 6 frames are 0.1 s, doubled by the time scale to 0.2 s.
        Approx.Equal(0.2f, wave.TrackTime);
    }

    [Fact]
    public void A_copy_of_a_live_skeleton_poses_on_its_own()
    {
        hero.initialSkinName = "gold";
        // Rebuilds the skeleton so that the initial skin chosen after loading takes effect.
        hero.Initialize(true);
        hero.Play("wave", loop: true);
        scene.Host.RunFrames(10);

        GameObject copyObject = scene.World.Instantiate(hero.gameObject);
        SkeletonAnimation copy = copyObject.GetComponent<SkeletonAnimation>()!;
        Assert.NotSame(hero.skeleton, copy.skeleton);
        Assert.Equal("gold", copy.skeleton.Skin.Name);
        // The copy takes over the skin and the animation but begins at time 0, while the hero is
        // already 10 frames in.
        Assert.Equal(("wave", 0f), (copy.state.GetCurrent(0)!.AnimationName, copy.state.GetCurrent(0)!.TrackTime));
        scene.Host.RunFrame();
        // Hero and copy share data and skin, so the four items are two for each.
        Assert.Equal(4, scene.Drawn.WorldItems.Length);
    }
}
