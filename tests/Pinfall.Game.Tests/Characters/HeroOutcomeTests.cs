/*
 * Plays the hero through wins, losses, a sword pick-up and a fight, and times what follows.
 * Reaching the goal sets isTreasure, isWin comes a second later and the level-complete popup 2.2 s
 * after that; a loss opens its own popup 2.2 s after the hit. TimeUntil counts from the moment it
 * is called, so game time already run since the event has to be taken off the expected value.
 * Tests that look at popups, sound or the store need a room made by InGame, since a bare room
 * throws when asked for its Run.
 */
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Monsters;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Tests.Characters;

/// <summary>How the hero wins and loses, played inside the real game so that its popups show the result.</summary>
public sealed class HeroOutcomeTests
{
    private const string PanelEnd = "UI/PanelEnd";
    private const string PanelReset = "UI/PanelReset";

    [Theory]
    [InlineData(false, "win")]
    [InlineData(true, "buff_win")]
    public void Reaching_the_princess_opens_the_level_complete_popup_after_three_point_two_seconds(bool haveSword, string winAnimation)
    {
        using var room = CharacterRoom.InGame();
        Hero hero = room.AddHero();
        hero.haveSword = haveSword;
        room.AddStanding("Princess", 1.2f);

        room.TimeUntil(() => hero.isTreasure, 4, "the touch");
        // Remembered to show that he stands still during the second between the touch and the win.
        float x = hero.transform.position.X;
        Assert.Equal(haveSword ? "buff" : "idle", CharacterRoom.Animation(hero));
        Assert.Equal(1.0f, room.TimeUntil(() => hero.isWin, 2, "the win"), 0.05f);
        Assert.Equal(x, hero.transform.position.X, 0.02f);
        room.Host.RunSeconds(0.25);
        Assert.Equal(winAnimation, CharacterRoom.Animation(hero));
        Assert.True(room.Run.Sound.IsPlaying(SoundName.dog_win));
        // The popup is due 2.2 s after the win, and 0.25 s of that went by above, which leaves
        // 1.95 s. Counted from the touch it is 1.0 + 2.2 = 3.2 s.
        Assert.Equal(2.2f - 0.25f, room.TimeUntil(() => room.Run.Shown(PanelEnd), 3, "the level-complete popup"), 0.05f);
        Assert.Equal(1, room.Run.Store.GetInt(GameConstants.LEVEL));
        Assert.False(room.Run.Shown(PanelReset));
    }

    [Fact]
    public void In_a_kill_all_level_the_last_monster_death_wins_after_four_point_two_seconds()
    {
        using var room = CharacterRoom.InGame();
        Hero hero = room.AddHero();
        hero.levelType = Hero.LevelType.KillAllEnemy;
        Monster first = room.AddMonster(-2.5f, "MonsterA");
        Monster second = room.AddMonster(2.5f, "MonsterB");
        room.Host.RunSeconds(0.2);

        // Lava or a rock gets the first one: one monster is still alive, so nothing starts.
        first.Die(first.OrdinaryDeath);
        // Longer than the 4.2 s a real win takes to show its popup, so a win wrongly started by
        // the first death would be visible by now.
        room.Host.RunSeconds(5);
        Assert.False(hero.isWin);
        Assert.False(room.Run.Shown(PanelEnd));

        second.Die(second.OrdinaryDeath);
        Assert.Equal(4.2f, room.TimeUntil(() => room.Run.Shown(PanelEnd), 6, "the level-complete popup"), 0.05f);
        Assert.True(hero.isWin);
    }

