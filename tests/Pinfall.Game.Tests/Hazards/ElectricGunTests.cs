/*
 * Fires the gun template's ball along the test floor and follows it by position and active flag:
 * hidden, shown, flying, then resting or gone. The constructor places the gun at x = -4 and runs a
 * frame before a test adds its targets, so distances are counted from there. A ball flying right
 * with nothing in its way ends at x = 6, which puts the walls and characters in these tests within
 * its reach. The last two tests check which object the gun takes for its ball.
 */
using System.Numerics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Monsters;
using Pinfall.Game.Hazards;
using Pinfall.Game.Tests.Characters;

namespace Pinfall.Game.Tests.Hazards;

/// <summary>The electric gun of Templates/ElectricGun, held at a character's middle height over the test floor.</summary>
public sealed class ElectricGunTests : IDisposable
{
    private readonly CharacterRoom room = CharacterRoom.Bare();
    private readonly ElectricGun gun;

    public ElectricGunTests()
    {
        GameObject obj = room.Host.Load("Templates/ElectricGun");
        obj.transform.position = new Vector2(-4f, CharacterRoom.StandY);
        gun = obj.GetComponent<ElectricGun>()!;
        room.Host.RunFrame();
    }

    public void Dispose() => room.Dispose();

    /// <summary>
    /// Read through the gun at each use, so that the tests look at the object the gun itself holds.
    /// </summary>
    private GameObject Ball => gun.ball!;

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void The_ball_shows_after_a_fifth_of_a_second_and_flies_ten_units_in_five_seconds_then_stays(int dir)
    {
        // A gun facing −x is turned round by its holder's scale, as a monster facing left holds it.
        gun.transform.localScale = new Vector2(dir, 1f);
        // Taken before firing as the origin of the flight: facing right the ball ends at -4 + 10 =
        // 6, facing left at -4 - 10 = -14.
        float gunX = gun.transform.position.X;
        gun.FireBall(dir);

        room.Host.RunSeconds(0.15);
        Assert.False(Ball.activeSelf);
        // Now 0.25 s after firing; with the look at 0.15 s this brackets the 0.2 s delay.
        room.Host.RunSeconds(0.1);
        Assert.True(Ball.activeSelf);

        // Halfway through the flight it is on its way, in the facing's direction.
        room.Host.RunSeconds(2.45);
        // Multiplying by dir makes the distance positive for either facing, so one range serves
        // both cases. The range is wide because only progress is checked, not an even speed.
        float halfway = (Ball.transform.position.X - gunX) * dir;
        Assert.InRange(halfway, 1f, 9f);

        // Brings the total to 0.15 + 0.1 + 2.45 + 2.7 = 5.4 s, just past the 0.2 s delay and the 5
        // s flight.
        room.Host.RunSeconds(2.7);
        Assert.Equal(gunX + 10f * dir, Ball.transform.position.X, 2);
        room.Host.RunSeconds(1.0);
        Assert.Equal(gunX + 10f * dir, Ball.transform.position.X, 2);
        Assert.True(Ball.activeSelf);
    }

    [Fact]
    public void A_ball_that_hits_a_wall_stops_and_vanishes_and_harms_nobody_behind_it()
    {
        room.Add("Wall", -1f, 0f);
        Hero hero = room.AddHero(1f);
        gun.FireBall(1);

        // The ball is also inactive before it first shows, so the flag alone would be met at once;
        // the time condition skips that wait.
        Assert.True(room.Host.RunUntil(() => !Ball.activeSelf && room.Now > 0.5f, 4), "the ball never vanished");
        float stoppedAt = Ball.transform.position.X;
        Assert.True(stoppedAt < -1f, $"the ball went through the wall to {stoppedAt}");

        // Longer than what is left of the flight, so a ball that was merely hidden while still
        // moving would show up as a changed position.
        room.Host.RunSeconds(5.0);
        Assert.Equal(stoppedAt, Ball.transform.position.X, 3);
        Assert.False(hero.isLose);
    }

    [Fact]
    public void The_ball_electrocutes_the_hero()
    {
        Hero hero = room.AddHero(0f);
        gun.FireBall(1);

        Assert.True(room.Host.RunUntil(() => hero.isLose, 4), "the ball never reached the hero");
        Assert.Equal("die_electric", CharacterRoom.Animation(hero));
        Assert.False(Ball.activeSelf);
    }

    [Fact]
    public void The_ball_electrocutes_the_princess_and_the_hero_loses_her()
    {
        // The hero stands behind the princess, within the ball's ten units. As the ball is gone
        // once it has struck her, his loss comes from her death and not from a hit of his own.
        Hero hero = room.AddHero(3f);
        GameObject her = room.Host.Load("Templates/Princess");
        her.transform.position = Vector2.Zero;
        Princess princess = her.GetComponent<Princess>()!;
        gun.FireBall(1);

        Assert.True(room.Host.RunUntil(() => princess.isDead, 4), "the ball never reached the princess");
        Assert.Equal("electric_die", princess.skeletonAnimation!.animationName);
        Assert.True(hero.isLose);
        Assert.False(Ball.activeSelf);
    }

    [Fact]
    public void The_ball_kills_a_monster_and_goes_no_further()
    {
        Monster monster = room.AddMonster(-1f);
        Hero hero = room.AddHero(2f);
        gun.FireBall(1);

        Assert.True(room.Host.RunUntil(() => !monster.isLive, 4), "the ball never reached the monster");
        Assert.False(Ball.activeSelf);
        // Gives a ball that had flown on time enough to reach the hero at x = 2.
        room.Host.RunSeconds(5.0);
        Assert.False(hero.isLose);
    }

    [Fact]
    public void A_gun_whose_template_names_no_ball_fires_its_child_named_ball_whatever_comes_first()
    {
        var holder = new GameObject("Gun");
        holder.transform.position = new Vector2(-4f, CharacterRoom.StandY);
        // Added before the ball so that taking the first child would pick the barrel; the barrel
        // must come through untouched.
        var barrel = new GameObject("Barrel");
        barrel.transform.SetParent(holder.transform, false);
        var ball = new GameObject("Ball");
        ball.transform.SetParent(holder.transform, false);
        ball.SetActive(false);
        ElectricGun bare = holder.AddComponent<ElectricGun>();
        room.Host.RunFrame();

        Assert.Same(ball, bare.ball);
        bare.FireBall(1);
        room.Host.RunSeconds(0.5);
        Assert.True(ball.activeSelf);
        Assert.True(barrel.activeSelf);
    }

    [Fact]
    public void The_gun_monster_holds_the_ball_of_its_gun()
    {
        GameObject monster = room.Host.Load("Templates/MonsterGun");
        room.Host.RunFrame();
        ElectricGun held = monster.GetComponent<Monster>()!.electricBall!;
        Assert.Same(held.transform.Find("Ball")!.gameObject, held.ball);
        Assert.Equal("ElectricBall", held.ball!.tag);
    }
}
