/*
 * Plays a sliding pin through taps and simulated time, checking where its bar stands, which lock
 * state it reports and whether a hero in its trigger is held. Slide loads a template and runs one
 * frame, so tests that need a hero create him first. A move takes a second and a half, and the
 * waits fall just short of that or just past it to catch the state on either side of arrival.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Pins;

namespace Pinfall.Game.Tests.Pins;

/// <summary>A sliding pin's taps, and the hero it holds and lets go.</summary>
public sealed class PinSlideTests : IDisposable
{
    /// <summary>
    /// The bar's two resting points in the slide's local space, 1.5 units apart; LockPos1 goes with
    /// the first and LockPos2 with the second.
    /// </summary>
    private static readonly Vector2 Pos1 = new(0, -0.7f);
    private static readonly Vector2 Pos2 = new(0, 0.8f);

    private readonly PinStage stage = new();

    public void Dispose() => stage.Dispose();

    private PinSlide Slide(string template = "Templates/PinSlide")
    {
        GameObject root = stage.Load(template);
        // The slide wakes in this frame, and the bar's starting position can be read only after
        // it.
        stage.Host.RunFrame();
        return root.GetComponent<PinSlide>()!;
    }

    /// <summary>A hero's body standing in the slide's trigger, held still so only the slide moves him.</summary>
    private static Hero HeroInTrigger()
    {
        var body = new GameObject("Hero") { tag = "Hero" };
        body.transform.position = new Vector2(-0.8f, -1.2f);
        // A kinematic body is not moved by gravity, so he stays in the trigger without any floor
        // under him.
        body.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        body.AddComponent<CapsuleCollider2D>().size = new Vector2(0.45f, 0.9f);
        return body.AddComponent<Hero>();
    }

    private static Vector2 BarLocal(PinSlide slide) => slide.pin!.localPosition;

    [Fact]
    public void A_tap_slides_the_bar_to_the_other_point_in_a_second_and_a_half_and_a_second_tap_brings_it_back()
    {
        PinSlide slide = Slide();
        Assert.Equal(Pos1, BarLocal(slide));

        stage.Host.Tap(slide.transform.position);
        stage.Host.RunSeconds(1.0);
        Assert.InRange(BarLocal(slide).Y, Pos1.Y + 0.01f, Pos2.Y - 0.01f);
        // The type keeps its old value while the bar is under way and changes only on arrival.
        Assert.Equal(PinSlide.SlideType.LockPos1, slide.currType);
        Assert.False(slide.isMoveDone);

        // This brings the total to 1.6 s, a tenth past the end of the move.
        stage.Host.RunSeconds(0.6);
        Assert.Equal(Pos2, BarLocal(slide));
        Assert.Equal(PinSlide.SlideType.LockPos2, slide.currType);
        Assert.True(slide.isMoveDone);

        stage.Host.Tap(slide.transform.position);
        stage.Host.RunSeconds(1.6);
        Assert.Equal(Pos1, BarLocal(slide));
        Assert.Equal(PinSlide.SlideType.LockPos1, slide.currType);
    }

    [Fact]
    public void A_second_tap_during_a_move_is_ignored()
    {
        PinSlide slide = Slide();
        stage.Host.Tap(slide.transform.position);
        stage.Host.RunSeconds(0.5);
        stage.Host.Tap(slide.transform.position);
        // Long enough for a wrongly remembered second tap to show: two moves of 1.5 s would be
        // over by now and the bar would be back at Pos1.
        stage.Host.RunSeconds(3);

        Assert.Equal(Pos2, BarLocal(slide));
        Assert.Equal(PinSlide.SlideType.LockPos2, slide.currType);
    }

    [Fact]
    public void The_bar_starts_on_its_starting_point_wherever_the_template_put_it()
    {
        PinSlide slide = Slide("Tests/Pins/SlideStartsOpen");
        Assert.Equal(Pos2, BarLocal(slide));
    }

    public static TheoryData<string> Reasons => new() { "popup", "won", "lost" };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void Taps_are_ignored_under_a_popup_and_once_the_level_is_decided(string reason)
    {
        Hero hero = stage.AddHero();
        PinSlide slide = Slide();
        switch (reason)
        {
            case "popup": stage.Controller.isPopup = true; break;
            case "won": hero.isWin = true; break;
            case "lost": hero.isLose = true; break;
        }

        stage.Host.Tap(slide.transform.position);
        stage.Host.RunSeconds(2);

        // Two seconds would have completed a move, so the position is what proves that none began;
        // isMoveDone alone would be true again by then.
        Assert.Equal(Pos1, BarLocal(slide));
        Assert.True(slide.isMoveDone);
    }

    [Fact]
    public void A_hero_walking_in_while_the_bar_is_shut_is_held_until_the_bar_has_opened()
    {
        Hero hero = HeroInTrigger();
        PinSlide slide = Slide();
        stage.Host.RunFrames(3);
        Assert.True(hero.isBlockBySlide);
        Assert.Same(hero, slide.heroInTrigger);

        stage.Host.Tap(slide.transform.position);
        // At 1.4 s the bar is still moving and the hero must still be held; 0.2 s later it has
        // arrived and he is let go.
        stage.Host.RunSeconds(1.4);
        Assert.True(hero.isBlockBySlide);
        stage.Host.RunSeconds(0.2);
        Assert.False(hero.isBlockBySlide);
        Assert.True(hero.isMove);
    }

    [Fact]
    public void A_hero_passing_an_open_slide_walks_on_and_is_held_once_it_has_shut_behind_him()
    {
        Hero hero = HeroInTrigger();
        PinSlide slide = Slide("Tests/Pins/SlideStartsOpen");
        stage.Host.RunFrames(3);
        Assert.False(hero.isBlockBySlide);
        Assert.True(hero.isMove);

        // He has walked on out of the trigger; the slide still tells him when it shuts.
        hero.transform.position = new Vector2(-4f, -1.2f);
        // The slide starts open, so this tap shuts it. The hero is held although he now stands
        // outside the trigger, which shows that the slide keeps hold of the hero it noticed
        // earlier.
        stage.Host.Tap(slide.transform.position);
        stage.Host.RunSeconds(1.6);
        Assert.True(hero.isBlockBySlide);
    }

    [Fact]
    public void Only_the_heros_capsule_body_is_noticed()
    {
        var view = new GameObject("View") { tag = "Hero" };
        view.transform.position = new Vector2(-0.8f, -1.2f);
        view.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        // Tag, position, kinematic body and Hero component match HeroInTrigger; the circle in
        // place of a capsule is what should make the slide pass him over.
        view.AddComponent<CircleCollider2D>().radius = 0.4f;
        view.AddComponent<Hero>();
        PinSlide slide = Slide();
        stage.Host.RunFrames(3);

        Assert.Null(slide.heroInTrigger);
    }
}