    [Fact]
    public void Walking_into_a_dead_zone_opens_the_level_lost_popup_after_two_point_two_seconds()
    {
        using var room = CharacterRoom.InGame();
        Hero hero = room.AddHero();
        room.Add("DeadZone", 0.8f, 0f);
        room.Host.RunFrame();
        // The marker at 4 lies beyond the dead zone at 0.8, so walking toward it carries him into
        // the zone.
        hero.TreasureGrounded(room.Marker(4f));

        room.TimeUntil(() => hero.isLose, 4, "the death");
        Assert.Equal("DIE", CharacterRoom.Animation(hero));
        Assert.Equal(2.2f, room.TimeUntil(() => room.Run.Shown(PanelReset), 3, "the level-lost popup"), 0.05f);
        Assert.False(room.Run.Shown(PanelEnd));
        // A loss leaves the stored level at 0, where the win test above finds 1.
        Assert.Equal(0, room.Run.Store.GetInt(GameConstants.LEVEL));
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.1f, true)]
    public void A_hit_in_the_first_second_after_reaching_the_princess_turns_the_win_into_a_loss(float hitAfter, bool stillWins)
    {
        using var room = CharacterRoom.InGame();
        Hero hero = room.AddHero();
        room.AddStanding("Princess", 1.2f);
        room.TimeUntil(() => hero.isTreasure, 4, "the touch");

        room.Host.RunSeconds(hitAfter);
        // At 0.5 s the win is still pending and the hit cancels it. At 1.1 s isWin is already set,
        // since it comes after 1.0 s, and the same call has no effect.
        hero.Lose(Hero.HeroLoss.Die);
        Assert.Equal(!stillWins, hero.isLose);

        string popup = stillWins ? PanelEnd : PanelReset;
        // A surviving win keeps its timetable from the touch: 3.2 - 1.1 = 2.1 s remain. A loss
        // starts a new count at the hit, so it takes the full 2.2 s whatever hitAfter is.
        float expected = stillWins ? 3.2f - hitAfter : 2.2f;
        Assert.Equal(expected, room.TimeUntil(() => room.Run.Shown(popup), 4, "the popup"), 0.06f);
        // Runs past the time at which the other popup would have opened. In the loss case that is
        // 0.5 + 2.2 + 3 = 5.7 s after the touch, well beyond the cancelled win's 3.2 s.
        room.Host.RunSeconds(3);
        Assert.False(room.Run.Shown(stillWins ? PanelReset : PanelEnd));
    }

    [Theory]
    [InlineData(Hero.HeroLoss.Die, "DIE", true)]
    [InlineData(Hero.HeroLoss.DieMonster, "DIE", true)]
    [InlineData(Hero.HeroLoss.LoseTreasure, "sad", false)]
    [InlineData(Hero.HeroLoss.die_feeze, "die_feeze", true)]
    [InlineData(Hero.HeroLoss.electric_die, "die_electric", true)]
    [InlineData(Hero.HeroLoss.Done, "idle", false)]
    public void Each_kind_of_loss_shows_its_animation_and_only_a_killed_hero_bleeds_and_drops_out(Hero.HeroLoss type, string animation, bool killed)
    {
        using var room = CharacterRoom.Bare();
        Hero hero = room.AddHero();
        room.Host.RunSeconds(0.1);
        int player = LayerMask.NameToLayer("Player");

        hero.Lose(type);
        // The first loss has to stand. If this second one got through, LoseTreasure would show
        // "die_electric" instead of "sad", and the layer and bleeding checks would fail for a hero
        // who was not killed.
        hero.Lose(Hero.HeroLoss.electric_die);
        room.Host.RunFrame();

        Assert.True(hero.isLose);
        Assert.Equal(animation, CharacterRoom.Animation(hero));
        // Done leaves him in the looping idle; the other kinds play their animation once.
        Assert.Equal(type == Hero.HeroLoss.Done, CharacterRoom.Looping(hero));
        int layer = killed ? LayerMask.NameToLayer(GameConstants.MONSTERDIE_LAYER) : player;
        Assert.Equal(layer, hero.gameObject.layer);
        // The head is a separate object with its own layer, so it has to be moved along with the
        // body.
        Assert.Equal(layer, hero.transform.Find("Head")!.gameObject.layer);
        Assert.Equal(killed, hero.GetComponent<ParticleSystem>()!.isPlaying);
    }

    [Fact]
    public void A_sword_in_the_way_is_picked_up_on_contact()
    {
        using var room = CharacterRoom.InGame();
        Hero hero = room.AddHero();
        GameObject sword = room.Add("Sword", 1.0f, 0f);
        room.Host.RunSeconds(0.1);
        Assert.True(hero.foundSword);
        Assert.Same(sword, hero.target);

        room.TimeUntil(() => hero.haveSword, 4, "the pick-up");
        // One more frame lets the pick-up finish before its results are read.
        room.Host.RunFrame();

        // The variable still holds a reference, so this relies on the engine's own == counting a
        // destroyed object as null. Assert.Null would look at the bare reference and fail.
        Assert.True(sword == null, "the sword should be gone");
        Assert.False(hero.foundSword);
        Assert.False(hero.listTrigger.ContainsKey(GameConstants.ARM_SUPER_HERO));
        Assert.Equal("buff", CharacterRoom.Animation(hero));
        Assert.True(room.Run.Sound.IsPlaying(SoundName.dog_win));
    }

    [Fact]
    public void An_armed_hero_kills_the_monster_he_touches()
    {
        using var room = CharacterRoom.InGame();
        Hero hero = room.AddHero();
        hero.haveSword = true;
        Monster monster = room.AddMonster(1.2f);
        room.Host.RunSeconds(0.1);
        Assert.Same(monster.gameObject, hero.target);

        room.TimeUntil(() => !monster.isLive, 4, "the blow");
        Assert.Equal("attack", CharacterRoom.Animation(hero));
        Assert.True(room.Run.Sound.IsPlaying(SoundName.dog_attack));
        Assert.False(hero.isLose);
        // By 1.6 s after the blow the attack has given way to the armed hero's standing animation.
        room.Host.RunSeconds(1.6);
        Assert.Equal("buff", CharacterRoom.Animation(hero));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Touching_the_princess_wins_only_when_the_monster_in_view_is_barred(bool monsterBarred, bool wins)
    {
        using var room = CharacterRoom.InGame();
        Hero hero = room.AddHero();
        Monster monster = room.AddMonster(-1.6f);
        // The monster's own look toward the hero decides whether it is barred.
        if (monsterBarred) room.Add("Bar", -0.8f, 0f);
        GameObject princess = room.AddStanding("Princess", 0.9f);
        room.Host.RunFrame();
        // She has landed and called him, as she does in her levels.
        hero.StartMove(princess);

        // Time for the short walk plus the 3.2 s from touch to popup, so a missing popup means no
        // win rather than a late one.
        room.Host.RunSeconds(4.5);

        Assert.Equal(monsterBarred, monster.isBlock);
        Assert.Equal(wins, hero.isTreasure);
        Assert.Equal(wins, room.Run.Shown(PanelEnd));
        Assert.False(hero.isMove);
        // Without this the case that must not win could pass merely because he never came near
        // her.
        Assert.True(hero.transform.position.X > 0.1f, "he should have walked up to her");
    }

    [Fact]
    public void A_monster_entry_left_without_a_live_monster_neither_holds_the_hero_back_nor_stops_his_win()
    {
        using var room = CharacterRoom.InGame();
        Hero hero = room.AddHero();
        hero.haveSword = true;
        // The hero's monsters are keyed by object name, so the two need different names to be
        // tracked apart.
        Monster near = room.AddMonster(-1.0f, "Near");
        Monster far = room.AddMonster(-1.7f, "Far");
        GameObject princess = room.AddStanding("Princess", 1.3f);
        room.Host.RunSeconds(0.05);
        Assert.True(hero.monsters.ContainsKey("Near") && hero.monsters.ContainsKey("Far"));

        // One monster walks out of view while the other is still there; then the other one dies.
        near.transform.position = new System.Numerics.Vector2(-6f, CharacterRoom.StandY);
        room.Host.RunSeconds(0.1);
        Assert.False(hero.monsters.ContainsKey("Near"));
        // One entry under the monster tag serves all monsters in view, so it stays while Far is
        // still seen, although Near has left the dictionary of names.
        Assert.True(hero.listTrigger.ContainsKey(GameConstants.MONSTER_TAG));
        far.Die(far.OrdinaryDeath);

        room.Host.RunSeconds(1.5);
        Assert.True(hero.listTrigger.TryGetValue(GameConstants.MONSTER_TAG, out GameObject? entry));
        // The key is still there but its value is a real null. Code that only asks whether the key
        // exists would take this for a monster in view.
        Assert.Null(entry);
        Assert.True(hero.CanWin);
        Assert.Same(princess, hero.target);

        room.TimeUntil(() => hero.isTreasure, 5, "the touch");
        Assert.True(room.Host.RunUntil(() => room.Run.Shown(PanelEnd), 4));
    }

    /// <summary>
    /// The hold replaces the constraints for a while and then puts back what was there. The box
    /// goes from None to FreezePositionX and back; the gold keeps its FreezePositionY and gains
    /// FreezeRotation, which shows that the old value is restored and not simply cleared.
    /// </summary>
    [Theory]
    [InlineData("Box", RigidbodyConstraints2D.None, RigidbodyConstraints2D.FreezePositionX)]
    [InlineData("Gold", RigidbodyConstraints2D.FreezePositionY, RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation)]
    public void Reaching_the_treasure_wins_and_holds_it_steady_for_a_second(string template, RigidbodyConstraints2D before, RigidbodyConstraints2D held)
    {
        using var room = CharacterRoom.InGame();
        Hero hero = room.AddHero();
        GameObject treasure = room.Add(template, 1.0f, template == "Box" ? 0.25f : 0.15f);
        var body = treasure.GetComponent<Rigidbody2D>()!;
        body.constraints = before;

        room.TimeUntil(() => hero.isTreasure, 4, "the touch");
        Assert.Equal(held, body.constraints);
        Assert.Equal(template == "Box", room.Run.Sound.IsPlaying(SoundName.box_open));

        // Just past one second, when both the hold has ended and the win has been set.
        room.Host.RunSeconds(1.05);
        Assert.Equal(before, body.constraints);
        Assert.True(hero.isWin);
        Assert.True(room.Host.RunUntil(() => room.Run.Shown(PanelEnd), 3));
    }
}
