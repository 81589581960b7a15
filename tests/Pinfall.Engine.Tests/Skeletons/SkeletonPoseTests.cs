/*
 * Checks how the Arm skeleton is posed, animated and drawn, at two levels. Some tests drive a
 * Skeleton and an AnimationState by hand, calling SetAnimation, Update, SetToSetupPose and Apply
 * in that order. The others put a SkeletonAnimation on a scene object, run host frames and read
 * both the bones and the items drawn. Expected numbers are worked out from the keys, at 60 frames
 * to the second. xUnit builds a new instance for each case, so no pose or clock carries over
 * between them.
 */
using System.Numerics;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Tests.Rendering;

namespace Pinfall.Engine.Tests.Skeletons;

public sealed class SkeletonPoseTests : IDisposable
{
    /// <summary>
    /// A bone 2 units long at 45° reaches 2 × cos 45° = √2 along each axis.
    /// </summary>
    private static readonly float Root2 = MathF.Sqrt(2f);
    private readonly ArtScene scene = new();

    public void Dispose() => scene.Dispose();

    private SkeletonData Arm => scene.Load<SkeletonData>("Skeletons/Arm");

    /// <summary>
    /// Callers play an animation or read hero.skeleton straight away, so setting the data must be
    /// enough to build the skeleton before any frame has run.
    /// </summary>
    private SkeletonAnimation Hero(Vector2 at)
    {
        SkeletonAnimation hero = scene.Create("hero", at).AddComponent<SkeletonAnimation>();
        hero.skeletonData = Arm;
        return hero;
    }

    [Fact]
    public void The_file_puts_parents_first_and_poses_the_setup_chain()
    {
        // The comparison is by order, so a child listed before its parent fails here.
        Assert.Equal(new[] { "root", "upper", "lower" }, Arm.Bones.Select(b => b.Name));
        var skeleton = new Skeleton(Arm);
        // upper at (1, 0) turned 90°, so lower's 2 units along it go straight up.
        Approx.Equal(new Vector2(1f, 2f), skeleton.FindBone("lower")!.WorldPosition);
        Approx.Equal(90f, skeleton.FindBone("lower")!.WorldRotation);
        Assert.Equal("open", skeleton.FindSlot("hand")!.AttachmentName);
    }

    [Fact]
    public void A_chain_half_way_through_its_keys_is_placed_as_worked_by_hand()
    {
        SkeletonAnimation hero = Hero(new Vector2(10f, 0f));
        hero.Play("raise", loop: false);
        scene.Host.RunFrames(30); // 0.5 s of a 1 s animation

        // root slid 1 right; upper turned from 90° to 45°; lower turned 45° on top of it (90° in the world).
        Skeleton s = hero.skeleton;
        // Bone positions are relative to the skeleton, not the scene: the object stands at x = 10,
        // yet root reads 1.
        Approx.Equal(new Vector2(1f, 0f), s.FindBone("root")!.WorldPosition);
        Approx.Equal(new Vector2(2f, 0f), s.FindBone("upper")!.WorldPosition);
        Approx.Equal(45f, s.FindBone("upper")!.WorldRotation, 0.05f);
        // From upper at (2, 0), lower's 2 units at 45° add (√2, √2).
        Approx.Equal(new Vector2(2f + Root2, Root2), s.FindBone("lower")!.WorldPosition);
        Approx.Equal(90f, s.FindBone("lower")!.WorldRotation, 0.05f);

        // Each slot draws under its bone's matrix and then the object's.
        DrawItem[] items = scene.Drawn.WorldItems.ToArray();
        Assert.Equal(2, items.Length);
        // The object's 10 is added to upper's 2. For the second item, lower's 90° turns the unit x
        // vector into (0, 1), which gives (10 + 2 + √2, √2 + 1).
        Approx.Equal(new Vector2(12f, 0f), Vector2.Transform(Vector2.Zero, items[0].Transform));
        Approx.Equal(new Vector2(12f + Root2, 1f + Root2), Vector2.Transform(Vector2.UnitX, items[1].Transform));
        Assert.Equal(ShapeKind.Circle, scene.Drawn.ShapesOf(items[1])[0].Shape.Kind);
    }

