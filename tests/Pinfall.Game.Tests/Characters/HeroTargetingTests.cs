using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Monsters;

namespace Pinfall.Game.Tests.Characters;

/// <summary>What the hero chooses to walk to among what he sees, and when he gives up for lack of anything.</summary>
public sealed class HeroTargetingTests
{
    [Theory]
    [InlineData("Sword", "Princess")]
    [InlineData("Princess", "Sword")]
    public void With_a_sword_and_the_princess_in_view_the_one_seen_later_is_the_target(string first, string second)
    {
        using var room = CharacterRoom.Bare();
        Hero hero = room.AddHero();
        // The first on the left, the second on the right, both in view and out of reach for now.
        GameObject seenFirst = room.Add(first, -1.6f, Height(first));
        room.Host.RunSeconds(0.1);
        Assert.Same(seenFirst, hero.target);

        GameObject seenSecond = room.Add(second, 1.6f, Height(second));
        room.Host.RunSeconds(0.5);

        Assert.Same(seenSecond, hero.target);
        Assert.True(hero.transform.position.X > 0.05f, "he should walk right, toward what he saw last");
        Assert.True(hero.foundSword);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_live_monster_in_view_holds_back_the_princess_and_draws_an_armed_hero(bool haveSword)
    {
        using var room = CharacterRoom.Bare();
        Hero hero = room.AddHero();
        hero.haveSword = haveSword;
        GameObject earlier = room.Marker(-4f);
        room.Host.RunFrame();
        hero.StartMove(earlier);

        Monster monster = room.AddMonster(1.6f);
        room.Host.RunSeconds(0.1);
        // The princess comes into view after the monster, so she would win a tie.
        room.AddStanding("Princess", -1.6f);
        room.Host.RunSeconds(0.3);

        Assert.True(hero.isMove);
        Assert.Same(haveSword ? monster.gameObject : earlier, hero.target);
        Assert.Equal(haveSword ? "buff_run" : "run", CharacterRoom.Animation(hero));
    }

    [Fact]
    public void For_a_second_and_a_half_after_an_attack_the_princess_does_not_draw_the_hero()
    {
        using var room = CharacterRoom.Bare();
        Hero hero = room.AddHero();
        hero.haveSword = true;
        Monster monster = room.AddMonster(0.9f);
        room.Host.RunSeconds(0.1);
        GameObject princess = room.AddStanding("Princess", -1.6f);

        room.TimeUntil(() => !monster.isLive, 3, "the attack");
        Assert.Equal("attack", CharacterRoom.Animation(hero));
        Assert.False(CharacterRoom.Looping(hero));
        Assert.False(hero.isMove);

        room.Host.RunSeconds(1.4);
        Assert.Same(monster.gameObject, hero.target);
        Assert.False(hero.isMove);

        // The dead monster is still in view, but a dead monster holds nobody back.
        room.Host.RunSeconds(0.2);
        Assert.Same(princess, hero.target);
        Assert.True(hero.isMove);
        room.Host.RunSeconds(0.2);
        Assert.Equal("buff_run", CharacterRoom.Animation(hero));
    }

    // Frames 10, 47, 110 and 188 are starts from which the float frame times fell short of a second
    // 60 frames later; 150 is an ordinary one; the last case starts three hours into the game.
    [Theory]
    [InlineData(10, 0, false)]
    [InlineData(47, 0, false)]
    [InlineData(110, 0, false)]
    [InlineData(188, 0, false)]
    [InlineData(150, 0, false)]
    [InlineData(150, 0, true)]
    [InlineData(40, 3, false)]
    public void With_nothing_in_view_and_no_goal_the_hero_stops_sixty_frames_after_his_last_targeting(int startFrame, int hoursIn, bool goalRegistered)
    {
        using var room = CharacterRoom.Bare();
        // Hours of play go by in one long frame, before anyone is there to see it.
        if (hoursIn > 0) room.Host.World.Step(hoursIn * 3600.0);
        Hero hero = room.AddHero();
        room.Host.RunFrames(startFrame - (int)room.Host.FrameCount);
        GameObject far = room.Marker(-40f);
        if (goalRegistered) hero.TreasureGrounded(far);
        else hero.StartMove(far);

        room.Host.RunFrames(59);
        Assert.True(hero.isMove, "a frame before the second is up");
        Assert.Equal("run", CharacterRoom.Animation(hero));
        room.Host.RunFrame();

        // With a goal registered he never stops for lack of targets.
        Assert.Equal(goalRegistered, hero.isMove);
        Assert.Equal(goalRegistered ? "run" : "idle", CharacterRoom.Animation(hero));
    }

    [Fact]
    public void A_sliding_pin_holds_the_hero_even_with_a_target_and_its_release_lets_him_walk_at_once()
    {
        using var room = CharacterRoom.Bare();
        Hero hero = room.AddHero();
        room.AddStanding("Princess", 1.8f);
        room.Host.RunSeconds(0.2);

        hero.LockBySlide(true);
        room.Host.RunSeconds(0.5);
        float held = hero.transform.position.X;
        room.Host.RunSeconds(0.5);
        Assert.False(hero.isMove);
        Assert.Equal(held, hero.transform.position.X, 0.02f);

        hero.LockBySlide(false);
        room.Host.RunSeconds(0.5);
        Assert.True(hero.isMove);
        Assert.True(hero.transform.position.X > held + 0.1f);
    }

    private static float Height(string template) => template == "Princess" ? CharacterRoom.StandY : 0f;
}
