/*
 * Puts a monster on a bare test floor with a hero, a princess, bars, rocks or patrol points, and
 * checks what it sees, where it walks and how it attacks and dies. AddWalker and AddStillHero
 * place the figures; each test then steps the room and reads the monster's flags, target, position
 * and animation. Most rooms are bare, while the test of the kill-all win uses a room in a running
 * game with counted sounds. Waits are in game time, and many limits lie close around the monster's
 * own timings, so changing those means changing the numbers here.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Hazards;
using Pinfall.Game.Monsters;
using Pinfall.Game.Tests.Characters;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Monsters;

/// <summary>A walking monster (Fixtures/content/Monsters/Walker) on the characters' test floor.</summary>
public sealed class MonsterTests
{
    /// <summary>
    /// The type is set after loading and before the caller runs a frame, so the monster's first
    /// frame already sees it.
    /// </summary>
    private static Monster AddWalker(CharacterRoom room, float x, Monster.MonsterType type = Monster.MonsterType.Melee)
    {
        GameObject obj = room.Host.Load("Monsters/Walker");
        obj.transform.position = new Vector2(x, CharacterRoom.StandY);
        Monster monster = obj.GetComponent<Monster>()!;
        monster.monsterType = type;
        return monster;
    }

    /// <summary>A hero who stays where he is put, whatever he sees.</summary>
    private static Hero AddStillHero(CharacterRoom room, float x)
    {
        Hero hero = room.AddHero(x);
        // The flag that normally holds him before an item keeps him from walking, so any change in
        // distance comes from the monster.
        hero.isBlockByItem = true;
        return hero;
    }

    private static string Animation(Monster monster) => monster.skeletonAnimation!.animationName;

    /// <summary>
    /// Runs the same patrol with and without a bar on the way. The bar must be noticed but must not
    /// change where the monster turns.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_patrolling_monster_turns_within_half_a_unit_of_each_point_even_through_a_pin_bar(bool barBetween)
    {
        using var room = CharacterRoom.Bare();
        GameObject left = room.Add("PatrolPoint", -1.5f, CharacterRoom.StandY);
        GameObject right = room.Add("PatrolPoint", 1.5f, CharacterRoom.StandY);
        // A bar the body slips through, so that only the look along the way meets it.
        if (barBetween) room.Add("Bar", 0.8f, 0f).GetComponent<BoxCollider2D>()!.isTrigger = true;
        Monster monster = AddWalker(room, 0f);
        // The right point comes first, so the first change of target to the left one marks the
        // turn at x 1.5.
        monster.posLoops = [right, left];

        float minX = 0f, maxX = 0f;
        bool turnedAtRight = false, sawBar = false;
        double end = room.Host.Time + 12;
        while (room.Host.Time < end)
        {
            room.Step();
            float x = monster.transform.position.X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            // Remembers a single blocked frame, as the monster sees the bar only during part of
            // its round.
            sawBar |= monster.isBlock;
            if (monster.target == left && !turnedAtRight)
            {
                turnedAtRight = true;
                // Allows 0.05 beyond the half unit, for the distance walked within a step. A turn
                // anywhere from x 0.95 to 2.05 passes.
                Assert.True(MathF.Abs(x - 1.5f) <= 0.5f + 0.05f, $"turned back at x {x}, not within 0.5 of the point");
            }
        }

        Assert.True(turnedAtRight, "it never reached its first point");
        Assert.Equal(barBetween, sawBar);
        // It walks up to about half a unit short of each point and back, never far past them.
        Assert.InRange(maxX, 0.9f, 1.6f);
        // The left end mirrors the right one. Reaching it also proves that the monster went on
        // after its first turn, within the 12 seconds.
        Assert.InRange(minX, -1.6f, -0.9f);
        Assert.Equal("move", Animation(monster));
    }

    /// <summary>
    /// The first row is the plain chase. Each of the others changes one condition, a sword in hand,
    /// a sword found or a bar between, and that alone must stop it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void A_melee_monster_chases_only_an_unarmed_hero_with_no_pin_bar_between(bool haveSword, bool foundSword, bool barBetween, bool chases)
    {
        using var room = CharacterRoom.Bare();
        Hero hero = AddStillHero(room, 1.3f);
        hero.haveSword = haveSword;
        if (barBetween) room.Add("Bar", 0.6f, 0f);
        Monster monster = AddWalker(room, -0.2f);
        room.Host.RunFrame();
        hero.foundSword = foundSword;

        room.Host.RunSeconds(0.6);

        Assert.Equal(barBetween, monster.isBlock);
        Assert.Equal(chases, monster.target == hero.gameObject);
        // The monster starts at -0.2, so adding 0.2 gives the distance walked: at x 0.2 it has
        // gone 0.4, more than the 0.3 asked of a chase.
        float walked = monster.transform.position.X + 0.2f;
        if (chases) Assert.True(walked > 0.3f, $"it walked only {walked} toward the hero");
        else Assert.InRange(walked, -0.05f, 0.05f);
        Assert.Equal(chases ? "move" : "idle", Animation(monster));
    }

    [Fact]
    public void A_monster_barred_by_a_pin_walks_once_the_bar_is_gone()
    {
        using var room = CharacterRoom.Bare();
        Hero hero = AddStillHero(room, 1.3f);
        GameObject bar = room.Add("Bar", 0.6f, 0f);
        Monster monster = AddWalker(room, -0.2f);
        room.Host.RunSeconds(0.5);
        Assert.True(monster.isBlock);
        // Compares after rounding to one decimal, which leaves room for the small shifts of a body
        // settling on the floor.
        Assert.Equal(-0.2f, monster.transform.position.X, 1);

        // The bar is switched off rather than moved. Two steps later the monster must have
        // noticed.
        bar.SetActive(false);
        room.Step();
        room.Step();

        Assert.False(monster.isBlock);
        Assert.True(room.Host.RunUntil(() => monster.transform.position.X > 0.2f, 2), "the freed monster never walked at the hero");
        Assert.Equal(hero.gameObject, monster.target);
    }

    [Fact]
    public void Beside_an_armed_hero_a_monster_stops_walking_at_the_princess()
    {
        using var room = CharacterRoom.Bare();
        Hero hero = AddStillHero(room, 1.3f);
        // Hero and princess stand equally far from the monster, 1.3 to either side, so the
        // princess stays a possible target after the hero is armed.
        room.AddStanding("Princess", -1.3f);
        Monster monster = AddWalker(room, 0f);
        room.Host.RunSeconds(0.3);
        Assert.True(monster.isMove, "with the hero unarmed it walks");

        hero.haveSword = true;
        // The monster gets 0.3 s to notice the sword and stop. Only then is its place noted and
        // compared half a second later.
        room.Host.RunSeconds(0.3);
        float stoppedAt = monster.transform.position.X;
        room.Host.RunSeconds(0.5);

        Assert.False(monster.isMove);
        Assert.Equal(stoppedAt, monster.transform.position.X, 1);
    }

    [Fact]
    public void Touching_a_rock_the_monster_hops_and_stops_hopping_once_it_is_past()
    {
        using var room = CharacterRoom.Bare();
        GameObject point = room.Add("PatrolPoint", 3f, CharacterRoom.StandY);
        GameObject rock = room.Host.Load("Templates/Boulder");
        rock.transform.position = new Vector2(0.6f, 0.22f);
        Monster monster = AddWalker(room, 0f);
        // Both entries are the same point, so whichever comes next, the monster keeps heading
        // right, over the rock.
        monster.posLoops = [point, point];

        Assert.True(room.Host.RunUntil(() => monster.isJump, 3), "the monster never touched the rock");
        // Waiting for the hop to end shows that the monster gets clear and does not hop on the
        // spot for good.
        Assert.True(room.Host.RunUntil(() => !monster.isJump, 5), "the monster still hops after the rock");
    }

    [Fact]
    public void A_chased_hero_is_dropped_when_he_leaves_the_view_and_the_monster_stands_again()
    {
        using var room = CharacterRoom.Bare();
        Hero hero = AddStillHero(room, 1.6f);
        Monster monster = AddWalker(room, 0f);
        room.Host.RunSeconds(0.2);
        Assert.Equal(hero.gameObject, monster.target);

        // Puts him at x 8 in one move, so he leaves the view without being chased out of it.
        hero.transform.position = new Vector2(8f, CharacterRoom.StandY);
        room.Host.RunSeconds(0.2);

        Assert.False(monster.isMove);
        // The entry under "Hero" must be gone too; if it stayed, the monster would still hold him
        // as seen.
        Assert.False(monster.listTrigger.ContainsKey("Hero"));
        Assert.Equal("idle", Animation(monster));
    }

    /// <summary>
    /// A scale of 1 or -1 sends the ball right or left, while 0.5 gives a direction of 0 and the
    /// ball stays at the gun.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    [InlineData(0.5f, 0)]
    public void A_gun_monster_fires_once_a_fifth_of_a_second_after_seeing_the_hero_with_its_facing_sign(float scaleX, int dir)
    {
        using var room = CharacterRoom.Bare();
        Monster monster = AddWalker(room, 0f, Monster.MonsterType.Gun);
        monster.transform.localScale = new Vector2(scaleX, 1f);
        GameObject gunObj = room.Host.Load("Templates/ElectricGun");
        // The gun stands at x 20, far from monster and hero, so the ball can be followed without
        // hitting either.
        gunObj.transform.position = new Vector2(20f, CharacterRoom.StandY);
        ElectricGun gun = gunObj.GetComponent<ElectricGun>()!;
        monster.electricBall = gun;
        // Stands on the side the monster faces; for direction 0 that is the right, since 1.2 times
        // 0 would put him on top of it.
        Hero hero = AddStillHero(room, 1.2f * (dir == 0 ? 1 : dir));
        room.Host.RunFrame();
        GameObject ball = gun.ball!;

        // After 0.15 s the shot has begun but the ball is still hidden; another 0.4 s later it
        // must be out.
        room.Host.RunSeconds(0.15);
        Assert.True(monster.isFire);
        Assert.False(ball.activeSelf);
        // A gun monster never walks at what it sees.
        Assert.Equal(0f, monster.transform.position.X, 1);
        room.Host.RunSeconds(0.4);
        Assert.True(ball.activeSelf, "the ball should be out 0.2 s after the shot's own 0.2 s");
        Assert.Equal("ATTACK_GUN", Animation(monster));

        room.Host.RunSeconds(5.2);
        // The ball ends 10 units from the gun along its direction: at 30 for 1, at 10 for -1 and
        // at 20 for 0.
        Assert.Equal(20f + 10f * dir, ball.transform.position.X, 2);

        // Seen again, it never fires again: a ball put back at the gun stays there.
        hero.transform.position = new Vector2(40f, CharacterRoom.StandY);
        room.Host.RunSeconds(0.2);
        // Put back while the hero is out of view. If his return set off a second shot, the ball
        // would leave x 20 again, at least in the rows with a direction.
        ball.transform.position = gunObj.transform.position;
        hero.transform.position = new Vector2(1.2f * (dir == 0 ? 1 : dir), CharacterRoom.StandY);
        room.Host.RunSeconds(2);
        Assert.Equal(20f, ball.transform.position.X, 2);
        Assert.Equal(0f, monster.transform.position.X, 1);
    }

    /// <summary>
    /// The wait depends on the type: 2.667 s for Melee and 0.677 s for the other two. The idle
    /// animation differs as well, and only Melee uses the plain "idle".
    /// </summary>
    [Theory]
    [InlineData(Monster.MonsterType.Melee, 2.667)]
    [InlineData(Monster.MonsterType.Other, 0.677)]
    [InlineData(Monster.MonsterType.Gun, 0.677)]
    public void An_attack_holds_every_other_animation_back_for_its_wait_then_the_monster_stands(Monster.MonsterType type, double wait)
    {
        using var room = CharacterRoom.Bare();
        Monster monster = AddWalker(room, -0.3f, type);
        GameObject princess = room.AddStanding("Princess", 0.3f);
        room.Host.RunFrame();
        // Moves her from 0.6 to 0.45 away from the monster after the first frame, so that the
        // attack begins within the watched time.
        princess.transform.position = new Vector2(-0.3f + 0.45f, CharacterRoom.StandY);

        string idle = type == Monster.MonsterType.Melee ? "idle" : "idle_GUN";
        Assert.True(room.Host.RunUntil(() => monster.isDelayBackIdle, 2), "the monster never attacked the princess");
        double start = room.Host.Time;
        Assert.Equal("attack", Animation(monster));
        Assert.True(room.Host.RunUntil(() => !monster.isDelayBackIdle, 4));
        // The start is noted only once the flag has been seen, so the measured time may be off by
        // some frames; 0.05 s either way covers that.
        Assert.InRange(room.Host.Time - start, wait - 0.05, wait + 0.05);
        Assert.Equal(idle, Animation(monster));
    }

    [Fact]
    public void A_monster_that_dies_during_its_wait_keeps_its_death_animation()
    {
        using var room = CharacterRoom.Bare();
        Monster monster = AddWalker(room, -0.3f);
        room.AddStanding("Princess", 0.15f);
        Assert.True(room.Host.RunUntil(() => monster.isDelayBackIdle, 2), "the monster never attacked the princess");

        monster.Die(Monster.AnimMonsterName.die_feeze);
        // Three seconds outlast the Melee wait of 2.667 s, so a wait that still ended in "idle"
        // would have replaced the death animation by now.
        room.Host.RunSeconds(3);

        Assert.Equal("die_feeze", Animation(monster));
        Assert.False(monster.isDelayBackIdle);
    }

    [Fact]
    public void A_second_blow_on_a_dead_monster_counts_nothing_and_the_kill_all_win_waits_for_the_last()
    {
        var audio = new CountingAudio();
        using var room = CharacterRoom.InGame(audio);
        // Stands 9 and 12 units from the monsters, so neither reaches him and only the deaths
        // ordered below can win the level.
        Hero hero = AddStillHero(room, 6f);
        hero.levelType = Hero.LevelType.KillAllEnemy;
        Monster first = AddWalker(room, -3f);
        Monster second = AddWalker(room, -6f);
        room.Host.RunFrame();
        // Sounds are counted from here, so anything played while the room was set up does not
        // matter.
        int before = audio.Starts("doctor_die");

        first.Die(Monster.AnimMonsterName.die);
        // Asks for a different animation on purpose: if the second blow counted, "electric_die"
        // would replace "die" and the sound would start twice.
        first.Die(Monster.AnimMonsterName.electric_die);
        room.Host.RunSeconds(3);

        Assert.Equal(before + 1, audio.Starts("doctor_die"));
        Assert.Equal("die", Animation(first));
        Assert.Equal("MonsterDie", LayerName(first.gameObject));
        // The parts its template names go; its art and head, listed before them, stay.
        Assert.Equal([false, false, true, true], new[] { "Shadow", "Eyes", "Art", "Head" }.Select(n => first.transform.Find(n)!.gameObject.activeSelf));
        // Three seconds after the first death there is still no win, because the second monster
        // lives.
        Assert.False(hero.isWin);

        // Now the last one dies, and the count of sounds must reach two: one for each monster,
        // none for the repeated blow.
        second.Die(second.OrdinaryDeath);
        Assert.True(room.Host.RunUntil(() => hero.isWin, 5), "the last monster's death should win the level");
        Assert.Equal(before + 2, audio.Starts("doctor_die"));
    }

    [Fact]
    public void Touching_the_unarmed_hero_kills_him_and_the_monster_attacks()
    {
        using var room = CharacterRoom.Bare();
        // An ordinary hero, not the still one, so he may move as well; the test asks only that the
        // two meet within 4 seconds.
        Hero hero = room.AddHero(1.2f);
        Monster monster = AddWalker(room, 0f);

        Assert.True(room.Host.RunUntil(() => hero.isLose, 4), "the monster never reached the hero");
        Assert.Equal("MonsterDie", LayerMask.LayerToName(hero.gameObject.layer));
        Assert.Equal("attack", Animation(monster));
        Assert.True(monster.isLive);
    }

    /// <summary>
    /// Uses the game's own templates instead of the test walker, so a wrong list of parts to hide
    /// in either of them is found.
    /// </summary>
    [Theory]
    [InlineData("Templates/Monster")]
    [InlineData("Templates/MonsterGun")]
    public void A_dying_monster_of_the_game_hides_its_shadow_and_ground_test_and_keeps_every_other_part(string template)
    {
        using var room = CharacterRoom.Bare();
        GameObject obj = room.Host.Load(template);
        obj.transform.position = new Vector2(0f, CharacterRoom.StandY);
        Monster monster = obj.GetComponent<Monster>()!;
        room.Host.RunFrame();
        // The names are taken after a frame has run, so parts that start out hidden are not blamed
        // on the death.
        string[] shownBefore = obj.transform.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name).ToArray();

        monster.Die(monster.OrdinaryDeath);
        room.Host.RunFrame();

        string[] shownAfter = obj.transform.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name).ToArray();
        // Except keeps the order but treats the names as a set, so two shown children of the same
        // name would count as one and upset the comparison.
        Assert.Equal(shownBefore.Except(["Shadow", "GroundCheck"]), shownAfter);
        Assert.Contains("Art", shownAfter);
    }

    private static string LayerName(GameObject obj) => LayerMask.LayerToName(obj.layer);
}