    /// <summary>
    /// The keyed angles are offsets from upper's setup rotation of 90°: at 1.25 s that is 90 + 40 +
    /// 6.25 = 136.25, and past the end 90 + 80 = 170.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 90f)]     // stepped: holds the first key
    [InlineData(1.25f, 136.25f)] // ease in-out a quarter of the way: 40 + 40 × 0.15625
    [InlineData(1.5f, 150f)]     // half way
    [InlineData(2.5f, 170f)]     // past the end of a one-shot: the last key holds
    public void Key_curves_shape_the_way_between_keys(float time, float expectedRotation)
    {
        var skeleton = new Skeleton(Arm);
        var state = new AnimationState(Arm);
        state.SetAnimation(0, "swing", loop: false);
        state.Update(time);
        // The reset has to come before Apply; the other way round it would wipe out the animated
        // pose.
        skeleton.SetToSetupPose();
        state.Apply(skeleton);
        Approx.Equal(expectedRotation, skeleton.FindBone("upper")!.Rotation, 0.01f);
    }

    /// <summary>
    /// The first two times lie on either side of a switch, with no blend between. In the last row a
    /// key has emptied the slot, so both the name and the attachment are null.
    /// </summary>
    [Theory]
    [InlineData(0.4f, "open", ShapeKind.Circle)]
    [InlineData(0.6f, "closed", ShapeKind.Rectangle)]
    [InlineData(0.95f, null, null)]
    public void Attachment_keys_switch_in_steps(float time, string? expected, ShapeKind? kind)
    {
        var skeleton = new Skeleton(Arm);
        var state = new AnimationState(Arm);
        state.SetAnimation(0, "grab", loop: false);
        state.Update(time);
        skeleton.SetToSetupPose();
        state.Apply(skeleton);
        Slot hand = skeleton.FindSlot("hand")!;
        Assert.Equal(expected, hand.AttachmentName);
        Assert.Equal(kind, hand.Attachment?.Kind);
    }

    [Fact]
    public void Slot_colour_keys_blend_and_multiply_with_the_tint()
    {
        SkeletonAnimation hero = Hero(Vector2.Zero);
        hero.color = new Color(1f, 1f, 0.5f, 1f);
        hero.Play("grab", loop: false);
        scene.Host.RunFrames(27); // 0.45 s: still open, on the way from white to clear red

        // The slot's own colour leaves out the tint: 45% of the way from white, the falling
        // channels are at 1 − 0.45 = 0.55.
        Approx.Equal(new Color(1f, 0.55f, 0.55f, 0.55f), hero.skeleton.FindSlot("hand")!.color, 0.01f);
        DrawShape hand = scene.Drawn.ShapesOf(scene.Drawn.WorldItems[1])[0];
        // Only the drawn colour carries the tint, so blue becomes 0.55 × 0.5 = 0.275.
        Approx.Equal(new Color(1f, 0.55f, 0.275f, 0.55f), hand.FillColor, 0.01f);

        // 27 + 30 frames is 0.95 s. A slot without an attachment draws nothing, which leaves one
        // item.
        scene.Host.RunFrames(30); // the hand is gone at 0.9 s
        Assert.Single(scene.Drawn.WorldItems.ToArray());
    }

    [Fact]
    public void A_skin_swaps_the_attachments_it_has_and_keeps_the_default_ones()
    {
        SkeletonAnimation hero = Hero(Vector2.Zero);
        // Taken before the skin changes, so the later comparison proves that the sleeve really got
        // another colour.
        Color plain = hero.skeleton.FindSlot("sleeve")!.Attachment!.FillColor;

        hero.skeleton.SetSkin("gold");
        scene.Host.RunFrame();
        Assert.Equal("gold", hero.skeleton.Skin.Name);
        DrawItem[] items = scene.Drawn.WorldItems.ToArray();
        Approx.Equal(new Color(1f, 0.8f, 0f, 1f), scene.Drawn.ShapesOf(items[0])[0].FillColor);
        Assert.NotEqual(plain, scene.Drawn.ShapesOf(items[0])[0].FillColor);
        Assert.Equal(ShapeKind.Circle, scene.Drawn.ShapesOf(items[1])[0].Shape.Kind); // the gold skin has no hands

        var e = Assert.Throws<ArgumentException>(() => hero.skeleton.SetSkin("silver"));
        Assert.Contains("Skeleton 'Arm' has no skin 'silver'; it has default, gold.", e.Message);
    }
}
