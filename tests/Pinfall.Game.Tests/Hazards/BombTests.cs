/*
 * Sets off a bomb by dropping a boulder on it and checks what the blast reaches, what shields from
 * it and when the bomb goes away. Most tests place the targets and the bomb, run 1.2 s, call
 * SetOff, run a little longer and read the results. The 1.2 s matter: the bomb ignores bumps in
 * its first second, so a boulder dropped too early would not count. Positions are chosen around
 * the bomb at x = 0, with a shield at -0.55 when there is one.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Monsters;
using Pinfall.Game.Hazards;
using Pinfall.Game.Tests.Characters;

namespace Pinfall.Game.Tests.Hazards;

/// <summary>
/// The game's bomb (Templates/Bomb) on the characters' test floor: set off by a boulder dropped on it,
/// with the hero, the princess, a monster or a breakable block beside it.
/// </summary>
public sealed class BombTests : IDisposable
{
    /// <summary>Where the bomb rests: its middle, a radius above the floor.</summary>
    private const float BombY = 0.24f;

    private readonly CharacterRoom room = CharacterRoom.Bare();

    public void Dispose() => room.Dispose();

    /// <summary>
    /// Puts the bomb at its resting height, so it does not fall and its first second passes
    /// quietly.
    /// </summary>
    private Bomb PlaceBomb(float x = 0f)
    {
        GameObject bomb = room.Host.Load("Templates/Bomb");
        bomb.transform.position = new Vector2(x, BombY);
        return bomb.GetComponent<Bomb>()!;
    }

    private GameObject Load(string path, float x, float y)
    {
        GameObject obj = room.Host.Load(path);
        obj.transform.position = new Vector2(x, y);
        return obj;
    }

    /// <summary>Drops a boulder onto the bomb and runs until it goes off; returns the time it went off.</summary>
    private double SetOff(Bomb bomb)
    {
        // The boulder falls from 1.0 straight above the bomb, so the bomb's first second must be
        // over before it lands.
        Load("Templates/Boulder", bomb.transform.position.X, 1.0f);
        room.TimeUntil(() => bomb.IsExploded, 2, "the bomb going off");
        return room.Host.Time;
    }

    [Fact]
    public void A_bomb_that_lands_in_its_first_second_waits_and_the_first_bump_after_it_sets_it_off()
    {
        Bomb bomb = PlaceBomb();
        // Lifted above its resting height of 0.24, so that it falls and its own landing is the
        // bump inside the first second.
        bomb.transform.position = new Vector2(0f, 0.6f);
        room.Host.RunSeconds(1.5);
        Assert.False(bomb.IsExploded);
        // The blast's circle is off while the bomb waits and is switched on when it goes off.
        Assert.False(bomb.circleColl!.enabled);
        Assert.Equal("thung", bomb.anim!.animationName);
        Assert.True(bomb.anim.state.GetCurrent(0)!.Loop);

        SetOff(bomb);
        Assert.True(bomb.circleColl.enabled);
        Assert.Equal("No", bomb.anim.animationName);
        Assert.False(bomb.anim.state.GetCurrent(0)!.Loop);
        // Frozen in place, so the boulder that set it off cannot push the blast along.
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, bomb.GetComponent<Rigidbody2D>()!.constraints);
    }

    [Fact]
    public void A_bump_inside_the_first_second_is_ignored()
    {
        Bomb bomb = PlaceBomb();
        Load("Templates/Boulder", 0f, 0.9f);
        // Long enough for the boulder to land on the bomb, yet short of the full second.
        room.Host.RunSeconds(0.9);
        Assert.False(bomb.IsExploded);
    }

    [Fact]
    public void The_bomb_is_gone_a_second_after_it_went_off_whatever_bumps_it_meanwhile()
    {
        Bomb bomb = PlaceBomb();
        room.Host.RunSeconds(1.2);
        double at = SetOff(bomb);
        // Kept aside because the wait below has to compare the object with null once it has been
        // destroyed.
        GameObject bombObject = bomb.gameObject;
        room.Host.RunSeconds(0.4);
        // A second bump 0.4 s into the blast. If it started the count again, the bomb would go
        // after about 1.4 s and fall outside the range below.
        Load("Templates/Boulder", 0f, 0.9f);
        room.Host.RunUntil(() => bombObject == null, 2);
        Assert.InRange(room.Host.Time - at, 0.98, 1.04);
    }

    // The game's sliding pin hangs its shut bar 1.5 below its origin: set 1.45 up it stands on the floor when
    // shut, and its bar is lifted clear of the blast's way when open.
    [Theory]
    [InlineData(null, 0f, true)]
    [InlineData("Fixtures/Characters/Templates/Bar", 0f, false)]
    [InlineData("Fixtures/Hazards/Slide", 0f, false)]
    [InlineData("Templates/PinSlide", 1.45f, false)]
    [InlineData("Tests/Pins/SlideStartsOpen", 1.45f, true)]
    [InlineData("Fixtures/Characters/Templates/Wall", 0f, true)]
    public void A_pin_bar_or_a_sliding_pin_between_shields_the_hero_and_a_wall_does_not(string? between, float height, bool killed)
    {
        Hero hero = room.AddHero(-1f);
        // Halfway between the hero at -1 and the bomb at 0. The row with null is the control: with
        // nothing between, he dies.
        if (between is not null) Load(between, -0.55f, height);
        Bomb bomb = PlaceBomb();
        room.Host.RunSeconds(1.2);
        SetOff(bomb);
        room.Host.RunSeconds(0.3);
        Assert.Equal(killed, hero.isLose);
        // The animation is checked too, so a shielded hero must be standing idle and not merely be
        // unmarked.
        Assert.Equal(killed ? "DIE" : "idle", CharacterRoom.Animation(hero));
    }

    [Fact]
    public void The_blast_kills_the_hero_by_his_body_only_and_leaves_him_sooty()
    {
        // Far off, only the hero's wide view reaches into the blast: he lives.
        Hero far = room.AddHero(-2.6f);
        Bomb bomb = PlaceBomb();
        room.Host.RunSeconds(1.2);
        SetOff(bomb);
        room.Host.RunSeconds(0.3);
        Assert.False(far.isLose);

        // Loaded while the blast still lasts, 0.3 s after it began, so the reach is tested for
        // bodies that arrive late and not just for those there at the start.
        Hero near = room.AddHero(1.0f);
        room.Host.RunSeconds(0.3);
        Assert.True(near.isLose, "a body that walks into the blast while it lasts is reached too");
        // The tint comes from the bomb's own soot colour, so changing that value does not break
        // the test.
        Assert.Equal(bomb.soot, near.skeletonAnimation!.color);
        Assert.Equal(LayerMask.NameToLayer("MonsterDie"), near.gameObject.layer);
    }

    [Fact]
    public void The_blast_kills_the_princess_through_her_own_death_with_lose()
    {
        // He stands at -2.6, where the blast does not reach his body, so his loss can come from
        // the princess alone.
        Hero hero = room.AddHero(-2.6f);
        Princess princess = Load("Templates/Princess", 0.9f, 0f).GetComponent<Princess>()!;
        Bomb bomb = PlaceBomb();
        room.Host.RunSeconds(1.2);
        SetOff(bomb);
        room.Host.RunSeconds(0.1);
        Assert.True(princess.isDead);
        Assert.True(hero.isLose, "the princess's death costs the level");
        // After 0.1 s she is already dead but still shows idle; the lose animation is playing by
        // 0.6 s. The death and its picture are checked apart for this reason.
        Assert.Equal("idle", princess.skeletonAnimation!.animationName);
        room.Host.RunSeconds(0.5);
        Assert.Equal("lose", princess.skeletonAnimation.animationName);
    }

    [Theory]
    [InlineData(Monster.MonsterType.Melee)]
    [InlineData(Monster.MonsterType.Gun)]
    public void The_blast_kills_a_monster_once_and_a_pin_bar_shields_another(Monster.MonsterType type)
    {
        Monster reached = room.AddMonster(1.0f, "Reached");
        Monster shielded = room.AddMonster(-1.0f, "Shielded");
        reached.monsterType = shielded.monsterType = type;
        // The bar stands on the left side, between the bomb and the monster at -1; the one at 1
        // has nothing in front of it.
        Load("Fixtures/Characters/Templates/Bar", -0.55f, 0f);
        Bomb bomb = PlaceBomb();
        room.Host.RunSeconds(1.2);
        SetOff(bomb);
        room.Host.RunSeconds(0.3);
        Assert.False(reached.isLive);
        Assert.True(shielded.isLive);
    }

    [Fact]
    public void A_breakable_block_in_the_blast_vanishes_at_once_and_one_beyond_it_stays()
    {
        GameObject near = Load("Templates/BreakBlock", 0.8f, 0.5f);
        GameObject far = Load("Templates/BreakBlock", 2.5f, 0.5f);
        Bomb bomb = PlaceBomb();
        room.Host.RunSeconds(1.2);
        SetOff(bomb);
        // Three frames are 0.05 s, which holds the block to vanishing at once.
        room.Host.RunFrames(3);
        Assert.True(near == null, "the block in the blast is still there");
        Assert.False(far == null);
        // The far block must be whole as well as present, since a broken one stays in the world
        // with its collider off.
        Assert.True(far.GetComponent<BoxCollider2D>()!.enabled);
    }
}
